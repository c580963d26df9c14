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

    private static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    // The script, or a region that writes it.
    private static readonly string[] TraditionalChinese = ["Hant", "TW", "HK", "MO"];

    /// <summary>
    /// The user's language from the locale variables, in the order the C library reads them for
    /// messages (LC_ALL, LC_MESSAGES, LANG), else the OS culture's name. The release build runs
    /// without the ICU culture data (it costs a fifth of the start-up), so the culture alone would
    /// always be the invariant one there.
    /// </summary>
    public static int FromEnvironment(Func<string, string?> variable, string cultureName)
    {
        ArgumentNullException.ThrowIfNull(variable);
        foreach (string name in LocaleVariables)
        {
            string? value = variable(name);
            if (!string.IsNullOrEmpty(value)) return FromLocaleName(value);
        }
        return FromLocaleName(cultureName);
    }

    /// <summary>The user's language on this machine (see <see cref="FromEnvironment"/>).</summary>
    public static int FromSystem() => FromEnvironment(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture.Name);

    /// <summary>
    /// A language number from a locale name: a POSIX one ("pt_BR.UTF-8", "sr_RS@latin") or a BCP 47
    /// tag ("de-DE", "zh-Hant-TW"). "C", "POSIX" and anything unmapped are 42.
    /// </summary>
    public static int FromLocaleName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Unknown;
        ReadOnlySpan<char> text = name.AsSpan();
        int cut = text.IndexOfAny('.', '@');
        if (cut >= 0) text = text[..cut];
        Span<Range> parts = stackalloc Range[4];
        int count = text.SplitAny(parts, "-_");
        string iso = text[parts[0]].ToString().ToLowerInvariant();
        if (iso == "zh")
        {
            for (int i = 1; i < count; i++)
                foreach (string traditional in TraditionalChinese)
                    if (text[parts[i]].Equals(traditional, StringComparison.OrdinalIgnoreCase)) return 41;
            return 40;
        }
        if (iso is "nb" or "nn") return 26;
        if (iso is "sr" or "hr" or "bs") return 31;
        if (iso is "in") return 20;
        if (iso is "iw") return 17;
        if (iso.Length != 2) return Unknown;
        int index = Array.IndexOf(IsoByNumber, iso);
        return index >= 0 ? index : Unknown;
    }

    /// <summary>Reads a language given as a number or as an ISO code ("pt", "de-DE").</summary>
    public static bool TryParse(string text, out int number)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out number))
            return number is >= 0 and <= Unknown;
        number = IsLanguageTag(text) ? FromLocaleName(text) : Unknown;
        return number != Unknown;
    }

    // Letters and digits in subtags of 1-8 joined by '-' or '_': what a culture name may look like.
    private static bool IsLanguageTag(string text)
    {
        if (text.Length == 0) return false;
        int run = 0;
        foreach (char c in text)
        {
            if (c is '-' or '_')
            {
                if (run == 0) return false;
                run = 0;
            }
            else if (char.IsAsciiLetterOrDigit(c) && ++run <= 8) { }
            else return false;
        }
        return run > 0;
    }
}
