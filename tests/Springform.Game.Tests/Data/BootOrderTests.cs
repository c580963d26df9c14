/*
 * Tests how saved data and the boot configuration combine when a scene is loaded: defaults,
 * read-back, the level override, wiping and the first-start date. A test seeds the preferences
 * through BootHost before the game starts, loads a fixture scene, then compares AppData with the
 * raw entries in Prefs. Loading builds AppData anew, so values must be read through AppData again
 * after every Load. BootHost fixes AppClock, which makes the recorded first start predictable.
 */
using Springform.Engine;
using Springform.Game.Core;
using Springform.Game.Data;
using Springform.Game.Tests.Core;

namespace Springform.Game.Tests.Data;

public class BootOrderTests
{
    [Fact]
    public void Fresh_install_loads_defaults_and_records_the_first_start()
    {
        using var boot = new BootHost();
        boot.Load("Boot");

        Assert.Equal(1, AppData.User.Level.Value);
        Assert.True(AppData.Settings.WithVibration.Value);
        Assert.True(AppData.Settings.WithSound.Value);
        Assert.True(AppData.Ads.WithAd.Value);
        Assert.False(AppData.Ads.HasTakenFirstReward.Value);
        Assert.Equal(0, AppData.Ads.WatchedRewardedVideoQtd.Value);
        Assert.Equal(0, AppData.Ads.WatchedInterstitialQtd.Value);
        Assert.Equal(BootHost.FixedNow, AppData.Ads.StartDate.Value);

        // Defaults are not written; only the first-start date is.
        Assert.Equal(1, boot.Prefs.Count);
        Assert.Equal("12/23/2026 10:11:12", boot.Prefs.GetString("Ads_StartDate", ""));
    }

    [Fact]
    public void Changes_are_read_back_after_a_scene_reload_and_after_a_restart()
    {
        // Not a using declaration, because the variable is reassigned by Restart; the finally
        // block disposes whichever host is current.
        var boot = new BootHost();
        try
        {
            boot.Load("Boot");
            UserData firstUser = AppData.User;
            AppData.User.Level.Value = 5;
            AppData.Settings.WithSound.Value = false;
            AppData.Ads.WatchedInterstitialQtd.Value = 3;
            AppData.Ads.HasTakenFirstReward.Value = true;
            // Moves the clock away from FixedNow, so a start date that was written again on reload
            // would show up as 2030.
            AppClock.Now = static () => new DateTime(2030, 1, 1);

            boot.Load("Boot");
            Assert.NotSame(firstUser, AppData.User);
            AssertChangedValues();

            // Restart disposes the running game but keeps the preferences directory, and the new
            // host reads the file from disk.
            boot = boot.Restart();
            // Has to follow Restart, since constructing a BootHost sets the clock back to FixedNow
            // and would hide a refreshed date.
            AppClock.Now = static () => new DateTime(2031, 1, 1);
            boot.Load("Boot");
            AssertChangedValues();
        }
        finally
        {
            boot.Dispose();
        }

        static void AssertChangedValues()
        {
            Assert.Equal(5, AppData.User.Level.Value);
            Assert.False(AppData.Settings.WithSound.Value);
            Assert.True(AppData.Settings.WithVibration.Value);
            Assert.Equal(3, AppData.Ads.WatchedInterstitialQtd.Value);
            Assert.True(AppData.Ads.HasTakenFirstReward.Value);
            // The first-start date is kept, not refreshed by later runs.
            Assert.Equal(BootHost.FixedNow, AppData.Ads.StartDate.Value);
        }
    }

    [Fact]
    public void Level_override_reads_the_debug_level_while_writes_still_reach_the_store()
    {
        // The stored 3 differs from both the default 1 and the overriding 7, so the first read
        // shows which source won.
        using var boot = new BootHost(seed: static p => p.SetInt("User_Level", 3));
        boot.Load("LevelOverride");

        Assert.Equal(7, AppData.User.Level.Value);
        AppData.User.Level.Value = 8;
        Assert.Equal(8, boot.Prefs.GetInt("User_Level", 0));
        // The write of 8 reached the store, but reading still gives the debug level while the
        // override is on.
        Assert.Equal(7, AppData.User.Level.Value);

        // The override is looked up on every read.
        AppConfig.Instance!.DebugLevel = 2;
        Assert.Equal(2, AppData.User.Level.Value);
        AppConfig.Instance.OverrideLevel = false;
        Assert.Equal(8, AppData.User.Level.Value);

        // This scene does not override the level, so the value written during the override comes
        // through.
        boot.Load("Boot");
        Assert.Equal(8, AppData.User.Level.Value);
    }

    [Fact]
    public void Without_a_boot_configuration_the_level_is_the_stored_one()
    {
        using var boot = new BootHost(seed: static p => p.SetInt("User_Level", 4));
        boot.Load("DataOnly");
        Assert.Equal(4, AppData.User.Level.Value);
    }

    /// <summary>
    /// Gives a level, a sound setting, a counter and a start date that all differ from their
    /// defaults, so that a wipe, or the lack of one, is visible in each.
    /// </summary>
    private static void SeedPlayedGame(PrefsStoreBackend p)
    {
        p.SetInt("User_Level", 9);
        p.SetInt("Settings_WithSound", 0);
        p.SetInt("Ads_WatchedRewardedVideoQtd", 2);
        p.SetString("Ads_StartDate", "01/02/2020 00:00:00");
    }

    /// <summary>
    /// The two scenes differ in whether the configuration or the data comes first. In both, the
    /// wipe must happen before the data is read, or the seeded level 9 would survive in AppData.
    /// </summary>
    [Theory]
    [InlineData("WipeConfigFirst")]
    [InlineData("WipeDataFirst")]
    public void Wipe_affects_the_same_run_whichever_comes_first_in_the_scene(string scene)
    {
        using var boot = new BootHost(seed: SeedPlayedGame);
        boot.Load(scene);

        Assert.Equal(1, AppData.User.Level.Value);
        Assert.True(AppData.Settings.WithSound.Value);
        Assert.Equal(0, AppData.Ads.WatchedRewardedVideoQtd.Value);
        Assert.Equal(BootHost.FixedNow, AppData.Ads.StartDate.Value);
        // Wiped once: the first-start date written after the wipe is still there.
        Assert.Equal(1, boot.Prefs.Count);
        Assert.Equal("12/23/2026 10:11:12", boot.Prefs.GetString("Ads_StartDate", ""));

        // Every load of the scene wipes again.
        AppData.User.Level.Value = 4;
        boot.Load(scene);
        Assert.Equal(1, AppData.User.Level.Value);
        // The key is absent, not set to 1, because falling back to a default does not write it.
        Assert.False(boot.Prefs.HasKey("User_Level"));
    }

    [Fact]
    public void An_inactive_boot_configuration_does_not_wipe()
    {
        using var boot = new BootHost(seed: SeedPlayedGame);
        boot.Load("WipeInactive");

        Assert.Null(AppConfig.Instance);
        Assert.Equal(9, AppData.User.Level.Value);
        Assert.False(AppData.Settings.WithSound.Value);
        // The seeded 01/02/2020 reads as 2 January: the stored form puts the month first.
        Assert.Equal(new DateTime(2020, 1, 2), AppData.Ads.StartDate.Value);
    }

    /// <summary>
    /// The value is compared with one and not tested for being non-zero, so 2 and -1 count as off.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Vibration_entry_is_on_only_when_it_holds_one(int stored, bool expected)
    {
        using var boot = new BootHost(seed: p => p.SetInt("Settings_WithVibration", stored));
        boot.Load("Boot");
        Assert.Equal(expected, AppData.Settings.WithVibration.Value);
    }

    [Fact]
    public void Start_date_in_old_seconds_form_is_migrated_to_text()
    {
        // 1600000000 s after 1970-01-01 00:00:00 UTC.
        using var boot = new BootHost(seed: static p => p.SetString("Ads_StartDate", "1600000000"));
        boot.Load("Boot");

        // DateTime equality compares ticks and ignores Kind, so this checks the clock reading in
        // UTC, not that the result is marked as UTC.
        Assert.Equal(new DateTime(2020, 9, 13, 12, 26, 40, DateTimeKind.Utc), AppData.Ads.StartDate.Value);
        Assert.Equal("09/13/2020 12:26:40", boot.Prefs.GetString("Ads_StartDate", ""));
    }

    [Fact]
    public void Start_date_unreadable_is_replaced_by_the_first_start_of_this_run()
    {
        // Neither a date nor a number of seconds, so the entry is treated as if no first start had
        // been recorded, and is overwritten.
        using var boot = new BootHost(seed: static p => p.SetString("Ads_StartDate", "abc"));
        boot.Load("Boot");

        Assert.Equal(BootHost.FixedNow, AppData.Ads.StartDate.Value);
        Assert.Equal("12/23/2026 10:11:12", boot.Prefs.GetString("Ads_StartDate", ""));
    }
}
