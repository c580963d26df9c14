namespace Springform.Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/> through the runtime's audio backend. With
/// <see cref="PlayOnAwake"/> it starts when it becomes active; disabling it stops it.
/// </summary>
public sealed class AudioSource : Component
{
    [SerializeField] private AudioClip? _clip;
    [SerializeField] private float _volume = 1f;
    [SerializeField] private bool _loop;
    [SerializeField] private bool _playOnAwake = true;

    private IAudioBackend? _backend;

    public AudioClip? Clip { get => _clip; set => _clip = value; }

    /// <summary>0 (silent) to 1.</summary>
    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }

    public bool Loop { get => _loop; set => _loop = value; }

    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }

    public bool IsPlaying => _backend is not null && _backend.IsPlaying(this);

    /// <summary>Plays the clip from its start (restarting it if it plays).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        _backend = AudioSystem.Current;
        _backend.Play(this);
    }

    public void Stop() => _backend?.Stop(this);

    protected internal override void OnEnable()
    {
        if (_playOnAwake && _clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        _backend?.Release(this);
        _backend = null;
    }
}
