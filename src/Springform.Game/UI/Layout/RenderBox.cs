using Springform.Engine;
using Springform.Game.Core;

namespace Springform.Game.UI.Layout;

/// <summary>
/// Flex layout of the direct children of this object's rect along one axis (<see cref="Row"/>,
/// <see cref="Column"/>). Every frame it hands the free main-axis space to flexible children
/// (<see cref="Expanded"/>), optionally stretches children across, then places them by the
/// main-axis alignment. Children are collected once before the first frame; while not playing
/// (authoring) they are collected again every frame so edits show at once. It lays out in paused
/// frames too: a panel shown over the paused game needs its layout.
/// </summary>
[RunsWhilePaused]
public abstract class RenderBox : Component
{
    public MainAxisAlignment mainAxisAlignment = MainAxisAlignment.Start;

    /// <summary>Advanced.</summary>
    public CrossAxisAlignment crossAxisAlignment = CrossAxisAlignment.Center;

    /// <summary>Advanced.</summary>
    public VerticalDirection verticalDirection = VerticalDirection.Down;

    protected RectAxis direction;
    protected RenderBox driven = null!;

    private readonly DrivenRectTracker _drivenTracker = new();
    private UIRect container = null!;
    private float _freeSpace;
    private RenderBoxChild[] _activeChildren = [];
    private int _activeChildCount;
    private bool _isLTR;
    private float _startCross;
    private float _endCross;
    private float _centerCross;

    protected RenderBox()
    {
        direction = RectAxis.Vertical;
        _isLTR = true;
        _centerCross = 0.5f;
    }

    protected bool isHorizontal => direction == RectAxis.Horizontal;

    protected RectAxis reverseDirection => isHorizontal ? RectAxis.Vertical : RectAxis.Horizontal;

    protected override void Awake()
    {
        // One layout per object: a second one would fight the first over the same children.
        RenderBox? first = SceneObject.GetComponent<RenderBox>();
        if (first is not null && !ReferenceEquals(first, this))
        {
            AppLogs.Warning($"'{SceneObject.Path}' already has a {first.GetType().Name}; the extra {GetType().Name} is disabled.");
            Enabled = false;
        }
    }

    // Laid out as soon as it starts or is shown again, not only at the next Update: a panel shown
    // after this frame's Updates (the run's screen at the first touch) is drawn this frame.
    protected override void Start() => Resize(force: true);

    protected override void OnEnable()
    {
        if (container is not null) Resize(force: false);
    }

    protected override void Update() => Resize(!Application.IsPlaying);

    private void Init()
    {
        container = SceneObject.GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();
        List<RenderBoxChild> children = _getChildrenFirstDepth(container);
        _activeChildren = children.ToArray();
        _activeChildCount = _activeChildren.Length;
    }

    private static List<RenderBoxChild> _getChildrenFirstDepth(UIRect rect)
    {
        var result = new List<RenderBoxChild>();
        Transform t = rect.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SceneObject child = t.GetChild(i).SceneObject;
            // A child without a rect cannot be laid out; it is left where it is.
            UIRect? rt = child.GetComponent<UIRect>();
            if (rt is null || child.IsDestroyed || !child.ActiveSelf) continue;
            Expanded? expanded = child.GetComponent<Expanded>();
            result.Add(new RenderBoxChild(rt, expanded?.Flex ?? 0));
        }
        return result;
    }

    private void Resize(bool force)
    {
        if (force) Init();

        _isLTR = true;
        _freeSpace = _getSizeByAxis(container, false);

        if (isHorizontal)
        {
            // A row's cross start is its top.
            _startCross = 1f;
            _endCross = 0f;
        }
        else
        {
            _startCross = 0f;
            _endCross = 1f;
        }

        _drivenTracker.Clear();
        int totalFlex = 0;
        bool hasFlex = false;
        for (int i = 0; i < _activeChildCount; i++)
        {
            RenderBoxChild child = _childAt(i);
            _setDriven(child.rt);
            if (child.flex >= 1)
            {
                totalFlex += child.flex;
                hasFlex = true;
            }
            else
            {
                _freeSpace -= _getSizeByAxis(child.rt, false);
            }
        }

        for (int i = 0; i < _activeChildCount; i++)
        {
            RenderBoxChild child = _childAt(i);
            if (crossAxisAlignment == CrossAxisAlignment.Stretch)
                child.rt.SetSizeWithCurrentAnchors(reverseDirection, _getSizeByAxis(container, true));
            if (child.flex >= 1)
                child.rt.SetSizeWithCurrentAnchors(direction, _getSizeByFlex(child.flex, totalFlex, _freeSpace));
        }

        _reverseLTR(mainAxisAlignment == MainAxisAlignment.End);
        _reverseLTR(verticalDirection == VerticalDirection.Up);

        if (hasFlex)
        {
            _applyStart();
            return;
        }
        switch (mainAxisAlignment)
        {
            case MainAxisAlignment.Start: _applyStart(); break;
            case MainAxisAlignment.End: _applyEnd(); break;
            case MainAxisAlignment.Center: _applyCenter(); break;
            case MainAxisAlignment.SpaceBetween: _applySpaceBetween(); break;
            case MainAxisAlignment.SpaceAround: _applySpaceAround(); break;
            case MainAxisAlignment.SpaceEvenly: _applySpaceEvenly(); break;
        }
    }

    /// <summary>The i-th child in walking order: hierarchy order, or reversed when <see cref="_isLTR"/> is off. Indexing keeps the pass free of allocations.</summary>
    private RenderBoxChild _childAt(int i) => _isLTR ? _activeChildren[i] : _activeChildren[_activeChildCount - 1 - i];

    private void _reverseLTR(bool value)
    {
        if (value) _isLTR = !_isLTR;
    }

    private float _getSizeByAxis(UIRect rt, bool reversed)
    {
        bool horizontal = isHorizontal != reversed;
        RectF r = rt.Rect;
        Vec3 scale = rt.LocalScale;
        return horizontal ? r.Width * scale.X : r.Height * scale.Y;
    }

    private static float _getSizeByFlex(int flex, int totalFlex, float space)
    {
        float size = (float)flex / (float)totalFlex * space;
        return size < 0f ? 0f : size;
    }

    /// <summary>(main, cross) as an (x, y) vector for this container's axis.</summary>
    private Vec2 _getVec2(float left, float right) => isHorizontal ? new Vec2(left, right) : new Vec2(right, left);

    private float _negativeIfVertical(float value) => isHorizontal ? value : -value;

    /// <summary>Main-axis anchor of the start edge (left, top) or the end edge (right, bottom).</summary>
    private float _getMainAxisSize(bool isRight) => isHorizontal ? (isRight ? 1f : 0f) : (isRight ? 0f : 1f);

    private float _getCrossAxisSize() => crossAxisAlignment switch
    {
        CrossAxisAlignment.End => _endCross,
        CrossAxisAlignment.Start => _startCross,
        _ => _centerCross,
    };

    private void _setDriven(UIRect rt)
    {
        DrivenProperties props = DrivenProperties.AnchoredPosition | DrivenProperties.Anchors | DrivenProperties.Pivot;
        if (crossAxisAlignment == CrossAxisAlignment.Stretch)
            props |= isHorizontal ? DrivenProperties.SizeDeltaY : DrivenProperties.SizeDeltaX;
        _drivenTracker.Add(driven, rt, props);
    }

    private void _alignLeft(UIRect rt) => _align(rt, _getVec2(_getMainAxisSize(false), _getCrossAxisSize()));

    private void _alignRight(UIRect rt) => _align(rt, _getVec2(_getMainAxisSize(true), _getCrossAxisSize()));

    private static void _align(UIRect rt, Vec2 point)
    {
        rt.AnchorMax = point;
        rt.AnchorMin = point;
        rt.Pivot = point;
    }

    /// <summary>Rightwards from the left edge, downwards from the top edge.</summary>
    private Vec2 _fromStart(float distance) => _getVec2(_negativeIfVertical(distance), 0f);

    /// <summary>Leftwards from the right edge, upwards from the bottom edge.</summary>
    private Vec2 _fromEnd(float distance) => _getVec2(-_negativeIfVertical(distance), 0f);

    private void _applyStart() => _place(fromEnd: false, 0f, 0f, 0f);

    private void _applyEnd() => _place(fromEnd: true, 0f, 0f, 0f);

    private void _applyCenter() => _place(fromEnd: false, _freeSpace * 0.5f, 0f, 0f);

    // One child: the gap divides by zero, but it is only added after that child.
    private void _applySpaceBetween() => _place(fromEnd: false, 0f, 0f, _freeSpace / (float)(_activeChildCount - 1));

    private void _applySpaceAround()
    {
        float h = _freeSpace / (float)(_activeChildCount * 2);
        _place(fromEnd: false, h, h, h);
    }

    private void _applySpaceEvenly()
    {
        float g = _freeSpace / (float)(_activeChildCount + 1);
        _place(fromEnd: false, g, g, 0f);
    }

    /// <summary>
    /// Places the children in walking order from the start or the end edge: the first at
    /// <paramref name="first"/>, each next one after the one before, its trailing space
    /// <paramref name="after"/> and the next one's leading space <paramref name="before"/>.
    /// </summary>
    private void _place(bool fromEnd, float first, float before, float after)
    {
        float d = first;
        for (int i = 0; i < _activeChildCount; i++)
        {
            UIRect rt = _childAt(i).rt;
            if (fromEnd)
            {
                _alignRight(rt);
                rt.AnchoredPosition = _fromEnd(d);
            }
            else
            {
                _alignLeft(rt);
                rt.AnchoredPosition = _fromStart(d);
            }
            d += before + (after + _getSizeByAxis(rt, false));
        }
    }
}
