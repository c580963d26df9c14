namespace Springform.Engine;

// Destruction, deferred to the end of the pass that asked for it.
public sealed partial class Runtime
{
    // Roots of destroyed trees whose parent's (or scene's) list still holds them.
    private readonly List<SceneObject> _leaving = [];
    private readonly List<SceneObject> _parentsToSweep = [];
    private readonly List<Scene> _scenesToSweep = [];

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
        if (target.IsDestroyed || target.DestroyQueued) return;
        target.DestroyQueued = true;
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
                SweepLeaving();
            }
        }
        finally
        {
            SweepLeaving();
            _inDestroyFlush = false;
        }
    }

    /// <summary>
    /// A destroyed root leaves its parent's children (or its scene's roots) with the rest of its
    /// batch, after every callback of the batch: one sweep of each list instead of a search of it
    /// per object, which made destroying many siblings quadratic.
    /// </summary>
    internal void LeaveAfterBatch(SceneObject root)
    {
        if (root.Parent is { } parent)
        {
            if (!parent.ChildrenToSweep)
            {
                parent.ChildrenToSweep = true;
                _parentsToSweep.Add(parent);
            }
        }
        else if (root.Scene is { } scene)
        {
            // An unloading scene sweeps its roots itself, once every root is gone.
            if (scene.Unloading) return;
            if (!scene.RootsToSweep)
            {
                scene.RootsToSweep = true;
                _scenesToSweep.Add(scene);
            }
        }
        _leaving.Add(root);
    }

    private void SweepLeaving()
    {
        if (_leaving.Count == 0) return;
        // Only destroyed roots are destroyed children of a living list: the rest of a tree goes with its root.
        for (int i = 0; i < _parentsToSweep.Count; i++)
        {
            _parentsToSweep[i].ChildList.RemoveAll(static o => o.IsDestroyed);
            _parentsToSweep[i].ChildrenToSweep = false;
        }
        for (int i = 0; i < _scenesToSweep.Count; i++)
        {
            _scenesToSweep[i].RootList.RemoveAll(static o => o.IsDestroyed);
            _scenesToSweep[i].RootsToSweep = false;
        }
        for (int i = 0; i < _leaving.Count; i++) _leaving[i].ForgetParentAfterDestroy();
        _parentsToSweep.Clear();
        _scenesToSweep.Clear();
        _leaving.Clear();
    }
}
