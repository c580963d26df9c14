using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Springform.Engine;
using Springform.Game.Core;

namespace Springform.Game.Localization;

/// <summary>
/// Every user-visible text in every shipped language. Loads one XML file per language when its
/// object is created, starts in the system language (English when no file has it), answers key
/// look-ups and refreshes the registered labels when the language changes. Its object survives
/// scene loads; the copy that a reloaded scene brings along removes itself.
/// </summary>
public sealed class LocalizationManager : Singleton<LocalizationManager>
{
    /// <summary>The language every look-up falls back to.</summary>
    public const int FallbackLanguageID = 10;

    private const string NullKey = "null";
    private const string Undefined = "Undefined";

    private int CurrentLanguageID;
    // A language whose file is missing is skipped like a broken one; the others still load.
    [SerializeField, OptionalAsset] private List<TextAsset> LanguageFiles = [];
    private readonly List<Language> Languages = [];
    private readonly List<LocalizedText> UiTexts = [];
    private bool _isLoaded;
    private bool _hasFallback;

    /// <summary>The language asked first by <see cref="GetText(string)"/>.</summary>
    public int CurrentLanguageId => CurrentLanguageID;

    /// <summary>The loaded languages, in the order of the language files.</summary>
    public IReadOnlyList<Language> LoadedLanguages => Languages;

    /// <summary>How many labels are registered.</summary>
    public int RegisteredTextCount => UiTexts.Count;

    protected override void Awake()
    {
        if (!SurvivingManager.Keep(this, static m => m._isLoaded)) return;
        var skipped = new List<string>();
        for (int i = 0; i < LanguageFiles.Count; i++)
        {
            Language? language = _readLanguage(LanguageFiles[i], i);
            if (language is not null) Languages.Add(language);
            else skipped.Add(LanguageFiles[i]?.AssetPath ?? EntryName(i));
        }
        CurrentLanguageID = GetSystemLanguageId();
        _hasFallback = HasLanguage(FallbackLanguageID);
        // Said once here: the look-ups that fall back would otherwise each report it again.
        if (!_hasFallback)
        {
            string why = skipped.Count > 0
                ? $"its file is missing or broken (skipped above: {string.Join(", ", skipped)})"
                : $"none of the {Languages.Count} files in {EntryName(-1)} has that ID";
            AppLogs.Error($"The fallback language (ID {FallbackLanguageID}, English) did not load: {why}, so any text without a translation shows \"{Undefined}\".", true);
        }
        _isLoaded = true;
    }

    private bool HasLanguage(int id)
    {
        for (int i = 0; i < Languages.Count; i++)
            if (Languages[i].LanguageID == id) return true;
        return false;
    }

    // The place of a list entry, for an entry that has no file to name: "LanguageFiles[2] of '/Localization'".
    private string EntryName(int index) =>
        $"{nameof(LanguageFiles)}{(index < 0 ? "" : $"[{index}]")} of '{SceneObject.Path}'";

    /// <summary>Reads one language file; a file that cannot be read is reported and skipped so the others still load.</summary>
    private Language? _readLanguage(TextAsset? file, int index)
    {
        if (file is null)
        {
            // The scene loader has named the file if it is missing from the assets.
            AppLogs.Error($"{EntryName(index)} holds no language file (its file is missing or the scene gives none): skipped", true);
            return null;
        }
        if (file.DecodingFault is not null)
        {
            AppLogs.Error($"Language file \"{file.AssetPath}\" skipped: {file.DecodingFault}", true);
            return null;
        }
        try
        {
            XElement root = Parse(file.Text).Root ?? throw new FormatException("the document has no root element");
            if (root.Name.LocalName != "Language" || root.Name.NamespaceName.Length != 0)
                throw Fault(root, $"the root element is <{root.Name}>, not <Language>");
            string id = (string?)root.Attribute("ID") ?? throw Fault(root, "the root element has no \"ID\" attribute");
            if (!int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int languageId))
                throw Fault(root, $"the \"ID\" attribute \"{id}\" is not a whole number");
            var language = new Language { LanguageID = languageId };
            foreach (XElement entry in root.Elements())
            {
                string key = (string?)entry.Attribute("key") ?? throw Fault(entry, $"the entry <{entry.Name}> has no \"key\" attribute");
                language.TextKeyValueList.Add(new TextKeyValue { key = key, value = entry.Value });
            }
            return language;
        }
        catch (Exception e) when (e is XmlException or FormatException)
        {
            AppLogs.Error($"Language file \"{file.AssetPath}\" skipped: {Describe(e, file.Text)}", true);
            return null;
        }
    }

    // An XML error names its line and position itself, except the refused document type (and a
    // file without any element, where the whole file is the place).
    private static string Describe(Exception e, string text)
    {
        if (e is not XmlException { LineNumber: 0 } || DocumentTypeLine(text) is not int line) return e.Message;
        return $"line {line}: a document type (<!DOCTYPE …>) is not allowed, as its entities could make a label of any size (DTD refused)";
    }

    /// <summary>The line of the text's document type, which the reader refuses without naming a place; null when it has none.</summary>
    internal static int? DocumentTypeLine(string text)
    {
        int at = text.IndexOf("<!DOCTYPE", StringComparison.Ordinal);
        return at < 0 ? null : text.AsSpan(0, at).Count('\n') + 1;
    }

    private static FormatException Fault(XElement at, string what) =>
        new(((IXmlLineInfo)at).HasLineInfo() ? $"line {((IXmlLineInfo)at).LineNumber}: {what}" : what);

    // No document type: its entities could expand a few lines into a label of any size.
    private static readonly XmlReaderSettings ReaderSettings = new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };

    /// <summary>
    /// Reads a minimal language document and drops it: the first XML read loads the reader's code
    /// and types, which a worker can do at start instead of the first level load. Touches nothing.
    /// </summary>
    public static void WarmUp() => Parse("<Language ID=\"10\"><Entry key=\"k\">v</Entry></Language>");

    /// <summary>A language file's text read as the game reads it: line numbers kept, no document type.</summary>
    internal static XDocument Parse(string text)
    {
        using var reader = XmlReader.Create(new StringReader(text), ReaderSettings);
        return XDocument.Load(reader, LoadOptions.SetLineInfo);
    }

    /// <summary>The text of <paramref name="key"/>: in the current language, else in English, else "Undefined"; "null" gives the empty string.</summary>
    public string GetText(string key)
    {
        if (key == NullKey) return string.Empty;
        // Without the fallback the current language is the fallback itself: reported once, at start.
        if (!_hasFallback && CurrentLanguageID == FallbackLanguageID) return Undefined;
        string? text = GetText(key, CurrentLanguageID);
        if (text is null && _hasFallback) text = GetText(key, FallbackLanguageID);
        return text ?? Undefined;
    }

    private string? GetText(string key, int id)
    {
        Language? language = null;
        for (int i = 0; i < Languages.Count; i++)
        {
            if (Languages[i].LanguageID != id) continue;
            language = Languages[i];
            break;
        }
        if (language is null)
        {
            AppLogs.Warning(string.Format(CultureInfo.InvariantCulture, "Language {0} not found", id));
            return null;
        }
        List<TextKeyValue> entries = language.TextKeyValueList;
        for (int i = 0; i < entries.Count; i++)
            if (string.Equals(entries[i].key, key, StringComparison.Ordinal)) return entries[i].value;
        AppLogs.Warning(string.Format(CultureInfo.InvariantCulture, "Key \"{0}\" not found  in Language {1}", key, id));
        return null;
    }

    /// <summary>Switches to a loaded language and refreshes every label; an unloaded number is ignored.</summary>
    public void SetLanguageId(int id)
    {
        for (int i = 0; i < Languages.Count; i++)
        {
            if (Languages[i].LanguageID != id) continue;
            CurrentLanguageID = id;
            ApplyUITexts();
            return;
        }
    }

    public void AddUIText(LocalizedText uiText) => UiTexts.Add(uiText);

    public void RemoveUIText(LocalizedText uiText) => UiTexts.Remove(uiText);

    private void ApplyUITexts()
    {
        for (int i = 0; i < UiTexts.Count; i++) UiTexts[i].UpdateText();
    }

    private int GetSystemLanguageId()
    {
        int system = Engine.Application.SystemLanguage ?? SystemLanguages.FromSystem();
        for (int i = 0; i < Languages.Count; i++)
            if (Languages[i].LanguageID == system) return system;
        return FallbackLanguageID;
    }
}
