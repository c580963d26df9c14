namespace Springform.Engine;

/// <summary>
/// The activation rules in one place: which callbacks run when an object's activity or a
/// component's enabled flag changes. Transitions are synchronous, inside the call that caused them.
/// </summary>
internal static class Lifecycle
{
    /// <summary>Recomputes active-in-hierarchy for the subtree of <paramref name="root"/> and runs the callbacks of every change.</summary>
    public static void RefreshActivation(SceneObject root)
    {
        bool parentActive = root.Parent is null ? root.Scene is not null : root.Parent.ActiveInHierarchy;
        Refresh(root, parentActive);
    }

    private static void Refresh(SceneObject o, bool parentActive)
    {
        // A template not built yet is outside any scene, and so are its children: nothing to wake
        // or put to sleep, and no reason to build it for that.
        if (o.BodyPending) return;
        bool now = parentActive && o.ActiveSelf && o.Scene is not null && !o.IsDestroyed;
        if (now != o.ActiveInHierarchy)
        {
            o.ActiveInHierarchy = now;
            // Components first, then children: a parent is awake before its children.
            List<Component> comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                Component c = comps[i];
                if (now) ActivateComponent(c);
                else DeactivateComponent(c);
            }
            if (!now) Scheduler.StopRoutinesOfObject(o);
        }
        // A callback above may have changed this object's activity again (an Awake that hides its
        // own object): the children follow what the object is now, not what it was a moment ago.
        List<SceneObject> children = o.ChildList;
        for (int i = 0; i < children.Count; i++) Refresh(children[i], o.ActiveInHierarchy);
    }

    /// <summary>The component's object just became (or already is) active in the hierarchy.</summary>
    public static void ActivateComponent(Component c)
    {
        if (c.State == ComponentState.Destroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (c.State == ComponentState.Created)
        {
            c.State = ComponentState.Awoken;
            c.OwnerRuntime.Register(c);
            Call(c, static x => x.Awake(), nameof(Component.Awake));
            // Awake may have deactivated the object or disabled or destroyed the component.
            if (c.State == ComponentState.Destroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.IsEnabledCalled)
        {
            c.IsEnabledCalled = true;
            if (UIChanges.Matters(c)) UIChanges.Mark(c.SceneObject);
            Call(c, static x => x.OnEnable(), nameof(Component.OnEnable));
            if (!c.StartCalled && !c.StartQueued)
            {
                c.StartQueued = true;
                c.OwnerRuntime.QueueStart(c);
            }
        }
    }

    private static void DeactivateComponent(Component c)
    {
        if (!c.IsEnabledCalled) return;
        c.IsEnabledCalled = false;
        if (UIChanges.Matters(c)) UIChanges.Mark(c.SceneObject);
        Call(c, static x => x.OnDisable(), nameof(Component.OnDisable));
    }

    /// <summary>The component's enabled flag changed.</summary>
    public static void RefreshComponent(Component c)
    {
        // Not attached yet (the flag set in an initializer, or by the cloner before AddComponent).
        if (c.SceneObject is null) return;
        if (c.State == ComponentState.Destroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled) ActivateComponent(c);
        else DeactivateComponent(c);
    }

    /// <summary>Carries out a queued destruction of a whole object tree.</summary>
    public static void DestroyObjectNow(SceneObject o) => DestroyTree(o, isRoot: true);

    private static void DestroyTree(SceneObject o, bool isRoot)
    {
        if (o.IsDestroyed) return;
        // Children first would leave a parent's OnDestroy seeing dead children; run parent first, pre-order.
        List<Component> comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++) DestroyComponentCallbacks(comps[i]);
        // Only the root of the tree leaves its parent: a child that detached itself here would
        // shift its siblings under this loop and one of them would be skipped, left alive.
        for (int i = 0; i < o.ChildList.Count; i++) DestroyTree(o.ChildList[i], isRoot: false);
        o.ActiveInHierarchy = false;
        o.IsDestroyed = true;
        if (isRoot) RuntimeOf(o).LeaveAfterBatch(o);
        Scheduler.StopRoutinesOfObject(o);
    }

    public static void DestroyComponentNow(Component c)
    {
        if (c.State == ComponentState.Destroyed) return;
        DestroyComponentCallbacks(c);
        c.SceneObject.ComponentList.Remove(c);
    }

    private static void DestroyComponentCallbacks(Component c)
    {
        if (c.State == ComponentState.Destroyed) return;
        bool wasAwake = c.State == ComponentState.Awoken;
        DeactivateComponent(c);
        if (wasAwake) Call(c, static x => x.OnDestroy(), nameof(Component.OnDestroy));
        c.State = ComponentState.Destroyed;
        Runtime runtime = c.OwnerRuntime;
        runtime.Unregister(c);
        Scheduler.DropComponent(c);
    }

    /// <summary>Runs one activation callback; with the runtime set to carry on after errors, a throw is logged instead.</summary>
    private static void Call(Component c, Action<Component> callback, string name)
    {
        try
        {
            callback(c);
        }
        catch (Exception e) when (c.OwnerRuntime.ContinuesAfter(e))
        {
            c.OwnerRuntime.ReportCallbackError(c, name, e);
        }
    }

    // The runtime of the object's scene: callbacks of one runtime's objects never reach another's,
    // whichever runtime is current on the thread.
    private static Runtime RuntimeOf(SceneObject o) => o.Scene?.Runtime ?? Runtime.Current;
}
