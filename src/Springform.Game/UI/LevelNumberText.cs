using System.Globalization;
using Springform.Game.Data;
using Springform.Game.Localization;

namespace Springform.Game.UI;

/// <summary>Shows the current level number in a label's localized text, in place of "{NUMBER}".</summary>
internal static class LevelNumberText
{
    public const string Placeholder = "{NUMBER}";

    // The level is read each time the hook runs, so a later language change shows the level of that moment.
    private static readonly Func<string, string> FillNumber = static text =>
        text.Replace(Placeholder, AppData.User.Level.Value.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public static void Apply(LocalizedText label) => label.ChangeKey(label.LocaleKey, FillNumber);
}
