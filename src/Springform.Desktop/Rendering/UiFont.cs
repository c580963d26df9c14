using Raylib_cs;
using Springform.Engine;

namespace Springform.Desktop.Rendering;

/// <summary>
/// The font the UI and the debug console draw with: a system TrueType font rasterised once at a
/// large size (drawn scaled down, with mipmaps, so big titles stay sharp), or Raylib's built-in
/// font with a warning. It also serves as the engine's text metrics, so layout matches drawing.
/// </summary>
internal sealed unsafe class UiFont : IFontMetrics, IDisposable
{
    public const int RasterSize = 96;

    private readonly float _ascentPx;
    private readonly bool _owned;
    // Raylib finds a glyph by a linear search over the font; layout and drawing look up every
    // character, so a table by UTF-16 unit is kept (missing ones map to Raylib's fallback glyph).
    private readonly short[] _glyphByChar = new short[char.MaxValue + 1];

    private UiFont(Font font, bool owned, string? path)
    {
        Font = font;
        _owned = owned;
        Path = path;
        short fallback = (short)Raylib.GetGlyphIndex(font, '?');
        Array.Fill(_glyphByChar, fallback);
        for (int i = font.GlyphCount - 1; i >= 0; i--)
        {
            int codepoint = font.Glyphs[i].Value;
            if (codepoint is >= 0 and <= char.MaxValue) _glyphByChar[codepoint] = (short)i;
        }
        _ascentPx = MeasureAscent(font);
    }

    /// <summary>The index of <paramref name="c"/>'s glyph in <see cref="Font"/>.</summary>
    public int GlyphIndex(char c) => _glyphByChar[c];

    public Font Font { get; }

    /// <summary>The file it came from; null for the built-in font.</summary>
    public string? Path { get; }

    public bool IsBuiltIn => Path is null;

    public static UiFont Load()
    {
        string? path = SystemFontLocator.Find();
        if (path is not null)
        {
            int[] codepoints = Codepoints();
            Font f = Raylib.LoadFontEx(path, RasterSize, codepoints, codepoints.Length);
            if (f.Texture.Id != 0 && f.GlyphCount > 0 && f.BaseSize == RasterSize)
            {
                Texture2D texture = f.Texture;
                Raylib.GenTextureMipmaps(&texture);
                f.Texture = texture;
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                return new UiFont(f, owned: true, path);
            }
            Log.Warning($"The font '{path}' could not be loaded; texts use the built-in font.");
        }
        else
        {
            Log.Warning("No TrueType font was found (fc-match, known paths); texts use the built-in font.");
        }
        return new UiFont(Raylib.GetFontDefault(), owned: false, null);
    }

    /// <summary>Latin with the accents of the game's languages and the usual typographic marks.</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>(400);
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC]);
        return [.. list];
    }

    /// <summary>Raylib places glyphs from the top of the line; the bottom of "H" marks the baseline.</summary>
    private float MeasureAscent(Font f)
    {
        int index = GlyphIndex('H');
        GlyphInfo g = f.Glyphs[index];
        Rectangle rec = f.Recs[index];
        float ascent = g.OffsetY + rec.Height;
        return ascent > 0f ? ascent : f.BaseSize * 0.8f;
    }

    private float Scale(float fontSize) => fontSize / Font.BaseSize;

    /// <summary>Distance from the top of Raylib's line box to the baseline, in pixels at <paramref name="fontSize"/>.</summary>
    public float AscentPixels(float fontSize) => _ascentPx * Scale(fontSize);

    /// <summary>Raylib's gap between glyphs for a size (the built-in font needs one to stay legible).</summary>
    public float Spacing(float fontSize) => IsBuiltIn ? fontSize / 10f : 0f;

    public float Advance(char c, float fontSize)
    {
        int index = GlyphIndex(c);
        GlyphInfo g = Font.Glyphs[index];
        float advance = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[index].Width;
        return advance * Scale(fontSize) + Spacing(fontSize);
    }

    /// <summary>As the headless metrics: 1.2 × size, the extra split evenly above and below the glyphs.</summary>
    public float LineHeight(float fontSize) => fontSize * 1.2f;

    public float Ascent(float fontSize) => fontSize * 0.1f + AscentPixels(fontSize);

    public RectF GlyphBox(char c, float fontSize)
    {
        int index = GlyphIndex(c);
        GlyphInfo g = Font.Glyphs[index];
        Rectangle rec = Font.Recs[index];
        float k = Scale(fontSize);
        float top = (_ascentPx - g.OffsetY) * k;
        return new RectF(g.OffsetX * k, top - rec.Height * k, rec.Width * k, rec.Height * k);
    }

    public bool IsVisible(char c) => !char.IsWhiteSpace(c);

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
