using System.Globalization;

namespace Springform.Game.Localization;

/// <summary>
/// The language numbering the game's language files use (0 Afrikaans ... 10 English ... 42 Unknown).
/// </summary>
public static class SystemLanguages
{
    public const int English = 10;
    public const int Unknown = 42;

    private static readonly string[] IsoByNumber =
    [
        "af", "ar", "eu", "be", "bg", "ca", "zh", "cs", "da", "nl",
        "en", "et", "fo", "fi", "fr", "de", "el", "he", "hu", "is",
        "id", "it", "ja", "ko", "lv", "lt", "no", "pl", "pt", "ro",
        "ru", "sh", "sk", "sl", "es", "sv", "th", "tr", "uk", "vi",
    ];

    /// <summary>Maps an OS culture to its language number once, at start; anything unmapped is 42.</summary>
    public static int FromCulture(CultureInfo culture)
    {
        string iso = culture.TwoLetterISOLanguageName;
        if (iso == "zh")
        {
            string name = culture.Name;
            if (name.Contains("Hant", StringComparison.Ordinal) || name.EndsWith("TW", StringComparison.Ordinal)
                || name.EndsWith("HK", StringComparison.Ordinal) || name.EndsWith("MO", StringComparison.Ordinal))
                return 41;
            return 40;
        }
        if (iso is "nb" or "nn") return 26;
        if (iso is "sr" or "hr" or "bs") return 31;
        if (iso is "in") return 20;
        int index = Array.IndexOf(IsoByNumber, iso);
        return index >= 0 ? index : Unknown;
    }

    /// <summary>Reads a language given as a number or as an ISO code ("pt", "de-DE").</summary>
    public static bool TryParse(string text, out int number)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out number))
            return number is >= 0 and <= Unknown;
        try
        {
            number = FromCulture(CultureInfo.GetCultureInfo(text));
            return number != Unknown;
        }
        catch (CultureNotFoundException)
        {
            number = Unknown;
            return false;
        }
    }
}
