/*
 * Sources move through three pieces of shared state here: loaded samples per clip, one voice (a
 * sound alias) per source, and the list of sources counted as playing. Play gets or builds the
 * voice, starts it and lists the source; Update, meant to be called regularly, then carries volume
 * changes over, restarts loops and drops sources that ran out. Stop keeps the voice for the next
 * Play, while Release also unloads it. TryOpen has to succeed before an instance exists, so the
 * methods can rely on an open device.
 */
using Raylib_cs;
using Springform.Engine;

namespace Springform.Desktop;

/// <summary>
/// Plays sound sources on Raylib's audio device. Each clip's samples are loaded once; each source
/// plays through its own alias of them, so one clip can sound from several sources at once. Raylib
/// sounds do not loop by themselves: a looping source is restarted when it runs out.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _clips = [];
    /// <summary>
    /// Clips that failed to load once; remembering them keeps a repeated Play from reading the file
    /// and warning again.
    /// </summary>
    private readonly HashSet<AudioClip> _failedClips = [];
    private readonly Dictionary<AudioSource, Voice> _voices = [];
    private readonly List<AudioSource> _playing = [];

    /// <summary>
    /// A value type: a changed copy must be stored back into _voices, or the change is lost.
    /// </summary>
    private struct Voice
    {
        public Sound Sound;
        public AudioClip Clip;
        public float Volume;
    }

    private RaylibAudioBackend()
    {
    }

    /// <summary>Opens the audio device; null (with one warning) when there is none, and the game runs silently.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        Log.Warning("No audio device is available; the game runs without sound.");
        return null;
    }

    public void Play(AudioSource source)
    {
        AudioClip? clip = source.Clip;
        if (clip is null || !TryGetVoice(source, clip, out Voice voice)) return;
        // The volume is set before the sound starts, so its first samples are heard at the right
        // level.
        Raylib.SetSoundVolume(voice.Sound, source.Volume);
        voice.Volume = source.Volume;
        _voices[source] = voice;
        Raylib.PlaySound(voice.Sound); // restarts one that plays
        if (!_playing.Contains(source)) _playing.Add(source);
    }

    public void Stop(AudioSource source)
    {
        if (_voices.TryGetValue(source, out Voice voice)) Raylib.StopSound(voice.Sound);
        _playing.Remove(source);
    }

    /// <summary>
    /// A looping source counts as playing even in the gap between its sound running out and the
    /// next Update restarting it.
    /// </summary>
    public bool IsPlaying(AudioSource source) =>
        _voices.TryGetValue(source, out Voice voice) && _playing.Contains(source)
        && (source.Loop || Raylib.IsSoundPlaying(voice.Sound));

    public void Update(float unscaledDeltaSeconds)
    {
        // Runs backwards because RemoveAt shifts only the entries after i, which have been visited
        // already.
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            AudioSource source = _playing[i];
            if (!_voices.TryGetValue(source, out Voice voice)) { _playing.RemoveAt(i); continue; }
            if (voice.Volume != source.Volume)
            {
                voice.Volume = source.Volume;
                Raylib.SetSoundVolume(voice.Sound, voice.Volume);
                _voices[source] = voice;
            }
            if (Raylib.IsSoundPlaying(voice.Sound)) continue;
            if (source.Loop) Raylib.PlaySound(voice.Sound);
            else _playing.RemoveAt(i);
        }
    }

    public void Release(AudioSource source)
    {
        _playing.Remove(source);
        if (!_voices.Remove(source, out Voice voice)) return;
        Raylib.StopSound(voice.Sound);
        Raylib.UnloadSoundAlias(voice.Sound);
    }

    private bool TryGetVoice(AudioSource source, AudioClip clip, out Voice voice)
    {
        if (_voices.TryGetValue(source, out voice))
        {
            if (ReferenceEquals(voice.Clip, clip)) return true;
            // Release also takes the source off _playing; Play lists it again once the new voice
            // exists.
            Release(source); // the source's clip was changed
        }
        if (!_clips.TryGetValue(clip, out Sound samples))
        {
            if (_failedClips.Contains(clip)) return false;
            samples = clip.FullPath.Length > 0 ? Raylib.LoadSound(clip.FullPath) : default;
            if (!Raylib.IsSoundValid(samples))
            {
                _failedClips.Add(clip);
                Log.Warning($"The sound '{clip.Name}' could not be loaded{(clip.FullPath.Length > 0 ? " from '" + clip.FullPath + "'" : "")}; it stays silent.");
                return false;
            }
            _clips[clip] = samples;
        }
        voice = new Voice { Sound = Raylib.LoadSoundAlias(samples), Clip = clip, Volume = -1f };
        _voices[source] = voice;
        return true;
    }

    public void Dispose()
    {
        // Aliases go before the clips because they share the clips' sample data; the device closes
        // last, after the sounds that depend on it.
        foreach (Voice v in _voices.Values) Raylib.UnloadSoundAlias(v.Sound);
        _voices.Clear();
        _playing.Clear();
        foreach (Sound s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
