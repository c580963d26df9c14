/*
 * Checks how the push buttons sink under a pointer, what writing their state does to overlay and
 * title, and how title and icon are laid out. The tests build a host of their own, load the
 * "Buttons" scene and then reach objects by path through static lookups, so nothing can be fetched
 * before the scene is loaded. Pointer input comes in two ways: by calling the button's handlers
 * directly, or through the host's pointer, which takes the route over the event system.
 */
using System.Numerics;
using Springform.Engine;
using Springform.Game.Data;
using Springform.Game.Localization;
using Springform.Game.UI;
using static Springform.Game.Tests.UI.Widgets.WidgetFixture;

namespace Springform.Game.Tests.UI.Widgets;

public sealed class ButtonTests
{
    // One physics step (0.02 s) per frame, so each Step is one step of the press animation.
    private static HeadlessHost PhysicsRateHost(PrefsStoreBackend? prefs = null) => Host(prefs, frameSeconds: 0.02f);

    private static float ForegroundY(string button) => Object("/Canvas/" + button + "/Foreground").Transform.LocalPosition.Y;

    // 'd' presses, 'u' releases, '.' leaves the pointer alone; each letter is followed by one physics step.
    // A drop of 10 covered in 0.05 s at 0.02 s per step moves 4 per step: the rest height is 30, the floor 20.
    [Theory]
    [InlineData("Press", "ddddd", new[] { 26f, 22f, 18f, 18f, 18f })]
    [InlineData("Press", "ddduuuu", new[] { 26f, 22f, 18f, 22f, 26f, 30f, 30f })]
    [InlineData("Press", "d.u..", new[] { 26f, 22f, 26f, 30f, 30f })]
    [InlineData("Press", "....", new[] { 30f, 30f, 30f, 30f })]
    [InlineData("Flat", "ddduu", new[] { 30f, 30f, 30f, 30f, 30f })]
    // A negative drop puts the floor above the rest height and the step upside down: nothing moves.
    [InlineData("Inverted", "ddduu", new[] { 30f, 30f, 30f, 30f, 30f })]
    public void The_foreground_moves_one_step_per_physics_step(string button, string script, float[] expectedY)
    {
        using HeadlessHost host = PhysicsRateHost();
        host.LoadScene("Buttons");
        host.Step();
        // The rest height is checked before any input, so a scene with another start height fails
        // here and not as a puzzling step sequence.
        Assert.Equal(30f, ForegroundY(button));
        var press = Get<PressButton>("/Canvas/" + button);

        var seen = new List<float>();
        // For "d.u..": the press gives 30 − 4 = 26, the idle frame sinks on to 22 because the
        // button is still held, the release climbs to 26, and the idle frames reach 30 and stay.
        // Held longer, 22 − 4 = 18 passes the floor of 20 and stays there; it is not pulled back
        // to 20.
        foreach (char c in script)
        {
            // The handlers get no event data, so these tests hold only while the handlers leave
            // their argument unread.
            if (c == 'd') press.OnPointerDown(null!);
            else if (c == 'u') press.OnPointerUp(null!);
            host.Step();
            seen.Add(ForegroundY(button));
        }

        Assert.Equal(expectedY.Length, seen.Count);
        for (int i = 0; i < seen.Count; i++) Assert.Equal(expectedY[i], seen[i], 3);
        // The authored X of 5 must survive, since the animation may change only the height.
        Assert.Equal(5f, Object("/Canvas/" + button + "/Foreground").Transform.LocalPosition.X);
    }

    [Fact]
    public void A_press_released_before_the_next_physics_step_does_not_move_the_foreground()
    {
        using HeadlessHost host = PhysicsRateHost();
        host.LoadScene("Buttons");
        host.Step();
        var press = Get<PressButton>("/Canvas/Press");

        // Both calls fall between two steps, so the next step finds the button released again;
        // three steps give a late movement time to show.
        press.OnPointerDown(null!);
        press.OnPointerUp(null!);
        host.Step(3);

        Assert.Equal(30f, ForegroundY("Press"));
    }

    [Fact]
    public void A_pointer_held_on_the_button_through_the_event_system_sinks_it()
    {
        using HeadlessHost host = PhysicsRateHost();
        host.LoadScene("Buttons");
        host.Step();
        var sound = Get<TertiaryButton>("/Canvas/Sound");
        float rest = Object("/Canvas/Sound/Content").Transform.LocalPosition.Y;
        // The host's pointer takes screen positions, so the widget's local origin is converted
        // first.
        Vec2 centre = Get<Image>("/Canvas/Sound").LocalToScreen(Vec2.Zero);

        host.PointerDown(centre);
        // Three steps reach the resting depth (3 × 3.2 = 9.6); six leave slack, so the check sees
        // where the content stops and not a point on the way.
        host.Step(6);
        Assert.True(sound.IsPressed);
        // A drop of 8 moves 3.2 per step: three steps pass the floor by 1.6 and stop there.
        Assert.Equal(rest - 9.6f, Object("/Canvas/Sound/Content").Transform.LocalPosition.Y, 3);

        host.PointerUp();
        host.Step(6);
        Assert.False(sound.IsPressed);
        Assert.Equal(rest, Object("/Canvas/Sound/Content").Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void The_overlay_keeps_its_authored_activity_until_the_state_is_written()
    {
        using HeadlessHost host = PhysicsRateHost();
        host.LoadScene("Buttons");
        host.Step();
        var press = Get<PressButton>("/Canvas/Press");
        SceneObject overlay = Object("/Canvas/Press/Opacity");
        Assert.True(press.State);
        Assert.True(overlay.ActiveSelf);

        // The state already reads true, yet this write has to hide the overlay: a setter that
        // returned early on an equal value would leave it showing.
        press.State = true;
        Assert.False(overlay.ActiveSelf);
        press.State = true;
        Assert.False(overlay.ActiveSelf);
        press.State = false;
        Assert.True(overlay.ActiveSelf);
        Assert.False(press.State);
    }

    [Theory]
    [InlineData(10, true, "SOUND OFF")]
    [InlineData(10, false, "SOUND ON")]
    [InlineData(28, true, "SOM DESLIGADO")]
    [InlineData(28, false, "SOM LIGADO")]
    public void The_title_shows_the_localized_word_for_the_state(int language, bool state, string expected)
    {
        using HeadlessHost host = PhysicsRateHost();
        host.LoadScene("Buttons");
        host.Step();
        // The language has to be set before the state, because the state word is looked up at the
        // write.
        LocalizationManager.Instance!.SetLanguageId(language);
        var sound = Get<TertiaryButton>("/Canvas/Sound");

        sound.State = state;
        sound.State = state;

        // The title names what a tap would do, so state true reads OFF; the overlay shows only
        // while the state is false.
        Assert.Equal(expected, sound.TitleText!.Text);
        Assert.Equal(!state, Object("/Canvas/Sound/Opacity").ActiveSelf);
    }

    [Fact]
    public void The_state_word_is_fetched_when_the_state_is_written()
    {
        using HeadlessHost host = PhysicsRateHost();
        host.LoadScene("Buttons");
        host.Step();
        var sound = Get<TertiaryButton>("/Canvas/Sound");
        // Under the host's default language 10 this write fetches the word OFF, which is why the
        // later title mixes "SOM" with "OFF".
        sound.State = true;

        // A later language change re-localizes the title but keeps the word fetched at the write.
        LocalizationManager.Instance!.SetLanguageId(28);
        Assert.Equal("SOM OFF", sound.TitleText!.Text);

        // The text of this key has no place for a state word, so the write below must leave it
        // whole.
        sound.TitleText.LocaleKey = "Plain";
        sound.State = false;
        Assert.Equal("TAP TO PLAY", sound.TitleText.Text);
    }

    [Fact]
    public void A_title_without_icon_stops_fitting_its_text_and_takes_a_fixed_size()
    {
        using HeadlessHost host = PhysicsRateHost();
        host.LoadScene("Buttons");
        host.Step(2);

        // Sound has its title icon switched off, Vibration has it on.
        Assert.False(Get<ContentSizeFitter>("/Canvas/Sound/Content/Title").Enabled);
        Assert.Equal(new Vec2(300f, 50f), Get<UIRect>("/Canvas/Sound/Content/Title").SizeDelta);
        Assert.True(Get<ContentSizeFitter>("/Canvas/Vibration/Content/Title").Enabled);
        // Only a difference from the fixed size is required, as the fitted size depends on the
        // measured text.
        Assert.NotEqual(new Vec2(300f, 50f), Get<UIRect>("/Canvas/Vibration/Content/Title").SizeDelta);
    }

    [Theory]
    [InlineData(90f, 1f, 0f)]
    [InlineData(-90f, -1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(0f, 0f, 1f)]
    public void The_icon_turns_about_the_vertical_axis(float angle, float forwardX, float forwardZ)
    {
        using HeadlessHost host = PhysicsRateHost();
        host.LoadScene("Buttons");

        // No frame is run afterwards: the turn must be in the transform as soon as the call
        // returns.
        Get<TertiaryButton>("/Canvas/Sound").ChangeIconRotation(angle);

        // Comparing directions avoids angles that differ by a full turn yet mean the same: 90
        // degrees takes (0, 0, 1) to (1, 0, 0). Y staying 0 rules out a tilt.
        Vector3 forward = Object("/Canvas/Sound/Content/Icon").Transform.Forward;
        Assert.Equal(forwardX, forward.X, 4);
        Assert.Equal(0f, forward.Y, 4);
        Assert.Equal(forwardZ, forward.Z, 4);
    }
}
