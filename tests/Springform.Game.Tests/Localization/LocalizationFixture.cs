using Springform.Engine;

namespace Springform.Game.Tests.Localization;

/// <summary>A headless game runtime over the localization fixtures, with a chosen system language.</summary>
internal static class LocalizationFixture
{
    public static string AssetRoot => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Localization");

    public static HeadlessHost Host(int systemLanguage = 10) =>
        new(GameAssembly.CreateOptions(AssetRoot, language: systemLanguage));

    public static string Warning(string text) => "<color=yellow>" + text + "</color>";
}
