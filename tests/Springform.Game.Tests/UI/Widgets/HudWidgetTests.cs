/*
 * Checks the HUD's texts and its progress line: the stored level inside localized texts, the boost
 * item's level and price, and the anchored positions of the two markers. The first class drives
 * the widgets of the "Hud" scene by direct calls and mostly reads the result without running a
 * frame, so those effects must be immediate. The second class runs the "HudRun" scene frame by
 * frame and compares the player marker with the progress its feed reports. The level is static
 * data, which the tests write after the host is built and the scene loaded.
 */
using Springform.Engine;
using Springform.Game.Data;
using Springform.Game.Localization;
using Springform.Game.UI;
using static Springform.Game.Tests.UI.Widgets.WidgetFixture;

namespace Springform.Game.Tests.UI.Widgets;

public sealed class HudWidgetTests
{
    /// <summary>
    /// "Twice" shows that each occurrence of the marker is replaced, and "Plain" that a text
    /// without one passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("/Canvas/Start", "Level", "LEVEL 7")]
    [InlineData("/Canvas/Failed", "Level", "LEVEL 7")]
    [InlineData("/Canvas/Start", "Twice", "7 of 7")]
    [InlineData("/Canvas/Start", "Plain", "TAP TO PLAY")]
    public void A_start_screen_shows_the_stored_level_in_place_of_NUMBER(string screen, string key, string expected)
    {
        using HeadlessHost host = Host();
        host.LoadScene("Hud");
        AppData.User.Level.Value = 7;
        var label = Get<LocalizedText>(screen + "/Number");
        label.LocaleKey = key;

        Object(screen).SetActive(true);
        // Read before and after a frame: the text must be right on activation, and the frame must
        // not undo it.
        Assert.Equal(expected, label.Text);
        host.Step();
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void The_level_is_read_again_on_every_refresh_and_every_activation()
    {
        using HeadlessHost host = Host();
        host.LoadScene("Hud");
        AppData.User.Level.Value = 2;
        Object("/Canvas/Start").SetActive(true);
        host.Step();
        var label = Get<LocalizedText>("/Canvas/Start/Number");
        Assert.Equal("LEVEL 2", label.Text);

        // 1. A language change re-localizes through the hook, with the level of that moment.
        AppData.User.Level.Value = 3;
        LocalizationManager.Instance!.SetLanguageId(28);
        Assert.Equal("NÍVEL 3", label.Text);

        // 2. Showing the screen again picks up the new level.
        AppData.User.Level.Value = 12;
        // The screen is already showing, so it is switched off first to make the next call a real
        // activation. The language is still 28, hence "NÍVEL".
        Object("/Canvas/Start").SetActive(false);
        Object("/Canvas/Start").SetActive(true);
        Assert.Equal("NÍVEL 12", label.Text);
    }

    /// <summary>
    /// The number is neither clamped nor grouped: −2 keeps its sign and 1234567 gets no separators.
    /// </summary>
    [Theory]
    [InlineData(3, "3LVL")]
    [InlineData(0, "0LVL")]
    [InlineData(-2, "-2LVL")]
    [InlineData(1234567, "1234567LVL")]
    public void A_boost_level_is_its_digits_followed_by_LVL(int level, string expected)
    {
        using HeadlessHost host = Host();
        host.LoadScene("Hud");

        Get<StartBoostItem>("/Canvas/Boost").SetBoostLevel(level);

        Assert.Equal(expected, Get<TextLabel>("/Canvas/Boost/Level").Text);
    }

    /// <summary>
    /// Unlike the level, the price carries no suffix; zero and negative values are written out too.
    /// </summary>
    [Theory]
    [InlineData(150, "150")]
    [InlineData(0, "0")]
    [InlineData(-5, "-5")]
    public void A_boost_price_is_its_digits(int price, string expected)
    {
        using HeadlessHost host = Host();
        host.LoadScene("Hud");

        Get<StartBoostItem>("/Canvas/Boost").SetBoostPrice(price);

        Assert.Equal(expected, Get<TextLabel>("/Canvas/Boost/Price").Text);
    }

    // The line is 500 wide: the player marker (40 wide) reaches 480 at 1, the record marker (20 wide) 490.
    [Theory]
    [InlineData(-0.5f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 120f, 122.5f)]
    [InlineData(0.5f, 240f, 245f)]
    [InlineData(1f, 480f, 490f)]
    [InlineData(3f, 480f, 490f)]
    public void Markers_slide_by_the_clamped_fraction_and_keep_their_height(float percent, float playerX, float recordX)
    {
        using HeadlessHost host = Host();
        host.LoadScene("Hud");
        var progress = Get<LevelProgressionStyle2>("/Canvas/Progress");

        // Each marker travels the line's width less half its own: 500 − 20 = 480 for the player
        // and 500 − 10 = 490 for the record. So 0.25 gives 120 and 122.5, and 3 is cut to 1.
        progress.ChangeProgression(percent);
        progress.ChangeRecord(percent);

        // 12 and −7 are the markers' own heights, which a slide must not touch.
        Assert.Equal(new Vec2(playerX, 12f), Get<UIRect>("/Canvas/Progress/Line/Player").AnchoredPosition);
        Assert.Equal(new Vec2(recordX, -7f), Get<UIRect>("/Canvas/Progress/Line/Record").AnchoredPosition);
    }

    [Theory]
    [InlineData(10f, 110f, 10f, 0f)]
    [InlineData(60f, 110f, 10f, 240f)]
    [InlineData(110f, 110f, 10f, 480f)]
    [InlineData(500f, 110f, 10f, 480f)]
    [InlineData(0f, 110f, 10f, 0f)]
    // The end before the start: moving towards it still counts as progress.
    [InlineData(-40f, -90f, 10f, 240f)]
    // A course of no length: no progress, not a division by zero.
    [InlineData(10f, 10f, 10f, 0f)]
    [InlineData(50f, 10f, 10f, 0f)]
    public void Positions_become_the_fraction_from_start_to_end(float position, float end, float start, float expectedX)
    {
        using HeadlessHost host = Host();
        host.LoadScene("Hud");
        var progress = Get<LevelProgressionStyle2>("/Canvas/Progress");

        // The end is passed before the start. For 60, 110, 10 the fraction is (60 − 10) / (110 −
        // 10) = 0.5, so x is 240; a position outside the course is clamped to its nearer end.
        progress.ChangeProgression(position, end, start);
        progress.ChangeRecord(position, end, start);

        Assert.Equal(expectedX, Get<UIRect>("/Canvas/Progress/Line/Player").AnchoredPosition.X, 3);
        // The same fraction on the record's longer travel: a player at 240 means a record at 240 /
        // 480 × 490 = 245.
        Assert.Equal(expectedX / 480f * 490f, Get<UIRect>("/Canvas/Progress/Line/Record").AnchoredPosition.X, 3);
    }
}

public sealed class PathProgressFeedTests
{
    [Fact]
    public void The_progress_line_follows_the_runner_along_its_path()
    {
        // A straight path of 100 units run at 60 units a second, 60 frames a second: one unit a frame.
        using HeadlessHost host = Host();
        host.LoadScene("HudRun");
        host.Step();
        var feed = Get<PathProgressFeed>("/Canvas/Progress");
        UIRect player = Get<UIRect>("/Canvas/Progress/Line/Player");

        host.Step(25);
        // 26 frames have run by now, about 26 of the 100 units; the range leaves room for a frame
        // that does not count yet.
        Assert.InRange(feed.Progress, 0.24f, 0.27f);
        // Tied to the feed's own value, so the check holds whichever frame the runner is on.
        Assert.Equal(feed.Progress * 480f, player.AnchoredPosition.X, 2);
        Assert.Equal(12f, player.AnchoredPosition.Y);

        // These frames would carry the runner far past 100 units, so progress has to stop at
        // exactly 1.
        host.Step(200);
        Assert.Equal(1f, feed.Progress);
        Assert.Equal(480f, player.AnchoredPosition.X, 3);
    }
}
