/*
 * Drives the level scene through its start, run, completed and failed screens and checks what the
 * player would see: texts, curved titles, settings, progress bar and layout. Each test builds a
 * LevelScreens on the temporary folder of its own test instance, acts through clicks, pointer
 * events or the game's managers, and then reads components by path. Frames pass only when a test
 * or a LevelScreens helper steps the host, so the number of steps before an assertion is part of
 * what is tested. Tests that need a second start reuse the folder, which carries the saved
 * preferences over.
 */
using Springform.Engine;
using Springform.Game.Data;
using Springform.Game.Level;
using Springform.Game.UI;
using static Springform.Game.Tests.UI.Screens.LevelScreens;

namespace Springform.Game.Tests.UI.Screens;

/// <summary>The four screens of the shipped level scene and its settings panel, headless.</summary>
public sealed class LevelScreensTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every theory row gets its own folder and
    /// no row sees the preferences saved by another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("springform-screens-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private const string LevelPill = StartLayout + "/TopBar/LevelPill/Level";
    private const string HudLevel = Progression + "/Layout/ProgressCard/Items/Level";
    private const string FailedLevelLabel = Failed + "/TitleCard/Items/Level";
    private const string Fill = Progression + "/Layout/ProgressCard/Items/Bar/Fill";

    private static string SettingTitle(string button) => SettingsItems + "/" + button + "/Content/Title";

    /// <summary>
    /// The texts of a row stand in the order of LabelPaths, one for one: nine on the start screen
    /// with its settings panel, two in the run, two on the completed screen and three on the failed
    /// one. A label added or moved there needs the same change in both rows here.
    /// </summary>
    public static TheoryData<int, string[]> ScreenTexts => new()
    {
        {
            10,
            [
                "LEVEL 4", "Springform", "BOOST YOUR START BY", "4LVL", "250", "CLICK TO PLAY",
                "SETTINGS", "SOUND ON", "VIBRATION ON",
                "LEVEL 4", "RECIPE",
                "LEVEL COMPLETED!", "NEXT",
                "LEVEL FAILED", "LEVEL 4", "NEXT",
            ]
        },
        {
            28,
            [
                "NÍVEL 4", "Springform", "AVANCE O INÍCIO EM", "4LVL", "250", "CLIQUE PARA JOGAR",
                "CONFIGURAÇÕES", "SOM LIGADO", "VIBRAÇÃO LIGADO",
                "NÍVEL 4", "RECEITA",
                "NÍVEL CONCLUÍDO!", "PRÓXIMO",
                "NÍVEL NÃO CONCLUÍDO", "NÍVEL 4", "PRÓXIMO",
            ]
        },
    };

    /// <summary>
    /// The order is matched by position with the texts of ScreenTexts, while the start of each path
    /// decides on which screen Read picks the label up.
    /// </summary>
    private static readonly string[] LabelPaths =
    [
        LevelPill,
        StartLayout + "/TitleCard/Title",
        StartLayout + "/BoostCard/Items/Texts/Caption",
        StartLayout + "/BoostCard/Items/Texts/BoostLevel",
        StartLayout + "/BoostCard/Items/Price/Amount",
        StartLayout + "/TapToPlay/Text",
        SettingsItems + "/Header",
        SettingTitle("Sound"),
        SettingTitle("Vibration"),
        HudLevel,
        Progression + "/RecipeHud/Caption",
        Completed + "/TitleCard/Title",
        Completed + "/NextButton/Face/Label",
        Failed + "/TitleCard/Items/Title",
        FailedLevelLabel,
        Failed + "/NextButton/Face/Label",
    ];

    [Theory]
    [MemberData(nameof(ScreenTexts))]
    public void Every_screen_shows_its_texts_in_the_language_of_the_run(int language, string[] expected)
    {
        using var game = new LevelScreens(_folder, language, storedLevel: 4);
        var shown = new Dictionary<string, string>();
        void Read(string prefix)
        {
            // The prefix selects the labels of one screen: Start, for example, also takes in the
            // settings panel, whose path lies below it. Texts are copied now because the later
            // screens change what is on show.
            foreach (string path in LabelPaths)
                if (path.StartsWith(prefix, StringComparison.Ordinal)) shown[path] = Text(path);
        }

        // Each screen as the player meets it: the labels of a hidden screen localize when it shows.
        game.OpenSettings();
        Assert.True(Object(SettingsPanel).ActiveInHierarchy);
        Read(Start);
        game.StartRun();
        Read(Progression);
        game.Show(CanvasItem.CompletedLevel);
        Read(Completed);
        game.Show(CanvasItem.FailedLevel);
        Read(Failed);

        // Pairing each text with its path makes a failure name the label. Zip stops at the shorter
        // list, so a row with too few texts fails on the count, and a path that no Read has
        // covered throws at the lookup in shown.
        Assert.Equal(
            LabelPaths.Zip(expected, (p, e) => $"{p}: {e}"),
            LabelPaths.Select(p => $"{p}: {shown[p]}"));
    }

    /// <summary>
    /// From 9 the next level is 10, so the label also has to cope with a number that gains a digit.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(120)]
    public void The_level_labels_show_the_stored_level_and_the_next_level_after_Next(int level)
    {
        using var game = new LevelScreens(_folder, storedLevel: level);
        Assert.Equal($"LEVEL {level}", Text(LevelPill));
        game.StartRun();
        Assert.Equal($"LEVEL {level}", Text(HudLevel));
        // Fails the level through the manager, as no obstacle has to be hit for this; the step
        // after it lets the failed screen come up.
        GameManager.Instance!.FailLevel();
        game.Host.Step();
        Assert.True(Object(Failed).ActiveInHierarchy);
        Assert.Equal($"LEVEL {level}", Text(FailedLevelLabel));

        // "Next" on the failed screen moves on and reloads: the new start screen shows the new number.
        game.Click(Failed + "/NextButton");
        // Click has already run one frame; these two more leave time for the reload. Everything
        // below is looked up again by path, since the objects found earlier belonged to the scene
        // before it.
        game.Host.Step(2);
        Assert.Equal(level + 1, AppData.User.Level.Value);
        Assert.True(Object(Start).ActiveInHierarchy);
        Assert.Equal($"LEVEL {level + 1}", Text(LevelPill));
    }

    /// <summary>How far the middle visible character sits above the first one, from the mesh the window draws.</summary>
    private static float ArchHeight(TextLabel label)
    {
        // Compares two characters of the same text, so a title that is merely placed higher gains
        // nothing: only a lift that differs between its start and its middle counts. With 10
        // characters the middle one is index 5, the g of "Springform"; with the 16 of "LEVEL
        // COMPLETED!" it is index 8, the M.
        TextMeshInfo info = label.TextInfo;
        float Lift(int i)
        {
            // A character's quad is found in two steps: the material index picks the mesh, the
            // vertex index the first of four corners in a row. Their mean height less the baseline
            // is the lift of the quad's centre.
            ref TextCharacterInfo ci = ref info.CharacterInfo[i];
            Vec3[] v = info.MeshInfo[ci.MaterialReferenceIndex].Vertices;
            int k = ci.VertexIndex;
            return (v[k].Y + v[k + 1].Y + v[k + 2].Y + v[k + 3].Y) / 4f - ci.Baseline;
        }
        return Lift(info.CharacterCount / 2) - Lift(0);
    }

    [Theory]
    [InlineData(10, "LEVEL COMPLETED!")]
    [InlineData(28, "NÍVEL CONCLUÍDO!")]
    public void The_curved_titles_are_bent_over_the_text_they_show(int language, string completed)
    {
        using var game = new LevelScreens(_folder, language);

        // The start screen waits with the game frozen: its title is bent all the same.
        game.Host.Step(5);
        TextLabel title = Get<TextLabel>(StartLayout + "/TitleCard/Title");
        Assert.Equal("Springform", title.Text);
        Assert.True(title.IsVertexDataModified, "the game title is drawn flat");
        // All ten letters must be in the mesh, otherwise the middle index used by ArchHeight would
        // point at another character.
        Assert.Equal(10, title.TextInfo.CharacterCount);
        // Upright letters of unequal height already differ a little in their centres, so the arch
        // has to pass a clear margin and not just zero.
        Assert.True(ArchHeight(title) > 20f, $"arch {ArchHeight(title)}");

        // The completed title localizes as it shows; the bend follows the localized text.
        game.StartRun();
        game.Show(CanvasItem.CompletedLevel);
        game.Host.Step(5);
        TextLabel done = Get<TextLabel>(Completed + "/TitleCard/Title");
        Assert.Equal(completed, done.Text);
        Assert.True(done.IsVertexDataModified, "the completed title is drawn flat");
        // The count includes the blank between the words: both completed titles have 16
        // characters. A mesh still built from another text of a different length would show up
        // here.
        Assert.Equal(completed.Length, done.TextInfo.CharacterCount);
        Assert.True(ArchHeight(done) > 20f, $"arch {ArchHeight(done)}");
    }

    /// <summary>
    /// No frame is stepped between the setters and the reads, so the setters themselves must write
    /// the labels. The price is expected as plain digits, "1200", with no group separator.
    /// </summary>
    [Fact]
    public void The_boost_offer_in_the_scene_shows_what_its_component_is_given()
    {
        using var game = new LevelScreens(_folder);
        StartBoostItem boost = Get<StartBoostItem>(StartLayout + "/BoostCard");
        boost.SetBoostLevel(5);
        boost.SetBoostPrice(1200);
        Assert.Equal("5LVL", Text(StartLayout + "/BoostCard/Items/Texts/BoostLevel"));
        Assert.Equal("1200", Text(StartLayout + "/BoostCard/Items/Price/Amount"));
    }

    [Fact]
    public void The_settings_button_opens_the_panel_and_the_backdrop_and_the_cross_close_it()
    {
        using var game = new LevelScreens(_folder);
        SceneObject panel = Object(SettingsPanel);
        // Closed is checked with ActiveSelf, the panel's own switch, because ActiveInHierarchy
        // would also be false if only a parent were hidden. Open is checked with
        // ActiveInHierarchy, which needs the parents to be active as well.
        Assert.False(panel.ActiveSelf);

        game.OpenSettings();
        Assert.True(panel.ActiveInHierarchy);
        game.Click(SettingsPanel + "/Backdrop");
        Assert.False(panel.ActiveSelf);

        game.OpenSettings();
        game.Click(SettingsPanel + "/Card/Close");
        Assert.False(panel.ActiveSelf);

        // The settings button toggles.
        game.OpenSettings();
        // The second click reaches the button although the panel is open, since Click calls the
        // handler without a hit test.
        game.OpenSettings();
        Assert.False(panel.ActiveSelf);

        // Opening the panel is not a start.
        Assert.False(GameManager.Instance!.IsPlaying);
        Assert.True(Object(Start).ActiveInHierarchy);
    }

    public static TheoryData<string, string, string, string, string, string> Settings => new()
    {
        // button, its saved key, the other button, its title while off, the other's title (on), its title back on
        { "Sound", "Settings_WithSound", "Vibration", "SOUND OFF", "VIBRATION ON", "SOUND ON" },
        { "Vibration", "Settings_WithVibration", "Sound", "VIBRATION OFF", "SOUND ON", "VIBRATION ON" },
    };

    /// <summary>
    /// Runs the scene twice on one folder. The first run starts with no saved key and expects the
    /// setting to be on, switches it off and ends; the second must find it off and can switch it on
    /// again. The other setting's title is read along the way, to show that the two do not affect
    /// each other.
    /// </summary>
    [Theory]
    [MemberData(nameof(Settings))]
    public void A_settings_button_flips_its_saved_setting_and_a_second_load_reads_it_back(
        string button, string key, string other, string titleAfter, string otherTitle, string titleBackOn)
    {
        string path = SettingsItems + "/" + button;
        // The block disposes the first host before the second one opens the same preferences file.
        using (var game = new LevelScreens(_folder))
        {
            game.OpenSettings();
            // State is the reverse of the setting: false, not pressed, means on, and true means
            // off.
            Assert.False(Get<TertiaryButton>(path).State);
            Assert.True(Object(path + "/Content/Icon/Opacity").ActiveSelf);

            game.Click(path);

            // Off now: the button is pressed, the switch's fill is hidden and the title says so.
            Assert.True(Get<TertiaryButton>(path).State);
            Assert.False(Object(path + "/Content/Icon/Opacity").ActiveSelf);
            Assert.Equal(titleAfter, Text(SettingTitle(button)));
            Assert.Equal(otherTitle, Text(SettingTitle(other)));
            Assert.True(game.Prefs.HasKey(key));
        }

        using (var again = new LevelScreens(_folder))
        {
            // Read before the panel is opened, so the value has to come from loading the
            // preferences and not from the button.
            Assert.False(button == "Sound" ? AppData.Settings.WithSound.Value : AppData.Settings.WithVibration.Value);
            again.OpenSettings();
            Assert.True(Get<TertiaryButton>(path).State);
            Assert.False(Object(path + "/Content/Icon/Opacity").ActiveSelf);
            Assert.Equal(titleAfter, Text(SettingTitle(button)));
            Assert.Equal(otherTitle, Text(SettingTitle(other)));

            // And back on.
            again.Click(path);
            Assert.False(Get<TertiaryButton>(path).State);
            Assert.Equal(titleBackOn, Text(SettingTitle(button)));
            Assert.True(button == "Sound" ? AppData.Settings.WithSound.Value : AppData.Settings.WithVibration.Value);
        }
    }

    [Fact]
    public void The_progress_bar_follows_the_runner_along_the_path()
    {
        using var game = new LevelScreens(_folder);
        PathFollower follower = Get<PathFollower>("/Rig");
        Image fill = Get<Image>(Fill);
        game.StartRun();
        game.Host.Step();
        // The course ends at the level's finish line (the track runs straight along x from 0).
        float length = SceneManager.FindWithTag("FinalLine")!.Transform.Position.X;
        // The finish line must lie before the end of the path, otherwise the runner could never
        // pass it and the full bar at the end would not be reachable. The lower bound keeps a
        // missing or misplaced line from making the shares below meaningless.
        Assert.True(length > 10f && length < follower.Path!.Length, $"course length {length}");

        float last = fill.FillAmount;
        Assert.InRange(last, 0f, 0.02f);
        for (int second = 1; second <= 4; second++)
        {
            // Sixty frames are one second, the same rate by which the speed is divided below.
            game.Host.Step(60);
            float now = fill.FillAmount;
            Assert.True(now > last, $"the bar stood still in second {second}: {now}");
            // The bar shows the share of the course covered, at most a frame behind the runner.
            float share = follower.Distance / length;
            // The share covered in one frame. At a speed of 12 on a course of 120, for example, it
            // is 12 / 60 / 120 = 0.0017, so the bar may lag by that much plus the tolerance of
            // 0.002, but may lead by the tolerance only.
            float frame = follower.Speed / 60f / length;
            Assert.InRange(now, share - frame - 2e-3f, share + 2e-3f);
            last = now;
        }
        // Full once the runner reaches the finish line.
        game.Host.StepUntil(() => follower.Distance >= length + 1f, 60 * 60);
        game.Host.Step();
        Assert.Equal(1f, fill.FillAmount, 1e-3f);
    }

    /// <summary>
    /// The three windows try each way of fitting. 540 × 960 has the canvas's own shape and is
    /// filled. 1280 × 1024 is too wide: the scale is 1024 / 1920 = 0.533 and the canvas 576 × 1024,
    /// from x = 352 to 928. 720 × 1600 is too tall: the scale is 720 / 1080 = 0.667 and the canvas
    /// 720 × 1280, from y = 160 to 1440.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 1024)]
    [InlineData(720, 1600)]
    public void Every_screen_keeps_its_graphics_inside_the_canvas_and_the_start_screen_keeps_its_order(int width, int height)
    {
        using var game = new LevelScreens(_folder, width: width, height: height);
        // Opened first so that the panel's graphics are active and get checked with the rest of
        // the start screen.
        game.OpenSettings();
        Canvas canvas = Get<Canvas>("/Canvas");
        // One buffer serves all the corner reads of this test, so a value needed later must be
        // copied out before the next read. Index 0 is the lower left corner, 1 the upper left and
        // 2 the upper right.
        var c = new Vec3[4];
        canvas.Rect.GetWorldCorners(c);
        (float x0, float y0, float x1, float y1) area = (c[0].X, c[0].Y, c[2].X, c[2].Y);

        // The canvas is the largest 9:16 box that fits the window, centred.
        float scale = MathF.Min(width / 1080f, height / 1920f);
        Assert.Equal(1080f * scale, area.x1 - area.x0, 0.5f);
        Assert.Equal(1920f * scale, area.y1 - area.y0, 0.5f);
        Assert.Equal(width / 2f, (area.x0 + area.x1) / 2f, 0.5f);
        Assert.Equal(height / 2f, (area.y0 + area.y1) / 2f, 0.5f);

        // Returns how many graphics it has checked. Callers demand a minimum, because a screen
        // that is hidden or empty would otherwise pass without a single check.
        int AssertInside(string root)
        {
            int n = 0;
            foreach (Graphic g in Object(root).GetComponentsInChildren<Graphic>())
            {
                if (!g.IsActiveAndEnabled) continue;
                g.GetScreenCorners(c);
                // Sprinkles are turned: check all four corners.
                for (int k = 0; k < 4; k++)
                    Assert.True(c[k].X >= area.x0 - 0.5f && c[k].X <= area.x1 + 0.5f && c[k].Y >= area.y0 - 0.5f && c[k].Y <= area.y1 + 0.5f,
                        $"{g.SceneObject.Path} corner {c[k]} outside {area}");
                n++;
            }
            return n;
        }

        Assert.True(AssertInside(Start) > 30, "too few graphics on the start screen");

        // Top to bottom, none overlapping the next: the bar, the title, the boost offer, the hint.
        string[] order = ["TopBar", "TitleCard", "BoostCard", "TapToPlay"];
        // Holds the lower edge of the element before, beginning with the top of the canvas. Each
        // top may be no higher than that, give or take half a pixel, and then its own bottom
        // becomes the next limit.
        float above = area.y1;
        foreach (string name in order)
        {
            Get<UIRect>(StartLayout + "/" + name).GetWorldCorners(c);
            Assert.True(c[1].Y <= above + 0.5f, $"{name} top {c[1].Y} over {above}");
            above = c[0].Y;
        }
        // The hint stays above the lower part of the screen, where the runner stands.
        Assert.True(above > area.y0 + (area.y1 - area.y0) * 0.3f, $"the hint ends at {above}");

        // The settings panel is still open here; the run starts all the same, because StartRun
        // calls the start button's handler directly.
        game.StartRun();
        Assert.True(AssertInside(Progression) > 10, "too few graphics in the run");
        game.Show(CanvasItem.CompletedLevel);
        Assert.True(AssertInside(Completed) > 5, "too few graphics on the completed screen");
        // The level-end title sits below the in-run display, which stays on its own layer.
        Get<UIRect>(Completed + "/TitleCard").GetWorldCorners(c);
        // Copied out before the next call overwrites the corners.
        float titleTop = c[1].Y;
        Get<UIRect>(Progression + "/RecipeHud").GetWorldCorners(c);
        Assert.True(titleTop <= c[0].Y + 0.5f, $"the completed title ({titleTop}) covers the recipe (down to {c[0].Y})");
        game.Show(CanvasItem.FailedLevel);
        Assert.True(AssertInside(Failed) > 5, "too few graphics on the failed screen");
    }

    [Fact]
    public void A_tap_on_the_settings_button_opens_the_panel_without_starting_the_run()
    {
        using var game = new LevelScreens(_folder);
        // The point comes from the button's own rect, and the tap goes in as pointer events and
        // not through Click. So the event system has to choose the settings button over whatever
        // else accepts a tap at that place.
        Vec2 at = Get<Image>(StartLayout + "/TopBar/SettingsButton").LocalToScreen(Vec2.Zero);
        game.Host.PointerDown(at);
        game.Host.Step();
        game.Host.PointerUp();
        game.Host.Step();
        Assert.True(Object(SettingsPanel).ActiveInHierarchy);
        // A time scale of zero shows that the level is still frozen, as it is before a start.
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(GameManager.Instance!.IsPlaying);
    }

    [Fact]
    public void A_tap_on_the_play_area_starts_the_run_through_the_start_button()
    {
        using var game = new LevelScreens(_folder);
        // Unlike StartRun, nothing is clicked by path: the tap alone has to find the start button,
        // at a point in the middle column of the 540 × 960 window.
        game.Host.PointerDown(new Vec2(270f, 400f));
        game.Host.Step();
        game.Host.PointerUp();
        game.Host.Step();
        Assert.True(GameManager.Instance!.IsPlaying);
        Assert.True(Object(Progression).ActiveInHierarchy);
        Assert.False(Object(Start).ActiveInHierarchy);
    }
}
