namespace Springform.Engine;

/// <summary>
/// One running game: its scenes, clock, scheduler, subsystems and the frame loop that the window
/// and the headless host both drive. It owns its services: the log, the font metrics, the component
/// types scene files may name, and the game's per-run state (<see cref="Service{T}"/>). The static
/// facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="SceneManager"/>, <see cref="Log"/>)
/// talk to the runtime current on the calling thread (<see cref="Current"/>).
/// </summary>
public sealed class Runtime : IDisposable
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
        Assets = new AssetDatabase(Options.AssetRoot ?? AssetDatabase.FindDefaultRoot()) { Types = Types };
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
        if (info.HasLateUpdate) _lateUpdate.Add(c);
        if (info.HasFixedUpdate) _fixedUpdate.Add(c);
        if (info.HasPause) _pauseListeners.Add(c);
        if (c is IRuntimeRegistered r) r.OnRegistered(this);
    }

    internal void Unregister(Component c)
    {
        ComponentTypeInfo info = c.TypeInfo;
        if (info.HasUpdate) _update.Remove(c);
        if (info.HasLateUpdate) _lateUpdate.Remove(c);
        if (info.HasFixedUpdate) _fixedUpdate.Remove(c);
        if (info.HasPause) _pauseListeners.Remove(c);
        if (c is IRuntimeRegistered r) r.OnUnregistered(this);
    }

    internal void QueueStart(Component c) => _startQueue.Add(c);

    // ---------------------------------------------------------------- frame loop

    /// <summary>Told, at the start of every frame, what the host handed in for it (a replay recorder).</summary>
    public Action<FrameInput>? FrameInputTap { get; set; }

    /// <summary>
    /// Runs one frame: time, physics steps (each: pending Starts, FixedUpdate, systems' fixed step,
    /// destruction), pending Starts, Update, routines and delayed calls, destruction, animators,
    /// pending Starts, LateUpdate, late systems, destruction, then a requested scene load.
    /// </summary>
    public void Step(double realDeltaSeconds)
    {
        _current = this;
        FrameInputTap?.Invoke(Input.Reported(realDeltaSeconds, Application));
        if (Application.IsPaused)
        {
            StepPaused(realDeltaSeconds);
            return;
        }
        Clock.BeginFrame(realDeltaSeconds);
        _pauseListeners.Compact(); // no pass of its own drops its destroyed listeners

        // A long frame runs at most MaximumDeltaTime / FixedDeltaTime steps (16 by default): after a
        // stall the game falls behind real time rather than spiralling into ever longer frames.
        while (Clock.TryBeginFixedStep())
        {
            RunPendingStarts();
            RunPass(_fixedUpdate, Pass.Fixed);
            float dt = Clock.FixedDeltaTime;
            for (int i = 0; i < _systems.Count; i++) _systems[i].FixedStep(dt);
            FlushDestroyed();
            Clock.InFixedStep = false;
        }

        Input.BeginFrame(Clock);
        RunPendingStarts();
        RunPass(_update, Pass.Update);
        Scheduler.Tick();
        FlushDestroyed();

        float frameDt = Clock.FrameDeltaTime;
        for (int i = 0; i < _systems.Count; i++) _systems[i].AfterUpdate(frameDt);

        RunPendingStarts();
        RunPass(_lateUpdate, Pass.Late);
        for (int i = 0; i < _systems.Count; i++) _systems[i].AfterLateUpdate(frameDt);
        FlushDestroyed();

        if (_pendingSceneLoad is not null)
        {
            string name = _pendingSceneLoad;
            _pendingSceneLoad = null;
            LoadSceneNow(name);
        }
    }

    /// <summary>
    /// A paused frame: only input and the systems that run while paused (the UI, so the pause
    /// panel answers). No game time, physics, Update, routines, delayed calls or animators: a run
    /// paused and resumed goes on exactly as if the paused frames had never been.
    /// </summary>
    private void StepPaused(double realDeltaSeconds)
    {
        Clock.BeginPausedFrame(realDeltaSeconds);
        Input.BeginFrame(Clock);
        // Panels shown by the pause (and their labels, which fill in at Start) come to life now.
        RunPendingStarts();
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i].RunsWhilePaused) _systems[i].AfterUpdate(0f);
        FlushDestroyed();
        RunPendingStarts();
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i].RunsWhilePaused) _systems[i].AfterLateUpdate(0f);
        FlushDestroyed();
    }

    private enum Pass { Fixed, Update, Late }

    private void RunPass(UpdateList list, Pass pass)
    {
        // One protected region for the whole pass, not one per call: a try around every callback
        // costs more than the callbacks of a typical frame. A throw is reported and the pass
        // resumes with the entry after the one that threw.
        int count = list.Count;
        int next = 0;
        while (next < count)
        {
            try
            {
                switch (pass)
                {
                    case Pass.Fixed: RunFixed(list, ref next, count); break;
                    case Pass.Update: RunUpdate(list, ref next, count); break;
                    default: RunLate(list, ref next, count); break;
                }
            }
            catch (Exception e) when (ContinueAfterCallbackErrors)
            {
                // next still names the entry whose callback threw.
                ReportCallbackError(list[next]!, PassCallbackName(pass), e);
                next++;
            }
        }
        list.Compact();
    }

    // One loop per callback, so the pass kind is not decided again for every entry. The index is
    // written back before each call so a throw leaves it on the entry that threw.
    private static void RunUpdate(UpdateList list, ref int next, int count)
    {
        Component?[] items = list.Items;
        for (int i = next; i < count; i++)
        {
            Component? c = items[i];
            if (c is null || !c.StartCalled || !c.IsActiveAndEnabled) continue;
            next = i;
            c.Update();
        }
        next = count;
    }

    private static void RunLate(UpdateList list, ref int next, int count)
    {
        Component?[] items = list.Items;
        for (int i = next; i < count; i++)
        {
            Component? c = items[i];
            if (c is null || !c.StartCalled || !c.IsActiveAndEnabled) continue;
            next = i;
            c.LateUpdate();
        }
        next = count;
    }

    private static void RunFixed(UpdateList list, ref int next, int count)
    {
        Component?[] items = list.Items;
        for (int i = next; i < count; i++)
        {
            Component? c = items[i];
            if (c is null || !c.StartCalled || !c.IsActiveAndEnabled) continue;
            next = i;
            c.FixedUpdate();
        }
        next = count;
    }

    private static string PassCallbackName(Pass pass) => pass switch
    {
        Pass.Fixed => nameof(Component.FixedUpdate),
        Pass.Update => nameof(Component.Update),
        _ => nameof(Component.LateUpdate),
    };

    /// <summary>Logs an exception that a component's callback threw (with <see cref="ContinueAfterCallbackErrors"/> on).</summary>
    internal void ReportCallbackError(Component c, string callback, Exception e)
    {
        CallbackErrorCount++;
        string where = c.SceneObject is null ? "a detached object" : $"'{c.SceneObject.Path}'";
        Log.Error($"{c.GetType().Name}.{callback} on {where} threw {e.GetType().Name}: {e.Message}");
    }

    private void RunPendingStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                Component c = _startBatch[i];
                c.StartQueued = false;
                if (c.StartCalled || c.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled) continue; // queued again by its next OnEnable
                c.StartCalled = true;
                try
                {
                    c.Start();
                }
                catch (Exception e) when (ContinueAfterCallbackErrors)
                {
                    ReportCallbackError(c, nameof(Component.Start), e);
                }
            }
        }
        _startBatch.Clear();
    }

    // ---------------------------------------------------------------- destruction

    /// <summary>Marks an object tree for destruction at the end of the current pass.</summary>
    public void Destroy(SceneObject target)
    {
        if (target.IsDestroyed || target.DestroyQueued) return;
        target.DestroyQueued = true;
        _destroyObjects.Add(target);
    }

    public void Destroy(SceneObject target, float delaySeconds)
    {
        if (delaySeconds <= 0f) Destroy(target);
        else Scheduler.ScheduleDestroy(target, delaySeconds);
    }

    /// <summary>Marks one component for removal at the end of the current pass.</summary>
    public void Destroy(Component target)
    {
        if (target.IsDestroyed || _destroyComponents.Contains(target)) return;
        _destroyComponents.Add(target);
    }

    internal void FlushDestroyed()
    {
        if (_inDestroyFlush) return;
        _inDestroyFlush = true;
        try
        {
            // Callbacks may destroy more; keep going until the queues are empty.
            while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
            {
                for (int i = 0; i < _destroyComponents.Count; i++) Lifecycle.DestroyComponentNow(_destroyComponents[i]);
                _destroyComponents.Clear();
                for (int i = 0; i < _destroyObjects.Count; i++) Lifecycle.DestroyObjectNow(_destroyObjects[i]);
                _destroyObjects.Clear();
            }
        }
        finally
        {
            _inDestroyFlush = false;
        }
    }

    // ---------------------------------------------------------------- scenes

    /// <summary>Requests a load of the scene file "assets/scenes/{name}.scene.json"; it happens at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _pendingSceneLoad = name;
    }

    /// <summary>Unloads every scene (but the persistent one) and loads <paramref name="name"/> at once.</summary>
    public Scene LoadSceneNow(string name)
    {
        _current = this;
        // Parse and build the whole tree first: a bad file leaves the running scene as it was.
        List<SceneObject> roots;
        string sceneName;
        using (SceneDocument doc = Assets.LoadSceneDocument(name))
        {
            sceneName = doc.Name;
            roots = SceneBuilder.BuildRoots(doc, Assets);
        }
        UnloadAll();
        var scene = new Scene(sceneName, this);
        _scenes.Add(scene);
        ActiveScene = scene;
        SceneBuilder.Attach(roots, scene);
        SceneLoaded?.Invoke(scene);
        // The load closes its frame: what an Awake destroyed (a duplicate manager) is gone before
        // the next frame, instead of getting a Start and an Update first.
        FlushDestroyed();
        return scene;
    }

    /// <summary>Creates an empty scene and makes it active (tests and tools build their objects in code).</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(name, this);
        _scenes.Add(scene);
        ActiveScene ??= scene;
        return scene;
    }

    private void UnloadAll()
    {
        for (int s = _scenes.Count - 1; s >= 0; s--)
        {
            Scene scene = _scenes[s];
            for (int i = 0; i < _systems.Count; i++) _systems[i].SceneUnloading(scene);
            // Disable, then destroy, every object not marked to survive.
            IReadOnlyList<SceneObject> roots = scene.RootList.ToArray();
            for (int i = 0; i < roots.Count; i++) roots[i].SetActive(false);
            for (int i = 0; i < roots.Count; i++) Destroy(roots[i]);
            scene.Unloading = true;
            try
            {
                FlushDestroyed();
            }
            finally
            {
                scene.Unloading = false;
                scene.RootList.RemoveAll(static o => o.IsDestroyed);
            }
            scene.IsLoaded = false;
        }
        _scenes.Clear();
        ActiveScene = null;
        ReleaseUnloaded();
    }

    // What the next frame would sweep goes now: scenes loaded back to back, with no frame between,
    // would otherwise pile up in the lists.
    private void ReleaseUnloaded()
    {
        _fixedUpdate.Compact();
        _update.Compact();
        _lateUpdate.Compact();
        _pauseListeners.Compact();
        _startQueue.RemoveAll(static c => c.IsDestroyed);
        for (int i = 0; i < _systems.Count; i++) _systems[i].SceneUnloaded();
    }

    /// <summary>Moves a root object (or the root of a component's object) into the persistent scene.</summary>
    public void DontDestroyOnLoad(SceneObject target)
    {
        if (target.Parent is not null)
        {
            Log.Warning($"'{target.Path}' is not a root object and cannot survive scene loads.");
            return;
        }
        if (target.Scene == PersistentScene) return;
        target.SurvivesLoads = true;
        target.Scene?.RootList.Remove(target);
        SceneObject.SetSceneRecursive(target, PersistentScene);
        PersistentScene.RootList.Add(target);
    }

    /// <summary>Every loaded scene in order, then the persistent one (when it holds anything).</summary>
    public void GetLoadedScenes(List<Scene> results)
    {
        for (int i = 0; i < LoadedSceneCount; i++) results.Add(LoadedScene(i));
    }

    // The same by index, for searches that must not allocate (a singleton looked for every frame).
    internal int LoadedSceneCount => _scenes.Count + (PersistentScene.RootList.Count > 0 ? 1 : 0);

    internal Scene LoadedScene(int index) => index < _scenes.Count ? _scenes[index] : PersistentScene;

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
            catch (Exception e) when (ContinueAfterCallbackErrors)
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
        UnloadAll();
        IReadOnlyList<SceneObject> roots = PersistentScene.RootList.ToArray();
        for (int i = 0; i < roots.Count; i++) Destroy(roots[i]);
        FlushDestroyed();
        Scheduler.Clear();
        _update.Clear();
        _lateUpdate.Clear();
        _fixedUpdate.Clear();
        _current = ReferenceEquals(previous, this) ? null : previous;
    }
}

/// <summary>Implemented by components that a subsystem tracks (colliders, animators, cameras...).</summary>
public interface IRuntimeRegistered
{
    void OnRegistered(Runtime runtime);
    void OnUnregistered(Runtime runtime);
}
