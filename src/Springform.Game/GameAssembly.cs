using Springform.Engine;

namespace Springform.Game;

/// <summary>Connects the game to a runtime: scene files may name the game's components.</summary>
public static class GameAssembly
{
    public static void Register() => TypeRegistry.Register(typeof(GameAssembly).Assembly);

    /// <summary>Options for a runtime that plays the game (registers the game's components first).</summary>
    public static RuntimeOptions CreateOptions(string? assetRoot = null, PrefsStoreBackend? prefs = null, int? language = null, bool isDebugBuild = true)
    {
        Register();
        prefs ??= new PrefsStoreBackend(null);
        // A level chosen for this run plays (and advances) in memory; the saved level stays as it was.
        if (LaunchOptions.Level is int level) prefs.SetTransientInt(Data.UserData.LevelKey, level);
        return new RuntimeOptions
        {
            AssetRoot = assetRoot,
            Prefs = prefs,
            SystemLanguage = language,
            IsDebugBuild = isDebugBuild,
        };
    }
}
