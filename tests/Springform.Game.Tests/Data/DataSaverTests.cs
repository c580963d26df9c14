/*
 * Tests the static DataSaver readers and writers for dates, flags, numbers and text, including
 * entries they cannot use. DataSaver is given no store here: it works on the preferences of the
 * BootHost a test has just created, so the host must exist before the first call. Tests seed or
 * inspect raw entries through Prefs and compare them with what DataSaver returns. Some reads also
 * rewrite the entry, so the stored text is checked after the read.
 */
using System.Globalization;
using Springform.Engine;
using Springform.Game.Data;
using Springform.Game.Tests.Core;

namespace Springform.Game.Tests.Data;

public class DataSaverTests
{
    private const string Key = "Probe_Date";
    /// <summary>
    /// Has no fraction of a second, so it survives being stored as text, and its month and day
    /// differ, so swapping them would be noticed.
    /// </summary>
    private static readonly DateTime Fallback = new(2001, 2, 3, 4, 5, 6);

    /// <summary>
    /// Text in the stored form is left alone. A whole number is taken as seconds since 1970 UTC and
    /// rewritten as text. Anything else is replaced by the fallback: -62135596800 is the first
    /// second a DateTime can hold, one less is out of range, and the twenty-digit number does not
    /// fit a long.
    /// </summary>
    public static TheoryData<string?, DateTime, string?> DateTimeCases => new()
    {
        // stored text (null: absent), value read, entry afterwards (null: absent)
        { null, Fallback, null },
        { "", Fallback, "" },
        { "09/13/2020 12:26:40", new DateTime(2020, 9, 13, 12, 26, 40), "09/13/2020 12:26:40" },
        { "01/01/0001 00:00:00", DateTime.MinValue, "01/01/0001 00:00:00" },
        { "1600000000", new DateTime(2020, 9, 13, 12, 26, 40, DateTimeKind.Utc), "09/13/2020 12:26:40" },
        { "-1", new DateTime(1969, 12, 31, 23, 59, 59, DateTimeKind.Utc), "12/31/1969 23:59:59" },
        { "-62135596800", DateTime.MinValue, "01/01/0001 00:00:00" },
        { "-62135596801", Fallback, "02/03/2001 04:05:06" },
        { "99999999999999999999", Fallback, "02/03/2001 04:05:06" },
        { "abc", Fallback, "02/03/2001 04:05:06" },
        { "0x10", Fallback, "02/03/2001 04:05:06" },
    };

    [Theory]
    [MemberData(nameof(DateTimeCases))]
    public void Get_date_time_parses_migrates_or_replaces_whatever_the_system_locale(string? stored, DateTime expected, string? storedAfter)
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        // A locale whose own date form differs in order and separators.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            // Created after the culture is switched, so seeding, reading and rewriting all run
            // under the German locale.
            using var boot = new BootHost(seed: p => { if (stored is not null) p.SetString(Key, stored); });
            Assert.Equal(expected, DataSaver.GetDateTime(Key, Fallback));
            // Must come after the read above, which is what migrates or replaces the entry.
            Assert.Equal(storedAfter, boot.Prefs.HasKey(Key) ? boot.Prefs.GetString(Key, "") : null);
        }
        finally
        {
            // The culture belongs to the running thread, so leaving it changed could affect later
            // tests.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Set_date_time_then_get_gives_the_same_second()
    {
        using var boot = new BootHost();
        // The earliest date, a leap day, and the last whole second a DateTime can hold. The text
        // form stops at seconds, so none of them has a fraction.
        DateTime[] values = [DateTime.MinValue, new DateTime(2024, 2, 29, 23, 59, 59), new DateTime(9999, 12, 31, 23, 59, 59)];
        foreach (DateTime v in values)
        {
            DataSaver.SetDateTime(Key, v);
            Assert.Equal(v, DataSaver.GetDateTime(Key, Fallback));
        }
    }

    /// <summary>
    /// In the rows with a stored number the default is the opposite of the expected result, so
    /// returning the default by mistake would fail.
    /// </summary>
    [Theory]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    public void Get_bool_is_true_only_for_one_absent_gives_the_default(int? stored, bool defaultValue, bool expected)
    {
        using var boot = new BootHost(seed: p => { if (stored is int s) p.SetInt("Probe_Bool", s); });
        Assert.Equal(expected, DataSaver.GetBool("Probe_Bool", defaultValue));
    }

    [Fact]
    public void Set_bool_writes_one_or_zero()
    {
        using var boot = new BootHost();
        DataSaver.SetBool("A", true);
        DataSaver.SetBool("B", false);
        // The fallback of -5 is never written, so a missing entry cannot pass for a zero.
        Assert.Equal(1, boot.Prefs.GetInt("A", -5));
        Assert.Equal(0, boot.Prefs.GetInt("B", -5));
    }

    public enum Reader
    {
        WholeNumber,
        Text,
        DateTime,
        Record,
    }

    // A saved entry the game cannot use is reported naming the preferences file and the key, so a
    // player (or a bug report) can find the line to mend.
    [Theory]
    [InlineData(Reader.WholeNumber, "text", "5", "holds text (\"5\") where a whole number belongs")]
    [InlineData(Reader.Text, "int", "17", "holds a whole number (17) where text belongs")]
    [InlineData(Reader.DateTime, "text", "yesterday", "holds \"yesterday\", which is not a date and time")]
    [InlineData(Reader.Record, "text", "{\"Stars\": ", "could not be read")]
    public void A_saved_entry_that_cannot_be_used_is_reported_naming_the_file_and_the_key(Reader reader, string kind, string stored, string what)
    {
        using var boot = new BootHost(seed: p =>
        {
            // The entry must be stored with the type the case names, because a mismatch between
            // stored and requested type is what the first two rows test.
            if (kind == "int") p.SetInt("Probe_Entry", int.Parse(stored, CultureInfo.InvariantCulture));
            else p.SetString("Probe_Entry", stored);
        });

        switch (reader)
        {
            case Reader.WholeNumber: Assert.Equal(4, DataSaver.GetInt("Probe_Entry", 4)); break;
            case Reader.Text: Assert.Equal("none", DataSaver.GetString("Probe_Entry", "none")); break;
            case Reader.DateTime: Assert.Equal(Fallback, DataSaver.GetDateTime("Probe_Entry", Fallback)); break;
            default:
                var fallback = new DataItemTests.Progress { Stars = 5 };
                // The same reference must come back, which rules out a new object that merely has
                // equal contents.
                Assert.Same(fallback, new DataItem<DataItemTests.Progress>("Probe_Entry", fallback).Value);
                break;
        }

        // Single both requires exactly one warning in the whole log and returns it, so a problem
        // reported twice fails here.
        LogLine warning = Assert.Single(boot.Host.LogLines, l => l.Severity == LogSeverity.Warning);
        Assert.Contains($"The preferences file '{boot.PrefsFile}': entry 'Probe_Entry' ", warning.Text, StringComparison.Ordinal);
        Assert.Contains(what, warning.Text, StringComparison.Ordinal);
    }
}
