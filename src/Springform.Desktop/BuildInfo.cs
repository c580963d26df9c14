using System.Reflection;

namespace Springform.Desktop;

internal static class BuildInfo
{
#if DEBUG
    public const bool IsDebugBuild = true;
#else
    public const bool IsDebugBuild = false;
#endif

    /// <summary>The program's version with the commit it was built from, for example <c>1.0.0+a8d8fcd…</c>.</summary>
    public static string Version
    {
        get
        {
            Assembly assembly = typeof(BuildInfo).Assembly;
            return assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? assembly.GetName().Version?.ToString() ?? "";
        }
    }
}
