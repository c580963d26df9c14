using Springform.Engine;
using Springform.Game.Data;
using Springform.Game.Gameplay;

namespace Springform.Desktop;

/// <summary>
/// The demo mode around <see cref="AutoplayDriver"/>: one driver per loaded level. In the window it
/// is an attract mode that moves on to the next level a moment after the completed screen shows.
/// </summary>
internal sealed class AutoplaySession
{
    /// <summary>Game seconds a run may take before it counts as failed.</summary>
    public const double GameTimeLimit = 600;

    private const double PauseOnCompleted = 2.0;

    private readonly Runtime _runtime;
    private readonly int _seed;
    private double _completedAt = double.NaN;
    private int _levelsPlayed;

    public AutoplaySession(Runtime runtime, int seed)
    {
        _runtime = runtime;
        _seed = seed;
        Driver = new AutoplayDriver(seed);
        runtime.SceneLoaded += _ => NewDriver();
    }

    public AutoplayDriver Driver { get; private set; }

    public double LevelStartGameTime { get; private set; }

    private void NewDriver()
    {
        _levelsPlayed++;
        // Each level gets its own pattern, still fixed by the seed.
        Driver = new AutoplayDriver(unchecked(_seed * 31 + _levelsPlayed));
        LevelStartGameTime = _runtime.Clock.GameTime;
        _completedAt = double.NaN;
    }

    public void BeforeFrame() => Driver.BeforeFrame(_runtime.Input, _runtime.Application.ScreenWidth, _runtime.Application.ScreenHeight);

    public void AfterFrame() => Driver.AfterFrame();

    /// <summary>In the window: after the completed screen has shown for a moment, press "next".</summary>
    public void AdvanceWhenCompleted()
    {
        if (!Driver.IsCompleted) return;
        double now = _runtime.Clock.RealTime;
        if (double.IsNaN(_completedAt)) _completedAt = now;
        if (now - _completedAt < PauseOnCompleted) return;
        _completedAt = double.PositiveInfinity;
        Click(NextButton);
        Clicked?.Invoke(NextButton);
    }

    private const string NextButton = "/Canvas/CompletedLevel/NextButton";

    /// <summary>Told of every click the demo makes outside the input (a recorder keeps them).</summary>
    public Action<string>? Clicked { get; set; }

    /// <summary>Clicks the button at <paramref name="path"/>, as the demo does; nothing when there is none.</summary>
    public static void Click(string path) =>
        SceneManager.Find(path)?.GetComponent<Button>()?.OnPointerClick(new PointerEventData());

    public static int CurrentLevel() => AppData.IsCreated ? AppData.User.Level.Value : 0;
}
