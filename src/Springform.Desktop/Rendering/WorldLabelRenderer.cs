using System.Numerics;
using Raylib_cs;
using Springform.Engine;

namespace Springform.Desktop.Rendering;

/// <summary>
/// Draws the <see cref="WorldLabel"/>s of a runtime as camera-facing quads over the 3D view. Each
/// distinct text is rendered once into a texture (a dark ring, then a white fill that the label's
/// colour tints) and kept; a frame then costs
/// one textured quad per label and no allocation. Labels are depth-tested, so the scene in front of
/// one hides it as it would a shape.
/// </summary>
internal sealed class WorldLabelRenderer(UiFont font) : IDisposable
{
    // Glyph height in the texture: large enough to stay sharp at the size labels are seen.
    private const float TextPixels = 120f;
    private const int Outline = 7;

    private readonly Dictionary<string, RenderTexture2D> _textures = new(StringComparer.Ordinal);

    /// <summary>Renders the texts not seen before; call outside any 3D or texture mode.</summary>
    public void Prepare(RenderWorld world)
    {
        IReadOnlyList<WorldLabel> labels = world.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            WorldLabel label = labels[i];
            if (label.IsVisible && !_textures.ContainsKey(label.Text)) _textures[label.Text] = Render(label.Text);
        }
    }

    public void Draw(RenderWorld world, in CameraView view)
    {
        IReadOnlyList<WorldLabel> labels = world.Labels;
        if (labels.Count == 0) return;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        // The same camera as the scene's, so labels sit exactly where their blocks are drawn.
        Camera3D camera = view.ToRaylib(height > 0 ? width / (float)height : CameraView.PortraitAspect);
        Raylib.BeginMode3D(camera);
        for (int i = 0; i < labels.Count; i++)
        {
            WorldLabel label = labels[i];
            if (!label.IsVisible || !_textures.TryGetValue(label.Text, out RenderTexture2D target)) continue;
            Texture2D texture = target.Texture;
            // A render texture is stored bottom-up: read it with a flipped source rectangle.
            var source = new Rectangle(0, 0, texture.Width, -texture.Height);
            float tall = label.Height * texture.Height / (TextPixels + 2 * Outline);
            var size = new Vector2(tall * texture.Width / texture.Height, tall);
            Raylib.DrawBillboardRec(camera, texture, source, SpaceConversion.ToRaylib(label.WorldPosition), size, SpaceConversion.ToColor(label.Color));
        }
        Raylib.EndMode3D();
    }

    private RenderTexture2D Render(string text)
    {
        // White on a dark ring: drawn tinted by the label's colour, the fill takes that colour and
        // the ring stays dark, so one texture serves every label with that text.
        float spacing = font.Spacing(TextPixels);
        Vector2 measured = Raylib.MeasureTextEx(font.Font, text, TextPixels, spacing);
        int w = (int)MathF.Ceiling(measured.X) + 2 * Outline + 4;
        int h = (int)MathF.Ceiling(measured.Y) + 2 * Outline + 4;
        RenderTexture2D target = Raylib.LoadRenderTexture(w, h);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        var at = new Vector2(Outline + 2, Outline + 2);
        var shadow = new Color(40, 22, 14, 200);
        for (int dy = -Outline; dy <= Outline; dy += Outline)
            for (int dx = -Outline; dx <= Outline; dx += Outline)
                if (dx != 0 || dy != 0) Raylib.DrawTextEx(font.Font, text, at + new Vector2(dx, dy), TextPixels, spacing, shadow);
        Raylib.DrawTextEx(font.Font, text, at, TextPixels, spacing, Color.White);
        Raylib.EndTextureMode();
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return target;
    }

    public void Dispose()
    {
        foreach (RenderTexture2D t in _textures.Values) Raylib.UnloadRenderTexture(t);
        _textures.Clear();
    }
}
