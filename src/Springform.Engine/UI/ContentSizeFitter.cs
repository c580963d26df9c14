namespace Springform.Engine;

/// <summary>Sizes its object's rect to the preferred size of the text label on the same object, each frame the UI refreshes. Disable it to keep the authored size.</summary>
public sealed class ContentSizeFitter : Component
{
    [SerializeField] private bool _horizontalFit = true;
    [SerializeField] private bool _verticalFit = true;

    public bool HorizontalFit
    {
        get => _horizontalFit;
        set
        {
            if (_horizontalFit == value) return;
            _horizontalFit = value;
            UIChanges.Mark(SceneObject);
        }
    }

    public bool VerticalFit
    {
        get => _verticalFit;
        set
        {
            if (_verticalFit == value) return;
            _verticalFit = value;
            UIChanges.Mark(SceneObject);
        }
    }

    /// <summary>Applies the preferred size now (the UI system calls this for enabled fitters).</summary>
    public void Fit()
    {
        TextLabel? label = SceneObject.GetComponent<TextLabel>();
        if (label is null) return;
        Vec2 size = label.PreferredSize;
        UIRect rt = label.RectTransform;
        if (_horizontalFit && rt.Rect.Width != size.X) rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X);
        if (_verticalFit && rt.Rect.Height != size.Y) rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Y);
    }
}
