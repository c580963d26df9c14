using System.Numerics;
using Raylib_cs;
using Springform.Engine;

namespace Springform.Desktop.Rendering;

/// <summary>
/// Draws the <see cref="WorldLabel"/>s of a runtime as camera-facing quads (or quads lying on the
/// ground, for flat ones) over the 3D view. Each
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
            if (label.Flat) DrawFlat(texture, label.WorldPosition, label.Transform.Rotation, size, SpaceConversion.ToColor(label.Color));
            else Raylib.DrawBillboardRec(camera, texture, source, SpaceConversion.ToRaylib(label.WorldPosition), size, SpaceConversion.ToColor(label.Color));
        }
        Raylib.EndMode3D();
    }

    /// <summary>The texture on the object's ground plane through <paramref name="center"/>: its top towards the object's +x, its right towards -z.</summary>
    private static void DrawFlat(Texture2D texture, Vec3 center, Quaternion rotation, Vector2 size, Color tint)
    {
        Vec3 right = Vec3.Transform(new Vec3(0f, 0f, -size.X * 0.5f), rotation), up = Vec3.Transform(new Vec3(size.Y * 0.5f, 0f, 0f), rotation);
        Vec3 topLeft = SpaceConversion.ToRaylib(center - right + up), topRight = SpaceConversion.ToRaylib(center + right + up);
        Vec3 bottomRight = SpaceConversion.ToRaylib(center + right - up), bottomLeft = SpaceConversion.ToRaylib(center - right - up);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, 1f, 0f);
        // A render texture is stored bottom-up: its top row is at v = 1.
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(topLeft.X, topLeft.Y, topLeft.Z);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(bottomLeft.X, bottomLeft.Y, bottomLeft.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(bottomRight.X, bottomRight.Y, bottomRight.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(topRight.X, topRight.Y, topRight.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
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
        // A filled disc of offsets: eight copies at the ring's corners would show as ghosts of the text.
        for (int dy = -Outline; dy <= Outline; dy += 2)
            for (int dx = -Outline; dx <= Outline; dx += 2)
                if ((dx != 0 || dy != 0) && dx * dx + dy * dy <= Outline * Outline) Raylib.DrawTextEx(font.Font, text, at + new Vector2(dx, dy), TextPixels, spacing, shadow);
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
