using System.Text.Json;

namespace Springform.Engine;

/// <summary>
/// Integer and string entries by key, kept in one JSON file. Every write reaches the disk at once
/// and atomically (a temporary file, flushed, then renamed over the old one), so a crash leaves
/// either the old file or the new one. A file that does not parse is moved aside and the store
/// starts empty; an entry that is neither a 32-bit integer nor text is dropped with a warning (the
/// file as it was is copied aside); a folder that cannot be written keeps the values in memory, with one warning.
/// With no file path the store lives in memory only.
/// </summary>
public sealed class PrefsStoreBackend
{
    public const string FileName = "prefs.json";
    public const string TempSuffix = ".tmp";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _transientInts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _kindWarned = new(StringComparer.Ordinal);
    private bool _writeFailed;

    private readonly RuntimeLog? _log;

    /// <summary>
    /// Opens the store of <paramref name="filePath"/>. Its warnings go to <paramref name="log"/>, or
    /// when none is given to the log of the runtime current at the time.
    /// </summary>
    public PrefsStoreBackend(string? filePath, RuntimeLog? log = null)
    {
        _log = log;
        FilePath = filePath;
        if (filePath is not null) Load(filePath);
    }

    public string? FilePath { get; }

    private void Warn(string message)
    {
        if (_log is not null) _log.Warning(message);
        else Log.Warning(message);
    }

    public int GetInt(string key, int defaultValue)
    {
        if (_transientInts.TryGetValue(key, out int t)) return t;
        if (_ints.TryGetValue(key, out int v)) return v;
        if (_strings.TryGetValue(key, out string? text)) WarnKind(key, $"text (\"{text}\")", "a whole number");
        return defaultValue;
    }

    /// <summary>
    /// Holds an integer entry in memory for this run only: reads see <paramref name="value"/> and
    /// writes change it, while the saved entry stays as it was (a level chosen on the command line).
    /// </summary>
    public void SetTransientInt(string key, int value) => _transientInts[key] = value;

    public string GetString(string key, string defaultValue)
    {
        if (_strings.TryGetValue(key, out string? v)) return v;
        if (_ints.TryGetValue(key, out int i)) WarnKind(key, $"a whole number ({i})", "text");
        return defaultValue;
    }

    // Once per key: the entry is read again on every scene load.
    private void WarnKind(string key, string found, string wanted)
    {
        if (_kindWarned.Add(key))
            Warn($"{DescribeEntry(key)} holds {found} where {wanted} belongs; its default is used until it is written again.");
    }

    /// <summary>Where an entry lives, for a message about it: the file and the key.</summary>
    public string DescribeEntry(string key) =>
        FilePath is null ? $"The saved entry '{key}'" : $"The preferences file '{FilePath}': entry '{key}'";

    public bool HasKey(string key) => _transientInts.ContainsKey(key) || _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_transientInts.ContainsKey(key))
        {
            _transientInts[key] = value;
            return;
        }
        _strings.Remove(key);
        _ints[key] = value;
        Save();
    }

    /// <summary>Sets several integer entries with one write of the file: they reach the disk together or not at all.</summary>
    public void SetInts(ReadOnlySpan<KeyValuePair<string, int>> entries)
    {
        bool changed = false;
        foreach (KeyValuePair<string, int> kv in entries)
        {
            ArgumentNullException.ThrowIfNull(kv.Key);
            if (_transientInts.ContainsKey(kv.Key))
            {
                _transientInts[kv.Key] = kv.Value;
                continue;
            }
            _strings.Remove(kv.Key);
            _ints[kv.Key] = kv.Value;
            changed = true;
        }
        if (changed) Save();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _ints.Remove(key);
        _strings[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _strings.Clear();
        Save();
    }

    public int Count => _ints.Count + _strings.Count;

    private void Load(string path)
    {
        RemoveStaleTemporary(path);
        if (!File.Exists(path)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, e.Message);
            return;
        }

        // The JSON reader checks the structure but not the text inside strings, and a bad byte there
        // throws later, from the first read of that name or value: check the whole file first.
        if (JsonFile.InvalidUtf8At(bytes) is int bad)
        {
            SetAside(path, $"byte {bad + 1} is not valid UTF-8 text");
            return;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes.AsMemory(Utf8Bom(bytes)));
        }
        catch (JsonException e)
        {
            SetAside(path, JsonFile.Describe(e));
            return;
        }

        var dropped = new List<string>();
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside(path, "the top level is not an object");
                return;
            }
            int index = 0;
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                index++;
                string key;
                try
                {
                    key = p.Name;
                }
                catch (InvalidOperationException)
                {
                    dropped.Add($"entry {index} (its key is not valid text)");
                    continue;
                }
                if (!TryReadEntry(key, p.Value, out string? problem)) dropped.Add($"'{key}' ({problem})");
            }
        }
        if (dropped.Count > 0) KeepOriginal(path, dropped);
    }

    /// <summary>Takes one entry into the store; false (and why) for a value that is neither a 32-bit integer nor text.</summary>
    private bool TryReadEntry(string key, JsonElement value, out string? problem)
    {
        problem = null;
        switch (value.ValueKind)
        {
            case JsonValueKind.Number when value.TryGetInt32(out int i):
                _strings.Remove(key);
                _ints[key] = i;
                return true;
            case JsonValueKind.Number:
                problem = $"{value.GetRawText()} is not a whole number from {int.MinValue} to {int.MaxValue}";
                return false;
            case JsonValueKind.String:
                string text;
                try
                {
                    text = value.GetString()!;
                }
                catch (InvalidOperationException)
                {
                    problem = "its text holds an invalid escape";
                    return false;
                }
                _ints.Remove(key);
                _strings[key] = text;
                return true;
            default:
                problem = $"{Describe(value.ValueKind)} is neither a whole number nor text";
                return false;
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Array => "an array",
        _ => "an object",
    };

    private static int Utf8Bom(byte[] bytes) => bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;

    /// <summary>The store starts empty; the unreadable file is kept beside the new one.</summary>
    private void SetAside(string path, string reason)
    {
        _ints.Clear();
        _strings.Clear();
        string aside = AsideName(path);
        try
        {
            File.Move(path, aside, overwrite: false);
            Warn($"The preferences file '{path}' could not be read ({reason}); it was moved to '{aside}' and the game starts from defaults.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            Warn($"The preferences file '{path}' could not be read ({reason}) nor moved aside ({moveError.Message}); the game starts from defaults.");
        }
    }

    /// <summary>The good entries stay; a copy of the file as it was is kept before the next write replaces it.</summary>
    private void KeepOriginal(string path, List<string> dropped)
    {
        string aside = AsideName(path);
        string kept;
        try
        {
            File.Copy(path, aside, overwrite: false);
            kept = $"the original file was copied to '{aside}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = $"the original file could not be copied aside ({e.Message})";
        }
        foreach (string entry in dropped)
            Warn($"The preferences file '{path}': entry {entry} was dropped and its default is used; {kept}.");
    }

    private static string AsideName(string path)
    {
        string stamp = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        // Never over an earlier kept file: two bad starts within a second would lose the first.
        string aside = stamp;
        for (int n = 2; File.Exists(aside); n++) aside = stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return aside;
    }

    /// <summary>
    /// A write cut short (a kill, a full disk) leaves its temporary file; the saved file beside it
    /// is whole. One that another running copy of the game is writing right now is locked, and stays.
    /// </summary>
    private static void RemoveStaleTemporary(string path)
    {
        string temp = path + TempSuffix;
        if (!File.Exists(temp)) return;
        try
        {
            // Deleted when closed, and only opened when no writer holds it.
            using var stale = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // In use, or not ours to remove: the next write replaces it anyway.
        }
    }

    private void Save()
    {
        if (FilePath is null) return;
        try
        {
            string? dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            string temp = FilePath + TempSuffix;
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    foreach (KeyValuePair<string, int> kv in _ints.OrderBy(static kv => kv.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
                    foreach (KeyValuePair<string, string> kv in _strings.OrderBy(static kv => kv.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
                    w.WriteEndObject();
                }
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            DurableFolder.Flush(dir);
            _writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailed) Warn($"The preferences could not be saved to '{FilePath}' ({e.Message}); changes are kept in memory for this run.");
            _writeFailed = true;
        }
    }

    /// <summary>
    /// The default location: $SPRINGFORM_DATA_DIR, else the XDG data home (Linux) or the
    /// application-data folder, each with a "Springform" folder.
    /// </summary>
    public static string DefaultDirectory()
    {
        string? env = Environment.GetEnvironmentVariable("SPRINGFORM_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return env;
        if (OperatingSystem.IsLinux())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string baseDir = !string.IsNullOrWhiteSpace(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, "Springform");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Springform");
    }
}

/// <summary>Static access to the current runtime's preferences store.</summary>
public static class PrefsStore
{
    private static PrefsStoreBackend S => Runtime.Current.Prefs;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static string DescribeEntry(string key) => S.DescribeEntry(key);
}
