/*
 * Builds the headless host over the fixture folder beside the test assembly and finds objects and
 * components by path, throwing with that path when one is missing.
 */
using Springform.Engine;

namespace Springform.Game.Tests.UI.Widgets;

/// <summary>A headless game runtime over the widget fixtures.</summary>
internal static class WidgetFixture
{
    public static string AssetRoot => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Widgets");

    /// <summary>
    /// The caller owns the host and must dispose it; without prefs, none are passed on.
    /// </summary>
    public static HeadlessHost Host(PrefsStoreBackend? prefs = null, int systemLanguage = 10, double frameSeconds = 1.0 / 60.0) =>
        new(GameAssembly.CreateOptions(AssetRoot, prefs, language: systemLanguage), frameSeconds);

    public static SceneObject Object(string path) => SceneManager.Find(path) ?? throw new InvalidOperationException(path + " not found");

    public static T Get<T>(string path) where T : class =>
        Object(path).GetComponent<T>() ?? throw new InvalidOperationException(typeof(T).Name + " not on " + path);
}
