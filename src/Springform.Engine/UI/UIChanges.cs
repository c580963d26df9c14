namespace Springform.Engine;

/// <summary>
/// Tells the canvases above an object that what they draw may have changed: a rect, a text, a
/// graphic or fitter switched on or off, an object moved to another parent. The UI pass rebuilds
/// only the canvases told so; an unchanged canvas costs it almost nothing.
/// </summary>
internal static class UIChanges
{
    public static void Mark(SceneObject? o)
    {
        // Every canvas up the chain: an outer canvas's pass walks the inner one's objects too.
        for (SceneObject? p = o; p is not null; p = p.Parent)
        {
            List<Component> comps = p.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c) c.ContentChanged = true;
        }
    }

    /// <summary>A component whose switching on or off changes what a canvas draws or lays out.</summary>
    public static bool Matters(Component c) => c is Graphic or ContentSizeFitter or UIRect;
}
