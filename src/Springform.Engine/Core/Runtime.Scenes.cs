namespace Springform.Engine;

// Scene loading and unloading, the persistent scene, and the loaded scenes in order.
public sealed partial class Runtime
{
    /// <summary>
    /// Requests a load of the scene file "assets/scenes/{name}.scene.json"; it happens at the start of
    /// the next frame, so the frame a host draws after it has already run the new scene.
    /// </summary>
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
        try
        {
            using SceneDocument doc = Assets.LoadSceneDocument(name);
            StartupTrace.Mark("scene file taken");
            sceneName = doc.Name;
            roots = SceneBuilder.BuildRoots(doc, Assets);
            StartupTrace.Mark("scene objects built, fields set");
        }
        finally
        {
            // The read-ahead serves the first load only: later loads read their files as they go.
            Assets.EndPreload();
        }
        UnloadAll();
        var scene = new Scene(sceneName, this);
        _scenes.Add(scene);
        ActiveScene = scene;
        SceneBuilder.Attach(roots, scene);
        StartupTrace.Mark("scene objects awake");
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
            SceneObject[] roots = scene.RootList.ToArray();
            for (int i = 0; i < roots.Length; i++) roots[i].SetActive(false);
            for (int i = 0; i < roots.Length; i++) Destroy(roots[i]);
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
        _pausedUpdate.Compact();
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
}
