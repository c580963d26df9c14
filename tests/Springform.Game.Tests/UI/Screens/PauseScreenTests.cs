/*
 * Plays the level scene with the input a window would deliver, and checks pausing, keyboard focus,
 * submit and the hint for each platform. Keys describes one frame of window state, Frame hands it
 * to WindowInput and steps the host, and Press makes a full key tap out of three such frames.
 * Tests that are not about keys click by path, send pointer events or set the pause on the runtime
 * directly. While the application is paused the host is still stepped and the panel still reacts,
 * but game time must not move, and several tests rely on that difference.
 */
using System.Numerics;
using Springform.Desktop;
using Springform.Engine;
using Springform.Game.Level;
using Springform.Game.UI;
using static Springform.Game.Tests.UI.Screens.LevelScreens;

namespace Springform.Game.Tests.UI.Screens;

/// <summary>The shipped level played through the window's keys and focus, headless: pause, submit, the desktop words.</summary>
public sealed class PauseScreenTests : IDisposable
{
    /// <summary>
    /// Paths below Card, in the order of the title, resume, settings and quit texts of the
    /// localized test.
    /// </summary>
    private static readonly string[] CardLabels = ["/Title", "/Resume/Face/Label", "/SettingsButton/Face/Label", "/Quit/Face/Label"];

    private const string Pause = "/Canvas/Pause/Panel";
    private const string Card = Pause + "/Card";
    private const string PauseSettings = Pause + "/Settings";
    private const string Runner = "/Rig/SteerFrame/Steering/Runner";

    private readonly string _folder = Directory.CreateTempSubdirectory("sf-pause-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// With no arguments this is an idle frame of a focused window. The mouse stays at one point
    /// and no button is reported, so only the commands and the focus differ between frames.
    /// </summary>
    private static WindowEvents Keys(WindowCommands commands = WindowCommands.None, bool focused = true) => new()
    {
        Width = 540,
        Height = 960,
        Focused = focused,
        FrameSeconds = 1f / 60f,
        Mouse = new Vec2(10, 10),
        Commands = commands,
    };

    private static void Frame(LevelScreens game, WindowInput input, in WindowEvents e)
    {
        // The input must be updated before the step, so that the frame being stepped already sees
        // the key or the change of focus.
        input.Update(e);
        game.Host.Step();
    }

    /// <summary>Presses a key for one frame, then lets two frames pass with nothing pressed (a tap ends in the frame after).</summary>
    private static void Press(LevelScreens game, WindowInput input, WindowCommands key)
    {
        Frame(game, input, Keys(key));
        Frame(game, input, Keys());
        Frame(game, input, Keys());
    }

    /// <summary>
    /// Starts a run, pauses it by key for 40 frames and resumes it with Enter, once in each
    /// language. The texts are those of the pause card, and the same run shows that the game stands
    /// still in between.
    /// </summary>
    [Theory]
    [InlineData(10, "PAUSED", "RESUME", "SETTINGS", "QUIT")]
    [InlineData(28, "PAUSADO", "CONTINUAR", "CONFIGURAÇÕES", "SAIR")]
    [InlineData(34, "EN PAUSA", "CONTINUAR", "AJUSTES", "SALIR")]
    [InlineData(14, "PAUSE", "REPRENDRE", "PARAMÈTRES", "QUITTER")]
    [InlineData(15, "PAUSE", "WEITER", "EINSTELLUNGEN", "BEENDEN")]
    public void The_pause_key_stops_the_run_under_a_localized_panel_and_enter_resumes_it(int language, string title, string resume, string settings, string quit)
    {
        using var game = new LevelScreens(_folder, language);
        var input = new WindowInput(game.Host.Runtime, focused: true);
        Press(game, input, WindowCommands.Submit); // the start screen starts the run on any touch
        Assert.True(GameManager.Instance!.IsPlaying);
        game.Host.Step(30);
        Assert.False(Object(Pause).ActiveInHierarchy);

        Frame(game, input, Keys(WindowCommands.Pause));
        // Taken after the pausing frame, so these are the values of a game already at rest and can
        // be compared exactly later.
        double gameTime = Time.GameTime;
        int frames = Time.FrameCount;
        Vec3 runner = Object(Runner).Transform.Position;
        for (int i = 0; i < 40; i++) Frame(game, input, Keys());

        Assert.True(Object(Pause).ActiveInHierarchy);
        Assert.Equal(
            [title, resume, settings, quit],
            CardLabels.Select(p => Text(Card + p)));
        // An exact comparison: during the 40 idle frames neither the clock, nor the game's frame
        // count, nor the runner may have moved at all.
        Assert.Equal((gameTime, frames, runner), (Time.GameTime, Time.FrameCount, Object(Runner).Transform.Position));

        // Enter presses the panel's default button: resume.
        Press(game, input, WindowCommands.Submit);
        Assert.False(game.Host.Runtime.Application.IsPaused);
        Assert.False(Object(Pause).ActiveInHierarchy);
        game.Host.Step(10);
        // Ten frames at 60 a second are about 0.167 seconds, so 0.1 is passed only if the clock
        // really runs again.
        Assert.True(Time.GameTime > gameTime + 0.1);
        Assert.NotEqual(runner, Object(Runner).Transform.Position);
    }

    [Fact]
    public void Losing_focus_pauses_behind_the_same_panel_and_its_buttons_work_while_paused()
    {
        using var game = new LevelScreens(_folder);
        var input = new WindowInput(game.Host.Runtime, focused: true);
        game.StartRun();
        // Taken before the focus is lost, so the comparison at the end also covers the frame in
        // which the pause sets in.
        double gameTime = Time.GameTime;

        Frame(game, input, Keys(focused: false));
        // The focus is back in this frame and the game is still expected to be paused: only the
        // player ends the pause.
        Frame(game, input, Keys());
        Assert.True(Object(Pause).ActiveInHierarchy);
        Assert.True(game.Host.Runtime.Application.IsPaused);

        // Settings opens the settings card over the pause panel; its cross closes it again.
        game.Click(Card + "/SettingsButton");
        Assert.True(Object(PauseSettings).ActiveInHierarchy);
        Assert.Equal("SETTINGS", Text(PauseSettings + "/Card/Items/Header"));
        // Laid out though paused: the rows stand one under the other, as on the start screen's panel.
        game.Host.Step();
        var c = new Vec3[4];
        // The corner buffer is used twice, so the lower edge of the sound row is kept before the
        // second read. Index 0 is a lower corner, index 1 an upper one.
        Get<UIRect>(PauseSettings + "/Card/Items/Sound").GetWorldCorners(c);
        float soundBottom = c[0].Y;
        Get<UIRect>(PauseSettings + "/Card/Items/Vibration").GetWorldCorners(c);
        Assert.True(c[1].Y <= soundBottom + 0.5f, $"the vibration row (top {c[1].Y}) overlaps the sound row (bottom {soundBottom})");
        game.Click(PauseSettings + "/Card/Close");
        Assert.False(Object(PauseSettings).ActiveSelf);

        // A real click (press and release between two frames) on Resume.
        Vec2 at = Get<Image>(Card + "/Resume").LocalToScreen(Vec2.Zero);
        // Both events go in with no frame between them, so the click has to be recognised although
        // no frame ever sees the pointer held down.
        game.Host.Runtime.Input.PointerPressed(at);
        game.Host.Runtime.Input.PointerReleased(at);
        // Enough frames for the click to end the pause, while the last check still demands that
        // the game time has not advanced in them.
        game.Host.Step(2);
        Assert.False(game.Host.Runtime.Application.IsPaused);
        Assert.Equal(gameTime, Time.GameTime, 9); // not a moment of the run passed while paused
    }

    [Fact]
    public void Quit_asks_the_window_to_close_and_a_new_pause_opens_on_the_panel_not_the_settings()
    {
        using var game = new LevelScreens(_folder);
        // Pauses through the runtime, with no window input involved.
        game.Host.Runtime.SetApplicationPaused(true);
        game.Host.Step();
        game.Click(Card + "/SettingsButton");
        // No frame runs between resuming and pausing again, so the settings card has to be closed
        // by the change of pause itself and not by a later update.
        game.Host.Runtime.SetApplicationPaused(false);
        game.Host.Runtime.SetApplicationPaused(true);
        game.Host.Step();
        Assert.False(Object(PauseSettings).ActiveSelf);

        game.Click(Card + "/Quit");
        // Only the request is checked; the headless host goes on living until it is disposed.
        Assert.True(game.Host.Runtime.Application.QuitRequested);
    }

    [Fact]
    public void The_arrow_keys_move_the_focus_over_the_pause_panels_buttons_and_enter_presses_the_focused_one()
    {
        using var game = new LevelScreens(_folder);
        var input = new WindowInput(game.Host.Runtime, focused: true);
        UIEventSystem events = game.Host.Runtime.GetSystem<UIEventSystem>()!;
        Frame(game, input, Keys(WindowCommands.Pause));
        Frame(game, input, Keys());
        // Null while nothing has the focus, so a lost focus shows up in the list as an empty entry
        // and not as an exception.
        string? FocusedName() => events.Focused?.SceneObject.Name;

        // The first move lands on the default button; then down the column, round to the top, and back up.
        var seen = new List<string?>();
        // Four moves forward give Resume, SettingsButton, Quit and, wrapping round, Resume again;
        // the one move back wraps the other way, to Quit. Each key is sent for one frame with no
        // idle frame between, and each must count as its own move.
        foreach (WindowCommands key in new[] { WindowCommands.FocusNext, WindowCommands.FocusNext, WindowCommands.FocusNext, WindowCommands.FocusNext, WindowCommands.FocusPrevious })
        {
            Frame(game, input, Keys(key));
            seen.Add(FocusedName());
        }
        Assert.Equal(["Resume", "SettingsButton", "Quit", "Resume", "Quit"], seen);

        // Quit has the focus but is not the default button, so a quit request proves that Enter
        // follows the focus.
        Press(game, input, WindowCommands.Submit);
        Assert.True(game.Host.Runtime.Application.QuitRequested);
    }

    [Fact]
    public void A_focused_button_that_gets_covered_loses_the_focus_and_enter_falls_back_to_the_default()
    {
        using var game = new LevelScreens(_folder);
        var input = new WindowInput(game.Host.Runtime, focused: true);
        UIEventSystem events = game.Host.Runtime.GetSystem<UIEventSystem>()!;
        Frame(game, input, Keys(WindowCommands.Pause));
        // The first move lands on Resume and the second on SettingsButton, which is the button the
        // card will cover.
        Frame(game, input, Keys(WindowCommands.FocusNext));
        Frame(game, input, Keys(WindowCommands.FocusNext));
        Assert.Equal("SettingsButton", events.Focused?.SceneObject.Name);

        // Enter on Settings opens the card, which covers the panel: the focus is gone, and the
        // next Enter presses the card's default button (its cross).
        Press(game, input, WindowCommands.Submit);
        Assert.True(Object(PauseSettings).ActiveSelf);
        Assert.Null(events.Focused);
        Press(game, input, WindowCommands.Submit);
        Assert.False(Object(PauseSettings).ActiveSelf);
        // Still paused, so the second Enter has pressed the card's cross and not Resume on the
        // panel below it.
        Assert.True(game.Host.Runtime.Application.IsPaused);
    }

    [Fact]
    public void Enter_on_the_completed_screen_presses_next()
    {
        using var game = new LevelScreens(_folder, storedLevel: 2);
        var input = new WindowInput(game.Host.Runtime, focused: true);
        game.StartRun();
        // Brings the screen up through the canvas manager, so the course need not be run to its
        // end.
        game.Show(CanvasItem.CompletedLevel);

        Press(game, input, WindowCommands.Submit);

        // Level 2 was stored, so 3 means that Enter pressed Next exactly once.
        Assert.Equal(3, Springform.Game.Data.AppData.User.Level.Value);
    }

    /// <summary>
    /// The language is the same in both rows, so the platform alone decides the wording.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Desktop, "CLICK TO PLAY")]
    [InlineData(RuntimePlatform.Android, "TAP TO PLAY")]
    public void The_start_hint_says_click_on_a_desktop_and_tap_on_a_phone(RuntimePlatform platform, string hint)
    {
        using var game = new LevelScreens(_folder, platform: platform);

        Assert.Equal(hint, Text(StartLayout + "/TapToPlay/Text"));
    }
}
