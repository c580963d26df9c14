/*
 * Tests the preferences store against real files in a temporary folder that the constructor makes
 * and Dispose removes. A typical test writes through one store or plants raw bytes at PrefsPath,
 * then opens a store on that path to see what really reached the disk. Stores given _storeLog
 * report into _log, so Warnings covers the stores of a test together, and a single expected
 * warning also means that reopening added none. AssertKeepsRunningInMemory holds the checks shared
 * by the two tests whose folder cannot be written.
 */
using System.Text.Json;

namespace Springform.Engine.Tests.Storage;

public sealed class PrefsStoreBackendTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own folder and
    /// parallel runs cannot meet in one.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "springform-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<LogLine> _log = [];
    private readonly RuntimeLog _storeLog = new();

    public PrefsStoreBackendTests()
    {
        Directory.CreateDirectory(_dir);
        // Subscribed before a test creates a store, since a store can already warn while its
        // constructor loads the file.
        _storeLog.LineWritten += _log.Add;
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            // A test may leave a folder without write permission, and entries inside such a folder
            // cannot be deleted. Giving the owner full rights back first lets the recursive delete
            // go through.
            if (!OperatingSystem.IsWindows())
                foreach (string d in Directory.GetDirectories(_dir, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(_dir, recursive: true);
        }
    }

    private string PrefsPath => Path.Combine(_dir, PrefsStoreBackend.FileName);

    /// <summary>
    /// Filtered anew on each read, so it shows the warnings logged up to that moment.
    /// </summary>
    private List<LogLine> Warnings => _log.Where(l => l.Severity == LogSeverity.Warning).ToList();

    [Fact]
    public void Every_write_leaves_a_complete_file_and_no_temporary_one()
    {
        var store = new PrefsStoreBackend(PrefsPath, _storeLog);
        string longText = new('x', 4000);
        for (int i = 0; i < 200; i++)
        {
            store.SetInt("count", i);
            // The remainder spreads the texts over three keys, so a write replaces an old entry in
            // a file that also holds others.
            store.SetString("text" + (i % 3), longText + i);

            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
            Assert.Equal(i, doc.RootElement.GetProperty("count").GetInt32());
            Assert.Equal(longText + i, doc.RootElement.GetProperty("text" + (i % 3)).GetString());
        }

        // The exact listing fails on any extra file, so a temporary file left by one of the 400
        // writes would show here.
        Assert.Equal([PrefsStoreBackend.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
        var reopened = new PrefsStoreBackend(PrefsPath, _storeLog);
        Assert.Equal(199, reopened.GetInt("count", -1));
        // The loop ends at 199, and 199 % 3 is 1, so text0 was last written one pass earlier, at
        // 198.
        Assert.Equal(longText + 198, reopened.GetString("text0", ""));
        // The four entries are count, text0, text1 and text2.
        Assert.Equal(4, reopened.Count);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Entries_read_back_with_their_kind_and_absent_keys_give_the_default()
    {
        var store = new PrefsStoreBackend(PrefsPath, _storeLog);
        store.SetInt("level", 3);
        store.SetString("name", "Ann \"quoted\" ünïcode");
        store.SetString("level2", "x");
        store.SetInt("level2", 8); // a key holds one kind: the int replaces the string

        // A second store has only the file to read from, so these checks do not rest on the first
        // one's memory.
        var reopened = new PrefsStoreBackend(PrefsPath, _storeLog);
        Assert.Equal(3, reopened.GetInt("level", 0));
        Assert.Equal("Ann \"quoted\" ünïcode", reopened.GetString("name", ""));
        Assert.Equal(8, reopened.GetInt("level2", 0));
        Assert.Equal("none", reopened.GetString("level2", "none"));
        Assert.Equal(-1, reopened.GetInt("missing", -1));
        Assert.False(reopened.HasKey("missing"));
    }

    /// <summary>
    /// Each row holds a label for the failure message, the raw bytes of the file and a piece of
    /// text the warning must contain. The cut-off row is 14 bytes long, so its fault is reported at
    /// byte 15, just past the end.
    /// </summary>
    public static TheoryData<string, byte[], string> UndecodableFiles => new()
    {
        { "cut off mid-write by an older version", "{ \"level\": 3, "u8.ToArray(), "line 1, byte 15: " },
        // Lines and bytes counted from 1, as an editor shows them.
        { "a stray word on the second line", "{ \"level\": 3,\n  x }"u8.ToArray(), "(line 2, byte 3: 'x' is an invalid start of a property name. Expected a '\"'.)" },
        { "empty file", [], "" },
        { "not an object", "[1, 2]"u8.ToArray(), "top level" },
        { "invalid UTF-8 inside a value", [.. "{ \"name\": \"a"u8, 0xFF, .. "b\" }"u8], "UTF-8" },
        { "invalid UTF-8 inside a key", [.. "{ \"na"u8, 0xC3, .. "me\": 1 }"u8], "UTF-8" },
        { "a cut multi-byte sequence at the end", [.. "{ \"name\": 1 }"u8, 0xE2, 0x82], "UTF-8" },
    };

    [Theory]
    [MemberData(nameof(UndecodableFiles))]
    public void A_file_that_does_not_decode_is_moved_aside_with_a_warning_naming_why_and_the_store_starts_empty(string fault, byte[] content, string reason)
    {
        // Written as bytes because some rows are not valid UTF-8 and could not pass through a
        // string unchanged.
        File.WriteAllBytes(PrefsPath, content);

        var store = new PrefsStoreBackend(PrefsPath, _storeLog);

        Assert.True(store.Count == 0, fault);
        Assert.Equal(7, store.GetInt("level", 7));
        // Single fails on none as well as on several, so exactly one copy is set aside.
        string aside = Assert.Single(Directory.GetFiles(_dir, PrefsStoreBackend.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        // The bad file is moved, not copied: nothing stands at the path until the next write.
        Assert.False(File.Exists(PrefsPath));
        LogLine warning = Assert.Single(Warnings);
        Assert.Contains(PrefsPath, warning.Text, StringComparison.Ordinal);
        Assert.Contains(aside, warning.Text, StringComparison.Ordinal);
        Assert.Contains(reason, warning.Text, StringComparison.Ordinal);

        // The next write starts a sound file beside the kept one.
        store.SetInt("level", 1);
        Assert.Equal(1, new PrefsStoreBackend(PrefsPath, _storeLog).GetInt("level", 0));
        Assert.True(File.Exists(aside));
    }

    /// <summary>
    /// Every value here is well-formed JSON, so the document as a whole parses and only the one
    /// entry is refused. The number must be written as a plain 32-bit integer: 1e3 is dropped
    /// although its value, 1000, would fit.
    /// </summary>
    [Theory]
    [InlineData("2147483648")]   // one past the 32-bit range
    [InlineData("-2147483649")]
    [InlineData("2.5")]
    [InlineData("1e3")]
    [InlineData("null")]
    [InlineData("true")]
    [InlineData("{ \"a\": 1 }")]
    [InlineData("[5]")]
    [InlineData("\"\\ud800\"")] // an escape that names half a character
    public void A_bad_entry_is_dropped_with_a_warning_naming_its_key_and_the_good_entries_stay(string badValue)
    {
        // The bad value is spliced in as raw JSON between two good entries, so the test sees
        // whether loading goes on after the fault.
        string original = "{ \"Settings_Sound\": 0, \"User_Level\": " + badValue + ", \"Ads_StartDate\": \"01/02/2025 10:00:00\" }";
        File.WriteAllText(PrefsPath, original);

        var store = new PrefsStoreBackend(PrefsPath, _storeLog);

        // The default of 1 differs from the stored 0, so a lost entry could not pass for a kept
        // one.
        Assert.Equal(0, store.GetInt("Settings_Sound", 1));
        Assert.Equal("01/02/2025 10:00:00", store.GetString("Ads_StartDate", ""));
        Assert.False(store.HasKey("User_Level"));
        Assert.Equal(1, store.GetInt("User_Level", 1));
        LogLine warning = Assert.Single(Warnings);
        Assert.Contains("'User_Level'", warning.Text, StringComparison.Ordinal);
        string aside = Assert.Single(Directory.GetFiles(_dir, PrefsStoreBackend.FileName + ".corrupt-*"));
        Assert.Contains(aside, warning.Text, StringComparison.Ordinal);
        // Dropping an entry loses data, so the copy must hold the whole file as it was, bad value
        // included.
        Assert.Equal(original, File.ReadAllText(aside));

        // The rewrite keeps the good entries and the kept copy stays as it was.
        store.SetInt("User_Level", 4);
        var reopened = new PrefsStoreBackend(PrefsPath, _storeLog);
        Assert.Equal(4, reopened.GetInt("User_Level", 0));
        Assert.Equal(0, reopened.GetInt("Settings_Sound", 1));
        // Two entries survived the load and User_Level was written again, which makes three.
        Assert.Equal(3, reopened.Count);
        Assert.Equal(original, File.ReadAllText(aside));
        // Still the warning from the first load: the rewritten file opened without another.
        Assert.Single(Warnings);
    }

    [Theory]
    [InlineData("{ \"User_Level\": \"5\" }", "User_Level", true)]   // text where a number belongs
    [InlineData("{ \"Ads_StartDate\": 17 }", "Ads_StartDate", false)] // a number where text belongs
    public void An_entry_of_the_other_kind_reads_as_the_default_with_one_warning_naming_its_key(string content, string key, bool readAsInt)
    {
        File.WriteAllText(PrefsPath, content);
        var store = new PrefsStoreBackend(PrefsPath, _storeLog);

        // Reading three times shows that the warning comes once and not with each read, which
        // matters for a game that reads a key every frame.
        for (int i = 0; i < 3; i++)
        {
            if (readAsInt) Assert.Equal(1, store.GetInt(key, 1));
            else Assert.Equal("none", store.GetString(key, "none"));
        }

        LogLine warning = Assert.Single(Warnings);
        Assert.Contains($"'{key}'", warning.Text, StringComparison.Ordinal);
        Assert.True(store.HasKey(key)); // kept until the game writes the entry again
    }

    [Fact]
    public void A_temporary_file_left_by_a_cut_write_is_removed_at_start_and_the_saved_file_is_read()
    {
        var first = new PrefsStoreBackend(PrefsPath, _storeLog);
        first.SetInt("level", 6);
        string temp = PrefsPath + PrefsStoreBackend.TempSuffix;
        // The cut write carried the newer value 7. Reading 6 below shows that the temporary file
        // is thrown away and never taken as the saved state.
        File.WriteAllText(temp, "{ \"level\": 7, \"na");

        var store = new PrefsStoreBackend(PrefsPath, _storeLog);

        Assert.Equal(6, store.GetInt("level", 0));
        Assert.False(File.Exists(temp));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_loads_unchanged()
    {
        // The JSON parser does not accept a byte order mark in raw bytes, so the store has to get
        // past these three before parsing.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. "{ \"level\": 3 }"u8]);
        Assert.Equal(3, new PrefsStoreBackend(PrefsPath, _storeLog).GetInt("level", 0));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Two_corrupt_files_in_a_row_are_both_kept()
    {
        File.WriteAllText(PrefsPath, "first");
        _ = new PrefsStoreBackend(PrefsPath, _storeLog);
        // The first bad file has been moved away by now, so this one takes its place and needs a
        // name of its own when set aside.
        File.WriteAllText(PrefsPath, "second");
        _ = new PrefsStoreBackend(PrefsPath, _storeLog);

        string[] kept = Directory.GetFiles(_dir, PrefsStoreBackend.FileName + ".corrupt-*");
        // Sorted by content, because the order in which a folder lists its files is not
        // guaranteed.
        Assert.Equal(["first", "second"], kept.Select(File.ReadAllText).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_folder_path_that_is_a_file_keeps_the_values_in_memory_with_one_warning()
    {
        string blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "not a folder");
        // The parent of this path is a file, so the folder can neither exist nor be created,
        // whoever runs the test.
        string path = Path.Combine(blocker, PrefsStoreBackend.FileName);

        AssertKeepsRunningInMemory(path);
    }

    [NotAsRootFact]
    public void A_read_only_folder_keeps_the_values_in_memory_with_one_warning()
    {
        string folder = Path.Combine(_dir, "locked");
        Directory.CreateDirectory(folder);
        // Read and execute let the folder be listed and entered, but no file can be created in it.
        // The platform check stays although the attribute skips Windows, because the call is not
        // supported there.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        AssertKeepsRunningInMemory(Path.Combine(folder, PrefsStoreBackend.FileName));
    }

    /// <summary>
    /// Expects a path that cannot be written. Values must stay readable and replaceable in memory,
    /// and three changes must give one warning in all, not one for each failed save.
    /// </summary>
    private void AssertKeepsRunningInMemory(string path)
    {
        var store = new PrefsStoreBackend(path, _storeLog);
        store.SetInt("a", 1);
        store.SetString("b", "two");
        // Writing the same key again shows that a failed save does not freeze the value: 3 must
        // replace 1.
        store.SetInt("a", 3);

        Assert.Equal(3, store.GetInt("a", 0));
        Assert.Equal("two", store.GetString("b", ""));
        LogLine warning = Assert.Single(Warnings);
        Assert.Contains(path, warning.Text, StringComparison.Ordinal);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Delete_all_clears_memory_and_file()
    {
        var store = new PrefsStoreBackend(PrefsPath, _storeLog);
        store.SetInt("a", 1);
        store.SetString("b", "x");

        store.DeleteAll();

        Assert.Equal(0, store.Count);
        Assert.Equal(-1, store.GetInt("a", -1));
        var reopened = new PrefsStoreBackend(PrefsPath, _storeLog);
        Assert.Equal(0, reopened.Count);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        // The file is still there and holds an object without entries, so clearing writes an empty
        // store rather than deleting the file.
        Assert.Empty(doc.RootElement.EnumerateObject());
    }

    [Fact]
    public void A_store_without_a_file_lives_in_memory_silently()
    {
        // A null path means there is no file to load or save; setting and deleting work on memory
        // alone.
        var store = new PrefsStoreBackend(null);
        store.SetInt("a", 2);
        store.DeleteKey("a");
        store.SetString("b", "y");

        Assert.False(store.HasKey("a"));
        Assert.Equal("y", store.GetString("b", ""));
        Assert.Empty(Warnings);
    }
}
