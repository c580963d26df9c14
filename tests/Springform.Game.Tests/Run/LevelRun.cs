using Springform.Engine;
using Springform.Game.Gameplay;
using Springform.Game.UI;

namespace Springform.Game.Tests.Run;

/// <summary>
/// One headless run of the real level scene, driven by a <see cref="RunBot"/>, with what happened
/// recorded frame by frame: spawns, tops, knock-outs, re-layouts, plates, the completed screen.
/// </summary>
internal sealed class LevelRun : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-run-" + Guid.NewGuid().ToString("N"));
    private readonly HashSet<SceneObject> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<SceneObject> _knocked = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<SceneObject> _flying = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<SceneObject> _judged = new(ReferenceEqualityComparer.Instance);
    private float? _finishX;

    public LevelRun(int storedLevel = 1, int coins = 0)
    {
        var prefs = new PrefsStoreBackend(Path.Combine(_dir, "prefs.json"));
        prefs.SetInt("User_Level", storedLevel);
        if (coins != 0) prefs.SetInt("User_Coins", coins);
        Prefs = prefs;
        Host = new HeadlessHost(GameAssembly.CreateOptions(prefs: prefs, language: 10));
        Host.LoadScene("Level");
        Rig = SceneManager.Find("/Rig")!;
        Runner = SceneManager.Find("/Rig/SteerFrame/Steering/Runner")!;
        Stack = Runner.GetComponent<AlligneCake>()!;
        Follower = Rig.GetComponent<PathFollower>()!;
        Controller = GameController.Instance!;
    }

    public HeadlessHost Host { get; }
    public PrefsStoreBackend Prefs { get; }
    public SceneObject Rig { get; }
    public SceneObject Runner { get; }
    public AlligneCake Stack { get; }
    public PathFollower Follower { get; }
    public GameController Controller { get; }
    public RunObserver Observer { get; } = new();

    public List<SceneObject> Pieces { get; } = [];

    /// <summary>Pieces of the row that crossed the finish line, where each is judged against the recipe.</summary>
    public List<SceneObject> Judged { get; } = [];

    /// <summary>What the demo player's frames allocated after its first 100 (it reads the level before).</summary>
    public long DriverBytes { get; private set; }
    public List<(string Event, int Frame, double GameTime)> Events { get; } = [];
    /// <summary>Plates in the order pieces took them, each with its block's multiplier kind.</summary>
    public List<(string Block, string Plate)> PlatesTaken { get; } = [];
    public double? FirstEndBlockTime { get; private set; }
    public double? CompletedTime { get; private set; }
    public double? RowEmptyAtEndTime { get; private set; }
    public float? SpeedWhenRowEmptied { get; set; }

    public int Frame { get; private set; }

    /// <summary>Pieces seen knocked out (their dust shown).</summary>
    public int KnockedOut => _knocked.Count;

    /// <summary>How many times the mould filled up (its top layer appeared).</summary>
    public int MouldFills { get; private set; }

    private bool _mouldTopShown;

    public bool Has(string name) => Events.Exists(e => e.Event == name);

    /// <summary>
    /// Find yields a default tuple for an event that was never noted, so the result is then 0; ask
    /// Has first.
    /// </summary>
    public int FirstFrame(string name) => Events.Find(e => e.Event == name).Frame;

    /// <summary>Steps until the completed screen shows and the runner has halted (at most <paramref name="maxFrames"/>).</summary>
    /// <param name="beforeFrame">Called with the frame number before each frame (a test pauses there).</param>
    public void RunToEnd(RunBot bot, int maxFrames = 60 * 60, Action<int>? beforeFrame = null) =>
        RunToEnd(() => { beforeFrame?.Invoke(Frame); bot.BeforeFrame(Host, Runner); }, maxFrames);

    /// <summary>The same, with the demo player at the pointer.</summary>
    public void RunToEnd(AutoplayDriver driver, int maxFrames = 60 * 80) =>
        RunToEnd(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            driver.BeforeFrame(Host.Runtime.Input, Application.ScreenWidth, Application.ScreenHeight);
            if (Frame >= 100) DriverBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }, maxFrames, driver.AfterFrame);

    private void RunToEnd(Action beforeFrame, int maxFrames, Action? afterFrame = null)
    {
        while (Frame < maxFrames)
        {
            PlayFrame(beforeFrame, afterFrame);
            if (Observer.IsCompleted && Follower.Speed <= 0f) break;
        }
    }

    /// <summary>One frame with the demo player at the pointer, recorded like the others.</summary>
    public void PlayFrame(AutoplayDriver driver) =>
        PlayFrame(() => driver.BeforeFrame(Host.Runtime.Input, Application.ScreenWidth, Application.ScreenHeight), driver.AfterFrame);

    private void PlayFrame(Action beforeFrame, Action? afterFrame)
    {
        beforeFrame();
        Host.Step();
        afterFrame?.Invoke();
        Frame++;
        Observer.Observe();
        Record();
    }

    private void Note(string e)
    {
        // Only the first occurrence is kept, so FirstFrame and the order of events stay
        // meaningful.
        if (!Has(e)) Events.Add((e, Frame, Time.GameTime));
    }

    private void Record()
    {
        if (Controller.HasStarted) Note("started");
        _finishX ??= SceneManager.FindWithTag("FinalLine")?.Transform.Position.X;
        foreach (SceneObject c in Stack.Cake)
        {
            if (_seen.Add(c)) { Pieces.Add(c); Note("spawned"); }
            if (c.ActiveInHierarchy && c.Transform.Position.X >= _finishX && _judged.Add(c)) Judged.Add(c);
        }
        foreach (SceneObject p in Pieces)
        {
            IngredientBehavior piece = p.GetComponent<IngredientBehavior>()!;
            if (piece.StackedIngredients.Count >= 2) Note("top stacked");
            if (piece.DustEffect is { ActiveSelf: true } && _knocked.Add(p)) Note("knocked out");
            if (piece.SelectedPlate is not null && _flying.Add(p))
                PlatesTaken.Add((piece.SelectedPlate.Parent?.GetComponent<Multiplier>()?.multiplierType.ToString() ?? "", piece.SelectedPlate.Name));
        }
        if (_knocked.Count > 0 && !Has("re-laid") && IsLaidOut()) Note("re-laid");
        if (Host.LogLines.Any(l => l.Text == "Bolo completo")) Note("bolo completo");
        if (Stack.Form!.GetComponent<IngredientBehavior>()!.PerfectCake) Note("mould cake complete");
        bool topShown = Stack.Form.Children.Any(c => c.Name == "Top" && c.ActiveSelf);
        if (topShown && !_mouldTopShown) MouldFills++;
        _mouldTopShown = topShown;
        if (Controller.lastEnding is not null && FirstEndBlockTime is null) { FirstEndBlockTime = Time.GameTime; Note("end block"); }
        if (Controller.HasFinished) Note("runner finished");
        if (Controller.HasFinished && Stack.Cake.Count == 0 && RowEmptyAtEndTime is null) RowEmptyAtEndTime = Time.GameTime;
        if (RunObserver.IsShown(CanvasItem.CompletedLevel) && CompletedTime is null) { CompletedTime = Time.GameTime; Note("completed"); }
        if (Controller.HasFinished && Stack.Cake.Count == 0 && Follower.Speed <= 0f) Note("halted");
    }

    /// <summary>The active pieces of the row stand exactly one offset apart from the mould, as a re-layout leaves them.</summary>
    private bool IsLaidOut()
    {
        Vec3 form = Stack.Form!.Transform.Position;
        int n = 0;
        foreach (SceneObject p in Stack.Cake)
        {
            if (!p.ActiveInHierarchy) continue;
            // n counts active pieces only: if the second of three is inactive, the third is
            // expected at form.X + offsetX, not at twice the offset.
            if (MathF.Abs(p.Transform.Position.X - (form.X + Stack.offsetX * n)) > 1e-3f) return false;
            n++;
        }
        return n > 0;
    }

    public void Dispose()
    {
        Host.Dispose();
        // A folder that was never created ends up here too, since DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
