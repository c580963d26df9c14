namespace Springform.Engine;

/// <summary>
/// Lays out one text in a rect: breaks it into lines (explicit breaks, then blanks where a line
/// would pass the rect's width), aligns the lines and places a quad per character. Works on plain
/// values, so it runs without a label; a <see cref="TextLabel"/> keeps one to reuse its buffers.
/// </summary>
public sealed class TextLayout
{
    private int[] _lineStarts = new int[4];
    private int[] _lineEnds = new int[4];
    private float[] _lineWidths = new float[4];

    /// <summary>The size a text needs on one line per explicit line break.</summary>
    public static Vec2 PreferredSize(string text, IFontMetrics metrics, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(metrics);
        float width = 0f, line = 0f;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                lines++;
                line = 0f;
                continue;
            }
            line += metrics.Advance(c, fontSize);
            if (line > width) width = line;
        }
        return text.Length == 0 ? Vec2.Zero : new Vec2(width, lines * metrics.LineHeight(fontSize));
    }

    /// <summary>
    /// Fills <paramref name="info"/> with the characters and quads of <paramref name="text"/> laid out
    /// in <paramref name="rect"/> (arrays grow as needed, never shrink) and returns the box of the
    /// visible characters; with none visible, an empty box at the text's origin.
    /// </summary>
    public RectF Build(string text, IFontMetrics metrics, float fontSize, RectF rect,
        HorizontalTextAlignment horizontal, VerticalTextAlignment vertical, bool wrapping, TextMeshInfo info)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(metrics);
        ArgumentNullException.ThrowIfNull(info);
        IFontMetrics m = metrics;
        string t = text;
        int n = t.Length;
        int lineCount = BreakLines(t, m, fontSize, wrapping ? rect.Width : float.PositiveInfinity);

        if (info.CharacterInfo.Length < n) info.CharacterInfo = new TextCharacterInfo[Grow(info.CharacterInfo.Length, n)];
        TextMeshData mesh = info.MeshInfo[0];
        if (mesh.Vertices.Length < n * 4) mesh.Vertices = new Vec3[Grow(mesh.Vertices.Length, n * 4)];
        info.CharacterCount = n;
        info.LineCount = n == 0 ? 0 : lineCount;
        mesh.VertexCount = n * 4;

        float lineHeight = m.LineHeight(fontSize);
        float ascent = m.Ascent(fontSize);
        float blockHeight = lineCount * lineHeight;
        float top = vertical switch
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
            float x = horizontal switch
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
                    RectF g = m.GlyphBox(c, fontSize);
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
                if (c != '\n') x += m.Advance(c, fontSize);
            }
        }
        return anyVisible
            ? new RectF(minX, minY, maxX - minX, maxY - minY)
            : new RectF(horizontal switch
            {
                HorizontalTextAlignment.Left => rect.X,
                HorizontalTextAlignment.Center => rect.Center.X,
                _ => rect.XMax,
            }, top - ascent, 0f, 0f);
    }

    /// <summary>Splits the text into lines (explicit breaks, then blanks where a line would pass <paramref name="maxWidth"/>); a word longer than the width keeps its own line.</summary>
    private int BreakLines(string t, IFontMetrics m, float fontSize, float maxWidth)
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
            float adv = m.Advance(c, fontSize);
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
