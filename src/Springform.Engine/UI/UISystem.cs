namespace Springform.Engine;

/// <summary>
/// Keeps screen UI current after LateUpdate: canvases follow the screen size, content-size fitters
/// size their labels, stale text meshes are regenerated, and each canvas's draw list (its active
/// graphics in hierarchy order) is rebuilt for the renderer and the pointer hit test. Only canvases
/// that something changed under (<see cref="UIChanges"/>), or whose font metrics changed, are rebuilt.
/// </summary>
public sealed class UISystem : EngineSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _active = [];

    /// <summary>After layout components (Update) and cameras; before anything draws.</summary>
    public override int Order => 100;

    public override bool RunsWhilePaused => true;

    /// <summary>Active canvases in draw order: lower sort order first, equal ones in creation order.</summary>
    public IReadOnlyList<Canvas> Canvases => _active;

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _active.Remove(canvas);
    }

    /// <summary>Fills <paramref name="results"/> with the active canvases in draw order (the top-most last).</summary>
    public void GetActiveCanvases(List<Canvas> results)
    {
        results.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            // Stable insertion by sort order; a handful of canvases at most.
            int at = results.Count;
            while (at > 0 && results[at - 1].SortOrder > c.SortOrder) at--;
            results.Insert(at, c);
        }
    }

    public override void AfterLateUpdate(float dt) => Refresh();

    /// <summary>Brings every active canvas up to date now.</summary>
    public void Refresh()
    {
        GetActiveCanvases(_active);
        for (int i = 0; i < _active.Count; i++)
        {
            Canvas c = _active[i];
            c.Refresh();
            int fonts = c.SceneObject.Scene?.Runtime.FontMetrics.Version ?? 0;
            if (!c.ContentChanged && c.FontVersionBuilt == fonts) continue;
            // Cleared first: a fitter that resizes a rect during the walk marks the canvas again,
            // and the next pass settles what follows from it.
            c.ContentChanged = false;
            c.FontVersionBuilt = fonts;
            c.GraphicList.Clear();
            Visit(c.SceneObject, c.GraphicList);
        }
    }

    private static void Visit(SceneObject o, List<Graphic> graphics)
    {
        if (!o.ActiveInHierarchy) return;
        List<Component> comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            // Reparenting is only noticed on a read: settle every rect before anything draws.
            if (comps[i] is UIRect r) r.ForceUpdate();
            else if (comps[i] is ContentSizeFitter f && f.IsActiveAndEnabled) f.Fit();
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            if (g is TextLabel label && label.NeedsMeshUpdate) label.ForceMeshUpdate();
            graphics.Add(g);
        }
        List<SceneObject> children = o.ChildList;
        for (int i = 0; i < children.Count; i++) Visit(children[i], graphics);
    }
}
