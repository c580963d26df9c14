using System.Reflection;
using Springform.Engine;

namespace Springform.Game;

/// <summary>Connects the game to a runtime: scene files may name the game's components.</summary>
public static class GameAssembly
{
    public static Assembly Assembly => typeof(GameAssembly).Assembly;

    /// <summary>
    /// Options for a runtime that plays the game. <paramref name="level"/> is the level chosen for
    /// this run: it plays (and advances) in memory, and the saved level stays as it was.
    /// </summary>
    public static RuntimeOptions CreateOptions(string? assetRoot = null, PrefsStoreBackend? prefs = null, int? language = null,
        bool isDebugBuild = true, int? level = null, RuntimeLog? log = null, ScenePreload? preload = null)
    {
        prefs ??= new PrefsStoreBackend(null);
        if (level is int l) prefs.SetTransientInt(Data.UserData.LevelKey, l);
        return new RuntimeOptions
        {
            AssetRoot = assetRoot,
            Prefs = prefs,
            SystemLanguage = language,
            IsDebugBuild = isDebugBuild,
            Log = log,
            Preload = preload,
            ComponentAssemblies = [Assembly],
        };
    }
}
