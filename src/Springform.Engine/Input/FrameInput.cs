namespace Springform.Engine;

/// <summary>
/// Everything a host hands the runtime for one frame: the frame time, the pointer as reported
/// (mouse, keys steering the touch, or a scripted finger) with the press and release that came
/// since the last frame, a cancelled touch, the application's pause and the screen size. The same sequence of these, played into a runtime built the same
/// way, gives the same run: it is what a replay file holds.
/// </summary>
public readonly record struct FrameInput(
    double FrameSeconds,
    bool PointerDown,
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "The pointer's position, not a pointer type.")]
    Vec2 Pointer,
    bool PointerCancelled,
    bool Paused,
    int ScreenWidth,
    int ScreenHeight,
    PointerEvents Events = default)
{
    /// <summary>Hands this frame's input to <paramref name="runtime"/> as a host would, then runs the frame.</summary>
    public void Play(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ApplicationSettings app = runtime.Application;
        if (app.ScreenWidth != ScreenWidth) app.ScreenWidth = ScreenWidth;
        if (app.ScreenHeight != ScreenHeight) app.ScreenHeight = ScreenHeight;
        runtime.SetApplicationPaused(Paused);
        runtime.Input.Restore(this);
        runtime.Step(FrameSeconds);
    }
}

/// <summary>A press and a release reported since the last frame, with where each happened.</summary>
public readonly record struct PointerEvents(bool Pressed, Vec2 PressedAt, bool Released, Vec2 ReleasedAt);
