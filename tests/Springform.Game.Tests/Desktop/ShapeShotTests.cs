namespace Springform.Game.Tests.Desktop;

/// <summary>
/// The rounded shapes in the real window, lit and in the flat fallback of a driver without the
/// lighting shader: every one is drawn in both, shaded across its faces only when lit.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShapeShotTests : IDisposable
{
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Desktop", "Shapes");
    private readonly string _temp = Directory.CreateTempSubdirectory("springform-shapes-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    // Each shape of the fixture, its colour's strong channels (red, green, blue) and where it stands on screen.
    public static TheoryData<string, (bool R, bool G, bool B), (int X0, int Y0, int X1, int Y1)> Shapes => new()
    {
        { "RoundedBox", (true, false, false), (70, 390, 200, 530) },
        { "Capsule", (false, true, false), (228, 392, 310, 525) },
        { "BevelledCylinder", (false, false, true), (340, 403, 466, 519) },
        { "Torus", (true, true, false), (100, 336, 217, 406) },
        { "SawBlade", (true, false, true), (211, 333, 328, 409) },
        { "Frosting", (false, true, true), (328, 319, 434, 421) },
        { "FlutedCylinder", (true, false, false), (107, 540, 250, 684) },
        { "Berries", (false, false, true), (280, 552, 440, 675) },
    };

    private PngPixels Shoot(bool flat)
    {
        string shot = Path.Combine(_temp, (flat ? "flat" : "lit") + ".png");
        Dictionary<string, string>? env = flat ? new() { ["SPRINGFORM_FLAT_SHADING"] = "1" } : null;
        (int code, _, string error) = WindowRun.Run(["--assets", Fixture, "--frames", "5", "--screenshot", shot, "--data-dir", Path.Combine(_temp, "data")], env);
        Assert.True(code == 0, error);
        return PngPixels.Read(shot);
    }

    private static List<(byte R, byte G, byte B)> PixelsOf(PngPixels png, (bool R, bool G, bool B) strong, (int X0, int Y0, int X1, int Y1) box)
    {
        var found = new List<(byte R, byte G, byte B)>();
        for (int y = box.Y0; y < box.Y1; y++)
            for (int x = box.X0; x < box.X1; x++)
            {
                (byte r, byte g, byte b) = png.At(x, y);
                int max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
                if (max - min < 60) continue; // the grey floor and the dark sky
                int mid = (max + min) / 2;
                if ((r > mid, g > mid, b > mid) == strong) found.Add((r, g, b));
            }
        return found;
    }

    [XvfbFact]
    public void Every_rounded_shape_is_drawn_lit_and_in_the_flat_fallback()
    {
        PngPixels lit = Shoot(flat: false);
        PngPixels flat = Shoot(flat: true);

        foreach ((string name, (bool, bool, bool) strong, (int, int, int, int) box) in Shapes.Select(row => ((string)row[0], ((bool, bool, bool))row[1], ((int, int, int, int))row[2])))
        {
            List<(byte R, byte G, byte B)> litPixels = PixelsOf(lit, strong, box);
            List<(byte R, byte G, byte B)> flatPixels = PixelsOf(flat, strong, box);
            Assert.True(litPixels.Count > 1_200, $"{name}: {litPixels.Count} pixels of its colour, lit");
            Assert.True(flatPixels.Count > 1_200, $"{name}: {flatPixels.Count} pixels of its colour, flat");

            // Flat: one shade for the whole shape. Lit: shaded across its faces, no shade covering most of it.
            double flatShare = flatPixels.GroupBy(p => p).Max(g => g.Count()) / (double)flatPixels.Count;
            double litShare = litPixels.GroupBy(p => p).Max(g => g.Count()) / (double)litPixels.Count;
            Assert.True(flatShare > 0.9, $"{name}: the commonest flat shade covers {flatShare:P0}");
            Assert.True(litShare < 0.5, $"{name}: the commonest lit shade covers {litShare:P0}");
        }
    }
}
