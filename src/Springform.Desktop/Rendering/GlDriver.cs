using System.Runtime.InteropServices;

namespace Springform.Desktop.Rendering;

/// <summary>
/// The OpenGL calls Raylib does not pass on: the driver's renderer name (to tell a software
/// renderer, where multisampling doubles the cost of every frame), turning multisampling off, and
/// glFinish (to time a frame's drawing rather than the moment it was queued). Both need the window's context to be current;
/// where the library cannot be found they answer "unknown" and do nothing.
/// </summary>
internal static unsafe class GlDriver
{
    private const uint GlRenderer = 0x1F01;
    private static readonly delegate* unmanaged<uint, byte*> GetString;
    private static readonly delegate* unmanaged<void> FinishFn;
    private static readonly delegate* unmanaged<uint, void> DisableFn;

    static GlDriver()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (string name in names)
        {
            if (!NativeLibrary.TryLoad(name, out IntPtr lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glGetString", out IntPtr gs)) GetString = (delegate* unmanaged<uint, byte*>)gs;
            if (NativeLibrary.TryGetExport(lib, "glFinish", out IntPtr f)) FinishFn = (delegate* unmanaged<void>)f;
            if (NativeLibrary.TryGetExport(lib, "glDisable", out IntPtr d)) DisableFn = (delegate* unmanaged<uint, void>)d;
            break;
        }
    }

    /// <summary>The driver's renderer string, or "" when it cannot be read.</summary>
    public static string Renderer()
    {
        if (GetString == null) return "";
        byte* text = GetString(GlRenderer);
        return text == null ? "" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
    }

    /// <summary>Mesa's and the other CPU rasterizers' names.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);

    /// <summary>Draws with one sample a pixel even on a multisampled window.</summary>
    public static void DisableMultisampling()
    {
        if (DisableFn != null) DisableFn(0x809D);
    }

    /// <summary>Waits until the driver has drawn everything queued.</summary>
    public static void Finish()
    {
        if (FinishFn != null) FinishFn();
    }
}
