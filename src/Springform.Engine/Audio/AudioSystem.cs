namespace Springform.Engine;

/// <summary>
/// Connects sound sources to the runtime's <see cref="Backend"/> and lets it keep time once a frame.
/// Also teaches the asset database to load .wav clips.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly Runtime _runtime;
    private IAudioBackend _backend;

    public AudioSystem(Runtime runtime, IAudioBackend? backend = null)
    {
        _runtime = runtime;
        _backend = backend ?? new HeadlessAudioBackend();
        runtime.Assets.RegisterLoader(typeof(AudioClip), AudioClip.LoadWave);
    }

    public override int Order => 200;

    public override bool RunsWhilePaused => true;

    /// <summary>The backend in use; the desktop replaces the headless one with a real one before the first scene loads.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? SilentAudioBackend.Instance;
    }

    public override void AfterLateUpdate(float dt) => _backend.Update(_runtime.Clock.UnscaledDeltaTime);

    /// <summary>The backend of the current runtime (silent when it has no audio system).</summary>
    internal static IAudioBackend Current =>
        Runtime.HasCurrent && Runtime.Current.GetSystem<AudioSystem>() is { } s ? s._backend : SilentAudioBackend.Instance;
}
