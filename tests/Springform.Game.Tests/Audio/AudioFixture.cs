using System.Runtime.CompilerServices;
using Springform.Engine;

namespace Springform.Game.Tests.Audio;

/// <summary>Headless game runtimes over the audio and haptics fixtures.</summary>
internal static class AudioFixture
{
    public const double Frame = 0.125;

    public static string AssetRoot => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Audio");

    public static HeadlessHost Host(RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        return new HeadlessHost(new RuntimeOptions { AssetRoot = AssetRoot, Platform = platform, ComponentAssemblies = [GameAssembly.Assembly] }, Frame);
    }

    public static string Error(string text) => "<color=red>" + text + "</color>";

    public static string Warning(string text) => "<color=yellow>" + text + "</color>";

    /// <summary>The folder holding the solution file, found above this source file (the binaries may be built elsewhere).</summary>
    public static string RepositoryRoot => FindRoot();

    private static string FindRoot([CallerFilePath] string thisFile = "")
    {
        for (DirectoryInfo? d = new(Path.GetDirectoryName(thisFile)!); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Springform.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("No Springform.slnx above " + thisFile);
    }
}
