using System.Text.Json;

namespace Springform.Engine;

/// <summary>
/// Integer and string entries by key, kept in one JSON file. Every write reaches the disk at once
/// and atomically (a temporary file, flushed, then renamed over the old one), so a crash leaves
/// either the old file or the new one. A file that does not parse is moved aside and the store
/// starts empty; a folder that cannot be written keeps the values in memory, with one warning.
/// With no file path the store lives in memory only.
/// </summary>
public sealed class PrefsStoreBackend
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _transientInts = new(StringComparer.Ordinal);
    private readonly RuntimeLog? _log;
    private bool _writeFailed;

    /// <summary>
    /// Opens the store of <paramref name="filePath"/>. Its warnings go to <paramref name="log"/>, or
    /// when none is given to the log of the runtime current at the time.
    /// </summary>
    public PrefsStoreBackend(string? filePath, RuntimeLog? log = null)
    {
        FilePath = filePath;
        _log = log;
        if (filePath is not null) Load(filePath);
    }

    public string? FilePath { get; }

    private void Warn(string message)
    {
        if (_log is not null) _log.Warning(message);
        else Log.Warning(message);
    }

    public int GetInt(string key, int defaultValue) =>
        _transientInts.TryGetValue(key, out int t) ? t : _ints.TryGetValue(key, out int v) ? v : defaultValue;

    /// <summary>
    /// Holds an integer entry in memory for this run only: reads see <paramref name="value"/> and
    /// writes change it, while the saved entry stays as it was (a level chosen on the command line).
    /// </summary>
    public void SetTransientInt(string key, int value) => _transientInts[key] = value;

    public string GetString(string key, string defaultValue) => _strings.TryGetValue(key, out string? v) ? v : defaultValue;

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
        if (!File.Exists(path)) return;
        try
        {
            using FileStream fs = File.OpenRead(path);
            using JsonDocument doc = JsonDocument.Parse(fs);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number when p.Value.TryGetInt32(out int i):
                        _ints[p.Name] = i;
                        break;
                    case JsonValueKind.String:
                        _strings[p.Name] = p.Value.GetString()!;
                        break;
                    default:
                        throw new JsonException($"entry '{p.Name}' is neither an integer nor a string");
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _ints.Clear();
            _strings.Clear();
            string stamp = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            // Never over an earlier kept file: two bad starts within a second would lose the first.
            string aside = stamp;
            for (int n = 2; File.Exists(aside); n++) aside = stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside, overwrite: false);
                Warn($"The preferences file '{path}' could not be read ({e.Message}); it was moved to '{aside}' and the game starts from defaults.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Warn($"The preferences file '{path}' could not be read ({e.Message}) nor moved aside ({moveError.Message}); the game starts from defaults.");
            }
        }
    }

    private void Save()
    {
        if (FilePath is null) return;
        try
        {
            string? dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            string temp = FilePath + ".tmp";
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
}
