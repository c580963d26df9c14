/*
 * Draws a text overlay from a cache held in four shared pieces: UTF-8 bytes, coloured runs, each
 * line's first run, and the counts. Draw first calls Refresh, which rebuilds that cache from the
 * start when the log's total or the text size differs from the last build. ParseLine cuts each
 * line at its colour tags and AddRun stores the pieces; only then can MeasureRuns fill in the
 * widths that Draw uses to place one run after another. The pieces are valid only together, so a
 * change to one has to go through Refresh.
 */
using System.Text;
using Raylib_cs;
using Springform.Engine;

namespace Springform.Desktop.Rendering;

/// <summary>
/// The in-game debug console: the most recent log lines at the bottom of the window, over a dark
/// band, with the "&lt;color=...&gt;" tags of the game's messages drawn as colours (the tags
/// themselves are not shown). Lines are decoded into UTF-8 runs only when the log grew, so a
/// frame with no new line draws from the cache and allocates nothing.
/// </summary>
internal sealed unsafe class DebugConsole
{
    // Few lines: the console sits over the play area of a portrait window.
    public const int MaxLines = 6;
    /// <summary>
    /// A budget of 48 runs shared by the whole console: one line may use more than eight, leaving
    /// fewer for the lines after it.
    /// </summary>
    private const int MaxRuns = MaxLines * 8;
    private const int BufferBytes = 64 * 1024;

    private readonly List<LogLine> _recent = new(MaxLines);
    private readonly byte[] _bytes = new byte[BufferBytes];
    private readonly Run[] _runs = new Run[MaxRuns];
    /// <summary>
    /// Line i owns the runs from entry i up to, not including, entry i + 1; the extra entry closes
    /// the last line.
    /// </summary>
    private readonly int[] _lineFirstRun = new int[MaxLines + 1];
    private int _lineCount;
    private int _runCount;
    private long _seenTotal = -1;
    /// <summary>
    /// No real size is negative (the smallest is 12), so the first Draw always builds the cache.
    /// </summary>
    private float _measuredSize = -1f;

    private struct Run
    {
        /// <summary>
        /// An index into the byte buffer rather than a pointer, because the array is pinned only
        /// while measuring or drawing.
        /// </summary>
        public int Offset;
        public Color Color;
        public float Width;
    }

    public void Draw(UiFont font, RuntimeLog log, int screenWidth, int screenHeight)
    {
        // A window 1280 high gives size 20; at 768 or lower the floor of 12 holds.
        float size = MathF.Max(12f, screenHeight / 64f);
        Refresh(font, log, size);
        if (_lineCount == 0) return;

        float lineHeight = size * 1.2f;
        float pad = size * 0.4f;
        float height = _lineCount * lineHeight + pad * 2f;
        float top = screenHeight - height;
        Raylib.DrawRectangle(0, (int)top, screenWidth, (int)MathF.Ceiling(height), new Color(0, 0, 0, 170));
        float spacing = font.Spacing(size);
        fixed (byte* bytes = _bytes)
        {
            for (int line = 0; line < _lineCount; line++)
            {
                float x = pad;
                float y = top + pad + line * lineHeight;
                for (int r = _lineFirstRun[line]; r < _lineFirstRun[line + 1]; r++)
                {
                    ref Run run = ref _runs[r];
                    Raylib.DrawTextEx(font.Font, (sbyte*)(bytes + run.Offset), new System.Numerics.Vector2(x, y), size, spacing, run.Color);
                    x += run.Width;
                }
            }
        }
    }

    private void Refresh(UiFont font, RuntimeLog log, float size)
    {
        long total = log.TotalLines;
        // Widths depend on the size, so a resize that changes it needs a rebuild even when no line
        // was logged.
        if (total == _seenTotal && size == _measuredSize) return;
        _seenTotal = total;
        _measuredSize = size;
        _recent.Clear();
        log.GetRecent(_recent, MaxLines);
        _lineCount = 0;
        _runCount = 0;
        int offset = 0;
        for (int i = 0; i < _recent.Count; i++)
        {
            LogLine line = _recent[i];
            _lineFirstRun[_lineCount] = _runCount;
            ParseLine(line, ref offset);
            _lineCount++;
        }
        _lineFirstRun[_lineCount] = _runCount;
        MeasureRuns(font, size);
    }

    private void ParseLine(LogLine line, ref int offset)
    {
        Color baseColor = line.Severity switch
        {
            LogSeverity.Warning => Color.Yellow,
            LogSeverity.Error => Color.Red,
            _ => new Color(225, 225, 225, 255),
        };
        ReadOnlySpan<char> text = line.Text.AsSpan();
        int nl = text.IndexOfAny('\r', '\n');
        if (nl >= 0) text = text[..nl]; // one row per line; the terminal keeps the rest
        Color color = baseColor;
        int start = 0;
        // A line ending in a tag leaves start equal to the length; the next search then finds
        // nothing and the loop ends without adding a run. In "a<color=red>b</color>c" the tags at
        // 1 and 13 move start to 12 and 21, giving three runs.
        while (start <= text.Length)
        {
            int tag = FindTag(text, start, out int tagLength, out Color? tagColor);
            int end = tag < 0 ? text.Length : tag;
            if (end > start) AddRun(text[start..end], color, ref offset);
            if (tag < 0) break;
            // Tags do not nest: a closing tag returns to the severity's colour, not to an
            // enclosing tag's.
            color = tagColor ?? baseColor;
            start = tag + tagLength;
        }
    }

    /// <summary>The next "&lt;color=name&gt;" or "&lt;/color&gt;" from <paramref name="from"/>; a closing tag gives a null colour.</summary>
    internal static int FindTag(ReadOnlySpan<char> text, int from, out int length, out Color? color)
    {
        length = 0;
        color = null;
        int at = from;
        while (at < text.Length)
        {
            int i = text[at..].IndexOf('<');
            if (i < 0) return -1;
            at += i;
            ReadOnlySpan<char> rest = text[at..];
            if (rest.StartsWith("</color>", StringComparison.OrdinalIgnoreCase))
            {
                length = 8;
                return at;
            }
            if (rest.StartsWith("<color=", StringComparison.OrdinalIgnoreCase))
            {
                int close = rest.IndexOf('>');
                if (close > 0)
                {
                    length = close + 1;
                    color = ColorByName(rest[7..close].Trim('"'));
                    return at;
                }
            }
            // A "<" that opens no complete colour tag is stepped over and stays in the visible
            // text.
            at++;
        }
        return -1;
    }

    internal static Color ColorByName(ReadOnlySpan<char> name)
    {
        if (name.Equals("cyan", StringComparison.OrdinalIgnoreCase)) return new Color(0, 255, 255, 255);
        if (name.Equals("yellow", StringComparison.OrdinalIgnoreCase)) return Color.Yellow;
        if (name.Equals("red", StringComparison.OrdinalIgnoreCase)) return new Color(255, 70, 70, 255);
        if (name.Equals("green", StringComparison.OrdinalIgnoreCase)) return Color.Green;
        if (name.Equals("white", StringComparison.OrdinalIgnoreCase)) return Color.White;
        if (name.Length > 0 && name[0] == '#' && ColorRgba.TryParseHex(name[1..], out ColorRgba hex)) return SpaceConversion.ToColor(hex);
        // An unknown or empty name gives the neutral grey, even on a warning or error line.
        return new Color(225, 225, 225, 255);
    }

    private void AddRun(ReadOnlySpan<char> text, Color color, ref int offset)
    {
        // Once runs or bytes are used up, further text is dropped quietly, though its line still
        // keeps its row.
        if (_runCount >= MaxRuns) return;
        int room = BufferBytes - offset - 1;
        if (room <= 0) return;
        // The worst-case size is checked first because GetBytes throws when the destination is too
        // small.
        int n = Encoding.UTF8.GetMaxByteCount(text.Length) <= room
            ? Encoding.UTF8.GetBytes(text, _bytes.AsSpan(offset, room))
            : EncodeClipped(text, room, offset);
        // Raylib reads up to the zero byte, and the reused buffer may hold older text beyond it;
        // room keeps one byte back for this.
        _bytes[offset + n] = 0;
        _runs[_runCount++] = new Run { Offset = offset, Color = color };
        offset += n + 1;
    }

    private int EncodeClipped(ReadOnlySpan<char> text, int room, int offset)
    {
        // A UTF-16 unit takes at most three UTF-8 bytes, so a third of the room always fits.
        int chars = Math.Min(text.Length, room / 3);
        return Encoding.UTF8.GetBytes(text[..chars], _bytes.AsSpan(offset, room));
    }

    private void MeasureRuns(UiFont font, float size)
    {
        float spacing = font.Spacing(size);
        fixed (byte* bytes = _bytes)
        {
            for (int r = 0; r < _runCount; r++)
            {
                System.Numerics.Vector2 m = Raylib.MeasureTextEx(font.Font, (sbyte*)(bytes + _runs[r].Offset), size, spacing);
                // Raylib measures spacing only between glyphs; the added one separates this run
                // from the next.
                _runs[r].Width = m.X + spacing;
            }
        }
    }
}
