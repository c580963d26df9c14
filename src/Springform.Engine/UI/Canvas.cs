namespace Springform.Engine;

/// <summary>
/// A screen-space root for UI. Its rect is the reference resolution (portrait 1080 × 1920 by
/// default), scaled uniformly so the whole reference area fits the screen and centred on it; the
/// rest of the screen is letterbox. World space under a canvas is screen pixels with the origin at
/// the bottom left, the way touches report them. Canvases with a higher sort order draw on top.
/// </summary>
public sealed class Canvas : Component, IRuntimeRegistered
{
    [SerializeField] private Vec2 _referenceResolution = new(1080f, 1920f);
    [SerializeField] private int _sortOrder;

    internal readonly List<Graphic> GraphicList = [];

    /// <summary>Set when something under the canvas changed what it draws (see <see cref="UIChanges"/>); the UI pass clears it.</summary>
    internal bool ContentChanged = true;

    /// <summary>The font metrics version the draw list was last built with.</summary>
    internal int FontVersionBuilt = -1;
    private UIRect? _rect;
    private int _screenWidth = -1;
    private int _screenHeight = -1;
    private Vec2 _refApplied;
    private float _scaleFactor = 1f;

    public Vec2 ReferenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = value;
    }

    public int SortOrder
    {
        get => _sortOrder;
        set => _sortOrder = value;
    }

    /// <summary>The active graphics of this canvas in draw order (hierarchy order), as of the last UI refresh.</summary>
    public IReadOnlyList<Graphic> Graphics => GraphicList;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get { Refresh(); return _scaleFactor; }
    }

    public UIRect Rect
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed)
                _rect = SceneObject.GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();
            return _rect;
        }
    }

    /// <summary>A screen pixel (bottom-left origin) in canvas units, relative to the canvas centre (its pivot).</summary>
    public Vec2 ScreenToCanvas(Vec2 screen)
    {
        Refresh();
        return (screen - ScreenCenter) / _scaleFactor;
    }

    /// <summary>A point in canvas units (relative to the canvas centre) in screen pixels, bottom-left origin.</summary>
    public Vec2 CanvasToScreen(Vec2 canvas)
    {
        Refresh();
        return canvas * _scaleFactor + ScreenCenter;
    }

    private Vec2 ScreenCenter => new(_screenWidth * 0.5f, _screenHeight * 0.5f);

    /// <summary>Follows the screen size; cheap when nothing changed.</summary>
    public void Refresh()
    {
        ApplicationSettings app = OwnerRuntime.Application;
        int w = app.ScreenWidth;
        int h = app.ScreenHeight;
        if (w == _screenWidth && h == _screenHeight && _refApplied == _referenceResolution) return;
        _screenWidth = w;
        _screenHeight = h;
        _refApplied = _referenceResolution;
        float rw = _referenceResolution.X > 0f ? _referenceResolution.X : 1f;
        float rh = _referenceResolution.Y > 0f ? _referenceResolution.Y : 1f;
        _scaleFactor = Math.Min(w / rw, h / rh);
        if (_scaleFactor <= 0f) _scaleFactor = 1f;

        UIRect r = Rect;
        r.AnchorMin = new Vec2(0.5f, 0.5f);
        r.AnchorMax = new Vec2(0.5f, 0.5f);
        r.Pivot = new Vec2(0.5f, 0.5f);
        r.SizeDelta = _referenceResolution;
        Transform.LocalPosition = new Vec3(w * 0.5f, h * 0.5f, 0f);
        Transform.LocalScale = new Vec3(_scaleFactor, _scaleFactor, 1f);
    }

    protected internal override void Awake() => Refresh();

    void IRuntimeRegistered.OnRegistered(Runtime runtime) => runtime.GetSystem<UISystem>()?.AddCanvas(this);

    void IRuntimeRegistered.OnUnregistered(Runtime runtime) => runtime.GetSystem<UISystem>()?.RemoveCanvas(this);
}
