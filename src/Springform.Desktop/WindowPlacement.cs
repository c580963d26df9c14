using Springform.Engine;

namespace Springform.Desktop;

/// <summary>
/// The window's size, position and fullscreen state as the save file keeps them (five entries,
/// written together in one atomic save). The size and position are those of the window when it
/// is not fullscreen, so leaving fullscreen on the next start gives back the window the player had.
/// </summary>
internal readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string XKey = "Window_X";
    public const string YKey = "Window_Y";
    public const string WidthKey = "Window_Width";
    public const string HeightKey = "Window_Height";
    public const string FullscreenKey = "Window_Fullscreen";

    public const int MinWidth = 300;
    public const int MinHeight = 300;

    // Nothing sensible is larger; a bigger number in the file is damage, not a wish.
    public const int MaxSide = 16384;

    /// <summary>A position no window has yet: the window system places it.</summary>
    public const int Unplaced = int.MinValue;

    public bool HasPosition => X != Unplaced && Y != Unplaced;

    /// <summary>
    /// The placement kept in <paramref name="prefs"/>, or the default portrait window. A size
    /// outside what a window can have falls back to the default size; a position without a size
    /// is dropped (a half-written set of keys is not trusted).
    /// </summary>
    public static WindowPlacement Load(PrefsStoreBackend prefs, int defaultWidth, int defaultHeight)
    {
        int w = prefs.GetInt(WidthKey, 0);
        int h = prefs.GetInt(HeightKey, 0);
        bool sized = w is >= MinWidth and <= MaxSide && h is >= MinHeight and <= MaxSide;
        bool placed = sized && prefs.HasKey(XKey) && prefs.HasKey(YKey);
        return new WindowPlacement(
            placed ? prefs.GetInt(XKey, 0) : Unplaced,
            placed ? prefs.GetInt(YKey, 0) : Unplaced,
            sized ? w : defaultWidth,
            sized ? h : defaultHeight,
            prefs.GetInt(FullscreenKey, 0) == 1);
    }

    /// <summary>
    /// The placement a run opens with. A scripted run (a count of frames) gets the same window every
    /// time; a size given on the command line replaces the saved size and opens a window, not
    /// fullscreen, at the saved position (which is dropped later if no monitor shows it).
    /// </summary>
    public static WindowPlacement ForRun(WindowPlacement saved, (int Width, int Height)? asked, bool scripted, int defaultWidth, int defaultHeight)
    {
        if (scripted) return new WindowPlacement(Unplaced, Unplaced, asked?.Width ?? defaultWidth, asked?.Height ?? defaultHeight, false);
        return asked is (int w, int h) ? saved with { Width = w, Height = h, Fullscreen = false } : saved;
    }

    public void Save(PrefsStoreBackend prefs)
    {
        if (!HasPosition)
        {
            prefs.SetInts([new(WidthKey, Width), new(HeightKey, Height), new(FullscreenKey, Fullscreen ? 1 : 0)]);
            return;
        }
        prefs.SetInts([new(XKey, X), new(YKey, Y), new(WidthKey, Width), new(HeightKey, Height), new(FullscreenKey, Fullscreen ? 1 : 0)]);
    }

    /// <summary>Whether at least a corner's worth of the window lies on one of <paramref name="monitors"/> (else it would open out of sight).</summary>
    public bool IsVisibleOn(ReadOnlySpan<(int X, int Y, int Width, int Height)> monitors)
    {
        const int Grip = 64;
        if (!HasPosition) return false;
        foreach ((int mx, int my, int mw, int mh) in monitors)
        {
            int overlapW = Math.Min(X + Width, mx + mw) - Math.Max(X, mx);
            int overlapH = Math.Min(Y + Height, my + mh) - Math.Max(Y, my);
            if (overlapW >= Grip && overlapH >= Grip) return true;
        }
        return false;
    }
}
