namespace Springform.Engine;

/// <summary>
/// Something drawn on a canvas in its object's <see cref="UIRect"/>: an image or a text label.
/// Graphics draw in hierarchy order (a later sibling over an earlier one, a child over its parent)
/// and, with <see cref="RaycastTarget"/> on, catch the pointer even when fully transparent.
/// </summary>
public abstract class Graphic : Component
{
    [SerializeField] private ColorRgba _color = ColorRgba.White;
    [SerializeField] private bool _raycastTarget = true;
    private UIRect? _rect;

    public ColorRgba Color
    {
        get => _color;
        set => _color = value;
    }

    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>The rect this graphic fills; added when missing.</summary>
    public UIRect RectTransform
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed)
                _rect = SceneObject.GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();
            return _rect;
        }
    }

    /// <summary>The canvas this graphic draws on: the nearest one up the hierarchy.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The rect's corners in screen pixels (bottom-left origin), counter-clockwise from the lower left.</summary>
    public void GetScreenCorners(Span<Vec3> corners) => RectTransform.GetWorldCorners(corners);

    /// <summary>A point of the rect's own space (origin at the pivot) in screen pixels.</summary>
    public Vec2 LocalToScreen(Vec2 local)
    {
        Vec3 w = Transform.TransformPoint(new Vec3(local, 0f));
        return new Vec2(w.X, w.Y);
    }
}
