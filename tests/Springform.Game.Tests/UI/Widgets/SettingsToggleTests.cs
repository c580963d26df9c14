using Springform.Engine;
using Springform.Game.Data;
using Springform.Game.UI;
using static Springform.Game.Tests.UI.Widgets.WidgetFixture;

namespace Springform.Game.Tests.UI.Widgets;

public sealed class SettingsToggleTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "springform-toggle-" + Guid.NewGuid().ToString("N"));

    private string PrefsFile => Path.Combine(_folder, PrefsStoreBackend.FileName);

    /// <summary>
    /// Only the folder is created; without a prefs file in it, the first host starts from the
    /// default settings.
    /// </summary>
    public SettingsToggleTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>What a switch shows: its word, the side its knob sits on, and whether its "on" fill shows.</summary>
    private static (string Title, bool KnobOnRight, bool Fill) Shown(string button, string fill = "/Opacity")
    {
        string title = Get<TertiaryButton>(button).TitleText!.Text;
        bool right = Object(button + "/Content/Icon/Knob").Transform.Position.X > Object(button + "/Content/Icon").Transform.Position.X;
        return (title, right, Object(button + fill).ActiveSelf);
    }

    // Stored value (-1: fresh install) -> what the panel shows after a restart.
    [Theory]
    [InlineData(-1, "SOUND ON", true, true)]
    [InlineData(1, "SOUND ON", true, true)]
    [InlineData(0, "SOUND OFF", false, false)]
    public void The_panel_shows_the_stored_setting_after_a_restart(int stored, string title, bool knobOnRight, bool fill)
    {
        if (stored >= 0) new PrefsStoreBackend(PrefsFile).SetInt("Settings_WithSound", stored);
        using HeadlessHost host = Host(new PrefsStoreBackend(PrefsFile));
        host.LoadScene("Buttons");
        host.Step();

        Assert.Equal((title, knobOnRight, fill), Shown("/Canvas/Sound"));
        // The pressed state of the button stands for "off".
        Assert.Equal(stored == 0, Get<TertiaryButton>("/Canvas/Sound").State);
        Assert.Equal(("VIBRATION ON", true, true), Shown("/Canvas/Vibration"));
    }

    // Both settings panels of the game (the start screen's and the pause panel's) show a stored value alike.
    [Theory]
    [InlineData(1, "ON", true, true)]
    [InlineData(0, "OFF", false, false)]
    public void Every_switch_of_the_level_shows_the_stored_setting_the_same_way(int stored, string word, bool knobOnRight, bool fill)
    {
        var prefs = new PrefsStoreBackend(PrefsFile);
        prefs.SetInt("Settings_WithSound", stored);
        prefs.SetInt("Settings_WithVibration", stored);
        using var host = new HeadlessHost(GameAssembly.CreateOptions(prefs: prefs, language: 10));
        host.LoadScene("Level");
        host.Step();
        Object("/Canvas/StartLevel/SettingsPanel").SetActive(true);
        host.Runtime.SetApplicationPaused(true);
        Get<PauseMenu>("/Canvas/Pause").ShowSettings();
        host.Step();

        foreach (string panel in new[] { "/Canvas/StartLevel/SettingsPanel", "/Canvas/Pause/Panel/Settings" })
        {
            // The green "on" fill sits in the switch's track, under its knob.
            Assert.Equal(("SOUND " + word, knobOnRight, fill), Shown(panel + "/Card/Items/Sound", "/Content/Icon/Opacity"));
            Assert.Equal(("VIBRATION " + word, knobOnRight, fill), Shown(panel + "/Card/Items/Vibration", "/Content/Icon/Opacity"));
        }
    }

    [Fact]
    public void A_click_flips_only_its_own_setting_and_the_change_survives_a_restart()
    {
        // 1. First run: click the sound button through the event system.
        using (HeadlessHost host = Host(new PrefsStoreBackend(PrefsFile)))
        {
            host.LoadScene("Buttons");
            host.Step();
            Vec2 centre = Get<Image>("/Canvas/Sound").LocalToScreen(Vec2.Zero);
            host.PointerDown(centre);
            host.Step();
            host.PointerUp();
            host.Step();

            // Word, knob and stored value flip together; the other switch stays.
            Assert.False(AppData.Settings.WithSound.Value);
            Assert.True(AppData.Settings.WithVibration.Value);
            Assert.Equal(("SOUND OFF", false, false), Shown("/Canvas/Sound"));
            Assert.Equal(("VIBRATION ON", true, true), Shown("/Canvas/Vibration"));
        }

        // 2. Restart: the panel shows the saved values.
        using (HeadlessHost host = Host(new PrefsStoreBackend(PrefsFile)))
        {
            host.LoadScene("Buttons");
            host.Step();
            Assert.Equal(("SOUND OFF", false, false), Shown("/Canvas/Sound"));
            Assert.Equal(("VIBRATION ON", true, true), Shown("/Canvas/Vibration"));

            // 3. Toggling back (a bound call) stores on again.
            Get<SettingsToggle>("/Canvas/Vibration").Toggle();
            Get<SettingsToggle>("/Canvas/Vibration").Toggle();
            Get<SettingsToggle>("/Canvas/Sound").Toggle();
            Assert.True(AppData.Settings.WithSound.Value);
            Assert.Equal(("SOUND ON", true, true), Shown("/Canvas/Sound"));
            Assert.True(AppData.Settings.WithVibration.Value);
        }

        Assert.Equal(1, new PrefsStoreBackend(PrefsFile).GetInt("Settings_WithSound", -1));
    }
}
