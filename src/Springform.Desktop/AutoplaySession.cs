using Springform.Engine;
using Springform.Game.Data;
using Springform.Game.Gameplay;

namespace Springform.Desktop;

/// <summary>
/// The demo mode around <see cref="AutoplayDriver"/>: one driver per loaded level. In the window it
/// is an attract mode that moves on to the next level a moment after the row has landed on the completed screen.
/// </summary>
internal sealed class AutoplaySession
{
    /// <summary>Game seconds a run may take before it counts as failed.</summary>
    public const double GameTimeLimit = 600;

    private const double PauseOnCompleted = 2.0;

    // The completed screen shows while the last pieces still fly to their plates; a row that can
    // never land (a block out of plates) must not hold the demo for ever.
    private const double LandingLimit = 30.0;

    private readonly Runtime _runtime;
    private readonly int _seed;
    private double _completedAt = double.NaN;
    private double _landedAt = double.NaN;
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
        Driver = new AutoplayDriver(DriverSeed(_seed, _levelsPlayed));
        LevelStartGameTime = _runtime.Clock.GameTime;
        _completedAt = double.NaN;
        _landedAt = double.NaN;
    }

    /// <summary>The seed of the driver for the <paramref name="levelsPlayed"/>-th level loaded: each level gets its own pattern, still fixed by the seed.</summary>
    internal static int DriverSeed(int seed, int levelsPlayed) => unchecked(seed * 31 + levelsPlayed);

    public void BeforeFrame() => Driver.BeforeFrame(_runtime.Input, _runtime.Application.ScreenWidth, _runtime.Application.ScreenHeight);

    public void AfterFrame() => Driver.AfterFrame();

    /// <summary>
    /// In the window: once the row has landed (the runner has halted), so that the completed screen
    /// counts up to the whole score, wait a moment and press "next".
    /// </summary>
    public void AdvanceWhenCompleted()
    {
        if (!Driver.IsCompleted) return;
        double now = _runtime.Clock.RealTime;
        if (double.IsNaN(_completedAt)) _completedAt = now;
        if (double.IsNaN(_landedAt) && (Driver.HasHalted || now - _completedAt >= LandingLimit)) _landedAt = now;
        if (double.IsNaN(_landedAt) || now - _landedAt < PauseOnCompleted) return;
        _completedAt = double.PositiveInfinity;
        _landedAt = double.PositiveInfinity;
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
