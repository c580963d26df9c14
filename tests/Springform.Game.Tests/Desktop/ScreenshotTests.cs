namespace Springform.Game.Tests.Desktop;

/// <summary>The real window under a virtual screen, started as a child process, checked by its screenshot.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenshotTests : IDisposable
{
    private static readonly string Demo = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Desktop", "Demo");
    private readonly string _temp = Directory.CreateTempSubdirectory("springform-shot-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    // The runtime allocates on the main thread once, when it starts promoting hot methods to
    // optimised code (about a second in): on a loaded machine that falls in a counted frame.
    // Without call counting nothing is promoted, and the count holds the game's own allocations,
    // in unoptimised code that hides none.
    private (int Code, string Out, string Err) RunWindow(params string[] args) =>
        WindowRun.Run([.. args, "--data-dir", Path.Combine(_temp, "data")],
            new Dictionary<string, string> { ["SPRINGFORM_REPORT_ALLOCATIONS"] = "1", ["DOTNET_TC_CallCounting"] = "0" });

    private static float Brightness((byte R, byte G, byte B) c) => c.R + c.G + c.B;

    private static int CountWhite(PngPixels png, int x0, int x1, int y0, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                (byte r, byte g, byte b) = png.At(x, y);
                if (r > 215 && g > 215 && b > 215) n++;
            }
        return n;
    }

    [XvfbFact]
    public void The_demo_scene_is_drawn_lit_with_x_to_the_right_under_its_UI_and_nothing_allocated_per_frame()
    {
        string shot = Path.Combine(_temp, "demo.png");

        (int code, _, string error) = RunWindow("--screenshot", shot, "--frames", "30", "--assets", Demo);

        Assert.True(code == 0, error);
        PngPixels png = PngPixels.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));

        // 1. The sky behind everything.
        (byte R, byte G, byte B) sky = png.At(270, 40);
        Assert.True(sky.B > 200 && sky.R < 180, $"sky {sky}");

        // 2. The red cube stands at -x and the yellow cylinder at +x: left and right on screen.
        (byte R, byte G, byte B) left = png.At(80, 450);
        (byte R, byte G, byte B) right = png.At(445, 455);
        Assert.True(left.R > 150 && left.G < 100 && left.B < 100, $"left {left}");
        Assert.True(right.R > 150 && right.G > 120 && right.B < 100, $"right {right}");

        // 3. The sphere in the middle is blue, lit from the upper left and shaded on the lower right.
        (byte R, byte G, byte B) litSide = png.At(255, 430);
        (byte R, byte G, byte B) darkSide = png.At(290, 475);
        Assert.True(litSide.B > litSide.R + 60, $"sphere {litSide}");
        Assert.True(Brightness(litSide) > Brightness(darkSide) + 60, $"lit {litSide} dark {darkSide}");

        // 4. An inactive object and a disabled renderer (black cubes above the sphere) are not drawn.
        for (int y = 300; y < 400; y += 10)
            Assert.True(Brightness(png.At(270, y)) > 150, $"something dark at (270, {y}): {png.At(270, y)}");

        // 5. The UI over it: a rounded dark banner holding the (curved) title in white, a
        //    centred hint in white over the green floor, and a bar filled half way from the left.
        (byte R, byte G, byte B) banner = png.At(80, 175);
        Assert.True(banner.B > banner.R + 30 && Brightness(banner) < 350, $"banner {banner}");
        Assert.True(Brightness(png.At(48, 63)) > 500, "the banner's corner is rounded off");
        Assert.True(CountWhite(png, 100, 440, 90, 150) > 200, "no title in the banner");
        Assert.True(CountWhite(png, 90, 450, 640, 680) > 150, "no hint text");
        Assert.Equal(0, CountWhite(png, 90, 450, 590, 620));
        (byte R, byte G, byte B) filled = png.At(150, 752);
        (byte R, byte G, byte B) empty = png.At(400, 752);
        Assert.True(filled.R > 200 && filled.G is > 130 and < 210 && filled.B < 60, $"filled {filled}");
        Assert.True(empty.R < 120, $"empty {empty}");

        // 6. The window's own work allocated nothing in its steady frames.
        Assert.Contains("window 0 bytes", error, StringComparison.Ordinal);

        // 7. Without a sound device (as on a virtual screen) it ran silently, saying so once.
        if (error.Contains("No audio device", StringComparison.Ordinal))
            Assert.Single(error.Split('\n'), l => l.Contains("No audio device", StringComparison.Ordinal));
    }
}
