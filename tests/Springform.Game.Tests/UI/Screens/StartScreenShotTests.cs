using Springform.Game.Tests.Desktop;

namespace Springform.Game.Tests.UI.Screens;

/// <summary>The shipped level in the real window under a virtual screen: the start screen as the player first sees it.</summary>
[Collection(WindowCollection.Name)]
public sealed class StartScreenShotTests : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("springform-start-shot-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    private string Shoot(string language)
    {
        string shot = Path.Combine(_temp, "start-" + language + ".png");
        (int code, string output, string error) = WindowRun.Run(
        [
            "--screenshot", shot, "--frames", "20", "--language", language, "--data-dir", Path.Combine(_temp, "data-" + language),
        ]);
        Assert.True(code == 0, $"exit {code}: {error}{output}");
        return shot;
    }

    private static int Count(PngPixels png, (int X0, int Y0, int X1, int Y1) box, Func<(byte R, byte G, byte B), bool> match)
    {
        int n = 0;
        for (int y = box.Y0; y < box.Y1; y++)
            for (int x = box.X0; x < box.X1; x++)
                if (match(png.At(x, y))) n++;
        return n;
    }

    private static bool Chocolate((byte R, byte G, byte B) c) => c.R < 150 && c.G < 110 && c.B < 90 && c.R > c.B;

    private static bool Cream((byte R, byte G, byte B) c) => c.R > 235 && c.G > 220 && c.B > 195 && c.R >= c.B;

    private static bool Pink((byte R, byte G, byte B) c) => c.R > 200 && c.G < 120 && c.B > 100;

    [XvfbFact]
    public void The_start_screen_is_drawn_with_its_title_level_and_hint_over_the_level()
    {
        PngPixels png = PngPixels.Read(Shoot("en"));

        // The portrait window: the 1080 x 1920 canvas at half size.
        Assert.Equal((540, 960), (png.Width, png.Height));

        // 1. The title card: cream, with the chocolate title across it (not a flat colour).
        var titleText = (X0: 60, Y0: 130, X1: 480, Y1: 235);
        int cream = Count(png, (40, 110, 500, 265), Cream);
        int letters = Count(png, titleText, Chocolate);
        Assert.True(cream > 40_000, $"cream title card: {cream} pixels");
        Assert.True(letters > 1_500, $"title letters: {letters} pixels");
        // The letters spread over the width of the card, left, middle and right.
        Assert.True(Count(png, (60, 130, 200, 235), Chocolate) > 300, "no title on the left");
        Assert.True(Count(png, (200, 130, 340, 235), Chocolate) > 300, "no title in the middle");
        Assert.True(Count(png, (340, 130, 480, 235), Chocolate) > 300, "no title on the right");

        // 2. The level pill at the top left: pink, with white text in it.
        Assert.True(Count(png, (12, 14, 100, 94), Pink) > 1_500, "no pink level pill");
        Assert.True(Count(png, (40, 36, 170, 74), c => c.R > 235 && c.G > 235 && c.B > 235) > 150, "no level text");

        // 3. The hint over the track: a dark pill with cream letters.
        var hint = (X0: 95, Y0: 560, X1: 445, Y1: 615);
        Assert.True(Count(png, hint, Chocolate) > 6_000, "no dark hint pill");
        Assert.True(Count(png, (150, 570, 390, 605), c => c.R + c.G + c.B > 500) > 300, "no hint text");

        // 4. Below the hint the runner stands in the open: no card face (its exact cream) drawn over it.
        Assert.Equal(0, Count(png, (150, 640, 390, 900), c => c == (255, 246, 230)));
    }
}
