using System.Globalization;
using Springform.Game.Data;
using Springform.Game.Tests.Core;

namespace Springform.Game.Tests.Data;

public class DataSaverTests
{
    private const string Key = "Probe_Date";
    private static readonly DateTime Fallback = new(2001, 2, 3, 4, 5, 6);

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
            using var boot = new BootHost(seed: p => { if (stored is not null) p.SetString(Key, stored); });
            Assert.Equal(expected, DataSaver.GetDateTime(Key, Fallback));
            Assert.Equal(storedAfter, boot.Prefs.HasKey(Key) ? boot.Prefs.GetString(Key, "") : null);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Set_date_time_then_get_gives_the_same_second()
    {
        using var boot = new BootHost();
        DateTime[] values = [DateTime.MinValue, new DateTime(2024, 2, 29, 23, 59, 59), new DateTime(9999, 12, 31, 23, 59, 59)];
        foreach (DateTime v in values)
        {
            DataSaver.SetDateTime(Key, v);
            Assert.Equal(v, DataSaver.GetDateTime(Key, Fallback));
        }
    }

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
        Assert.Equal(1, boot.Prefs.GetInt("A", -5));
        Assert.Equal(0, boot.Prefs.GetInt("B", -5));
    }
}
