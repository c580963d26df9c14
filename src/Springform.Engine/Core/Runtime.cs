namespace Springform.Engine;

/// <summary>
/// One running game: its scenes, clock, scheduler, subsystems and the frame loop that the window
/// and the headless host both drive. It owns its services: the log, the font metrics, the component
/// types scene files may name, and the game's per-run state (<see cref="Service{T}"/>). The static
/// facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="SceneManager"/>, <see cref="Log"/>)
/// talk to the runtime current on the calling thread (<see cref="Current"/>).
/// </summary>
public sealed partial class Runtime : IDisposable
{
    // Per thread: a runtime steps on one thread, and runtimes on other threads (tests running in
    // parallel) never see each other. A thread switches to a runtime when it steps, loads or disposes it.
    [ThreadStatic]
    private static Runtime? _current;

    private readonly Dictionary<Type, object> _services = [];

    private readonly UpdateList _update = new();
    private readonly UpdateList _lateUpdate = new();
    private readonly UpdateList _fixedUpdate = new();
    private readonly UpdateList _pauseListeners = new();
    private readonly UpdateList _pausedUpdate = new();
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _startBatch = [];
    private readonly List<SceneObject> _destroyObjects = [];
    private readonly List<Component> _destroyComponents = [];
    private readonly List<EngineSystem> _systems = [];
    private readonly List<Scene> _scenes = [];
    private string? _pendingSceneLoad;
    private bool _inDestroyFlush;

    public Runtime(RuntimeOptions? options = null)
        : this(options, null)
    {
    }

    internal Runtime(RuntimeOptions? options, RuntimeLog? log)
    {
        Options = options ?? new RuntimeOptions();
        Clock = new Clock();
        Log = log ?? Options.Log ?? new RuntimeLog();
        Log.Attach(Clock);
        Types = TypeRegistry.For(Options.ComponentAssemblies);
        Scheduler = new Scheduler(this);
        Input = new InputState();
        Assets = new AssetDatabase(Options.AssetRoot ?? AssetDatabase.FindDefaultRoot()) { Types = Types, Preload = Options.Preload };
        Prefs = Options.Prefs ?? new PrefsStoreBackend(null);
        Application = new ApplicationSettings(Options);
        PersistentScene = new Scene("DontDestroyOnLoad", this) { IsPersistent = true };
        Runtime? previous = _current;
        _current = this;
        try
        {
            for (int i = 0; i < Options.Systems.Count; i++) AddSystem(Options.Systems[i](this));
        }
        catch
        {
            // A runtime that failed to start must not stay the one the facades talk to.
            _current = previous;
            throw;
        }
    }

    /// <summary>The runtime the static facades talk to.</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("No runtime is running.");

    public static bool HasCurrent => _current is not null;

    /// <summary>The runtime current on this thread, or null.</summary>
    public static Runtime? CurrentOrNull => _current;

    public RuntimeOptions Options { get; }
    public Clock Clock { get; }
    internal Scheduler Scheduler { get; }
    public InputState Input { get; }
    public AssetDatabase Assets { get; }
    public PrefsStoreBackend Prefs { get; }
    public ApplicationSettings Application { get; }

    /// <summary>Where this runtime's log lines go, and the recent ones the debug console shows.</summary>
    public RuntimeLog Log { get; }

    /// <summary>The metrics this runtime's text labels measure with; the window installs its font's.</summary>
    public FontMetrics FontMetrics { get; } = new();

    /// <summary>The component types this runtime's scene files may name.</summary>
    public TypeRegistry Types { get; }

    /// <summary>
    /// The runtime's one instance of <typeparamref name="T"/>, made on first use: state that belongs to
    /// one run (the game's records, its random generator) without a process-wide static.
    /// </summary>
    public T Service<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out object? found)) return (T)found;
        var made = new T();
        _services.Add(typeof(T), made);
        return made;
    }

    /// <summary>Holds objects marked to survive scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>
    /// Whether an exception thrown by a component's callback is logged as an error naming the
    /// component and the callback, and the frame goes on with the next component. The window turns
    /// it on so one faulty component does not close the game; tests leave it off to see the failure.
    /// </summary>
    public bool ContinueAfterCallbackErrors { get; set; }

    /// <summary>
    /// Whether the frame goes on after <paramref name="e"/> from a callback. A faulty content file
    /// (a template built on first use) never lets it: it stops the game as at load.
    /// </summary>
    internal bool ContinuesAfter(Exception e) => ContinueAfterCallbackErrors && e is not SceneFormatException;

    /// <summary>Callback exceptions logged and carried on from so far (the window's exit code reports them).</summary>
    public int CallbackErrorCount { get; private set; }

    public IReadOnlyList<Scene> Scenes => _scenes;

    public Scene? ActiveScene { get; private set; }

    public IReadOnlyList<EngineSystem> Systems => _systems;

    public T? GetSystem<T>() where T : EngineSystem
    {
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i] is T t) return t;
        return null;
    }

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        // Stable: after every system of a lower or equal order, so equal orders keep the order they were added in.
        int at = _systems.Count;
        while (at > 0 && _systems[at - 1].Order > system.Order) at--;
        _systems.Insert(at, system);
        return system;
    }

    /// <summary>Raised after a scene has been loaded and its objects created (before their Start).</summary>
    public event Action<Scene>? SceneLoaded;

    // ---------------------------------------------------------------- registration

    internal void Register(Component c)
    {
        ComponentTypeInfo info = c.TypeInfo;
        if (info.HasUpdate) _update.Add(c);
        if (info.HasUpdate && info.RunsWhilePaused) _pausedUpdate.Add(c);
        if (info.HasLateUpdate) _lateUpdate.Add(c);
        if (info.HasFixedUpdate) _fixedUpdate.Add(c);
        if (info.HasPause) _pauseListeners.Add(c);
        if (c is IRuntimeRegistered r) r.OnRegistered(this);
    }

    internal void Unregister(Component c)
    {
        ComponentTypeInfo info = c.TypeInfo;
        if (info.HasUpdate) _update.Remove(c);
        if (info.HasUpdate && info.RunsWhilePaused) _pausedUpdate.Remove(c);
        if (info.HasLateUpdate) _lateUpdate.Remove(c);
        if (info.HasFixedUpdate) _fixedUpdate.Remove(c);
        if (info.HasPause) _pauseListeners.Remove(c);
        if (c is IRuntimeRegistered r) r.OnUnregistered(this);
    }

    internal void QueueStart(Component c) => _startQueue.Add(c);

    // ---------------------------------------------------------------- application events

    /// <summary>
    /// Pauses or resumes the application (focus lost, the pause key, the pause panel) and tells every
    /// interested component. While paused, <see cref="Step"/> runs paused frames only.
    /// </summary>
    public void SetApplicationPaused(bool paused)
    {
        if (Application.IsPaused == paused) return;
        Application.IsPaused = paused;
        _pauseListeners.Compact();
        int count = _pauseListeners.Count;
        for (int i = 0; i < count; i++)
        {
            Component? c = _pauseListeners[i];
            if (c is null || !c.IsActiveAndEnabled) continue;
            try
            {
                c.OnApplicationPause(paused);
            }
            catch (Exception e) when (ContinuesAfter(e))
            {
                ReportCallbackError(c, nameof(Component.OnApplicationPause), e);
            }
        }
    }

    public void Dispose()
    {
        // The callbacks of the objects torn down here belong to this runtime, whichever is current.
        Runtime? previous = _current;
        _current = this;
        Assets.EndPreload();
        UnloadAll();
        SceneObject[] roots = PersistentScene.RootList.ToArray();
        for (int i = 0; i < roots.Length; i++) Destroy(roots[i]);
        FlushDestroyed();
        Scheduler.Clear();
        _update.Clear();
        _pausedUpdate.Clear();
        _lateUpdate.Clear();
        _fixedUpdate.Clear();
        Assets.DiscardPendingPrefabs();
        _current = ReferenceEquals(previous, this) ? null : previous;
    }
}
