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

    /// <summary>
    /// The floor's left and right edge in a row of a screenshot a little below its middle: between
    /// the start screen's cards and the start pad, where a portrait window shows both edges (at its
    /// bottom the floor is wider than the window).
    /// </summary>
    private static (int Left, int Right) FloorEdges(PngPixels png)
    {
        int row = (int)(png.Height * 0.6f);
        int left = -1, right = -1;
        for (int x = 0; x < png.Width; x++)
        {
            if (!Floor(png.At(x, row))) continue;
            if (left < 0) left = x;
            right = x;
        }
        return (left, right);
    }

    private PngPixels StartScreen(string size)
    {
        string shot = Path.Combine(_temp, size + ".png");
        (int code, string output, string error) = WindowRun.Run(["--window-size", size, "--frames", "30", "--screenshot", shot, "--data-dir", Data]);
        Assert.True(code == 0, error);
        // A quiet start: nothing of the window's or the sound library's own log, at most the game's one line about sound.
        Assert.Equal("", output);
        Assert.All(error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.Contains("No audio device", l, StringComparison.Ordinal));
        return PngPixels.Read(shot);
    }

    [XvfbFact]
    public void A_landscape_window_frames_the_track_as_the_portrait_one_does_with_no_sky_in_its_top_corners()
    {
        PngPixels tall = StartScreen("540x960");
        PngPixels wide = StartScreen("1200x700");
        Assert.Equal((1200, 700), (wide.Width, wide.Height));

        // 1. The corners beside the UI column show the world (the ground, hazy far off), not the bare sky.
        foreach (int x0 in new[] { 0, wide.Width - 60 })
            for (int y = 0; y < 60; y += 4)
                for (int x = x0; x < x0 + 60; x += 4)
                    Assert.False(Saturated(wide.At(x, y)), $"sky at ({x}, {y}): {wide.At(x, y)}");

        // 2. The track is whole in the wide window, and placed as in the portrait frame: the vertical
        //    field is kept, so an offset from the middle of the window scales with the window's height.
        (int left, int right) = FloorEdges(wide);
        Assert.True(left > 0 && right < wide.Width - 1, $"the floor runs from {left} to {right}: cut off by the window's edge");
        (int tallLeft, _) = FloorEdges(tall);
        Assert.True(tallLeft > 0, "no floor edge in the portrait window");
        float scale = wide.Height / (float)tall.Height;
        Assert.Equal((tallLeft - tall.Width / 2f) * scale, left - wide.Width / 2f, 8f);
    }

    [XvfbFact(NeedsKeys = true, NeedsPython = true)]
    public void The_screenshot_key_saves_a_png_named_by_its_time_into_the_pictures_folder_and_the_game_goes_on()
    {
        string pictures = Path.Combine(_temp, "Pictures");

        // Once the picture is there, the game must go on: thirty more frames, then a clean exit.
        string folder = Path.Combine(pictures, "Springform");
        (int code, _, string error) = WindowRun.RunThen(
            $"""
            {WindowRun.Polls(1)}; xdotool key --window "$window" F12
            for try in $(seq 600); do ls '{folder}'/*.png >/dev/null 2>&1 && break; sleep 0.1; done
            ls '{folder}'/*.png >/dev/null 2>&1 || fail "no picture in {folder}"
            {WindowRun.Polls(30)}; kill -TERM "$game"
            """,
            ["--frames", "3600", "--data-dir", Data],
            new Dictionary<string, string> { ["XDG_PICTURES_DIR"] = pictures });

        Assert.True(code == 0, error);
        string[] shots = Directory.GetFiles(folder);
        string file = Assert.Single(shots);
        Assert.Matches(@"^Springform \d{4}-\d\d-\d\d \d\d-\d\d-\d\d\.png$", Path.GetFileName(file));
        PngPixels png = PngPixels.Read(file);
        Assert.Equal((540, 960), (png.Width, png.Height));
    }

    private void AssertClosedCleanly((int Code, string Out, string Err) run)
    {
        Assert.True(run.Code == 0, $"exit code {run.Code}: {run.Err}");
        Assert.DoesNotContain("error", run.Err, StringComparison.OrdinalIgnoreCase);
        // The window's state went into the save file on the way out.
        var prefs = new Springform.Engine.PrefsStoreBackend(Path.Combine(Data, Springform.Engine.PrefsStoreBackend.FileName));
        Assert.Equal(540, prefs.GetInt("Window_Width", 0));
    }

    [XvfbFact(NeedsPython = true)]
    public void Closed_by_the_window_system_the_game_exits_cleanly_and_keeps_its_window()
    {
        string tool = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Desktop", "Tools", "wm-close.py");

        // Sent once the window reads its events, and asked again until it goes (for a minute at
        // most): a request read before the game looks for it would be missed.
        AssertClosedCleanly(WindowRun.RunThen(
            $"{WindowRun.Polls(1)}; for try in $(seq 240); do kill -0 \"$game\" 2>/dev/null || break; python3 '{tool}' \"$window\" 2>/dev/null; sleep 0.25; done",
            ["--data-dir", Data]));
    }

    [XvfbFact(NeedsKeys = true)]
    public void Ended_by_a_signal_the_game_exits_cleanly_and_keeps_its_window()
    {
        AssertClosedCleanly(WindowRun.RunThen("""kill -TERM "$game" """, ["--data-dir", Data]));
    }

    private const string FullscreenOn = "\"Window_Fullscreen\": 1";
    private const string FullscreenOff = "\"Window_Fullscreen\": 0";

    /// <summary>
    /// A shell step that waits until the save file holds <paramref name="text"/>, and fails the run
    /// with a message naming it after a minute (a loaded machine takes its time; a lost input never comes).
    /// </summary>
    private string WaitForSave(string text)
    {
        string file = Path.Combine(Data, Springform.Engine.PrefsStoreBackend.FileName);
        return $"""for try in $(seq 600); do grep -q '{text}' '{file}' 2>/dev/null && break; sleep 0.1; done; grep -q '{text}' '{file}' 2>/dev/null || fail "the save file never held {text.Replace("\"", "", StringComparison.Ordinal)}" """;
    }

    [XvfbFact(NeedsKeys = true, NeedsPython = true)]
    public void F11_goes_fullscreen_and_the_save_file_keeps_it_with_the_windowed_size()
    {
        (int code, _, string error) = WindowRun.RunThen(
            $"""{WindowRun.Polls(1)}; xdotool key --window "$window" F11; {WaitForSave(FullscreenOn)}; kill -TERM "$game" """,
            ["--data-dir", Data]);

        Assert.True(code == 0, error);
        var prefs = new Springform.Engine.PrefsStoreBackend(Path.Combine(Data, Springform.Engine.PrefsStoreBackend.FileName));
        Assert.Equal((1, 540, 960), (prefs.GetInt("Window_Fullscreen", 0), prefs.GetInt("Window_Width", 0), prefs.GetInt("Window_Height", 0)));
    }

    // How a hand types Alt+Enter. Over a stalled frame: Alt read by the window a few polls
    // before, then the Enter and Alt's release while the game stands still (stopped), so both
    // reach it in one poll: the Enter comes with Alt already up.
    public static TheoryData<string> AltEnterTypings => new() { "at once", "over a stalled frame" };

    [XvfbTheory(NeedsKeys = true, NeedsPython = true)]
    [MemberData(nameof(AltEnterTypings))]
    public void Alt_enter_leaves_fullscreen_again(string typing)
    {
        string altEnter = typing == "at once"
            ? """xdotool key --window "$window" alt+Return"""
            : $"""xdotool keydown --window "$window" alt; {WindowRun.Polls(2)}; kill -STOP "$game"; xdotool key --window "$window" Return keyup --window "$window" alt; kill -CONT "$game" """;
        (int code, _, string error) = WindowRun.RunThen(
            $"""
            {WindowRun.Polls(1)}
            xdotool key --window "$window" F11; {WaitForSave(FullscreenOn)}
            {altEnter}; {WaitForSave(FullscreenOff)}
            kill -TERM "$game"
            """,
            ["--data-dir", Data]);

        Assert.True(code == 0, error);
        var prefs = new Springform.Engine.PrefsStoreBackend(Path.Combine(Data, Springform.Engine.PrefsStoreBackend.FileName));
        Assert.Equal((0, 540, 960), (prefs.GetInt("Window_Fullscreen", 1), prefs.GetInt("Window_Width", 0), prefs.GetInt("Window_Height", 0)));
    }

    [XvfbFact(NeedsKeys = true, NeedsPython = true)]
    public void A_click_that_comes_and_goes_within_one_poll_clicks_once_and_a_slow_click_too()
    {
        // Real pointer events (not sent to the window): xdotool's click presses and releases at
        // once, which the window library alone reads as no click at all. Points in a 540x960 window.
        // Each step waits for the window to have acted on the one before (polls, not seconds): a
        // press that came while the settings were still opening would land on the start screen, and
        // a click that came with the pointer's move into the window or onto the next toggle, before
        // the window read the move, would count where the pointer was (as a player's never does).
        (int code, _, string error) = WindowRun.RunThen(
            $"""
            xdotool mousemove --window "$window" 489 55; {WindowRun.Polls(1)}; xdotool click 1; {WindowRun.Polls(3)}
            xdotool mousemove --window "$window" 270 575; {WindowRun.Polls(1)}; xdotool mousedown 1; {WindowRun.Polls(3)}; xdotool mouseup 1
            {WaitForSave(VibrationOff)}
            xdotool mousemove --window "$window" 270 481; {WindowRun.Polls(1)}; xdotool click 1
            {WaitForSave(SoundOff)}
            kill -TERM "$game"
            """,
            ["--data-dir", Data]);

        Assert.True(code == 0, error);
        // The start screen's menu button opened the settings; each toggle was clicked once (twice would turn it back on).
        var prefs = new Springform.Engine.PrefsStoreBackend(Path.Combine(Data, Springform.Engine.PrefsStoreBackend.FileName));
        Assert.Equal((0, 0), (prefs.GetInt("Settings_WithVibration", 1), prefs.GetInt("Settings_WithSound", 1)));
    }

    private const string VibrationOff = "\"Settings_WithVibration\": 0";
    private const string SoundOff = "\"Settings_WithSound\": 0";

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
