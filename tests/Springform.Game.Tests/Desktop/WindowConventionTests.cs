using System.Diagnostics;

namespace Springform.Game.Tests.Desktop;

/// <summary>The real window as a desktop player meets it: any shape, the screenshot key, no display at all.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowConventionTests : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("springform-window-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    private string Data => Path.Combine(_temp, "data");

    private static bool Saturated((byte R, byte G, byte B) c) => c.B - c.R > 90;

    // The track's floor is the one cyan surface of the view: much more blue and green than red.
    private static bool Floor((byte R, byte G, byte B) c) => c.B - c.R > 40 && c.G - c.R > 40 && c.B > 200;

    [XvfbFact]
    public void A_landscape_window_shows_the_track_centred_and_whole_with_no_sky_in_its_top_corners()
    {
        string shot = Path.Combine(_temp, "wide.png");

        (int code, _, string error) = WindowRun.Run(["--window-size", "1200x700", "--autoplay", "--frames", "200", "--screenshot", shot, "--data-dir", Data]);

        Assert.True(code == 0, error);
        PngPixels png = PngPixels.Read(shot);
        Assert.Equal((1200, 700), (png.Width, png.Height));

        // 1. The corners beside the UI column show the world (the far ground in its haze), not the bare sky.
        foreach (int x0 in new[] { 0, png.Width - 60 })
            for (int y = 0; y < 60; y += 4)
                for (int x = x0; x < x0 + 60; x += 4)
                    Assert.False(Saturated(png.At(x, y)), $"sky at ({x}, {y}): {png.At(x, y)}");

        // 2. Near the bottom, the floor spans the middle of the window, with ground on both sides of it.
        int row = png.Height - 20;
        int left = -1, right = -1;
        for (int x = 0; x < png.Width; x++)
        {
            if (!Floor(png.At(x, row))) continue;
            if (left < 0) left = x;
            right = x;
        }
        Assert.True(left > 0 && right < png.Width - 1, $"the floor runs from {left} to {right}: cut off by the window's edge");
        Assert.InRange((left + right) / 2, png.Width / 2 - 40, png.Width / 2 + 40);
    }

    [XvfbFact(NeedsKeys = true)]
    public void The_screenshot_key_saves_a_png_named_by_its_time_into_the_pictures_folder_and_the_game_goes_on()
    {
        string pictures = Path.Combine(_temp, "Pictures");

        (int code, _, string error) = WindowRun.RunPressing(
            ["--frames", "400", "--data-dir", Data], ["F12"],
            new Dictionary<string, string> { ["XDG_PICTURES_DIR"] = pictures });

        Assert.True(code == 0, error);
        string[] shots = Directory.GetFiles(Path.Combine(pictures, "Springform"));
        string file = Assert.Single(shots);
        Assert.Matches(@"^Springform \d{4}-\d\d-\d\d \d\d-\d\d-\d\d\.png$", Path.GetFileName(file));
        PngPixels png = PngPixels.Read(file);
        Assert.Equal((540, 960), (png.Width, png.Height));
    }

    [Fact]
    public async Task Without_a_display_the_window_mode_says_so_and_exits_with_1()
    {
        if (!OperatingSystem.IsLinux()) return; // elsewhere the desktop is always there
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Springform.dll"), "--frames", "5", "--data-dir", Data })
            start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using Process p = Process.Start(start)!;
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> error = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await p.WaitForExitAsync(limit.Token);

        Assert.Equal(1, p.ExitCode);
        Assert.Equal("error: no display: run with --headless, or under a virtual screen such as xvfb-run", (await error).Trim());
        Assert.Equal("", await output);
    }
}
