/*
 * Checks that the sound and vibration buttons show the saved settings and that a click is written
 * back to the prefs file. xUnit builds the class anew for each test, so the constructor and
 * Dispose give each one a folder of its own. A restart is played by disposing one host and
 * building another over the same file, so the second knows only what was saved.
 */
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

    [Fact]
    public void Shows_the_saved_settings_when_the_panel_appears()
    {
        using HeadlessHost host = Host(new PrefsStoreBackend(PrefsFile));
        host.LoadScene("Buttons");
        host.Step();

        // Both settings default to on: state true, overlay hidden, the title offers to switch off.
        Assert.True(Get<TertiaryButton>("/Canvas/Sound").State);
        Assert.False(Object("/Canvas/Sound/Opacity").ActiveSelf);
        Assert.Equal("SOUND OFF", Get<TertiaryButton>("/Canvas/Sound").TitleText!.Text);
        Assert.Equal("VIBRATION OFF", Get<TertiaryButton>("/Canvas/Vibration").TitleText!.Text);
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
            // A frame runs between press and release, so the event system meets them as separate
            // steps of one click.
            host.Step();
            host.PointerUp();
            host.Step();

            Assert.False(AppData.Settings.WithSound.Value);
            Assert.True(AppData.Settings.WithVibration.Value);
            Assert.False(Get<TertiaryButton>("/Canvas/Sound").State);
            Assert.True(Object("/Canvas/Sound/Opacity").ActiveSelf);
            Assert.Equal("SOUND ON", Get<TertiaryButton>("/Canvas/Sound").TitleText!.Text);
        }

        // 2. Restart: the panel shows the saved values.
        using (HeadlessHost host = Host(new PrefsStoreBackend(PrefsFile)))
        {
            host.LoadScene("Buttons");
            host.Step();
            Assert.False(Get<TertiaryButton>("/Canvas/Sound").State);
            Assert.Equal("SOUND ON", Get<TertiaryButton>("/Canvas/Sound").TitleText!.Text);
            Assert.True(Get<TertiaryButton>("/Canvas/Vibration").State);

            // 3. Toggling back (a bound call) stores on again.
            Get<SettingsToggle>("/Canvas/Vibration").Toggle();
            // Two toggles bring vibration back to on, so the last check also shows that toggling
            // sound leaves it alone.
            Get<SettingsToggle>("/Canvas/Vibration").Toggle();
            Get<SettingsToggle>("/Canvas/Sound").Toggle();
            Assert.True(AppData.Settings.WithSound.Value);
            Assert.True(AppData.Settings.WithVibration.Value);
        }

        // A fresh backend reads the file after the host is gone. The fallback of −1 tells a
        // missing key from a stored 0.
        Assert.Equal(1, new PrefsStoreBackend(PrefsFile).GetInt("Settings_WithSound", -1));
    }
}
