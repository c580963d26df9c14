/*
 * Checks things that move on game time or stop on command: the waypoint saw, the blade of the saw
 * prefab, the path manager's stop and the runner's stop. Each test owns a headless host, directly
 * or through a RunFixture, sets up its components, steps, and compares positions, indices, angles
 * or speeds. Saw builds the waypoint saws, and Delta measures the turn between two blade angles.
 */
using Springform.Engine;
using Springform.Game.Gameplay;

namespace Springform.Game.Tests.Gameplay;

public sealed class SawAndStopTests
{
    /// <summary>
    /// Arriving and turning take separate frames. In the first case the saw reaches (2,0,0) in
    /// frame 2 still heading for waypoint 0, and frame 3 only changes the index to 1; after the
    /// last waypoint the index wraps to 0. The second case starts on its first waypoint, so its
    /// first frame is spent on the change alone.
    /// </summary>
    public static TheoryData<Vec3, Vec3[], string[]> SawCases => new()
    {
        // start; waypoints; after each frame (1 unit per frame): position @ waypoint it heads for
        {
            Vec3.Zero,
            [new(2f, 0f, 0f), new(2f, 2f, 0f), new(0f, 2f, 0f)],
            ["1,0,0@0", "2,0,0@0", "2,0,0@1", "2,1,0@1", "2,2,0@1", "2,2,0@2", "1,2,0@2", "0,2,0@2", "0,2,0@0"]
        },
        {
            new(1f, 0f, 0f),
            [new(1f, 0f, 0f), new(-1f, 0f, 0f)],
            ["1,0,0@1", "0,0,0@1", "-1,0,0@1", "-1,0,0@0", "0,0,0@0", "1,0,0@0", "1,0,0@1"]
        },
    };

    [Theory]
    [MemberData(nameof(SawCases))]
    public void A_saw_sweeps_its_waypoints_in_order_standing_one_frame_at_each(Vec3 start, Vec3[] waypoints, string[] frames)
    {
        // 0.25 s at speed 4 is one unit a frame, which lands exactly on the waypoints.
        using var host = new HeadlessHost(GameAssembly.CreateOptions(), frameSeconds: 0.25);
        SawBehavior saw = Saw(host, start, waypoints, speed: 4f);

        var got = new List<string>();
        for (int i = 0; i < frames.Length; i++)
        {
            host.Step();
            Vec3 p = saw.Transform.Position;
            got.Add($"{p.X:0.###},{p.Y:0.###},{p.Z:0.###}@{saw.current}");
        }

        Assert.Equal(frames, got);
    }

    [Fact]
    public void A_saw_without_waypoints_or_with_time_frozen_stays_put()
    {
        using var host = new HeadlessHost(GameAssembly.CreateOptions(), frameSeconds: 0.25);
        SawBehavior idle = Saw(host, Vec3.Zero, [], speed: 4f);
        SawBehavior frozen = Saw(host, new Vec3(5f, 0f, 0f), [new Vec3(9f, 0f, 0f)], speed: 4f);
        Time.TimeScale = 0f;

        host.Step(5);

        Assert.Equal(Vec3.Zero, idle.Transform.Position);
        Assert.Equal(new Vec3(5f, 0f, 0f), frozen.Transform.Position);
    }

    [Fact]
    public void StopFollow_detaches_the_default_path()
    {
        using var host = new HeadlessHost(GameAssembly.CreateOptions());
        Scene scene = host.Runtime.CreateScene("Path");
        SplinePath path = scene.CreateObject("Path").AddComponent<SplinePath>();
        path.SetPoints([Vec3.Zero, new Vec3(100f, 0f, 0f)]);
        SceneObject rig = scene.CreateObject("Rig");
        PathFollower follower = rig.AddComponent<PathFollower>();
        follower.Path = path;
        follower.Speed = 5f;
        PathManager manager = scene.CreateObject("PathManager").AddComponent<PathManager>();
        manager.DefaultPath = follower;
        host.Step(10);
        float travelled = follower.Distance;
        // Without this, the equal distances below would also hold for a follower that had never
        // moved.
        Assert.True(travelled > 0f);

        PathManager.Instance!.StopFollow();
        host.Step(10);

        Assert.Null(follower.Path);
        Assert.Equal(travelled, follower.Distance);
    }

    // The stack reference is not set in the scene: it is found through the game controller's runner.
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 3f)]
    public void PlayerBehavior_stops_the_follower_only_when_the_runner_has_two_active_children(int extraChildren, float speedAfter)
    {
        using var run = new RunFixture(rigSpeed: 3f);
        // The fixture's runner already has two active children, Model and Form. No extra child
        // leaves two, so the follower stops; one extra makes three and it keeps its speed of 3.
        for (int i = 0; i < extraChildren; i++) run.Object("Extra" + i, Vec3.Zero).SetParent(run.Runner);
        PlayerBehavior stopper = run.Object("PlayerBehavior", Vec3.Zero).AddComponent<PlayerBehavior>();
        stopper.ObjectWithFollower = run.Rig;
        run.Host.Step();

        stopper.StopMovement();

        Assert.Same(run.Stack, stopper.alligneCake);
        Assert.Equal(speedAfter, run.RigFollower.Speed);
    }

    private static SawBehavior Saw(HeadlessHost host, Vec3 start, Vec3[] waypoints, float speed)
    {
        Scene scene = host.Runtime.ActiveScene ?? host.Runtime.CreateScene("Saws");
        var points = new SceneObject[waypoints.Length];
        for (int i = 0; i < waypoints.Length; i++)
        {
            points[i] = scene.CreateObject("P" + i);
            points[i].Transform.Position = waypoints[i];
        }
        SceneObject o = scene.CreateObject("Saw");
        o.Transform.Position = start;
        SawBehavior saw = o.AddComponent<SawBehavior>();
        // Range and Speed are set after AddComponent on a live object, so the host must not step
        // before this method returns.
        saw.Range = points;
        saw.Speed = speed;
        return saw;
    }

    [Fact]
    public void The_saw_prefabs_blade_spins_about_its_hub_on_game_time_and_stops_with_it()
    {
        using var host = new HeadlessHost(GameAssembly.CreateOptions(), frameSeconds: 0.05);
        host.Runtime.CreateScene("Saw");
        SceneObject saw = SceneManager.Instantiate(host.Runtime.Assets.LoadPrefab("prefabs/level/Saw.prefab.json"));
        Transform teeth = saw.FindChild("Blade/Teeth")!.Transform;
        Transform blade = teeth.Parent!;
        host.Step();

        var turns = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            host.Step();
            turns.Add(teeth.LocalEulerAngles.Y);
        }
        // A turn a half second: 36 degrees a frame of 0.05 s, always the same way.
        for (int i = 1; i < turns.Count; i++)
            Assert.Equal(36f, MathF.Abs(Delta(turns[i - 1], turns[i])), 1);
        // About the blade's own axis, which faces along the track (towards the runner).
        Vec3 axis = System.Numerics.Vector3.Transform(Vec3.UnitY, blade.Rotation);
        // The teeth turn about their local Y, which is the parent blade's up vector; the absolute
        // value accepts either direction along x.
        Assert.Equal(1f, MathF.Abs(axis.X), 3);

        Time.TimeScale = 0f;
        float still = teeth.LocalEulerAngles.Y;
        host.Step(5);
        Assert.Equal(still, teeth.LocalEulerAngles.Y);
        Assert.DoesNotContain(host.LogLines, l => l.Severity != LogSeverity.Info);
    }

    /// <summary>
    /// Signed shortest turn in degrees, from -180 up to but not including 180, so readings on both
    /// sides of 360 still compare: from 350 to 26, -324 + 540 = 216, less 180 gives 36. Adding 540
    /// keeps the left side of the second % positive, because % in C# takes the sign of its left
    /// operand.
    /// </summary>
    private static float Delta(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;
}
