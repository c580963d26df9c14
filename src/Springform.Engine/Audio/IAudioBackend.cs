namespace Springform.Engine;

/// <summary>
/// What actually makes sound. The engine calls it from the main thread only:
/// <list type="bullet">
/// <item><see cref="Play"/> when a source starts: play <see cref="AudioSource.Clip"/> from its start at
/// <see cref="AudioSource.Volume"/>, repeating while <see cref="AudioSource.Loop"/> is set. Playing a
/// source that already plays restarts it. A source with no clip plays nothing.</item>
/// <item><see cref="Stop"/> when it stops (also on disable); stopping a silent source does nothing.</item>
/// <item><see cref="IsPlaying"/> whenever the game asks; a non-looping sound stops being played at its end.</item>
/// <item><see cref="Update"/> once per frame, after LateUpdate, with real (unscaled) seconds: sound
/// does not follow the game's time scale. Pick up changed volume and loop flags of playing sources here.</item>
/// <item><see cref="Release"/> when a source is destroyed: free whatever was kept for it.</item>
/// </list>
/// </summary>
public interface IAudioBackend
{
    void Play(AudioSource source);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1716", Justification = "The engine has no Visual Basic callers; Stop pairs with Play.")]
    void Stop(AudioSource source);

    bool IsPlaying(AudioSource source);

    void Update(float unscaledDeltaSeconds);

    void Release(AudioSource source);
}
