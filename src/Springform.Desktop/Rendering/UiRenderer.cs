using System.Numerics;
using Raylib_cs;
using Springform.Engine;
using EngineImage = Springform.Engine.Image;

namespace Springform.Desktop.Rendering;

/// <summary>
/// Draws the UI over the 3D view: every active canvas in draw order and, within one, its active
/// graphics in hierarchy order. Images are filled (optionally rounded) rectangles cut to their
/// fill amount. Texts are drawn glyph by glyph at the quads of their text mesh, so what is drawn
/// is exactly what the engine laid out (alignment, wrapping) and what curved titles bent (each
/// glyph turned with its quad). Drawing from the mesh needs no string conversion, so a frame
/// allocates nothing.
/// </summary>
internal sealed class UiRenderer
{
    private readonly UiFont _font;
    private readonly Vec3[] _corners = new Vec3[4];

    public UiRenderer(UiFont font)
    {
        _font = font;
    }

    public void Draw(Runtime runtime)
    {
        UISystem? ui = runtime.GetSystem<UISystem>();
        if (ui is null) return;
        float screenHeight = runtime.Application.ScreenHeight;
        IReadOnlyList<Canvas> canvases = ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            Canvas canvas = canvases[c];
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled) continue;
            IReadOnlyList<Graphic> graphics = canvas.Graphics;
            for (int i = 0; i < graphics.Count; i++)
            {
                Graphic g = graphics[i];
                if (!g.IsActiveAndEnabled) continue;
                if (g is EngineImage image) DrawImage(image, screenHeight);
                else if (g is TextLabel label) DrawLabel(label, screenHeight);
            }
        }
        if (runtime.GetSystem<UIEventSystem>()?.Focused is { } focused) DrawFocus(focused, screenHeight);
    }

    /// <summary>A ring round the button the keyboard moved to: Enter presses it.</summary>
    private void DrawFocus(Button button, float screenHeight)
    {
        Span<Vec3> k = _corners;
        button.SceneObject.GetComponent<UIRect>()!.GetWorldCorners(k);
        float x0 = MathF.Min(k[0].X, k[2].X), x1 = MathF.Max(k[0].X, k[2].X);
        float y0 = MathF.Min(k[0].Y, k[2].Y), y1 = MathF.Max(k[0].Y, k[2].Y);
        float pad = MathF.Max(3f, (y1 - y0) * 0.08f);
        var rect = new Rectangle(x0 - pad, screenHeight - y1 - pad, x1 - x0 + pad * 2f, y1 - y0 + pad * 2f);
        float thick = MathF.Max(2f, pad * 0.6f);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.5f, 12, thick, new Color(58, 33, 21, 255));
    }

    private void DrawImage(EngineImage image, float screenHeight)
    {
        ColorRgba color = image.Color;
        if (color.A <= 0f || image.FillAmount <= 0f) return;
        Color tint = SpaceConversion.ToColor(color);
        if (image.CoversScreen)
        {
            Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), tint);
            return;
        }
        Span<Vec3> k = _corners;
        image.GetFilledScreenCorners(k);
        // Corners run lower left, upper left, upper right, lower right, in y-up screen pixels.
        bool axisAligned = MathF.Abs(k[0].X - k[1].X) < 0.01f && MathF.Abs(k[0].Y - k[3].Y) < 0.01f;
        if (axisAligned)
        {
            float x0 = MathF.Min(k[0].X, k[2].X), x1 = MathF.Max(k[0].X, k[2].X);
            float y0 = MathF.Min(k[0].Y, k[2].Y), y1 = MathF.Max(k[0].Y, k[2].Y);
            var rect = new Rectangle(x0, screenHeight - y1, x1 - x0, y1 - y0);
            float radius = image.CornerRadius * MathF.Abs(image.Transform.LossyScale.X);
            float shortSide = MathF.Min(rect.Width, rect.Height);
            if (radius > 0.5f && shortSide > 0f)
                Raylib.DrawRectangleRounded(rect, MathF.Min(1f, 2f * radius / shortSide), 12, tint);
            else
                Raylib.DrawRectangleRec(rect, tint);
            return;
        }
        Vec2 ll = ToScreen(k[0], screenHeight), ul = ToScreen(k[1], screenHeight);
        Vec2 ur = ToScreen(k[2], screenHeight), lr = ToScreen(k[3], screenHeight);
        // Raylib fills triangles given counter-clockwise as seen on screen.
        Raylib.DrawTriangle(ll, lr, ur, tint);
        Raylib.DrawTriangle(ll, ur, ul, tint);
    }

    private void DrawLabel(TextLabel label, float screenHeight)
    {
        ColorRgba color = label.Color;
        if (color.A <= 0f) return;
        TextMeshInfo info = label.TextInfo;
        if (info.CharacterCount == 0) return;
        Color tint = SpaceConversion.ToColor(color);
        Matrix4x4 toScreen = label.Transform.LocalToWorld;
        Font font = _font.Font;
        for (int i = 0; i < info.CharacterCount; i++)
        {
            ref TextCharacterInfo ci = ref info.CharacterInfo[i];
            if (!ci.IsVisible) continue;
            int material = ci.MaterialReferenceIndex;
            if ((uint)material >= (uint)info.MeshInfo.Length) continue;
            Vec3[] vertices = info.MeshInfo[material].Vertices;
            int v = ci.VertexIndex;
            if (v < 0 || v + 3 >= vertices.Length) continue;
            Vec2 ll = ToScreen(Vec3.Transform(vertices[v], toScreen), screenHeight);
            Vec2 ul = ToScreen(Vec3.Transform(vertices[v + 1], toScreen), screenHeight);
            Vec2 ur = ToScreen(Vec3.Transform(vertices[v + 2], toScreen), screenHeight);
            Vec2 across = ur - ul;
            Vec2 down = ll - ul;
            float width = across.Length();
            float height = down.Length();
            if (width < 0.01f || height < 0.01f) continue;
            float degrees = MathF.Atan2(across.Y, across.X) * (180f / MathF.PI);
            int glyph = _font.GlyphIndex(ci.Character);
            Rectangle source = GlyphSource(font, glyph);
            Raylib.DrawTexturePro(font.Texture, source, new Rectangle(ul.X, ul.Y, width, height), Vec2.Zero, degrees, tint);
        }
    }

    private static unsafe Rectangle GlyphSource(Font font, int glyph) => font.Recs[glyph];

    /// <summary>Engine screen space has its origin at the bottom left; Raylib's at the top left.</summary>
    private static Vec2 ToScreen(Vec3 p, float screenHeight) => new(p.X, screenHeight - p.Y);
}
