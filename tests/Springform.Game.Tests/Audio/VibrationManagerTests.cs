/*
 * Calls the effects of VibrationManager on a headless host and reads back what reached
 * Engine.Haptics, or which warnings were logged. Four things decide the outcome: the platform, the
 * library switch HapticsEnabled, the player's vibration setting and the clips assigned in the
 * scene. Load fixes the platform, switch and scene and clears the log, then Run or a direct call
 * triggers the effect. The switch, the setting and the played list are static, which is one reason
 * the tests cannot run in parallel.
 */
using Springform.Engine;
using Springform.Game.Audio;
using Springform.Game.Data;

namespace Springform.Game.Tests.Audio;

public sealed class VibrationManagerTests
{
    /// <summary>
    /// Returns a running host that the caller must dispose.
    /// </summary>
    private static HeadlessHost Load(RuntimePlatform platform, bool librarySwitch, string scene = "Haptics")
    {
        HeadlessHost host = AudioFixture.Host(platform);
        host.LoadScene(scene);
        host.Step();
        // Set after the first frame, so the test's value holds whatever start-up did to the
        // switch.
        Engine.Haptics.HapticsEnabled = librarySwitch;
        // Drops start-up messages, because several tests assert on the complete log.
        host.ClearLog();
        return host;
    }

    private static string[] Played() => Engine.Haptics.Played.Select(e => e.ToString()).ToArray();

    /// <summary>
    /// Looks the effect up by name, so it must be a public method without parameters. A misspelt
    /// name fails with a null reference, and an exception inside the effect arrives wrapped in a
    /// TargetInvocationException.
    /// </summary>
    private static void Run(string effect)
    {
        VibrationManager m = VibrationManager.Instance!;
        typeof(VibrationManager).GetMethod(effect)!.Invoke(m, null);
    }

    /// <summary>
    /// On Android the switch picks the route: off plays a preset and then the common clip, on plays
    /// only a clip chosen for Android. PickItem3 gives MediumImpact and Wood1 when off, but Beep2
    /// when on. The iPhone and desktop rows pairing both switch values give the same clip each
    /// time. An empty list means that nothing played, as for Shot on Android with the switch on,
    /// whose clip Keyboard2 is not assigned in this scene.
    /// </summary>
    public static TheoryData<RuntimePlatform, bool, string, string[]> Cases => new()
    {
        { RuntimePlatform.Android, true, "PickItem", ["clip Kick1"] },
        { RuntimePlatform.Android, false, "PickItem", ["preset Selection", "clip Body1"] },
        { RuntimePlatform.Android, false, "PickItem3", ["preset MediumImpact", "clip Wood1"] },
        { RuntimePlatform.Android, true, "PickItem3", ["clip Beep2"] },
        { RuntimePlatform.Android, true, "PickItem2", ["clip Button2"] },
        { RuntimePlatform.IPhonePlayer, true, "PickItem2", ["clip Button2"] },
        { RuntimePlatform.IPhonePlayer, true, "PickItem3", ["clip Wood1"] },
        { RuntimePlatform.IPhonePlayer, false, "PickItem3", ["clip Wood1"] },
        { RuntimePlatform.Desktop, true, "PickItem", ["clip Body1"] },
        { RuntimePlatform.Desktop, false, "PickItem", ["clip Body1"] },
        { RuntimePlatform.Android, false, "BoostOfSpeed", ["preset Success"] },      // "Boost1" not assigned
        { RuntimePlatform.Android, false, "TouchTheGround", ["preset Warning"] },
        { RuntimePlatform.Android, false, "Shot", ["preset MediumImpact"] },
        { RuntimePlatform.Android, false, "SomethingWrong", ["preset Failure"] },
        { RuntimePlatform.Android, true, "Shot", [] },
        { RuntimePlatform.Android, true, "Tap", [] },
        { RuntimePlatform.IPhonePlayer, true, "Tap", [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Effect_plays_by_platform_and_switch(RuntimePlatform platform, bool librarySwitch, string effect, string[] expected)
    {
        using HeadlessHost host = Load(platform, librarySwitch);
        Run(effect);
        // Compares order as well as content, so the preset has to come before the clip.
        Assert.Equal(expected, Played());
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, true, "BoostOfSpeed", "Hover2")]
    [InlineData(RuntimePlatform.Android, false, "BoostOfSpeed", "Boost1")]
    [InlineData(RuntimePlatform.IPhonePlayer, true, "TouchTheGround", "FootstepGrass1")]
    [InlineData(RuntimePlatform.Android, true, "TouchTheGround", "CombatPunch1")]
    [InlineData(RuntimePlatform.Android, true, "Shot", "Keyboard2")]
    [InlineData(RuntimePlatform.Desktop, true, "Shot", "PistolFire1")]
    [InlineData(RuntimePlatform.Desktop, true, "SomethingWrong", "CameraShutter1")]
    [InlineData(RuntimePlatform.Android, true, "SomethingWrong", "CameraShutter1")]
    public void Unassigned_clip_warns_with_its_name(RuntimePlatform platform, bool librarySwitch, string effect, string clipName)
    {
        using HeadlessHost host = Load(platform, librarySwitch);
        Run(effect);
        // A missing clip is reported even when a preset has played: BoostOfSpeed on Android with
        // the switch off gives the Success preset and still warns about Boost1.
        Assert.Equal(1, host.LogCount(AudioFixture.Warning("Haptic clip \"" + clipName + "\" not found.")));
        Assert.Single(host.LogLines);
    }

    [Theory]
    [InlineData("Tap")]
    [InlineData("PickItem")]
    [InlineData("PickItem2")]
    [InlineData("PickItem3")]
    [InlineData("BoostOfSpeed")]
    [InlineData("TouchTheGround")]
    [InlineData("Shot")]
    [InlineData("SomethingWrong")]
    public void Vibration_off_in_the_settings_silences_every_effect_without_a_log(string effect)
    {
        using HeadlessHost host = Load(RuntimePlatform.Android, librarySwitch: false);
        // Android with the switch off is the route that uses presets as well as clips, so this
        // covers both. The empty log shows that the setting is tested before the clip lookup, as
        // BoostOfSpeed would otherwise warn about Boost1.
        AppData.Settings.WithVibration.Value = false;
        Run(effect);
        Assert.Empty(Played());
        Assert.Empty(host.LogLines);
    }

    [Fact]
    public void Setting_is_read_on_every_effect()
    {
        using HeadlessHost host = Load(RuntimePlatform.IPhonePlayer, librarySwitch: true);
        VibrationManager m = VibrationManager.Instance!;
        AppData.Settings.WithVibration.Value = false;
        m.PickItem();
        AppData.Settings.WithVibration.Value = true;
        m.PickItem();
        // Two calls give one clip, so the first was silenced and the second saw the new value
        // without a reload.
        Assert.Equal(["clip Body1"], Played());
    }

    [Fact]
    public void First_of_two_clips_with_one_name_plays()
    {
        using HeadlessHost host = Load(RuntimePlatform.Desktop, librarySwitch: true);
        VibrationManager.Instance!.PickItem();
        // The scene assigns two clips called Body1, and the intensity of 0.3 tells the first from
        // the second.
        Assert.Equal(0.3f, Assert.Single(Engine.Haptics.Played).Intensity, 5);
    }

    [Theory]
    [InlineData("Body1")]
    [InlineData("Kick1")]
    [InlineData("Button2")]
    [InlineData("Wood1")]
    [InlineData("Beep2")]
    [InlineData("Boost1")]
    [InlineData("Hover2")]
    [InlineData("FootstepGrass1")]
    [InlineData("CombatPunch1")]
    [InlineData("PistolFire1")]
    [InlineData("Keyboard2")]
    [InlineData("CameraShutter1")]
    public void Every_clip_name_the_effects_use_ships_as_an_asset(string name)
    {
        // Uses the repository's real assets instead of the fixtures, so renaming or deleting a
        // shipped haptic file fails here.
        using var host = new HeadlessHost(new RuntimeOptions { AssetRoot = Path.Combine(AudioFixture.RepositoryRoot, "assets"), ComponentAssemblies = [GameAssembly.Assembly] });
        HapticClip clip = host.Runtime.Assets.LoadAsset<HapticClip>("haptics/" + name + ".haptic.json");
        Assert.Equal(name, clip.Name);
        // The lower bounds rule out a clip that loads but could not be felt, with zero intensity
        // or zero duration.
        Assert.InRange(clip.Intensity, 0.01f, 1f);
        Assert.InRange(clip.Duration, 0.01f, 1f);
    }

    [Fact]
    public void No_assigned_clips_warns_for_every_effect_but_tap()
    {
        using HeadlessHost host = Load(RuntimePlatform.IPhonePlayer, librarySwitch: true, scene: "NoHapticClips");
        VibrationManager m = VibrationManager.Instance!;
        m.Tap();
        m.PickItem();
        m.PickItem2();
        m.PickItem3();
        m.BoostOfSpeed();
        m.TouchTheGround();
        m.Shot();
        m.SomethingWrong();
        // Splitting at the quotation marks leaves the clip name as the second piece. Seven names
        // for eight calls, in call order, show that Tap looks up no clip.
        Assert.Equal(
            ["Body1", "Button2", "Wood1", "Boost1", "FootstepGrass1", "PistolFire1", "CameraShutter1"],
            host.LogLines.Select(l => l.Text).Select(t => t.Split('"')[1]));
        Assert.All(host.LogLines, l => Assert.Equal(LogSeverity.Warning, l.Severity));
        Assert.Empty(Played());
    }
}
