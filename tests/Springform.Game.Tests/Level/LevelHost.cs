/*
 * Builds a headless runtime for the level tests over a preferences store held in memory, with
 * either the fixture or the shipped assets. The constructor seeds the store and empties
 * EventProbe.Calls before the host exists; Load then creates a scene and runs one frame, after
 * which tests read objects, log lines and the stored level through the same instance.
 * EventProbe.Calls is static, so Dispose empties it again and two hosts alive at once would share
 * it.
 */
using Springform.Engine;
using Springform.Game.Level;

namespace Springform.Game.Tests.Level;

/// <summary>A headless game over the Level fixtures (or the shipped assets) with an in-memory store.</summary>
internal sealed class LevelHost : IDisposable
{
    public static readonly string FixtureRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Level");

    public static readonly string ShippedRoot = Path.Combine(AppContext.BaseDirectory, "assets");

    public LevelHost(string? assetRoot = null, int? storedLevel = null, RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        Prefs = new PrefsStoreBackend(null);
        // Without a seed the key stays unset, and StoredLevel answers 1 until something writes it.
        if (storedLevel is int level) Prefs.SetInt("User_Level", level);
        RuntimeOptions options = GameAssembly.CreateOptions(assetRoot: assetRoot ?? FixtureRoot, prefs: Prefs);
        if (platform != RuntimePlatform.Desktop)
            options = new RuntimeOptions { AssetRoot = options.AssetRoot, Prefs = Prefs, Platform = platform, ComponentAssemblies = [GameAssembly.Assembly] };
        // Has to follow the branch above, which replaces the options object and would drop this
        // assembly from the list.
        options.ComponentAssemblies.Add(typeof(LevelHost).Assembly);
        EventProbe.Calls.Clear();
        Host = new HeadlessHost(options);
    }

    public HeadlessHost Host { get; }

    public PrefsStoreBackend Prefs { get; }

    public Runtime Runtime => Host.Runtime;

    public int StoredLevel => Prefs.GetInt("User_Level", 1);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Read through the host, beside its runtime and store.")]
    public GameManager Manager => GameManager.Instance ?? throw new InvalidOperationException("no GameManager");

    /// <summary>Loads a scene and runs its first frame (creation, then the before-first-frame step).</summary>
    public Scene Load(string scene)
    {
        Scene s = Host.LoadScene(scene);
        Host.Step();
        return s;
    }

    public SceneObject Find(string path) =>
        Runtime.ActiveScene?.Find(path) ?? throw new InvalidOperationException($"no object at {path}");

    public bool IsActive(string path) => Find(path).ActiveInHierarchy;

    /// <summary>
    /// Counts matching lines, not occurrences within a line; the match is case-sensitive.
    /// </summary>
    public int Warnings(string text) => Host.LogLines.Count(l => l.Severity == LogSeverity.Warning && l.Text.Contains(text, StringComparison.Ordinal));

    public int Errors(string text) => Host.LogLines.Count(l => l.Severity == LogSeverity.Error && l.Text.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Host.Dispose();
        EventProbe.Calls.Clear();
    }
}
