using System.Text.Json;

namespace Springform.Engine.Tests.Storage;

public sealed class PrefsStoreBackendTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "springform-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<LogLine> _log = [];
    private readonly RuntimeLog _storeLog = new();

    public PrefsStoreBackendTests()
    {
        Directory.CreateDirectory(_dir);
        _storeLog.LineWritten += _log.Add;
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            if (!OperatingSystem.IsWindows())
                foreach (string d in Directory.GetDirectories(_dir, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(_dir, recursive: true);
        }
    }

    private string PrefsPath => Path.Combine(_dir, PrefsStoreBackend.FileName);

    private List<LogLine> Warnings => _log.Where(l => l.Severity == LogSeverity.Warning).ToList();

    [Fact]
    public void Every_write_leaves_a_complete_file_and_no_temporary_one()
    {
        var store = new PrefsStoreBackend(PrefsPath, _storeLog);
        string longText = new('x', 4000);
        for (int i = 0; i < 200; i++)
        {
            store.SetInt("count", i);
            store.SetString("text" + (i % 3), longText + i);

            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
            Assert.Equal(i, doc.RootElement.GetProperty("count").GetInt32());
            Assert.Equal(longText + i, doc.RootElement.GetProperty("text" + (i % 3)).GetString());
        }

        Assert.Equal([PrefsStoreBackend.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
        var reopened = new PrefsStoreBackend(PrefsPath, _storeLog);
        Assert.Equal(199, reopened.GetInt("count", -1));
        Assert.Equal(longText + 198, reopened.GetString("text0", ""));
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

        var reopened = new PrefsStoreBackend(PrefsPath, _storeLog);
        Assert.Equal(3, reopened.GetInt("level", 0));
        Assert.Equal("Ann \"quoted\" ünïcode", reopened.GetString("name", ""));
        Assert.Equal(8, reopened.GetInt("level2", 0));
        Assert.Equal("none", reopened.GetString("level2", "none"));
        Assert.Equal(-1, reopened.GetInt("missing", -1));
        Assert.False(reopened.HasKey("missing"));
    }

    [Theory]
    [InlineData("{ \"level\": 3, ")]          // cut off mid-write by an older version
    [InlineData("")]                          // empty file
    [InlineData("[1, 2]")]                    // not an object
    [InlineData("{ \"level\": true }")]       // an entry of no known kind
    [InlineData("{ \"level\": 3.5 }")]
    public void A_file_that_does_not_parse_is_moved_aside_with_a_warning_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);

        var store = new PrefsStoreBackend(PrefsPath, _storeLog);

        Assert.Equal(0, store.Count);
        Assert.Equal(7, store.GetInt("level", 7));
        string aside = Assert.Single(Directory.GetFiles(_dir, PrefsStoreBackend.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(PrefsPath));
        LogLine warning = Assert.Single(Warnings);
        Assert.Contains(PrefsPath, warning.Text, StringComparison.Ordinal);
        Assert.Contains(aside, warning.Text, StringComparison.Ordinal);

        // The next write starts a sound file beside the kept one.
        store.SetInt("level", 1);
        Assert.Equal(1, new PrefsStoreBackend(PrefsPath, _storeLog).GetInt("level", 0));
        Assert.True(File.Exists(aside));
    }

    [Fact]
    public void Two_corrupt_files_in_a_row_are_both_kept()
    {
        File.WriteAllText(PrefsPath, "first");
        _ = new PrefsStoreBackend(PrefsPath, _storeLog);
        File.WriteAllText(PrefsPath, "second");
        _ = new PrefsStoreBackend(PrefsPath, _storeLog);

        string[] kept = Directory.GetFiles(_dir, PrefsStoreBackend.FileName + ".corrupt-*");
        Assert.Equal(["first", "second"], kept.Select(File.ReadAllText).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_folder_path_that_is_a_file_keeps_the_values_in_memory_with_one_warning()
    {
        string blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "not a folder");
        string path = Path.Combine(blocker, PrefsStoreBackend.FileName);

        AssertKeepsRunningInMemory(path);
    }

    [NotAsRootFact]
    public void A_read_only_folder_keeps_the_values_in_memory_with_one_warning()
    {
        string folder = Path.Combine(_dir, "locked");
        Directory.CreateDirectory(folder);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        AssertKeepsRunningInMemory(Path.Combine(folder, PrefsStoreBackend.FileName));
    }

    private void AssertKeepsRunningInMemory(string path)
    {
        var store = new PrefsStoreBackend(path, _storeLog);
        store.SetInt("a", 1);
        store.SetString("b", "two");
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
        Assert.Empty(doc.RootElement.EnumerateObject());
    }

    [Fact]
    public void A_store_without_a_file_lives_in_memory_silently()
    {
        var store = new PrefsStoreBackend(null);
        store.SetInt("a", 2);
        store.DeleteKey("a");
        store.SetString("b", "y");

        Assert.False(store.HasKey("a"));
        Assert.Equal("y", store.GetString("b", ""));
        Assert.Empty(Warnings);
    }
}
