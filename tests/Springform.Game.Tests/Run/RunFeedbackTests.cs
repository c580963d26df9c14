/*
 * Plays the level without a window and checks what a player would hear and see. One class triggers
 * events, either through a scripted run or by direct calls, and compares recorded sounds, drawn
 * sizes and layer colours with the objects left in the scene. The other steps a run frame by
 * frame, projects world points through the camera's state and requires them to land inside the
 * view and, in places, not behind the runner. Scene objects, the audio manager, the feedback and
 * the settings are reached through statics, so a run or host has to exist before anything is
 * looked up. Pointer input goes in before the step that is meant to react to it.
 */
using Springform.Engine;
using Springform.Game.Audio;
using Springform.Game.Data;
using Springform.Game.Gameplay;
using Springform.Game.Tests.Audio;

namespace Springform.Game.Tests.Run;

/// <summary>
/// Tests that listen install the recording backend before the touch that starts the run, because
/// the music begins at that touch and a later backend would miss its start. Expected values come
/// from the scene itself, not from fixed numbers, wherever the script decides how many events
/// happen.
/// </summary>
public sealed class RunFeedbackTests
{
    [Fact]
    public void Each_event_of_a_run_plays_its_clip_once()
    {
        using var run = new LevelRun(storedLevel: 1);
        RecordingAudioBackend audio = RecordingAudioBackend.InstallOn(run.Host.Runtime);
        run.RunToEnd(RunBot.Level1());
        run.Host.Step(2);
        Assert.True(run.Observer.IsCompleted);

        // Counts from the final state how many tops the pieces carry: a top is a child of its
        // piece tagged CakeLayer. This gives the sound count below a reference that does not come
        // from the audio code.
        int tops = run.Pieces.Sum(p => p.Children.Count(c => c.CompareTag("CakeLayer")));
        // The positions must match exactly, so a piece that has selected a plate but has not come
        // to rest on it is not counted as landed.
        int landed = run.Pieces.Count(p => p.GetComponent<IngredientBehavior>()!.SelectedPlate is { } plate && p.Transform.Position == plate.Transform.Position);
        int mouldFills = run.MouldFills;
        // Rests on each piece having one of two fates, knocked out or judged at the line. With 10
        // pieces, 2 knocked out and 1 full mould, 8 pieces reach the line and the verdicts
        // expected below are 8 + 1 + 1 = 10.
        int reachedTheLine = run.Pieces.Count - run.KnockedOut;
        // Serves as the failure message, in the form "PieceAdded=10, TopStacked=4", so a failed
        // check shows which clip was missing or doubled.
        string played = string.Join(", ", audio.Played.GroupBy(p => p.Clip).Select(g => g.Key + "=" + g.Count()));

        // The run had every kind of event (the script makes sure of it)...
        Assert.True(tops > 0 && run.KnockedOut > 0 && landed > 0 && mouldFills > 0, played);
        // ...and each one sounded exactly once.
        Assert.Equal(run.Pieces.Count, audio.Count("PieceAdded"));
        Assert.Equal(tops, audio.Count("TopStacked"));
        // One mould fill sounds once for each of its three layers, so two fills must give six
        // clips.
        Assert.Equal(3 * mouldFills, audio.Count("LayerFilled"));
        // A knock-out plays one of two clips, depending on its cause, so only their sum can equal
        // the number of pieces lost. The next check then requires both causes to have occurred;
        // otherwise one clip could be missing unnoticed.
        Assert.Equal(run.KnockedOut, audio.Count("KnockOut") + audio.Count("SawHit"));
        Assert.True(audio.Count("SawHit") > 0 && audio.Count("KnockOut") > 0, played);
        // One verdict per judgement: each piece at the finish line, the mould there, and each full mould.
        Assert.Equal(reachedTheLine + 1 + mouldFills, audio.Count("VerdictGood") + audio.Count("VerdictBad"));
        Assert.True(audio.Count("VerdictGood") > 0, played);
        Assert.Equal(landed, audio.Count("PlateLanding"));
        Assert.Equal(1, audio.Count("LevelCompleted"));
        // The bot works through the same pointer that presses buttons, so a zero here shows that
        // neither the starting touch nor the dragging was taken for a button click.
        Assert.Equal(0, audio.Count("ButtonPress"));

        // The music loops from the first touch until the completed screen, quietly.
        (string Clip, float Volume, bool Loop) music = Assert.Single(audio.Played, p => p.Clip == "RunMusic");
        Assert.True(music.Loop);
        Assert.InRange(music.Volume, 0.05f, 0.5f);
        // Looks at the pool and not at the recording: the recording still lists the music as
        // played, while only the sources tell whether it has stopped.
        Assert.DoesNotContain(AudioManager.Instance!.Pool, s => s.IsPlaying && s.Clip?.Name == "RunMusic");
    }

    // Event -> drawn size of the piece (times its authored size) some frames in, and once it is over:
    // pops swell and settle back, a knock-out swells a little and then shrinks away. The piece carries
    // a top, and both have parts (berries, piping): every part pops with its layer, about the piece.
    [Theory]
    [InlineData("join", 6, 1.15f, 1f)]
    [InlineData("landing", 6, 1.05f, 1f)]
    [InlineData("knock-out", 18, 0.8f, 0f)]
    public void A_pop_changes_only_the_drawn_size_and_leaves_it_where_it_belongs(string kind, int probeFrames, float atProbe, float atEnd)
    {
        using var run = new LevelRun(storedLevel: 1);
        run.Host.PointerDown(new Vec2(270f, 300f));
        run.Host.Step();
        run.Stack.AddIngredient(run.Host.Runtime.Assets.LoadPrefab("prefabs/pieces/PieceBerry.prefab.json"));
        SceneObject piece = run.Stack.Cake[^1];
        SceneObject top = SceneManager.Instantiate(run.Host.Runtime.Assets.LoadPrefab("prefabs/pieces/TopBerry.prefab.json"), piece.Transform.Position, System.Numerics.Quaternion.Identity);
        // The top sits at the piece's own position. With its collider off before the next step,
        // the overlap cannot cause contacts that would disturb the sizes being measured.
        top.GetComponent<Collider>()!.Enabled = false;
        top.SetParent(piece, worldPositionStays: true);
        // Collected after the top is attached, so the list holds the renderers of both the piece
        // and the top. The resting sizes are stored in the same order and matched by index.
        MeshRenderer[] looks = piece.GetComponentsInChildren<MeshRenderer>().ToArray();
        Assert.True(looks.Length >= 4, $"{looks.Length} renderers");
        run.Host.Step(60); // the join pop of the spawn is over
        (Vec3 Size, Vec3 Center)[] rest = looks.Select(l => (l.Size, l.Center)).ToArray();
        Vec3 scale = piece.Transform.LocalScale;
        BoxCollider box = piece.GetComponent<BoxCollider>()!;
        Vec3 boxSize = box.Size;

        RunFeedback feedback = RunFeedback.Instance!;
        // The last arm takes any kind other than the two named, so a new InlineData row with
        // another name would run as a knock-out unless it gets its own arm.
        Action trigger = kind switch
        {
            "join" => () => feedback.PieceAdded(piece),
            "landing" => () => feedback.PlateLanding(piece),
            _ => () => feedback.KnockedOut(piece, bySaw: false),
        };
        trigger();
        run.Host.Step(probeFrames);
        for (int i = 0; i < looks.Length; i++)
        {
            // The ratio of drawn height to resting height: a part 0.4 high at rest and 0.48 now
            // gives 1.2, which passes the "join" limit of 1.15. The resting height must not be
            // zero.
            float k = looks[i].Size.Y / rest[i].Size.Y;
            // The limit is a lower bound for pops and an upper bound for a knock-out, which must
            // already have shrunk below 0.8 at its probe frame.
            Assert.True(kind == "knock-out" ? k < atProbe : k > atProbe, $"{kind}: {looks[i].SceneObject.Name} at {k:0.00} of its size");
            // Size and offset scale together, so a part stays on its layer.
            Assert.Equal(k, looks[i].Center.Y / rest[i].Center.Y, 3);
        }
        // A second event while it pops starts over from the resting size, not from the popped one.
        if (kind != "knock-out") trigger();
        run.Host.Step(60);

        for (int i = 0; i < looks.Length; i++)
        {
            // Compared without tolerance: a pop must end on the very size it started from, or
            // repeated pops would let the piece drift. For a knock-out the factor is 0, so size
            // and offset both end at zero.
            Assert.Equal(rest[i].Size * atEnd, looks[i].Size);
            Assert.Equal(rest[i].Center * atEnd, looks[i].Center);
        }
        // What the physics sees is never touched.
        Assert.Equal(scale, piece.Transform.LocalScale);
        Assert.Equal(boxSize, box.Size);
    }

    [Fact]
    public void Buttons_and_settings_switches_click()
    {
        using var run = new LevelRun(storedLevel: 1);
        RecordingAudioBackend audio = RecordingAudioBackend.InstallOn(run.Host.Runtime);
        run.Host.Step();
        // Calls the click handler directly, without going through the pointer, so the test does
        // not depend on where the button lies on screen.
        SceneManager.Find("/Canvas/StartLevel/Layout/TopBar/SettingsButton")!.GetComponent<Button>()!.OnPointerClick(new PointerEventData());
        Assert.Equal(1, audio.Count("ButtonPress"));
        SceneManager.Find("/Canvas/StartLevel/SettingsPanel/Card/Items/Vibration")!.GetComponent<Game.UI.SettingsToggle>()!.Toggle();
        Assert.Equal(2, audio.Count("ButtonPress"));
        Assert.False(run.Controller.HasStarted); // a click on the panel is not the first touch of the run
    }

    /// <summary>Starts the run (the music begins at the first touch) with a recording backend.</summary>
    private static (RecordingAudioBackend Audio, AudioSource Music, float Volume) StartWithMusic(LevelRun run)
    {
        RecordingAudioBackend audio = RecordingAudioBackend.InstallOn(run.Host.Runtime);
        run.Host.PointerDown(new Vec2(270f, 300f));
        run.Host.Step(2);
        // Single throws unless exactly one playing source carries the music, so a loop started
        // twice fails here and not in a later volume check.
        AudioSource music = AudioManager.Instance!.Pool.Single(s => s.IsPlaying && s.Clip?.Name == "RunMusic");
        return (audio, music, audio.Heard(music)!.Value);
    }

    [Fact]
    public void The_sound_setting_mutes_and_unmutes_a_playing_loop()
    {
        using var run = new LevelRun(storedLevel: 1);
        (RecordingAudioBackend audio, AudioSource music, float volume) = StartWithMusic(run);
        Assert.True(volume > 0f);

        AppData.Settings.WithSound.Value = false;
        run.Host.Step();
        // Heard reports what reaches the backend, so this covers a source that was already playing
        // when the setting changed, not just the manager's own flag.
        Assert.Equal(0f, audio.Heard(music));
        // Sounds started while muted are silent too, and come back at their own volume.
        AudioSource pop = AudioManager.Instance!.PlaySound(AudioManager.AudioClipEnum.PieceAdded, 0.8f, loop: false)!;
        Assert.Equal(0f, pop.Volume);

        AppData.Settings.WithSound.Value = true;
        run.Host.Step();
        Assert.Equal(volume, audio.Heard(music));
        Assert.Equal(0.8f, audio.Heard(pop));
        // Muting must only change the volume. If it stopped the source, the loop would have to be
        // started again when the sound comes back.
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void A_pause_silences_a_playing_loop_and_a_resume_gives_back_what_the_setting_allows()
    {
        using var run = new LevelRun(storedLevel: 1);
        (RecordingAudioBackend audio, AudioSource music, float volume) = StartWithMusic(run);

        // 1. Paused: the loop goes quiet in the paused frames, and keeps its place in the pool.
        run.Host.Runtime.SetApplicationPaused(true);
        // Frames are still stepped while the application is paused, which proves that the silence
        // holds through them and is not undone by an update.
        run.Host.Step(3);
        Assert.Equal(0f, audio.Heard(music));
        Assert.True(music.IsPlaying);

        // 2. Resumed: back at its own volume.
        run.Host.Runtime.SetApplicationPaused(false);
        run.Host.Step();
        Assert.Equal(volume, audio.Heard(music));

        // 3. Sound switched off during a pause stays off after the resume.
        run.Host.Runtime.SetApplicationPaused(true);
        // The setting has to change between the pause and the resume. A resume that simply
        // restored the volume from before the pause would pass step 2 but fail here.
        AppData.Settings.WithSound.Value = false;
        run.Host.Runtime.SetApplicationPaused(false);
        run.Host.Step();
        Assert.Equal(0f, audio.Heard(music));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_restart_honours_the_stored_sound_setting_from_its_first_frame(int stored, bool muted)
    {
        // A fresh directory name for each case keeps the two cases, and test runs going on at the
        // same time, from reading each other's stored setting.
        string dir = Path.Combine(Path.GetTempPath(), "sf-mute-" + Guid.NewGuid().ToString("N"));
        try
        {
            var prefs = new PrefsStoreBackend(Path.Combine(dir, "prefs.json"));
            prefs.SetInt("Settings_WithSound", stored);
            // Opens a second store on the same path, so the setting reaches the host through the
            // file, as after a real restart. The host is declared inside the try block and is
            // therefore disposed before the finally block deletes the directory.
            using var host = new HeadlessHost(GameAssembly.CreateOptions(prefs: new PrefsStoreBackend(prefs.FilePath), language: 10));
            host.LoadScene("Level");
            // Checked straight after loading and before any step, since a mute applied only from
            // the first update would let the opening frame sound.
            Assert.Equal(muted, AudioManager.Instance!.IsMuted);
            RecordingAudioBackend audio = RecordingAudioBackend.InstallOn(host.Runtime);
            host.PointerDown(new Vec2(270f, 300f));
            host.Step();
            AudioSource music = AudioManager.Instance.Pool.Single(s => s.IsPlaying && s.Clip?.Name == "RunMusic");
            // Works in both directions: the music must be silent when the stored value is 0 and
            // audible when it is 1.
            Assert.Equal(muted, audio.Heard(music) == 0f);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Each_mould_layer_takes_the_colour_of_the_flavour_that_filled_it()
    {
        using var run = new LevelRun(storedLevel: 1);
        const string Form = "/Rig/SteerFrame/Steering/Runner/Form/";
        SceneObject[] layers = [SceneManager.Find(Form + "Bottom")!, SceneManager.Find(Form + "Mid")!, SceneManager.Find(Form + "Top")!];
        ColorRgba[] flavourColours = layers[0].GetComponent<CakeID>()!.cakeMaterials;
        // Read before the first frame, while the layer still has its authored colour; the last
        // check needs it to show that filling recoloured the layers.
        ColorRgba authored = layers[0].GetComponent<MeshRenderer>()!.Color;
        Assert.Equal(3, flavourColours.Length);

        RunBot bot = RunBot.Level1();
        var seen = new List<(CakeIdentifier Id, ColorRgba Colour)>();
        // Stops as soon as the top layer shows, which is taken as the sign of a full mould, and
        // gives up after 3600 frames so that a mould that never fills fails the test and does not
        // hang it.
        for (int frame = 0; frame < 60 * 60 && !layers[2].ActiveSelf; frame++)
        {
            bot.BeforeFrame(run.Host, run.Runner);
            run.Host.Step();
        }
        Assert.True(layers[2].ActiveSelf, "the mould never filled");
        foreach (SceneObject layer in layers)
        {
            CakeIdentifier id = layer.GetComponent<CakeID>()!.cakeIdentifier;
            ColorRgba colour = layer.GetComponent<MeshRenderer>()!.Color;
            // The flavour's enum value is the index into the colour array, so the order of the
            // enum and that of the colours must stay in step.
            Assert.Equal(flavourColours[(int)id], colour);
            seen.Add((id, colour));
        }
        // The script fills the mould with three different flavours: three colours, none the authored cream.
        Assert.Equal(3, seen.Select(s => s.Colour).Distinct().Count());
        Assert.DoesNotContain(authored, seen.Select(s => s.Colour));
    }
}

/// <summary>
/// These checks measure positions and draw nothing. They skip frames before the run starts and
/// while the camera blends between views, and use the unshaken camera state so that a shake cannot
/// push a point over a limit. Each test also counts or measures what it checked, because a run that
/// skipped its frames would otherwise pass.
/// </summary>
public sealed class RunFramingTests
{
    /// <summary>Where a world point lands on screen: (-1..1, -1..1) is in view; null behind the camera.</summary>
    private static Vec2? Ndc(CameraState cam, Vec3 point, float aspect)
    {
        Vec3 forward = cam.Forward, up = cam.Up;
        Vec3 right = Vec3.Cross(forward, up); // left-handed: forward x up points right
        Vec3 d = point - cam.Position;
        // Distance along the view direction. This and the two dot products below are true
        // distances only while Forward and Up are perpendicular unit vectors.
        float depth = Vec3.Dot(d, forward);
        if (depth <= 0.1f) return null;
        // The field of view is vertical and in degrees, and dividing by 360 also halves it: 60
        // degrees gives tan 30° = 0.577. At depth 10 and aspect 0.5625 the half width is about
        // 3.25, so a point 1.3 to the right lands at X = 0.4.
        float halfHeight = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        return new Vec2(Vec3.Dot(d, right) / (depth * halfHeight * aspect), Vec3.Dot(d, up) / (depth * halfHeight));
    }

    /// <summary>Whether the segment from the eye to <paramref name="point"/> passes through the box <paramref name="min"/>..<paramref name="max"/>.</summary>
    private static bool Blocked(Vec3 eye, Vec3 point, Vec3 min, Vec3 max)
    {
        // The stretch of the segment still inside the box, as fractions from the eye (0) to the
        // point (1). Each axis narrows it, and an empty stretch means a miss. Starting from 0..1
        // leaves out boxes behind the eye or beyond the point.
        float t0 = 0f, t1 = 1f;
        Vec3 d = point - eye;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? eye.X : axis == 1 ? eye.Y : eye.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            // A segment parallel to this pair of faces would lead to a division by almost zero. It
            // never crosses them, so it misses if it starts outside and is left to the other axes
            // if it starts between them.
            if (MathF.Abs(v) < 1e-6f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            // Where the segment crosses the two faces. From 0 to 10 with a box at 4..6 this gives
            // 0.4 and 0.6; if another axis allows only 0.7..0.9, then t0 = 0.7 exceeds t1 = 0.6
            // and nothing is blocked. The swap below handles a segment running towards lower
            // values.
            float a = (lo - o) / v, b = (hi - o) / v;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return false;
        }
        return true;
    }

    [Theory]
    [InlineData(3f)]  // steered to the left limit
    [InlineData(-3f)] // and to the right one
    public void The_runner_and_the_mould_stay_in_view_at_either_side_of_the_track(float lane)
    {
        using var run = new LevelRun(storedLevel: 1);
        CameraRig rig = run.Host.Runtime.GetSystem<CameraRig>()!;
        SceneObject tin = SceneManager.Find("/Rig/SteerFrame/Steering/Runner/Form/Rim")!;
        SceneObject body = SceneManager.Find("/Rig/SteerFrame/Steering/Runner/Model")!;
        var bot = new RunBot((0, lane));
        float widest = 0f;
        for (int frame = 0; frame < 240; frame++)
        {
            bot.BeforeFrame(run.Host, run.Runner);
            run.Host.Step();
            if (!run.Controller.HasStarted || rig.IsBlending) continue;
            CameraState cam = rig.UnshakenState;
            foreach (Vec3 p in new[] { tin.Transform.Position + new Vec3(0f, 0.5f, 0f), body.Transform.Position, body.Transform.Position + new Vec3(0f, 1.9f, 0f) })
            {
                // A point behind the camera has no screen position; (9, 9) stands far outside the
                // limits, so the next check fails and reports it.
                Vec2 ndc = Ndc(cam, p, 540f / 960f) ?? new Vec2(9f, 9f);
                Assert.True(MathF.Abs(ndc.X) < 0.9f && MathF.Abs(ndc.Y) < 0.95f, $"frame {frame}: {p} is at {ndc} on screen");
                widest = MathF.Max(widest, MathF.Abs(ndc.X));
            }
        }
        // Proves that the steering happened. A runner who stayed in the middle would pass the view
        // checks without testing either side.
        Assert.True(MathF.Abs(run.Runner.Transform.Position.Z) > 2f, $"the runner only got to z = {run.Runner.Transform.Position.Z}");
        Assert.True(widest > 0.2f, "the runner never left the middle of the screen");
    }

    [Fact]
    public void The_mould_and_the_row_stay_in_view_and_clear_of_the_runner_from_the_first_touch_to_the_plates()
    {
        using var run = new LevelRun(storedLevel: 1);
        CameraRig rig = run.Host.Runtime.GetSystem<CameraRig>()!;
        float aspect = 540f / 960f; // the portrait window
        const string Form = "/Rig/SteerFrame/Steering/Runner/Form/";
        SceneObject tin = SceneManager.Find(Form + "Rim")!;
        SceneObject[] layers = [SceneManager.Find(Form + "Bottom")!, SceneManager.Find(Form + "Mid")!, SceneManager.Find(Form + "Top")!];
        SceneObject body = SceneManager.Find("/Rig/SteerFrame/Steering/Runner/Model")!;
        RunBot bot = RunBot.Level1();
        int checkedFrames = 0, piecesChecked = 0, layersChecked = 0;
        SceneObject recipe = SceneManager.Find("/Canvas/LevelProgression/RecipeHud")!;
        bool recipeShown = true;
        for (int frame = 0; frame < 60 * 60 && run.Controller.lastEnding is null; frame++)
        {
            bot.BeforeFrame(run.Host, run.Runner);
            run.Host.Step();
            if (!run.Controller.HasStarted || rig.IsBlending) continue;
            CameraState cam = rig.UnshakenState;
            // The step above may have just set lastEnding, so it is tested again: the card may
            // leave on that very frame. Because of &=, one earlier frame without the card keeps
            // the flag false.
            if (run.Controller.lastEnding is null) recipeShown &= recipe.ActiveInHierarchy;
            Vec3 b = body.Transform.Position;
            // The runner's body and head: a column 0.6 wide and 1.9 high.
            Vec3 min = b + new Vec3(-0.3f, 0f, -0.3f), max = b + new Vec3(0.3f, 1.9f, 0.3f);
            Vec3 mouldTop = tin.Transform.Position + new Vec3(0f, 0.5f, 0f);
            Vec2? m = Ndc(cam, mouldTop, aspect);
            Assert.True(m is { } p && MathF.Abs(p.X) < 0.95f && MathF.Abs(p.Y) < 0.95f, $"frame {frame}: the mould is out of view at {m}");
            Assert.False(Blocked(cam.Position, mouldTop, min, max), $"frame {frame}: the runner hides the mould");
            // Each filled layer shows its flavour: neither the runner nor the row's first piece (with its tops) stands in front of it.
            SceneObject? first = run.Stack.Cake.FirstOrDefault(c => c.ActiveInHierarchy && !c.GetComponent<IngredientBehavior>()!.HasFinished);
            foreach (SceneObject layer in layers)
            {
                if (!layer.ActiveSelf) continue;
                Vec3 face = layer.Transform.Position + new Vec3(0f, 0.15f, 0f);
                Assert.False(Blocked(cam.Position, face, min, max), $"frame {frame}: the runner hides the mould's {layer.Name}");
                if (first is not null)
                {
                    Vec3 f = first.Transform.Position;
                    // Estimates the height of the piece with its tops at 0.45 for each stacked
                    // ingredient: three give a box 1.35 high, and none gives a flat one.
                    float height = 0.45f * first.GetComponent<IngredientBehavior>()!.StackedIngredients.Count;
                    Assert.False(Blocked(cam.Position, face, f + new Vec3(-0.45f, 0f, -0.45f), f + new Vec3(0.45f, height, 0.45f)),
                        $"frame {frame}: the row's first piece hides the mould's {layer.Name}");
                }
                layersChecked++;
            }
            foreach (SceneObject piece in run.Stack.Cake)
            {
                if (!piece.ActiveInHierarchy || piece.GetComponent<IngredientBehavior>()!.HasFinished) continue;
                Vec2? q = Ndc(cam, piece.Transform.Position + new Vec3(0f, 0.3f, 0f), aspect);
                Assert.True(q is { } p2 && MathF.Abs(p2.X) < 1f && MathF.Abs(p2.Y) < 1f, $"frame {frame}: a piece of the row is out of view at {q}");
                piecesChecked++;
            }
            checkedFrames++;
        }
        // Guards against an empty pass: the checks above are skipped for hidden layers, finished
        // pieces and blending frames, so enough of each must really have been made.
        Assert.True(checkedFrames > 300 && piecesChecked > 300 && layersChecked > 100, $"{checkedFrames} frames, {piecesChecked} pieces, {layersChecked} layers checked");

        // At the end blocks the camera shows the plates of the block the row reached.
        SceneObject block = run.Controller.lastEnding!;
        Assert.True(recipeShown, "the recipe card left before the row reached the end blocks");
        run.Host.Step(60);
        CameraState end = rig.UnshakenState;
        // Every cake has been judged by now; the card would cover the highest blocks.
        Assert.False(recipe.ActiveSelf, "the recipe card still covers the end row");
        int plates = 0;
        foreach (SceneObject plate in block.Children)
        {
            // The block has other children besides its plates. The count after the loop makes sure
            // that at least one plate was found and checked.
            if (!plate.CompareTag("Plates")) continue;
            Vec2? p = Ndc(end, plate.Transform.Position, aspect);
            Assert.True(p is { } v && MathF.Abs(v.X) < 1f && MathF.Abs(v.Y) < 1f, $"{plate.Name} of {block.Name} is out of view at {p}");
            plates++;
        }
        Assert.True(plates > 0);
        // ...and the runner who brought them, feet to head.
        foreach (Vec3 p in new[] { body.Transform.Position, body.Transform.Position + new Vec3(0f, 1.9f, 0f) })
        {
            Vec2? v = Ndc(end, p, aspect);
            Assert.True(v is { } q && MathF.Abs(q.X) < 0.9f && MathF.Abs(q.Y) < 0.95f, $"at the end blocks the runner's {p} is at {v} on screen");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_whole_end_row_and_its_factors_stay_in_view_with_the_runner_from_the_first_landing_to_the_halt(int template)
    {
        using var run = new LevelRun(storedLevel: template);
        // The fixed seed makes the driver's choices repeatable, so a failure for a template can be
        // played again.
        var driver = new AutoplayDriver(seed: 1);
        CameraRig rig = run.Host.Runtime.GetSystem<CameraRig>()!;
        float screenHeight = Application.ScreenHeight, aspect = Application.ScreenWidth / screenHeight;
        SceneObject body = SceneManager.Find("/Rig/SteerFrame/Steering/Runner/Model")!;
        UIRect card = SceneManager.Find("/Canvas/LevelProgression/Layout/ProgressCard/Shadow")!.GetComponent<UIRect>()!;
        var corners = new Vec3[4];
        while (run.Controller.lastEnding is null && run.Frame < 60 * 80) run.PlayFrame(driver);
        // The loop above also ends at its frame limit; this tells a run that never reached the end
        // blocks from one that did.
        Assert.NotNull(run.Controller.lastEnding);
        List<Multiplier> row = [.. SceneManager.FindAll<Multiplier>(includeInactive: false).OrderBy(m => m.Transform.Position.X)];
        // Only active blocks were collected, so the count is compared with the number the end row
        // was asked to build. A missing block would otherwise just go unchecked.
        Assert.Equal(SceneManager.FindFirstActive<CreateEndLevel>()!.Amount, row.Count);

        int checkedFrames = 0;
        float smallestLabel = float.MaxValue;
        // Goes on after completion until the follower has stopped, because the camera and the
        // runner can still move relative to the row in between.
        while (!(run.Observer.IsCompleted && run.Follower.Speed <= 0f) && run.Frame < 60 * 80)
        {
            run.PlayFrame(driver);
            if (rig.IsBlending) continue;
            CameraState cam = rig.UnshakenState;
            string when = $"template {template}, frame {run.Frame}";
            // The level's card stays at the top of the view: the best blocks show below it.
            card.GetWorldCorners(corners);
            // Turns the card's lower edge from pixels into the -1..1 range: at a screen height of
            // 960, an edge at 720 becomes 720 / 480 - 1 = 0.5. With the card hidden, the limit is
            // the top of the view, 1.
            float underCard = card.SceneObject.ActiveInHierarchy ? corners[0].Y / (screenHeight * 0.5f) - 1f : 1f;
            foreach (Multiplier block in row)
            {
                Vec3 b = block.Transform.Position;
                // The block's four top corners and its plates: the whole block, not just its middle.
                foreach (Vec3 p in new[] { new Vec3(-2f, 0.3f, -3.5f), new Vec3(-2f, 0.3f, 3.5f), new Vec3(2f, 0.3f, -3.5f), new Vec3(2f, 0.3f, 3.5f) }.Select(c => b + c)
                    .Concat(block.SceneObject.Children.Where(c => c.CompareTag("Plates")).Select(c => c.Transform.Position)))
                {
                    Vec2? v = Ndc(cam, p, aspect);
                    Assert.True(v is { } q && MathF.Abs(q.X) < 1f && q.Y > -0.95f && q.Y < underCard, $"{when}: {block.multiplierType} has {p} at {v} on screen, the card's bottom at {underCard}");
                }
                // Its factor reads: the label lies on the block, and its height on screen is what the eye gets.
                WorldLabel label = block.SceneObject.GetComponentInChildren<WorldLabel>()!;
                // The label lies flat with its upper edge towards +X, away from the camera, so its
                // height is measured along X and not along Y.
                float half = label.Height * 0.5f;
                Vec2? top = Ndc(cam, label.WorldPosition + new Vec3(half, 0f, 0f), aspect), bottom = Ndc(cam, label.WorldPosition - new Vec3(half, 0f, 0f), aspect);
                Assert.True(top is { } t && bottom is { } u && t.Y < underCard && u.Y > -0.95f, $"{when}: the label {label.Text} is at {bottom}..{top}");
                // The view is 2 units high, hence the factor 0.5: edges at 0.30 and 0.25 on a
                // screen 960 high make a label 24 pixels tall. The minimum over all blocks and
                // frames is judged at the end.
                smallestLabel = MathF.Min(smallestLabel, (top!.Value.Y - bottom!.Value.Y) * 0.5f * screenHeight);
            }
            foreach (Vec3 p in new[] { body.Transform.Position, body.Transform.Position + new Vec3(0f, 1.9f, 0f) })
            {
                Vec2? v = Ndc(cam, p, aspect);
                Assert.True(v is { } q && MathF.Abs(q.X) < 0.9f && MathF.Abs(q.Y) < 0.95f, $"{when}: the runner's {p} is at {v} on screen");
            }
            checkedFrames++;
        }
        Assert.True(run.Observer.IsCompleted, $"template {template} stopped at {run.Observer.Milestone}");
        Assert.True(checkedFrames > 200, $"template {template}: only {checkedFrames} frames checked");
        // The smallest label (the farthest block, at the first landing) still reads: a dozen pixels tall or more.
        Assert.True(smallestLabel > 12f, $"template {template}: a label is only {smallestLabel:F1} pixels tall on screen");
    }
}
