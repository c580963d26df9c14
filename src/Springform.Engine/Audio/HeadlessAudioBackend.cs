namespace Springform.Engine;

/// <summary>
/// Makes no sound but keeps time as if it did: a source plays for its clip's length in real
/// seconds (forever when looping). The headless host uses it, so the game sees the same playing
/// states as on the desktop.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    private readonly List<Entry> _playing = [];

    private struct Entry
    {
        public AudioSource Source;
        public double Remaining;
    }

    /// <summary>Sources playing now.</summary>
    public int PlayingCount => _playing.Count;

    /// <summary>How many times a clip was started.</summary>
    public int PlayCount { get; private set; }

    public void Play(AudioSource source)
    {
        Remove(source);
        if (source.Clip is null) return;
        PlayCount++;
        _playing.Add(new Entry { Source = source, Remaining = source.Clip.Length });
    }

    public void Stop(AudioSource source) => Remove(source);

    public bool IsPlaying(AudioSource source)
    {
        for (int i = 0; i < _playing.Count; i++)
            if (ReferenceEquals(_playing[i].Source, source)) return true;
        return false;
    }

    public void Update(float unscaledDeltaSeconds)
    {
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            Entry e = _playing[i];
            if (e.Source.Loop) continue;
            e.Remaining -= unscaledDeltaSeconds;
            if (e.Remaining <= 0) _playing.RemoveAt(i);
            else _playing[i] = e;
        }
    }

    public void Release(AudioSource source) => Remove(source);

    private void Remove(AudioSource source)
    {
        for (int i = _playing.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_playing[i].Source, source)) _playing.RemoveAt(i);
    }
}
