using Springform.Desktop;
using Springform.Engine;

namespace Springform.Game.Tests.Desktop;

/// <summary>The window's size, position and fullscreen state kept in the save file between runs.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("sf-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string File => Path.Combine(_folder, PrefsStoreBackend.FileName);

    [Theory]
    [InlineData(120, 80, 540, 960, false)]
    [InlineData(-1900, 0, 1200, 700, true)] // on a monitor left of the main one
    public void A_placement_saved_is_the_one_the_next_start_reads(int x, int y, int w, int h, bool fullscreen)
    {
        var saved = new WindowPlacement(x, y, w, h, fullscreen);
        var prefs = new PrefsStoreBackend(File);
        prefs.SetInt("User_Level", 4);

        saved.Save(prefs);

        var next = new PrefsStoreBackend(File);
        Assert.Equal(saved, WindowPlacement.Load(next, 540, 960));
        Assert.Equal(4, next.GetInt("User_Level", 0)); // the other entries are kept
    }

    [Fact]
    public void A_first_start_gets_the_default_window_placed_by_the_window_system()
    {
        WindowPlacement p = WindowPlacement.Load(new PrefsStoreBackend(File), 540, 960);

        Assert.Equal(new WindowPlacement(WindowPlacement.Unplaced, WindowPlacement.Unplaced, 540, 960, false), p);
        Assert.False(p.HasPosition);
    }

    // Damaged or half-written entries: the size falls back as a whole, and a position without a
    // usable size is not trusted.
    [Theory]
    [InlineData("""{"Window_Width": 100, "Window_Height": 700, "Window_X": 5, "Window_Y": 5}""", "unplaced 540x960 False")]
    [InlineData("""{"Window_Width": 1200, "Window_Height": 99999, "Window_X": 5, "Window_Y": 5}""", "unplaced 540x960 False")]
    [InlineData("""{"Window_Width": 1200, "Window_Height": 700}""", "unplaced 1200x700 False")]
    [InlineData("""{"Window_Width": 1200, "Window_Height": 700, "Window_X": 5}""", "unplaced 1200x700 False")]
    [InlineData("""{"Window_Width": 1200, "Window_Height": 700, "Window_X": 5, "Window_Y": 6, "Window_Fullscreen": 1}""", "5,6 1200x700 True")]
    [InlineData("""{"Window_Fullscreen": 7}""", "unplaced 540x960 False")]
    public void Entries_that_cannot_be_a_window_fall_back_to_the_default(string json, string expected)
    {
        System.IO.File.WriteAllText(File, json);

        WindowPlacement p = WindowPlacement.Load(new PrefsStoreBackend(File), 540, 960);

        Assert.Equal(expected, $"{(p.HasPosition ? $"{p.X},{p.Y}" : "unplaced")} {p.Width}x{p.Height} {p.Fullscreen}");
    }

    // The saved window is 5,6 1200x700 fullscreen. --window-size is this run's size in a window
    // of the player's (and becomes the saved one); a scripted run never depends on the save file.
    [Theory]
    [InlineData(0, 0, false, "5,6 1200x700 True")]
    [InlineData(800, 900, false, "5,6 800x900 False")]
    [InlineData(0, 0, true, "unplaced 540x960 False")]
    [InlineData(800, 900, true, "unplaced 800x900 False")]
    public void The_size_given_on_the_command_line_is_the_one_the_window_opens_at(int w, int h, bool scripted, string expected)
    {
        var saved = new WindowPlacement(5, 6, 1200, 700, true);
        (int, int)? size = w > 0 ? (w, h) : null;

        WindowPlacement p = WindowPlacement.ForRun(saved, size, scripted, 540, 960);

        Assert.Equal(expected, $"{(p.HasPosition ? $"{p.X},{p.Y}" : "unplaced")} {p.Width}x{p.Height} {p.Fullscreen}");
    }

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(1850, 1000, true)] // a corner's worth still on the monitor
    [InlineData(-520, 100, false)] // off the left edge but for a sliver
    [InlineData(100, 1050, false)] // below the bottom edge but for a sliver
    [InlineData(-3000, 0, false)] // on a monitor that is gone
    [InlineData(2000, 300, true)] // on the second monitor
    public void A_saved_position_is_used_only_where_a_monitor_shows_enough_of_the_window(int x, int y, bool visible)
    {
        (int, int, int, int)[] monitors = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];

        Assert.Equal(visible, new WindowPlacement(x, y, 540, 960, false).IsVisibleOn(monitors));
    }
}
