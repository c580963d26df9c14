namespace Springform.Engine;

/// <summary>
/// Sends pointer events to UI objects, once per frame after Update (it reads unscaled input, so it
/// works while the game is paused).
/// <list type="bullet">
/// <item>The hit is the top-most active graphic with <see cref="Graphic.RaycastTarget"/> under the pointer:
/// higher canvas sort order first, then later in depth-first hierarchy order (a later sibling over an
/// earlier one, a child over its parent). Transparent graphics still block.</item>
/// <item>Down goes to the first object, walking up from the hit, that handles it; that object (or
/// else the first that handles click) becomes the press target. Every enabled handler on the
/// receiving object gets the event; it does not bubble further.</item>
/// <item>Up goes to the press target wherever the pointer is; click follows when the click handler
/// found from the object under the pointer at release is the press target and no drag began.</item>
/// </list>
/// </summary>
public sealed class UIEventSystem : EngineSystem
{
    /// <summary>Pixels the pointer may move before a press on a drag handler becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly Runtime _runtime;
    private readonly PointerEventData _data = new();
    private readonly List<Canvas> _order = [];
    private readonly List<Button> _reachable = [];
    private Button? _focused;
    private bool _pressed;
    private Vec2 _lastPosition;

    public UIEventSystem(Runtime runtime) => _runtime = runtime;

    public override int Order => -100;

    public override bool RunsWhilePaused => true;

    /// <summary>The current runtime's event system, if it has one.</summary>
    public static UIEventSystem? Current => Runtime.HasCurrent ? Runtime.Current.GetSystem<UIEventSystem>() : null;

    /// <summary>For game code that ignores world taps landing on UI: false without an event system.</summary>
    public static bool PointerOverUI => Current?.IsPointerOverUI() ?? false;

    /// <summary>Whether the pointer is over a UI raycast target now (the same test that events use).</summary>
    public bool IsPointerOverUI() => Raycast(_runtime.Input.PointerPosition) is not null;

    /// <summary>The top-most raycast target at a screen pixel, or null.</summary>
    public SceneObject? Raycast(Vec2 screen)
    {
        UISystem? ui = _runtime.GetSystem<UISystem>();
        if (ui is null) return null;
        ui.GetActiveCanvases(_order);
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            SceneObject? hit = RaycastObject(_order[i].SceneObject, screen);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>
    /// The default button (<see cref="Button.IsDefault"/>) that a press at its centre would reach:
    /// active, interactable and not covered by anything drawn over it; the top-most such one.
    /// </summary>
    public Button? FindDefaultButton() => FindTopButton(cancel: false);

    /// <summary>The cancel button (<see cref="Button.IsCancel"/>) that a press at its centre would reach, as <see cref="FindDefaultButton"/>.</summary>
    public Button? FindCancelButton() => FindTopButton(cancel: true);

    private Button? FindTopButton(bool cancel)
    {
        UISystem? ui = _runtime.GetSystem<UISystem>();
        if (ui is null) return null;
        ui.GetActiveCanvases(_order);
        Span<Vec3> corners = stackalloc Vec3[4];
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            Button? found = FindFlagged(_order[i].SceneObject, cancel);
            if (found is null) continue;
            found.SceneObject.GetComponent<UIRect>()?.GetWorldCorners(corners);
            var centre = new Vec2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
            return ReferenceEquals(FindHandler<IPointerClickHandler>(Raycast(centre)), found.SceneObject) ? found : null;
        }
        return null;
    }

    /// <summary>
    /// The button the keyboard has moved to (<see cref="MoveFocus"/>), while a press at its centre
    /// would still reach it; null once it is hidden or covered.
    /// </summary>
    public Button? Focused
    {
        get
        {
            if (_focused is not null && !Reachable(_focused)) _focused = null;
            return _focused;
        }
    }

    /// <summary>
    /// Moves the keyboard's focus <paramref name="step"/> buttons on among those a press could reach
    /// now, top to bottom and then left to right, wrapping round. The first move lands on the
    /// default button (else the first one).
    /// </summary>
    public void MoveFocus(int step)
    {
        _reachable.Clear();
        UISystem? ui = _runtime.GetSystem<UISystem>();
        if (ui is not null)
        {
            ui.GetActiveCanvases(_order);
            for (int i = 0; i < _order.Count; i++) CollectButtons(_order[i].SceneObject, _reachable);
        }
        _reachable.RemoveAll(b => !Reachable(b));
        _reachable.Sort(static (a, b) =>
        {
            Vec2 pa = Centre(a), pb = Centre(b);
            int byRow = pb.Y.CompareTo(pa.Y);
            return byRow != 0 ? byRow : pa.X.CompareTo(pb.X);
        });
        Button? current = Focused;
        if (_reachable.Count == 0) _focused = null;
        else if (current is null) _focused = FindDefaultButton() ?? _reachable[0];
        else
        {
            int at = _reachable.IndexOf(current);
            int n = _reachable.Count;
            _focused = _reachable[(((at + step) % n) + n) % n];
        }
        _reachable.Clear();
    }

    private static void CollectButtons(SceneObject o, List<Button> results)
    {
        if (!o.ActiveInHierarchy) return;
        List<Component> comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button { Interactable: true, IsActiveAndEnabled: true } b && o.GetComponent<UIRect>() is not null) results.Add(b);
        List<SceneObject> children = o.ChildList;
        for (int i = 0; i < children.Count; i++) CollectButtons(children[i], results);
    }

    /// <summary>The centre of a button's rect, in screen pixels.</summary>
    public static Vec2 Centre(Button button)
    {
        Span<Vec3> corners = stackalloc Vec3[4];
        button.SceneObject.GetComponent<UIRect>()?.GetWorldCorners(corners);
        return new Vec2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
    }

    // Shown, interactable, and what a press at its centre would click (nothing drawn over it).
    private bool Reachable(Button b) =>
        !b.IsDestroyed && b.IsActiveAndEnabled && b.Interactable
        && ReferenceEquals(FindHandler<IPointerClickHandler>(Raycast(Centre(b))), b.SceneObject);

    private static Button? FindFlagged(SceneObject o, bool cancel)
    {
        if (!o.ActiveInHierarchy) return null;
        List<SceneObject> children = o.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            Button? hit = FindFlagged(children[i], cancel);
            if (hit is not null) return hit;
        }
        List<Component> comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button { Interactable: true, IsActiveAndEnabled: true } b && (cancel ? b.IsCancel : b.IsDefault) && o.GetComponent<UIRect>() is not null) return b;
        return null;
    }

    /// <summary>Reverse pre-order: the first hit is the one drawn last.</summary>
    private static SceneObject? RaycastObject(SceneObject o, Vec2 screen)
    {
        if (!o.ActiveInHierarchy) return null;
        List<SceneObject> children = o.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            SceneObject? hit = RaycastObject(children[i], screen);
            if (hit is not null) return hit;
        }
        List<Component> comps = o.ComponentList;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic g && g.RaycastTarget && g.IsActiveAndEnabled
                && (g is Image { CoversScreen: true } || g.RectTransform.ContainsWorldPoint(screen)))
                return o;
        }
        return null;
    }

    public override void AfterUpdate(float dt)
    {
        InputState input = _runtime.Input;
        // Where the touch is: a tap that came and went within a frame is pressed where it began.
        Vec2 pos = input.TouchCount > 0 ? input.FirstTouch.Position : input.PointerPosition;

        if (input.PointerPressedThisFrame)
        {
            _data.Reset();
            _data.Position = pos;
            _data.PressPosition = pos;
            _data.EligibleForClick = true;
            SceneObject? hit = Raycast(pos);
            _data.PointerCurrentRaycast = hit;
            SceneObject? down = FindHandler<IPointerDownHandler>(hit);
            if (down is not null) Send(down, EventKind.Down);
            _data.PointerPress = down ?? FindHandler<IPointerClickHandler>(hit);
            _data.PointerDrag = FindHandler<IDragHandler>(hit);
            _pressed = true;
            _lastPosition = pos;
            return;
        }

        if (!_pressed) return;
        _data.Delta = pos - _lastPosition;
        _data.Position = pos;
        _lastPosition = pos;

        if (_data.PointerDrag is not null)
        {
            if (!_data.Dragging && Vec2.Distance(pos, _data.PressPosition) > DragThreshold)
            {
                _data.Dragging = true;
                _data.EligibleForClick = false;
            }
            if (_data.Dragging && _data.Delta != Vec2.Zero) Send(_data.PointerDrag, EventKind.Drag);
        }

        if (!input.PointerReleasedThisFrame) return;
        _pressed = false;
        SceneObject? over = Raycast(pos);
        _data.PointerCurrentRaycast = over;
        SceneObject? press = _data.PointerPress;
        if (press is not null)
        {
            Send(press, EventKind.Up);
            bool cancelled = input.TouchCount > 0 && input.FirstTouch.Phase == TouchPhase.Canceled;
            if (!cancelled && _data.EligibleForClick && ReferenceEquals(FindHandler<IPointerClickHandler>(over), press))
                Send(press, EventKind.Click);
        }
        _data.Reset();
    }

    public override void SceneUnloading(Scene scene)
    {
        _pressed = false;
        _data.Reset();
    }

    /// <summary>The first object from <paramref name="o"/> up to the root with an active, enabled <typeparamref name="T"/>.</summary>
    private static SceneObject? FindHandler<T>(SceneObject? o) where T : class
    {
        for (; o is not null; o = o.Parent)
        {
            List<Component> comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    private enum EventKind { Down, Up, Click, Drag }

    private void Send(SceneObject target, EventKind kind)
    {
        if (target.IsDestroyed) return;
        List<Component> comps = target.ComponentList;
        // A handler may add or remove components; walk the count as it stands.
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.Down when c is IPointerDownHandler h: h.OnPointerDown(_data); break;
                    case EventKind.Up when c is IPointerUpHandler h: h.OnPointerUp(_data); break;
                    case EventKind.Click when c is IPointerClickHandler h: h.OnPointerClick(_data); break;
                    case EventKind.Drag when c is IDragHandler h: h.OnDrag(_data); break;
                }
            }
            catch (Exception e) when (_runtime.ContinuesAfter(e))
            {
                _runtime.ReportCallbackError(c, HandlerName(kind), e);
            }
        }
    }

    private static string HandlerName(EventKind kind) => kind switch
    {
        EventKind.Down => nameof(IPointerDownHandler.OnPointerDown),
        EventKind.Up => nameof(IPointerUpHandler.OnPointerUp),
        EventKind.Click => nameof(IPointerClickHandler.OnPointerClick),
        _ => nameof(IDragHandler.OnDrag),
    };
}
