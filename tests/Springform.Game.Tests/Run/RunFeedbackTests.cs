using Springform.Engine;
using Springform.Game.Audio;
using Springform.Game.Data;
using Springform.Game.Gameplay;
using Springform.Game.Tests.Audio;

namespace Springform.Game.Tests.Run;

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

        int tops = run.Pieces.Sum(p => p.Children.Count(c => c.CompareTag("CakeLayer")));
        int landed = run.Pieces.Count(p => p.GetComponent<IngredientBehavior>()!.SelectedPlate is { } plate && p.Transform.Position == plate.Transform.Position);
        int mouldFills = run.MouldFills;
        int reachedTheLine = run.Pieces.Count - run.KnockedOut;
        string played = string.Join(", ", audio.Played.GroupBy(p => p.Clip).Select(g => g.Key + "=" + g.Count()));

        // The run had every kind of event (the script makes sure of it)...
        Assert.True(tops > 0 && run.KnockedOut > 0 && landed > 0 && mouldFills > 0, played);
        // ...and each one sounded exactly once.
        Assert.Equal(run.Pieces.Count, audio.Count("PieceAdded"));
        Assert.Equal(tops, audio.Count("TopStacked"));
        Assert.Equal(3 * mouldFills, audio.Count("LayerFilled"));
        Assert.Equal(run.KnockedOut, audio.Count("KnockOut") + audio.Count("SawHit"));
        Assert.True(audio.Count("SawHit") > 0 && audio.Count("KnockOut") > 0, played);
        // One verdict per judgement: each piece at the finish line, the mould there, and each full mould.
        Assert.Equal(reachedTheLine + 1 + mouldFills, audio.Count("VerdictGood") + audio.Count("VerdictBad"));
        Assert.True(audio.Count("VerdictGood") > 0, played);
        Assert.Equal(landed, audio.Count("PlateLanding"));
        Assert.Equal(1, audio.Count("LevelCompleted"));
        Assert.Equal(0, audio.Count("ButtonPress"));

        // The music loops from the first touch until the completed screen, quietly.
        (string Clip, float Volume, bool Loop) music = Assert.Single(audio.Played, p => p.Clip == "RunMusic");
        Assert.True(music.Loop);
        Assert.InRange(music.Volume, 0.05f, 0.5f);
        Assert.DoesNotContain(AudioManager.Instance!.Pool, s => s.IsPlaying && s.Clip?.Name == "RunMusic");
    }

    [Fact]
    public void Buttons_and_settings_switches_click()
    {
        using var run = new LevelRun(storedLevel: 1);
        RecordingAudioBackend audio = RecordingAudioBackend.InstallOn(run.Host.Runtime);
        run.Host.Step();
        SceneManager.Find("/Canvas/StartLevel/Layout/TopBar/SettingsButton")!.GetComponent<Button>()!.OnPointerClick(new PointerEventData());
        Assert.Equal(1, audio.Count("ButtonPress"));
        SceneManager.Find("/Canvas/StartLevel/SettingsPanel/Card/Items/Vibration")!.GetComponent<Game.UI.SettingsToggle>()!.Toggle();
        Assert.Equal(2, audio.Count("ButtonPress"));
        Assert.False(run.Controller.HasStarted); // a click on the panel is not the first touch of the run
    }

    [Fact]
    public void The_sound_setting_mutes_and_unmutes_a_playing_loop()
    {
        using var run = new LevelRun(storedLevel: 1);
        RecordingAudioBackend audio = RecordingAudioBackend.InstallOn(run.Host.Runtime);
        run.Host.PointerDown(new Vec2(270f, 300f));
        run.Host.Step(2);
        AudioSource music = AudioManager.Instance!.Pool.Single(s => s.IsPlaying && s.Clip?.Name == "RunMusic");
        float volume = audio.Heard(music)!.Value;
        Assert.True(volume > 0f);

        AppData.Settings.WithSound.Value = false;
        run.Host.Step();
        Assert.Equal(0f, audio.Heard(music));
        // Sounds started while muted are silent too, and come back at their own volume.
        AudioSource pop = AudioManager.Instance.PlaySound(AudioManager.AudioClipEnum.PieceAdded, 0.8f, loop: false)!;
        Assert.Equal(0f, pop.Volume);

        AppData.Settings.WithSound.Value = true;
        run.Host.Step();
        Assert.Equal(volume, audio.Heard(music));
        Assert.Equal(0.8f, audio.Heard(pop));
        Assert.True(music.IsPlaying);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_restart_honours_the_stored_sound_setting_from_its_first_frame(int stored, bool muted)
    {
        string dir = Path.Combine(Path.GetTempPath(), "sf-mute-" + Guid.NewGuid().ToString("N"));
        try
        {
            var prefs = new PrefsStoreBackend(Path.Combine(dir, "prefs.json"));
            prefs.SetInt("Settings_WithSound", stored);
            using var host = new HeadlessHost(GameAssembly.CreateOptions(prefs: new PrefsStoreBackend(prefs.FilePath), language: 10));
            host.LoadScene("Level");
            Assert.Equal(muted, AudioManager.Instance!.IsMuted);
            RecordingAudioBackend audio = RecordingAudioBackend.InstallOn(host.Runtime);
            host.PointerDown(new Vec2(270f, 300f));
            host.Step();
            AudioSource music = AudioManager.Instance.Pool.Single(s => s.IsPlaying && s.Clip?.Name == "RunMusic");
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
        ColorRgba authored = layers[0].GetComponent<MeshRenderer>()!.Color;
        Assert.Equal(3, flavourColours.Length);

        RunBot bot = RunBot.Level1();
        var seen = new List<(CakeIdentifier Id, ColorRgba Colour)>();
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
            Assert.Equal(flavourColours[(int)id], colour);
            seen.Add((id, colour));
        }
        // The script fills the mould with three different flavours: three colours, none the authored cream.
        Assert.Equal(3, seen.Select(s => s.Colour).Distinct().Count());
        Assert.DoesNotContain(authored, seen.Select(s => s.Colour));
    }
}
