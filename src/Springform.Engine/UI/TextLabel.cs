namespace Springform.Engine;

/// <summary>
/// A text in its object's rect. Changing the text, size, alignment or wrapping sets
/// <see cref="HavePropertiesChanged"/>; the UI system (or <see cref="ForceMeshUpdate"/>) then
/// regenerates the mesh and clears it. Components that reshape characters (curved titles) edit
/// the vertices of <see cref="TextInfo"/> and call <see cref="UpdateVertexData"/>.
/// </summary>
public class TextLabel : Graphic
{
    [SerializeField] private string _text = "";
    [SerializeField] private float _fontSize = 36f;
    [SerializeField] private HorizontalTextAlignment _horizontalAlignment = HorizontalTextAlignment.Left;
    [SerializeField] private VerticalTextAlignment _verticalAlignment = VerticalTextAlignment.Top;
    [SerializeField] private bool _wrapping = true;

    private readonly TextMeshInfo _textInfo = new();
    private bool _havePropertiesChanged;
    private RectF _bounds;
    private int _rectVersionMeshed = -1;
    private int _metricsVersionMeshed = -1;
    private readonly TextLayout _layout = new();
    private Vec2 _preferredSize;
    private bool _preferredDirty = true;
    // The metrics the preferred size was measured with (the mesh keeps its own: either may be rebuilt first).
    private int _metricsVersionMeasured = -1;

    public TextLabel() => HavePropertiesChanged = true;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            MarkChanged();
        }
    }

    public float FontSize
    {
        get => _fontSize;
        set { if (_fontSize != value) { _fontSize = value; MarkChanged(); } }
    }

    public HorizontalTextAlignment HorizontalAlignment
    {
        get => _horizontalAlignment;
        set { if (_horizontalAlignment != value) { _horizontalAlignment = value; MarkChanged(); } }
    }

    public VerticalTextAlignment VerticalAlignment
    {
        get => _verticalAlignment;
        set { if (_verticalAlignment != value) { _verticalAlignment = value; MarkChanged(); } }
    }

    /// <summary>Breaks lines at blanks to fit the rect's width.</summary>
    public bool Wrapping
    {
        get => _wrapping;
        set { if (_wrapping != value) { _wrapping = value; MarkChanged(); } }
    }

    /// <summary>Set by any change that alters the mesh; cleared by regenerating it.</summary>
    public bool HavePropertiesChanged
    {
        get => _havePropertiesChanged;
        set
        {
            _havePropertiesChanged = value;
            if (value) UIChanges.Mark(SceneObject);
        }
    }

    /// <summary>Set by <see cref="UpdateVertexData"/>: the renderer draws the edited quads rather than plain text. Cleared by regenerating.</summary>
    public bool IsVertexDataModified { get; private set; }

    /// <summary>Bumped by every regeneration, whoever asked for it.</summary>
    public int MeshVersion { get; private set; }

    /// <summary>Bumped by every <see cref="UpdateVertexData"/>.</summary>
    public int VertexDataVersion { get; private set; }

    /// <summary>The mesh as last generated (call <see cref="ForceMeshUpdate"/> for a fresh one).</summary>
    public TextMeshInfo TextInfo => _textInfo;

    /// <summary>The box of the visible characters in local units; empty at the text's origin when none is visible.</summary>
    public RectF TextBounds => _bounds;

    /// <summary>The size the text needs on one line per explicit line break.</summary>
    public Vec2 PreferredSize
    {
        get
        {
            if (_preferredDirty || _metricsVersionMeasured != MetricsVersion) ComputePreferredSize();
            return _preferredSize;
        }
    }

    /// <summary>Whether the mesh is stale: a property, the rect's size or the font changed since it was built.</summary>
    public bool NeedsMeshUpdate =>
        HavePropertiesChanged || _rectVersionMeshed != RectTransform.Version || _metricsVersionMeshed != MetricsVersion;

    /// <summary>Regenerates the mesh now and clears <see cref="HavePropertiesChanged"/>.</summary>
    public void ForceMeshUpdate()
    {
        GenerateMesh();
        HavePropertiesChanged = false;
        IsVertexDataModified = false;
        MeshVersion++;
    }

    /// <summary>Hands the edited vertices to the renderer.</summary>
    public void UpdateVertexData()
    {
        IsVertexDataModified = true;
        VertexDataVersion++;
    }

    // The metrics of the runtime the label lives in (a template measures with the current one's).
    private FontMetrics? Fonts => SceneObject?.Scene?.Runtime.FontMetrics ?? Runtime.CurrentOrNull?.FontMetrics;

    private IFontMetrics Metrics => Fonts?.Current ?? FixedFontMetrics.Instance;

    private int MetricsVersion => Fonts?.Version ?? 0;

    private void MarkChanged()
    {
        HavePropertiesChanged = true;
        _preferredDirty = true;
    }

    private void ComputePreferredSize()
    {
        _preferredSize = TextLayout.PreferredSize(_text, Metrics, _fontSize);
        _preferredDirty = false;
        _metricsVersionMeasured = MetricsVersion;
    }

    private void GenerateMesh()
    {
        UIRect rt = RectTransform;
        _rectVersionMeshed = rt.Version;
        _metricsVersionMeshed = MetricsVersion;
        _bounds = _layout.Build(_text, Metrics, _fontSize, rt.Rect, _horizontalAlignment, _verticalAlignment, _wrapping, _textInfo);
    }
}
