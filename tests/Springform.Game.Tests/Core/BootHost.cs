using Springform.Engine;
using Springform.Game.Data;

namespace Springform.Game.Tests.Core;

/// <summary>
/// A headless game over the Boot fixtures with its preferences in a file of its own, and the
/// wall clock fixed so the first-start date is known.
/// </summary>
internal sealed class BootHost : IDisposable
{
    public static readonly string AssetRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Boot");

    public static readonly DateTime FixedNow = new(2026, 12, 23, 10, 11, 12, DateTimeKind.Local);

    private readonly string _dir;

    public BootHost(bool isDebugBuild = true, Action<PrefsStoreBackend>? seed = null)
    {
        _dir = Path.Combine(Path.GetTempPath(), "springform-boot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        PrefsFile = Path.Combine(_dir, PrefsStoreBackend.FileName);
        Prefs = new PrefsStoreBackend(PrefsFile);
        seed?.Invoke(Prefs);
        Host = new HeadlessHost(GameAssembly.CreateOptions(assetRoot: AssetRoot, prefs: Prefs, isDebugBuild: isDebugBuild));
        AppClock.Now = static () => FixedNow;
    }

    public string PrefsFile { get; }

    public PrefsStoreBackend Prefs { get; }

    public HeadlessHost Host { get; }

    public Scene Load(string scene)
    {
        Scene s = Host.LoadScene(scene);
        Host.Step();
        return s;
    }

    /// <summary>A second run of the game over the same preferences file (the store read from disk again).</summary>
    public BootHost Restart(bool isDebugBuild = true)
    {
        Host.Dispose();
        return new BootHost(PrefsFile, isDebugBuild);
    }

    private BootHost(string prefsFile, bool isDebugBuild)
    {
        _dir = Path.GetDirectoryName(prefsFile)!;
        PrefsFile = prefsFile;
        Prefs = new PrefsStoreBackend(PrefsFile);
        Host = new HeadlessHost(GameAssembly.CreateOptions(assetRoot: AssetRoot, prefs: Prefs, isDebugBuild: isDebugBuild));
        AppClock.Now = static () => FixedNow;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
