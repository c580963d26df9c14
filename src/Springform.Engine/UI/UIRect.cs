namespace Springform.Engine;

/// <summary>
/// The rectangle of a UI element, placed in its parent's rect by anchors, pivot, anchored position
/// and size delta. Each axis is independent:
/// <code>
/// size     = (anchorMax − anchorMin) · parentSize + sizeDelta
/// rect     = (−pivot · size, size)                          (own space, origin at the pivot)
/// localPos = parentMin + lerp(anchorMin, anchorMax, pivot) · parentSize + anchoredPosition
/// </code>
/// The pivot's place is written into the transform's local x and y, so scale and rotation apply
/// around the pivot and world corners come from the transform. A move of the transform by other
/// code (a button sinking by its local y) is taken back into the anchored position. A rect
/// without a UI parent (a canvas root) leaves its transform to its owner and has a parent size of 0.
/// <para>The computed rect is cached. A change recomputes it at once and, when the size or pivot
/// changed, the child rects too, so transforms are always current; reads also check the parent's
/// version, which catches reparenting and fields set by the scene loader.</para>
/// </summary>
public sealed class UIRect : Component
{
    [SerializeField] private Vec2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vec2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vec2 _pivot = new(0.5f, 0.5f);
    [SerializeField] private Vec2 _anchoredPosition;
    [SerializeField] private Vec2 _sizeDelta = new(100f, 100f);

    // Cache: valid while _dirty is false, the parent is the one seen and its version unchanged.
    private bool _dirty = true;
    private bool _positionWritten;
    private SceneObject? _parentObject;
    private UIRect? _parentRect;
    private int _parentVersion = -1;
    private RectF _parentRectValue;
    private RectF _rect;
    private Vec2 _localPosition;
    private int _version;

    /// <summary>Changes whenever this rect's size or pivot changed (what children depend on).</summary>
    public int Version
    {
        get { Sync(); return _version; }
    }

    /// <summary>The layout that claimed some properties of this rect (see <see cref="DrivenRectTracker"/>).</summary>
    public Component? DrivenBy { get; internal set; }

    public DrivenProperties DrivenProperties { get; internal set; }

    public Vec2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; Invalidate(); } }
    }

    public Vec2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; Invalidate(); } }
    }

    public Vec2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; Invalidate(); } }
    }

    public Vec2 AnchoredPosition
    {
        get { AbsorbTransformMove(); return _anchoredPosition; }
        set { AbsorbTransformMove(); if (_anchoredPosition != value) { _anchoredPosition = value; Invalidate(); } }
    }

    public Vec2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; Invalidate(); } }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vec2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vec2 delta = value - OffsetMin;
            SizeDelta = _sizeDelta - delta;
            AnchoredPosition = _anchoredPosition + delta * (Vec2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vec2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vec2.One - _pivot);
        set
        {
            Vec2 delta = value - OffsetMax;
            SizeDelta = _sizeDelta + delta;
            AnchoredPosition = _anchoredPosition + delta * _pivot;
        }
    }

    /// <summary>Own rect in own space, relative to the pivot; not affected by scale.</summary>
    public RectF Rect
    {
        get { Sync(); return _rect; }
    }

    /// <summary>The pivot's position in the parent's rect space (the transform's local x and y).</summary>
    public Vec2 LocalPosition
    {
        get { Sync(); return _localPosition; }
    }

    public Vec3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>The parent's UI rect, or null for a root (a canvas).</summary>
    public UIRect? ParentRect
    {
        get { RefreshParentLink(); return _parentRect; }
    }

    /// <summary>Sets the size along one axis for the present anchors; the pivot stays where it is.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        RectF parent = ParentRectValue();
        int a = (int)axis;
        Vec2 sd = _sizeDelta;
        float parentSize = a == 0 ? parent.Width : parent.Height;
        float span = a == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y;
        if (a == 0) sd.X = size - parentSize * span;
        else sd.Y = size - parentSize * span;
        SizeDelta = sd;
    }

    /// <summary>The four corners in world space (for a screen canvas: screen pixels, bottom-left origin), counter-clockwise from the lower left.</summary>
    public void GetWorldCorners(Span<Vec3> corners) => WorldCorners(Rect, Transform.LocalToWorld, corners);

    /// <summary>The corners of <paramref name="r"/> (own space) through <paramref name="toWorld"/>, counter-clockwise from the lower left.</summary>
    internal static void WorldCorners(RectF r, in System.Numerics.Matrix4x4 toWorld, Span<Vec3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners.", nameof(corners));
        corners[0] = Vec3.Transform(new Vec3(r.XMin, r.YMin, 0f), toWorld);
        corners[1] = Vec3.Transform(new Vec3(r.XMin, r.YMax, 0f), toWorld);
        corners[2] = Vec3.Transform(new Vec3(r.XMax, r.YMax, 0f), toWorld);
        corners[3] = Vec3.Transform(new Vec3(r.XMax, r.YMin, 0f), toWorld);
    }

    /// <summary>Whether a world point (screen pixel for a screen canvas) lies inside the rect, allowing for scale and rotation.</summary>
    public bool ContainsWorldPoint(Vec2 world)
    {
        RectF r = Rect;
        if (!System.Numerics.Matrix4x4.Invert(Transform.LocalToWorld, out System.Numerics.Matrix4x4 inv)) return false;
        Vec3 local = Vec3.Transform(new Vec3(world, 0f), inv);
        return r.Contains(new Vec2(local.X, local.Y));
    }

    /// <summary>Brings the cached rect and the transform's position up to date.</summary>
    public void ForceUpdate() => Sync();

    protected internal override void Awake() => Sync();

    // Eager: the transform (read directly by other components) never lags behind the rect.
    private void Invalidate()
    {
        UIChanges.Mark(SceneObject);
        _dirty = true;
        Sync();
    }

    private void RefreshParentLink()
    {
        SceneObject? parent = SceneObject.Parent;
        if (ReferenceEquals(parent, _parentObject) && _parentRect is not null && !_parentRect.IsDestroyed) return;
        if (parent is null && _parentObject is null) return;
        // A UI root under a plain object looks again each time: its parent may gain a rect later.
        UIRect? pr = parent?.GetComponent<UIRect>();
        if (!ReferenceEquals(parent, _parentObject) || !ReferenceEquals(pr, _parentRect))
        {
            // A new parent: the anchored position holds, whatever the reparenting did to the transform.
            _dirty = true;
            _parentVersion = -1;
            _positionWritten = false;
        }
        _parentObject = parent;
        _parentRect = pr;
    }

    private RectF ParentRectValue()
    {
        RefreshParentLink();
        return _parentRect is null ? default : _parentRect.Rect;
    }

    /// <summary>Another component moved the transform: keep that move as anchored position.</summary>
    private void AbsorbTransformMove()
    {
        if (!_positionWritten || _parentRect is null) return;
        Vec3 lp = Transform.LocalPosition;
        if (lp.X == _localPosition.X && lp.Y == _localPosition.Y) return;
        _anchoredPosition += new Vec2(lp.X - _localPosition.X, lp.Y - _localPosition.Y);
        _localPosition = new Vec2(lp.X, lp.Y);
    }

    private void Sync()
    {
        RefreshParentLink();
        UIRect? parent = _parentRect;
        if (parent is not null)
        {
            int pv = parent.Version; // syncs the parent first
            if (pv != _parentVersion)
            {
                _parentVersion = pv;
                _parentRectValue = parent._rect;
                _dirty = true;
            }
        }
        else if (_parentRectValue != default)
        {
            _parentRectValue = default;
            _dirty = true;
        }

        AbsorbTransformMove();
        if (!_dirty && (_positionWritten || parent is null)) return;
        _dirty = false;

        RectF p = _parentRectValue;
        Vec2 pSize = p.Size;
        Vec2 size = (_anchorMax - _anchorMin) * pSize + _sizeDelta;
        var rect = new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        bool resized = rect != _rect;
        if (resized)
        {
            _rect = rect;
            _version++;
        }

        if (parent is not null)
        {
            Vec2 anchorRef = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
            _localPosition = p.Min + anchorRef * pSize + _anchoredPosition;
            Vec3 lp = Transform.LocalPosition;
            if (!_positionWritten || lp.X != _localPosition.X || lp.Y != _localPosition.Y)
                Transform.LocalPosition = new Vec3(_localPosition.X, _localPosition.Y, lp.Z);
            _positionWritten = true;
        }

        if (resized) SyncChildren();
    }

    private void SyncChildren()
    {
        List<SceneObject> children = SceneObject.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].GetComponent<UIRect>()?.Sync();
    }
}
