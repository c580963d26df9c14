/*
 * Runs the "Camera" fixture scene without a window and checks the view that CameraFeed reports for
 * each frame. The constructor attaches a HapticShake to the host's runtime, loads the scene and
 * steps once, so each test starts from a running scene whose camera is not live. A test then
 * changes the scene or plays a haptic, steps the host so the change takes effect, and reads the
 * view again. CameraView.Default serves as the resting view in the tests that play haptics.
 */
using Springform.Desktop;
using Springform.Desktop.Rendering;
using Springform.Engine;
using Springform.Game.Data;

namespace Springform.Game.Tests.Desktop;

/// <summary>The view the window draws from, and the shake a felt haptic gives it.</summary>
public sealed class CameraFeedTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly HapticShake _shake;
    private readonly CameraFeed _feed = new();

    public CameraFeedTests()
    {
        _host = new HeadlessHost(GameAssembly.CreateOptions(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Desktop", "Camera")));
        _shake = new HapticShake(_host.Runtime);
        _host.LoadScene("Level");
        _host.Step();
    }

    /// <summary>
    /// The shake goes first because it was built on the host's runtime.
    /// </summary>
    public void Dispose()
    {
        _shake.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void The_fixed_view_holds_until_a_virtual_camera_goes_live_then_the_rig_is_followed()
    {
        Assert.Equal(CameraView.Default, _feed.Current(_host.Runtime));

        SceneManager.Find("/Cam")!.SetActive(true);
        _host.Step();
        CameraView view = _feed.Current(_host.Runtime);

        Assert.Equal(new Vec3(3, 4, 5), view.Position);
        Assert.Equal(45f, view.FieldOfViewDegrees);
        // Looking from (3, 4, 5) towards (0, 0, 20): the target is one unit along that line.
        Vec3 toward = Vec3.Normalize(new Vec3(-3, -4, 15));
        // From (3, 4, 5) to (0, 0, 20) is (-3, -4, 15), about 15.8 long. Normalizing makes it one
        // unit, and the tolerance absorbs float rounding.
        Assert.True(Vec3.Distance(view.Position + toward, view.Target) < 1e-4f, $"target {view.Target}");

        // The rig keeps the last view when the camera goes away, rather than jumping back.
        SceneManager.Find("/Cam")!.SetActive(false);
        _host.Step();
        Assert.Equal(new Vec3(3, 4, 5), _feed.Current(_host.Runtime).Position);

        // Nor when the scene reloads and its camera is not live yet.
        SceneManager.LoadScene("Level");
        _host.Step();
        Assert.Equal(new Vec3(3, 4, 5), _feed.Current(_host.Runtime).Position);
    }

    [Fact]
    public void A_felt_haptic_shakes_the_view_briefly_and_the_view_settles_again()
    {
        Haptics.PlayPreset(HapticPreset.HeavyImpact);
        _host.Step();
        CameraView shaken = _feed.Current(_host.Runtime);

        Assert.NotEqual(CameraView.Default.Position, shaken.Position);
        float offset = Vec3.Distance(CameraView.Default.Position, shaken.Position);
        // The limit is above the amplitude itself because a shift along two axes at once is longer
        // than along either: full amplitude on both gives about 1.41 times.
        Assert.True(offset <= HapticShake.MaxAmplitude * 1.5f, $"shake of {offset} is not small");
        // The whole view moves; it does not swing round.
        Vec3 moved = shaken.Position - CameraView.Default.Position;
        // Position and target must shift by the same vector, which leaves the viewing direction
        // unchanged.
        Assert.True(Vec3.Distance(moved, shaken.Target - CameraView.Default.Target) < 1e-5f);

        // Enough frames for the longest shake at 60 per second. The cast drops any fraction, so
        // two more frames make sure the shake is over before the exact comparison.
        _host.Step((int)(HapticShake.MaxDuration * 60) + 2);
        Assert.Equal(CameraView.Default, _feed.Current(_host.Runtime));
    }

    [Fact]
    public void With_vibration_off_in_the_settings_a_haptic_does_not_shake()
    {
        // Switched off after the shake was attached and the scene loaded, so the setting has to be
        // honoured at the time of the haptic and not just read once at construction.
        AppData.Settings.WithVibration.Value = false;

        Haptics.PlayPreset(HapticPreset.HeavyImpact);
        _host.Step();

        Assert.Equal(CameraView.Default, _feed.Current(_host.Runtime));
    }

    [Fact]
    public void With_the_haptics_switch_off_nothing_is_felt_and_nothing_shakes()
    {
        Haptics.HapticsEnabled = false;

        Haptics.PlayPreset(HapticPreset.HeavyImpact);
        _host.Step();

        Assert.Equal(CameraView.Default, _feed.Current(_host.Runtime));
    }

    /// <summary>
    /// Inputs beyond the range are clamped: intensity 3 gives MaxAmplitude and duration -1 gives
    /// MinDuration. The middle row shows that the effect's duration is not used as it is, since 0.1
    /// gives a shake of 0.2 seconds.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.01f, HapticShake.MinAmplitude, HapticShake.MinDuration)]
    [InlineData(1f, 5f, HapticShake.MaxAmplitude, HapticShake.MaxDuration)]
    [InlineData(0.5f, 0.1f, 0.1f, 0.2f)]
    [InlineData(3f, -1f, HapticShake.MaxAmplitude, HapticShake.MinDuration)]
    public void Stronger_effects_shake_harder_and_every_shake_is_short(float intensity, float duration, float amplitude, float shakeSeconds)
    {
        (float a, float d) = HapticShake.ShakeFor(new HapticEvent(HapticEventKind.Preset, HapticPreset.Success, "", intensity, duration, true, 0));

        Assert.Equal(amplitude, a, 5);
        Assert.Equal(shakeSeconds, d, 5);
    }
}
