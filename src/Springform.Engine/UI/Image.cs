namespace Springform.Engine;

/// <summary>A filled, optionally rounded rectangle; with a fill amount below 1 it shows part of its rect (bars).</summary>
public sealed class Image : Graphic
{
    [SerializeField] private float _cornerRadius;
    [SerializeField] private float _fillAmount = 1f;
    [SerializeField] private FillDirection _fillDirection = FillDirection.LeftToRight;
    [SerializeField] private bool _coversScreen;

    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = value < 0f ? 0f : value;
    }

    /// <summary>
    /// Drawn over the whole screen and catching the pointer anywhere, not only in its rect: the
    /// dimming behind a panel reaches past the canvas's letterboxed column in a wide window.
    /// </summary>
    public bool CoversScreen
    {
        get => _coversScreen;
        set => _coversScreen = value;
    }

    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public FillDirection FillDirection
    {
        get => _fillDirection;
        set => _fillDirection = value;
    }

    /// <summary>The part of the rect (own space) that is filled.</summary>
    public RectF FilledRect
    {
        get
        {
            RectF r = RectTransform.Rect;
            float f = Math.Clamp(_fillAmount, 0f, 1f);
            return _fillDirection switch
            {
                FillDirection.LeftToRight => new RectF(r.X, r.Y, r.Width * f, r.Height),
                FillDirection.RightToLeft => new RectF(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height),
                FillDirection.BottomToTop => new RectF(r.X, r.Y, r.Width, r.Height * f),
                _ => new RectF(r.X, r.YMax - r.Height * f, r.Width, r.Height * f),
            };
        }
    }

    /// <summary>The filled part's corners in screen pixels, counter-clockwise from the lower left.</summary>
    public void GetFilledScreenCorners(Span<Vec3> corners) => UIRect.WorldCorners(FilledRect, Transform.LocalToWorld, corners);
}
