namespace Springform.Engine;

// Destruction, deferred to the end of the pass that asked for it.
public sealed partial class Runtime
{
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
}
