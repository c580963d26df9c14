/*
 * Tests DataItem, which holds one preferences entry as a typed value: it reads the entry when
 * constructed, serves reads from its cache and writes each set through. A BootHost is created
 * first to supply the store, and no scene is loaded. Whole numbers and text are checked against
 * the raw entries, while Progress and double go through JSON.
 */
using Springform.Game.Data;
using Springform.Game.Tests.Core;

namespace Springform.Game.Tests.Data;

public class DataItemTests
{
    /// <summary>
    /// A record stored as JSON. Its settable Key is how a DataItem tells the value which entry it
    /// belongs to.
    /// </summary>
    public sealed class Progress : IKeyData
    {
        public int Stars;
        public List<int> Best = [];
        public string Key { get; set; } = "";
    }

    [Fact]
    public void Read_hook_changes_what_is_read_not_what_is_cached_or_stored()
    {
        using var boot = new BootHost(seed: static p => p.SetInt("Probe_Int", 4));
        var item = new DataItem<int>("Probe_Int", 1, static v => v * 10);

        Assert.Equal(40, item.Value);
        // The hook multiplies by ten on reading: 6 is cached and stored, and 60 is returned. Were
        // it applied on writing, the store would hold 60.
        item.Value = 6;
        Assert.Equal(60, item.Value);
        Assert.Equal(6, boot.Prefs.GetInt("Probe_Int", 0));
    }

    [Fact]
    public void Value_is_read_from_the_store_once_and_every_set_writes_through()
    {
        using var boot = new BootHost(seed: static p => p.SetString("Probe_Text", "a"));
        var item = new DataItem<string>("Probe_Text", "none");

        // The item was constructed before this change, so getting "a" back shows that the read
        // took place in the constructor.
        boot.Prefs.SetString("Probe_Text", "changed behind its back");
        Assert.Equal("a", item.Value);

        // Even an unchanged value is written again.
        boot.Prefs.DeleteKey("Probe_Text");
        item.Value = "a";
        Assert.Equal("a", boot.Prefs.GetString("Probe_Text", "gone"));
    }

    [Fact]
    public void Json_value_round_trips_and_is_told_its_key()
    {
        using var boot = new BootHost();
        var first = new DataItem<Progress>("Probe_Progress", new Progress { Stars = -1 });
        Assert.Equal(-1, first.Value.Stars);
        // The default object is given the key as well, not just a value decoded from the store.
        Assert.Equal("Probe_Progress", first.Value.Key);

        first.Value = new Progress { Stars = 3, Best = [7, 9] };
        // A second item on the same key has its own cache, so the 3 and the list must come from
        // the stored JSON.
        var again = new DataItem<Progress>("Probe_Progress", new Progress());

        Assert.Equal(3, again.Value.Stars);
        Assert.Equal([7, 9], again.Value.Best);
        Assert.Equal("Probe_Progress", again.Value.Key);
    }

    /// <summary>
    /// The first text is cut off; the other two are valid JSON but not objects, so they cannot
    /// become a Progress.
    /// </summary>
    [Theory]
    [InlineData("{\"Stars\": ")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    public void Json_value_that_does_not_decode_gives_the_default_with_a_warning(string stored)
    {
        using var boot = new BootHost(seed: p => p.SetString("Probe_Progress", stored));
        var fallback = new Progress { Stars = 5 };

        var item = new DataItem<Progress>("Probe_Progress", fallback);

        Assert.Same(fallback, item.Value);
        Assert.Contains(boot.Host.LogLines, l => l.Severity == Engine.LogSeverity.Warning && l.Text.Contains("Probe_Progress", StringComparison.Ordinal));
    }

    [Fact]
    public void Json_value_of_a_value_type_absent_is_zero_not_the_default()
    {
        using var boot = new BootHost();
        var item = new DataItem<double>("Probe_Double", 2.5);
        Assert.Equal(0.0, item.Value);

        item.Value = 1.25;
        // 1.25 is neither zero nor the default 2.5, so the new item must have read it from the
        // store.
        Assert.Equal(1.25, new DataItem<double>("Probe_Double", 2.5).Value);
    }
}
