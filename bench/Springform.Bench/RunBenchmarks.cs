using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Mathematics;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Springform.Engine;
using Springform.Game;
using Springform.Game.Gameplay;

namespace Springform.Bench;

/// <summary>
/// The runner gameplay on the real level scene, at fixed 1/60 s frames, driven through the pointer.
/// <see cref="WholeRunLevel1"/> plays level 1 from the first touch to the halt on the plates, steering
/// for the lanes of the whole-run test; each run gets a freshly loaded level (not measured). The "Faster
/// than real time" column divides the run's game time by the median measured time.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RunBenchmarks.RatioConfig))]
// A whole run is one invocation per iteration, so a short job's three iterations are too few to
// steady its figure on a shared machine.
[IterationCount(15)]
public class RunBenchmarks
{
    internal const int ScreenWidth = 540;
    internal const int ScreenHeight = 960;
    private const double Frame = 1.0 / 60.0;

    private Runtime _run = null!;

    [GlobalSetup(Target = nameof(WholeRunLevel1))]
    public void SetupWholeRun()
    {
        _run = CreateRuntime();
        // One run per iteration leaves the JIT little time to settle; play the level enough times
        // first that the measured runs use the optimised code, as a session of play soon does.
        for (int i = 0; i < 30; i++)
        {
            _run.LoadSceneNow("Level");
            PlayLoadedLevel1(_run);
        }
    }

    // A fresh copy of the level for every run (one run per iteration), outside the measured time.
    [IterationSetup(Target = nameof(WholeRunLevel1))]
    public void LoadLevel() => _run.LoadSceneNow("Level");

    /// <summary>Plays the loaded level 1 to the halt; returns the game seconds simulated.</summary>
    [Benchmark]
    public double WholeRunLevel1() => PlayLoadedLevel1(_run);

    [GlobalCleanup]
    public void Cleanup()
    {
        _run?.Dispose();
    }

    public static Runtime CreateRuntime()
    {
        var prefs = new PrefsStoreBackend(null);
        prefs.SetInt("User_Level", 1);
        return new Runtime(GameAssembly.CreateOptions(prefs: prefs, language: 10));
    }

    /// <summary>Plays the loaded level 1 with a lane-keeping player until the completed screen shows and the rig has halted; returns the game seconds it took.</summary>
    public static double PlayLoadedLevel1(Runtime runtime)
    {
        double start = runtime.Clock.GameTime;
        var player = new LanePlayer(Level1Lanes);
        var observer = new RunObserver();
        SceneObject runner = GameController.Instance!.player!;
        for (int frame = 0; frame < 60 * 600; frame++)
        {
            player.BeforeFrame(runtime.Input, runner);
            runtime.Step(Frame);
            observer.Observe();
            if (observer.IsCompleted && IsHalted()) return runtime.Clock.GameTime - start;
        }
        throw new InvalidOperationException($"The run stopped at {observer.Milestone}.");
    }

    // The lanes of the whole-run test of level 1, by the runner's x: the factories, the mould's
    // flavours, a swerve into the first obstacle and one into the patrolling saw, the tops and
    // crowns, then the plates.
    private static readonly (float FromX, float LaneZ)[] Level1Lanes =
    [
        (0, 0), (23, 1.3f), (28, 0), (33, -1.3f), (39.5f, 1.8f), (64, 0), (92, 1.8f), (121, 0.7f),
    ];

    /// <summary>Holds the press and drags so that the runner heads for the lane of the stretch it is on, as a player watching the screen would.</summary>
    private sealed class LanePlayer((float FromX, float LaneZ)[] lanes)
    {
        private float _pointerX = ScreenWidth * 0.5f;

        public void BeforeFrame(InputState input, SceneObject runner)
        {
            Vec3 at = runner.Transform.Position;
            float lane = 0f;
            for (int i = 0; i < lanes.Length; i++)
                if (at.X >= lanes[i].FromX) lane = lanes[i].LaneZ;
            // Screen right is world -z: drag right to go to lower z.
            float step = Math.Clamp((at.Z - lane) * 12f, -8f, 8f);
            _pointerX = Math.Clamp(_pointerX + step, 10f, ScreenWidth - 10f);
            input.SetPointer(true, new Vec2(_pointerX, 300f));
        }
    }

    private static bool IsHalted()
    {
        GameController? gc = GameController.Instance;
        PathFollower? follower = gc?.MovementController?.GetComponent<PathFollower>();
        return gc is not null && gc.HasFinished && follower is not null && follower.Speed <= 0f;
    }

    internal static SceneObject GameManagerObject() =>
        SceneManager.FindAll<Springform.Game.Level.GameManager>(includeInactive: true)[0].SceneObject;

    /// <summary>Adds the whole run's ratio of game time to wall time.</summary>
    internal sealed class RatioConfig : ManualConfig
    {
        public RatioConfig() => AddColumn(StatisticColumn.Median, new RealTimeRatioColumn());
    }

    /// <summary>Game seconds of the whole run (played here: it is deterministic) over the measured median, which a busy machine moves less than the mean.</summary>
    internal sealed class RealTimeRatioColumn : IColumn
    {
        private double? _gameSeconds;

        public string Id => nameof(RealTimeRatioColumn);
        public string ColumnName => "Faster than real time";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Game time of the run divided by the median wall time";

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            if (benchmarkCase.Descriptor.WorkloadMethod.Name != nameof(WholeRunLevel1)) return "-";
            Statistics? stats = summary[benchmarkCase]?.ResultStatistics;
            if (stats is null) return "?";
            _gameSeconds ??= GameSecondsOfRun();
            return (_gameSeconds.Value / (stats.Median * 1e-9)).ToString("0", CultureInfo.InvariantCulture) + "×";
        }

        private static double GameSecondsOfRun()
        {
            // The measured runs follow many others on the same runtime. What a runtime carries over
            // from the run before (the press it still holds, for one) shifts its first two runs by
            // about ten frames; from the third on they are all the same. Time a run like those.
            using Runtime runtime = CreateRuntime();
            double seconds = 0;
            for (int i = 0; i < 3; i++)
            {
                runtime.LoadSceneNow("Level");
                seconds = PlayLoadedLevel1(runtime);
            }
            return seconds;
        }
    }
}
