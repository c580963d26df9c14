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
    private int[] _lineStarts = new int[4];
    private int[] _lineEnds = new int[4];
    private float[] _lineWidths = new float[4];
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
        IFontMetrics m = Metrics;
        float width = 0f, line = 0f;
        int lines = 1;
        string t = _text;
        for (int i = 0; i < t.Length; i++)
        {
            char c = t[i];
            if (c == '\n')
            {
                lines++;
                line = 0f;
                continue;
            }
            line += m.Advance(c, _fontSize);
            if (line > width) width = line;
        }
        _preferredSize = t.Length == 0 ? Vec2.Zero : new Vec2(width, lines * m.LineHeight(_fontSize));
        _preferredDirty = false;
        _metricsVersionMeasured = MetricsVersion;
    }

    private void GenerateMesh()
    {
        IFontMetrics m = Metrics;
        UIRect rt = RectTransform;
        RectF rect = rt.Rect;
        _rectVersionMeshed = rt.Version;
        _metricsVersionMeshed = MetricsVersion;

        string t = _text;
        int n = t.Length;
        int lineCount = BreakLines(t, m, _wrapping ? rect.Width : float.PositiveInfinity);

        TextMeshInfo info = _textInfo;
        if (info.CharacterInfo.Length < n) info.CharacterInfo = new TextCharacterInfo[Grow(info.CharacterInfo.Length, n)];
        TextMeshData mesh = info.MeshInfo[0];
        if (mesh.Vertices.Length < n * 4) mesh.Vertices = new Vec3[Grow(mesh.Vertices.Length, n * 4)];
        info.CharacterCount = n;
        info.LineCount = n == 0 ? 0 : lineCount;
        mesh.VertexCount = n * 4;

        float lineHeight = m.LineHeight(_fontSize);
        float ascent = m.Ascent(_fontSize);
        float blockHeight = lineCount * lineHeight;
        float top = _verticalAlignment switch
        {
            VerticalTextAlignment.Top => rect.YMax,
            VerticalTextAlignment.Middle => rect.Y + (rect.Height + blockHeight) * 0.5f,
            _ => rect.Y + blockHeight,
        };

        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        bool anyVisible = false;
        for (int line = 0; line < lineCount; line++)
        {
            float lineWidth = _lineWidths[line];
            float x = _horizontalAlignment switch
            {
                HorizontalTextAlignment.Left => rect.X,
                HorizontalTextAlignment.Center => rect.X + (rect.Width - lineWidth) * 0.5f,
                _ => rect.XMax - lineWidth,
            };
            float baseline = top - ascent - line * lineHeight;
            for (int i = _lineStarts[line]; i < _lineEnds[line]; i++)
            {
                char c = t[i];
                bool visible = c != '\n' && m.IsVisible(c);
                int v = i * 4;
                ref TextCharacterInfo ci = ref info.CharacterInfo[i];
                ci.Character = c;
                ci.IsVisible = visible;
                ci.MaterialReferenceIndex = 0;
                ci.VertexIndex = v;
                ci.Baseline = baseline;
                ci.LineNumber = line;
                Vec3[] verts = mesh.Vertices;
                if (visible)
                {
                    RectF g = m.GlyphBox(c, _fontSize);
                    float x0 = x + g.XMin, x1 = x + g.XMax, y0 = baseline + g.YMin, y1 = baseline + g.YMax;
                    verts[v] = new Vec3(x0, y0, 0f);
                    verts[v + 1] = new Vec3(x0, y1, 0f);
                    verts[v + 2] = new Vec3(x1, y1, 0f);
                    verts[v + 3] = new Vec3(x1, y0, 0f);
                    if (x0 < minX) minX = x0;
                    if (x1 > maxX) maxX = x1;
                    if (y0 < minY) minY = y0;
                    if (y1 > maxY) maxY = y1;
                    anyVisible = true;
                }
                else
                {
                    var p = new Vec3(x, baseline, 0f);
                    verts[v] = p;
                    verts[v + 1] = p;
                    verts[v + 2] = p;
                    verts[v + 3] = p;
                }
                if (c != '\n') x += m.Advance(c, _fontSize);
            }
        }
        _bounds = anyVisible
            ? new RectF(minX, minY, maxX - minX, maxY - minY)
            : new RectF(_horizontalAlignment switch
            {
                HorizontalTextAlignment.Left => rect.X,
                HorizontalTextAlignment.Center => rect.Center.X,
                _ => rect.XMax,
            }, top - ascent, 0f, 0f);
    }

    /// <summary>Splits the text into lines (explicit breaks, then blanks where a line would pass <paramref name="maxWidth"/>); a word longer than the width keeps its own line.</summary>
    private int BreakLines(string t, IFontMetrics m, float maxWidth)
    {
        int lines = 0;
        int start = 0;
        float width = 0f;
        int lastBlank = -1;
        float widthBeforeBlank = 0f, widthAfterBlank = 0f;
        for (int i = 0; i < t.Length; i++)
        {
            char c = t[i];
            if (c == '\n')
            {
                AddLine(ref lines, start, i + 1, width);
                start = i + 1;
                width = 0f;
                lastBlank = -1;
                continue;
            }
            float adv = m.Advance(c, _fontSize);
            bool blank = !m.IsVisible(c);
            if (!blank && width + adv > maxWidth && lastBlank >= start)
            {
                // Wrap at the last blank: it ends this line (invisible, not counted in its width).
                AddLine(ref lines, start, lastBlank + 1, widthBeforeBlank);
                start = lastBlank + 1;
                width = widthAfterBlank;
                lastBlank = -1;
            }
            if (blank)
            {
                lastBlank = i;
                widthBeforeBlank = width;
                widthAfterBlank = 0f;
            }
            else
            {
                widthAfterBlank += adv;
            }
            width += adv;
        }
        AddLine(ref lines, start, t.Length, width);
        return lines;
    }

    private void AddLine(ref int lines, int start, int end, float width)
    {
        if (lines == _lineStarts.Length)
        {
            int size = lines * 2;
            Array.Resize(ref _lineStarts, size);
            Array.Resize(ref _lineEnds, size);
            Array.Resize(ref _lineWidths, size);
        }
        _lineStarts[lines] = start;
        _lineEnds[lines] = end;
        _lineWidths[lines] = width;
        lines++;
    }

    private static int Grow(int current, int needed)
    {
        int size = Math.Max(current * 2, 16);
        return size < needed ? needed : size;
    }
}
