using Springform.Engine;

namespace Springform.Game.Tests.Audio;

/// <summary>
/// Keeps time like the headless backend and writes down every start: which clip, at what volume,
/// looping or not. It also keeps the volume each playing source had at the last frame, as a real
/// device would hear it.
/// </summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly HeadlessAudioBackend _timing = new();
    private readonly Dictionary<AudioSource, float> _heard = new(ReferenceEqualityComparer.Instance);

    public List<(string Clip, float Volume, bool Loop)> Played { get; } = [];

    public int Count(string clip) => Played.Count(p => p.Clip == clip);

    /// <summary>The volume <paramref name="source"/> sounded at in the last frame; null when it was not playing.</summary>
    public float? Heard(AudioSource source) => _heard.TryGetValue(source, out float v) ? v : null;

    public static RecordingAudioBackend InstallOn(Runtime runtime)
    {
        var backend = new RecordingAudioBackend();
        runtime.GetSystem<AudioSystem>()!.Backend = backend;
        return backend;
    }

    public void Play(AudioSource source)
    {
        if (source.Clip is not null) Played.Add((source.Clip.Name, source.Volume, source.Loop));
        _timing.Play(source);
    }

    public void Stop(AudioSource source) => _timing.Stop(source);

    public bool IsPlaying(AudioSource source) => _timing.IsPlaying(source);

    public void Update(float unscaledDeltaSeconds)
    {
        _timing.Update(unscaledDeltaSeconds);
        _heard.Clear();
        AudioManagerPool(source => { if (_timing.IsPlaying(source)) _heard[source] = source.Volume; });
    }

    public void Release(AudioSource source) => _timing.Release(source);

    private static void AudioManagerPool(Action<AudioSource> each)
    {
        Game.Audio.AudioManager? manager = Game.Audio.AudioManager.Instance;
        if (manager is null) return;
        foreach (AudioSource s in manager.Pool) each(s);
    }
}
