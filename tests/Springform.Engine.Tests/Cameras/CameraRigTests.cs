/*
 * Pins down how CameraRig turns the virtual cameras into one view: which camera is live, whether
 * the view blends or cuts to it, and how follow, look-at and shake change it. Tests place cameras
 * with MakeCamera, step the host so that the rig updates, then read the rig's state; after
 * changing a priority, a flag or a position they step again before reading. The blend time is 0.5
 * s unless a test sets it, so four frames finish a blend.
 */
namespace Springform.Engine.Tests.Cameras;

public sealed class CameraRigTests : IDisposable
{
    private const double Frame = 0.125;
    private readonly HeadlessHost _host = new(null, Frame);

    public void Dispose() => _host.Dispose();

    private CameraRig Rig => _host.Runtime.GetSystem<CameraRig>()!;

    /// <summary>
    /// The camera is enabled as it is added, so the order of calls to this helper decides ties
    /// between equal priorities. Priority and field of view may be set afterwards because the tests
    /// step the host before they read the rig.
    /// </summary>
    private static VirtualCamera MakeCamera(string name, int priority, Vec3 position, float fov = 60f)
    {
        SceneObject o = SceneManager.CreateObject(name);
        o.Transform.LocalPosition = position;
        var cam = o.AddComponent<VirtualCamera>();
        cam.Priority = priority;
        cam.FieldOfView = fov;
        return cam;
    }

    [Fact]
    public void Highest_priority_live_camera_is_shown_at_once_on_the_first_frame()
    {
        MakeCamera("Low", 5, new Vec3(0, 0, 0));
        VirtualCamera high = MakeCamera("High", 10, new Vec3(0, 10, 0));
        _host.Step();
        Assert.Same(high, Rig.LiveCamera);
        Assert.Equal(new Vec3(0, 10, 0), Rig.State.Position);
        Assert.False(Rig.IsBlending);
    }

    [Fact]
    public void Priority_switch_blends_over_the_blend_time()
    {
        VirtualCamera a = MakeCamera("A", 1, new Vec3(0, 0, 0), 40f);
        VirtualCamera b = MakeCamera("B", 0, new Vec3(8, 0, 0), 80f);
        _host.Step();
        Assert.Same(a, Rig.LiveCamera);

        // What the game controller does at the end blocks.
        a.Priority = 0;
        b.Priority = 1;
        _host.Step(2); // 0.25 of 0.5 s: halfway, where the ease in-out is exactly 0.5
        Assert.Same(b, Rig.LiveCamera);
        Assert.True(Rig.IsBlending);
        Assert.Equal(4f, Rig.State.Position.X, 4);
        Assert.Equal(60f, Rig.State.FieldOfView, 3);
        _host.Step(2);
        Assert.Equal(8f, Rig.State.Position.X, 4);
        Assert.Equal(80f, Rig.State.FieldOfView, 3);
        Assert.False(Rig.IsBlending);
    }

    [Fact]
    public void Blend_stands_still_while_the_game_is_frozen()
    {
        VirtualCamera a = MakeCamera("A", 1, new Vec3(0, 0, 0));
        MakeCamera("B", 0, new Vec3(8, 0, 0));
        _host.Step();
        a.Priority = -1;
        _host.Runtime.Clock.TimeScale = 0f;
        // Ten frames are 1.25 s of real time, more than twice the blend, yet the view stays at A:
        // blends run on game time. The four frames after the thaw then supply the whole 0.5 s.
        _host.Step(10);
        Assert.Equal(0f, Rig.State.Position.X, 4);
        _host.Runtime.Clock.TimeScale = 1f;
        _host.Step(4);
        Assert.Equal(8f, Rig.State.Position.X, 4);
    }

    [Fact]
    public void Ties_go_to_the_camera_enabled_last_and_disabled_cameras_drop_out()
    {
        VirtualCamera first = MakeCamera("First", 3, new Vec3(1, 0, 0));
        VirtualCamera second = MakeCamera("Second", 3, new Vec3(2, 0, 0));
        Rig.BlendTime = 0f;
        _host.Step();
        Assert.Same(second, Rig.LiveCamera);
        // Switching it off and on makes First the camera enabled last, so it takes the tie at
        // priority 3 from Second.
        first.Enabled = false;
        first.Enabled = true;
        _host.Step();
        Assert.Same(first, Rig.LiveCamera);
        first.SceneObject.SetActive(false);
        _host.Step();
        Assert.Same(second, Rig.LiveCamera);
        Assert.Equal(2f, Rig.State.Position.X, 4);
    }

    [Fact]
    public void Follow_offset_and_look_at_place_the_view()
    {
        SceneObject runner = SceneManager.CreateObject("Runner");
        runner.Transform.LocalPosition = new Vec3(0, 0, 20);
        VirtualCamera cam = MakeCamera("Cam", 1, Vec3.Zero);
        cam.Follow = runner;
        cam.LookAt = runner;
        cam.Offset = new Vec3(0, 3, -4);
        _host.Step();
        // Runner (0, 0, 20) plus offset (0, 3, -4).
        Assert.Equal(new Vec3(0, 3, 16), Rig.State.Position);
        // Looking down at the runner: forward (0, -3, 4) / 5.
        Assert.Equal(-0.6f, Rig.State.Forward.Y, 4);
        Assert.Equal(0.8f, Rig.State.Forward.Z, 4);
        Assert.True(Rig.State.Up.Y > 0.7f);
        runner.Transform.LocalPosition = new Vec3(0, 0, 30);
        _host.Step();
        Assert.Equal(26f, Rig.State.Position.Z, 4);
    }

    [Fact]
    public void Shake_moves_the_view_for_its_duration_only()
    {
        MakeCamera("Cam", 1, new Vec3(1, 2, 3));
        _host.Step();
        // The shake lasts 0.25 s, which is two frames: the first shows a displaced view, the
        // second reaches the end and must be back at exactly the camera's position.
        Rig.Shake(0.5f, 0.25f);
        _host.Step();
        Vec3 shaken = Rig.State.Position;
        Assert.NotEqual(new Vec3(1, 2, 3), shaken);
        Assert.True(Vec3.Distance(shaken, new Vec3(1, 2, 3)) <= 0.5f * 1.5f);
        _host.Step();
        Assert.Equal(new Vec3(1, 2, 3), Rig.State.Position);
        Assert.Equal(new Vec3(1, 2, 3), Rig.UnshakenState.Position);
    }

    [Fact]
    public void A_newly_loaded_scene_cuts_to_its_camera_even_while_frozen()
    {
        string root = Path.Combine(Path.GetTempPath(), "sf-cam-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", "Next.scene.json"),
            """{ "objects": [ { "name": "Cam", "position": [0, 10, 0], "components": [ { "type": "VirtualCamera" } ] } ] }""");
        try
        {
            // Declared inside the try block, so the host is disposed before the finally block
            // deletes its folder. The static SceneManager and Time calls below act on this newer
            // host, not on the one in the field.
            using var host = new HeadlessHost(new RuntimeOptions { AssetRoot = root }, Frame);
            CameraRig rig = host.Runtime.GetSystem<CameraRig>()!;
            SceneObject old = SceneManager.CreateObject("Old");
            old.Transform.LocalPosition = new Vec3(8, 0, 0);
            old.AddComponent<VirtualCamera>();
            host.Step();
            Assert.Equal(new Vec3(8, 0, 0), rig.State.Position);

            host.LoadScene("Next");
            Time.TimeScale = 0f;
            // With game time stopped a blend could not advance and the view would stay at (8, 0,
            // 0), so reaching the new camera proves a cut.
            host.Step();
            Assert.Equal(new Vec3(0, 10, 0), rig.State.Position);
            Assert.False(rig.IsBlending);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
