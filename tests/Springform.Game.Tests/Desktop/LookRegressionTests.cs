using System.Runtime.CompilerServices;

namespace Springform.Game.Tests.Desktop;

/// <summary>
/// Three fixed moments of a scripted run of level 1 in the real window, each compared with a
/// checked-in reference picture: the start screen, mid-run with a full row, and the end blocks.
/// Screenshot runs step a fixed sixtieth of a second a frame, so the same build draws the same
/// pixels; a small tolerance absorbs a different software rasterizer's rounding.
///
/// After a deliberate change to the look, refresh the references and look at them before committing:
///
///     SPRINGFORM_REFRESH_LOOK=1 dotnet test --filter LookRegressionTests
///
/// That writes the new pictures over <c>tests/Springform.Game.Tests/Fixtures/Look/*.png</c>.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LookRegressionTests : IDisposable
{
    // A pixel differs when one of its channels moved by more than this; a moment fails when more
    // than this share of its pixels differ (a moved piece or a changed colour is several percent).
    private const int ChannelTolerance = 32;
    private const double AllowedShare = 0.01;

    private readonly string _temp = Directory.CreateTempSubdirectory("springform-look-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    public static TheoryData<string, string[]> Moments => new()
    {
        { "start", ["--frames", "20"] },
        { "mid-run", ["--autoplay", "1", "--level", "1", "--frames", "1000"] },
        { "end-blocks", ["--autoplay", "1", "--level", "1", "--frames", "1600"] },
    };

    private static string SourceReferences([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "Fixtures", "Look");

    [XvfbTheory]
    [MemberData(nameof(Moments))]
    public void The_moment_looks_as_its_reference(string moment, string[] args)
    {
        string shot = Path.Combine(_temp, moment + ".png");
        (int code, _, string error) = WindowRun.Run([.. args, "--screenshot", shot, "--data-dir", Path.Combine(_temp, "data")]);
        Assert.True(code == 0, error);

        if (Environment.GetEnvironmentVariable("SPRINGFORM_REFRESH_LOOK") is { Length: > 0 })
        {
            Directory.CreateDirectory(SourceReferences());
            File.Copy(shot, Path.Combine(SourceReferences(), moment + ".png"), overwrite: true);
            return;
        }

        string reference = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Look", moment + ".png");
        Assert.True(File.Exists(reference), $"no reference for '{moment}': refresh them (see {nameof(LookRegressionTests)})");
        PngPixels expected = PngPixels.Read(reference);
        PngPixels actual = PngPixels.Read(shot);
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));

        (int count, (int X0, int Y0, int X1, int Y1) box) = Differences(expected, actual);
        double share = count / (double)(actual.Width * actual.Height);
        if (share <= AllowedShare) return;
        string kept = Path.Combine(Path.GetTempPath(), "springform-look-" + moment + ".png");
        File.Copy(shot, kept, overwrite: true);
        Assert.Fail($"'{moment}': {share:P2} of the pixels differ from the reference (more than {AllowedShare:P0}), "
            + $"within x {box.X0}-{box.X1}, y {box.Y0}-{box.Y1}; the new picture is at {kept}. "
            + "If the change is meant, refresh the references (see the test's summary).");
    }

    [Fact]
    public void Pictures_compare_equal_within_the_tolerance_and_differ_where_a_shape_moved()
    {
        var a = new byte[8 * 4 * 4];
        Array.Fill(a, (byte)100);
        var b = (byte[])a.Clone();
        b[0] = 100 + ChannelTolerance; // at the tolerance: still the same
        Assert.Equal(0, Differences(Pixels(8, 4, a), Pixels(8, 4, b)).Count);

        // Two pixels of a shape moved one column right.
        b[(1 * 8 + 2) * 4 + 1] = 250;
        b[(2 * 8 + 5) * 4 + 2] = 0;
        (int count, (int X0, int Y0, int X1, int Y1) box) = Differences(Pixels(8, 4, a), Pixels(8, 4, b));
        Assert.Equal(2, count);
        Assert.Equal((2, 1, 5, 2), box);
    }

    private static PngPixels Pixels(int width, int height, byte[] rgba) => PngPixels.FromRgba(width, height, rgba);

    private static (int Count, (int X0, int Y0, int X1, int Y1) Box) Differences(PngPixels expected, PngPixels actual)
    {
        int count = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < actual.Height; y++)
            for (int x = 0; x < actual.Width; x++)
            {
                (byte R, byte G, byte B) e = expected.At(x, y), a = actual.At(x, y);
                int d = Math.Max(Math.Abs(e.R - a.R), Math.Max(Math.Abs(e.G - a.G), Math.Abs(e.B - a.B)));
                if (d <= ChannelTolerance) continue;
                count++;
                (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
            }
        return (count, (x0, y0, x1, y1));
    }
}
