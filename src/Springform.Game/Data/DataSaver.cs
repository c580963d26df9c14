using System.Globalization;
using System.Text.Json;
using Springform.Engine;
using Springform.Game.Core;

namespace Springform.Game.Data;

/// <summary>
/// Typed readers and writers over the preferences store. Bools are integer entries (only 1 is
/// true); date-times and other values are string entries.
/// </summary>
public static class DataSaver
{
    /// <summary>Date-times are written and read in one fixed culture so a save survives a change of the system's locale.</summary>
    public const string DateTimeFormat = "MM/dd/yyyy HH:mm:ss";

    private static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    // Fields too: the game's records are plain field bags.
    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    public static int GetInt(string key, int defaultValue) => PrefsStore.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => PrefsStore.SetInt(key, value);

    public static string GetString(string key, string defaultValue) => PrefsStore.GetString(key, defaultValue);

    // The store keeps no null strings; an absent text is saved as the empty one.
    public static void SetString(string key, string value) => PrefsStore.SetString(key, value ?? string.Empty);

    public static bool GetBool(string key, bool defaultValue) => PrefsStore.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetBool(string key, bool value) => PrefsStore.SetInt(key, value ? 1 : 0);

    /// <summary>
    /// Reads date-time text; an entry holding whole seconds since 1970 (the older form) is converted
    /// and written back as text; anything else unreadable is replaced by <paramref name="defaultValue"/>.
    /// </summary>
    public static DateTime GetDateTime(string key, DateTime defaultValue)
    {
        string text = PrefsStore.GetString(key, string.Empty);
        if (text.Length == 0) return defaultValue;
        if (DateTime.TryParse(text, Culture, DateTimeStyles.None, out DateTime parsed)) return parsed;

        if (long.TryParse(text, NumberStyles.AllowLeadingSign, Culture, out long seconds))
        {
            try
            {
                DateTime migrated = DateTimeOffset.FromUnixTimeSeconds(seconds).UtcDateTime;
                SetDateTime(key, migrated);
                return migrated;
            }
            catch (ArgumentOutOfRangeException)
            {
                // Beyond the date-time range: treated like any other unreadable entry.
            }
        }

        AppLogs.Warning($"{PrefsStore.DescribeEntry(key)} holds \"{text}\", which is not a date and time ({DateTimeFormat}); its default is used and saved.");
        SetDateTime(key, defaultValue);
        return defaultValue;
    }

    public static void SetDateTime(string key, DateTime value) =>
        PrefsStore.SetString(key, value.ToString(DateTimeFormat, Culture));

    // The entries' types are the game's own, kept whole in the native build, which keeps the
    // serializer's reflection on too (see the desktop project). No shipped entry is JSON yet.
    private const string KeptTypes = "The game's assemblies are kept whole, and reflection-based serialization enabled, in the native build.";

    /// <summary>An empty or absent entry gives T's empty value; otherwise the JSON decoded (a <see cref="JsonException"/> when it does not decode).</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = KeptTypes)]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("AOT", "IL3050", Justification = KeptTypes)]
    public static T? GetObject<T>(string key)
    {
        string json = PrefsStore.GetString(key, string.Empty);
        if (json.Length == 0) return default;
        return JsonSerializer.Deserialize<T>(json, JsonOptions);
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = KeptTypes)]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("AOT", "IL3050", Justification = KeptTypes)]
    public static void SetObject<T>(string key, T value) =>
        PrefsStore.SetString(key, JsonSerializer.Serialize(value, JsonOptions));
}
