namespace Springform.Engine;

/// <summary>
/// Marks properties of rects as controlled by a layout, so tools know not to treat the layout's
/// writes as edits. It only records: nothing is refused at run time. Reuses its list, so a layout
/// can clear and re-add every frame without allocating.
/// </summary>
public sealed class DrivenRectTracker
{
    private readonly List<(UIRect Rect, Component Driver)> _rects = [];

    public int Count => _rects.Count;

    public void Add(Component driver, UIRect rect, DrivenProperties properties)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!ReferenceEquals(rect.DrivenBy, driver) || rect.DrivenProperties == DrivenProperties.None)
        {
            rect.DrivenBy = driver;
            rect.DrivenProperties = properties;
        }
        else
        {
            rect.DrivenProperties |= properties;
        }
        _rects.Add((rect, driver));
    }

    /// <summary>Releases every rect this tracker registered (unless another driver took it since).</summary>
    public void Clear()
    {
        for (int i = 0; i < _rects.Count; i++)
        {
            (UIRect r, Component driver) = _rects[i];
            if (!ReferenceEquals(r.DrivenBy, driver)) continue;
            r.DrivenBy = null;
            r.DrivenProperties = DrivenProperties.None;
        }
        _rects.Clear();
    }
}
