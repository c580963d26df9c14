using System.Runtime.InteropServices;

namespace Springform.Desktop;

/// <summary>
/// The native libraries' own chatter and the display check. The sound library (ALSA, through
/// Raylib's audio) writes dozens of lines straight to the process's standard error when a machine
/// has no sound card; the game says it once, in its own words, so those lines are kept out of the
/// terminal unless <c>--verbose</c> asks for them.
/// </summary>
internal static partial class NativeOutput
{
    public const string NoDisplayMessage = "no display: run with --headless, or under a virtual screen such as xvfb-run";

    /// <summary>Runs <paramref name="action"/> with the native standard error sent to /dev/null (Linux; elsewhere it just runs).</summary>
    public static T Silenced<T>(Func<T> action)
    {
        if (!OperatingSystem.IsLinux()) return action();
        StandardStreams.Error.Flush(); // made now, so its copy of descriptor 2 is the real one
        int saved = -1;
        int devNull = -1;
        try
        {
            saved = Dup(2);
            devNull = Open("/dev/null", 1 /* O_WRONLY */);
            if (saved >= 0 && devNull >= 0) _ = Dup2(devNull, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return action();
        }
        try
        {
            return action();
        }
        finally
        {
            if (saved >= 0)
            {
                // Nothing to do if the old stream cannot be put back: the process writes on either way.
                _ = Dup2(saved, 2);
                _ = Close(saved);
            }
            if (devNull >= 0) _ = Close(devNull);
        }
    }

    /// <summary>
    /// Whether a window can be opened. Without one, the window library fails deep inside and takes
    /// the process down; this asks first. On Linux an X server must answer; elsewhere the desktop is taken to be there.
    /// </summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        // The window library talks X11 (a Wayland desktop offers it through XWayland's DISPLAY).
        if (string.IsNullOrEmpty(display)) return false;
        if (_display != IntPtr.Zero) return true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11)) return true; // the window library will say
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open)) return true;
        unsafe
        {
            _display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        }
        // The connection stays open for the life of the process: an X server resets when its last
        // client leaves, and refuses connections for a moment while it does. The game opens a
        // window, closes it and opens the next (a probe of the driver first); without a client
        // holding on in between, the next one can land in that moment and fail.
        return _display != IntPtr.Zero;
    }

    private static IntPtr _display;

    /// <summary>The game's own X connection, open once <see cref="HasDisplay"/> has found the server; else zero.</summary>
    public static IntPtr Display => _display;

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
