namespace Springform.Engine;

/// <summary>Plays nothing; nothing is ever playing. For runtimes without sound.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public static readonly SilentAudioBackend Instance = new();

    public void Play(AudioSource source) { }

    public void Stop(AudioSource source) { }

    public bool IsPlaying(AudioSource source) => false;

    public void Update(float unscaledDeltaSeconds) { }

    public void Release(AudioSource source) { }
}
