/*
 * Checks moving hazards and the ways a path follower is brought to a halt. The saw tests step a
 * headless host frame by frame and compare position and target waypoint, with the Saw helper
 * building the scene. The other tests cover two separate stops: PathManager takes the path away
 * from its follower, while PlayerBehavior sets the follower's speed to 0 if the runner's child
 * count allows it.
 */
using Springform.Engine;
using Springform.Game.Gameplay;

namespace Springform.Game.Tests.Gameplay;

public sealed class SawAndStopTests
{
    /// <summary>
    /// Arriving and switching target take separate frames, hence the repeated positions. In the
    /// second case the saw starts on waypoint 0, so its first frame only switches the target to 1.
    /// After the last waypoint the index wraps to 0.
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
        // Speed 4 × 0.25 s gives exactly 1 unit per frame, and both numbers are exact in binary,
        // so positions land on whole units.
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
        // Set before the first step, so the second saw, which has a waypoint 4 units away, never
        // gets a frame with time running.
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
        // Guards the last assertion: if the follower had not moved at all, an unchanged distance
        // would prove nothing.
        Assert.True(travelled > 0f);

        PathManager.Instance!.StopFollow();
        host.Step(10);

        Assert.Null(follower.Path);
        // Detaching keeps the distance already covered; it is not reset to 0.
        Assert.Equal(travelled, follower.Distance);
    }

    // The stack reference is not set in the scene: it is found through the game controller's runner.
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 3f)]
    public void PlayerBehavior_stops_the_follower_only_when_the_runner_has_two_active_children(int extraChildren, float speedAfter)
    {
        using var run = new RunFixture(rigSpeed: 3f);
        // The fixture's runner already has two active children, Model and Form. One extra makes
        // three, so the stop is refused and the speed stays 3.
        for (int i = 0; i < extraChildren; i++) run.Object("Extra" + i, Vec3.Zero).SetParent(run.Runner);
        PlayerBehavior stopper = run.Object("PlayerBehavior", Vec3.Zero).AddComponent<PlayerBehavior>();
        stopper.ObjectWithFollower = run.Rig;
        // This frame lets the component look up the stack before StopMovement is called.
        run.Host.Step();

        stopper.StopMovement();

        Assert.Same(run.Stack, stopper.alligneCake);
        Assert.Equal(speedAfter, run.RigFollower.Speed);
    }

    private static SawBehavior Saw(HeadlessHost host, Vec3 start, Vec3[] waypoints, float speed)
    {
        // Reuses the active scene, so a test can put several saws side by side on one host.
        Scene scene = host.Runtime.ActiveScene ?? host.Runtime.CreateScene("Saws");
        var points = new SceneObject[waypoints.Length];
        for (int i = 0; i < waypoints.Length; i++)
        {
            // Waypoints are root objects, not children of the saw, so they stay in place while it
            // moves.
            points[i] = scene.CreateObject("P" + i);
            points[i].Transform.Position = waypoints[i];
        }
        SceneObject o = scene.CreateObject("Saw");
        o.Transform.Position = start;
        SawBehavior saw = o.AddComponent<SawBehavior>();
        saw.Range = points;
        saw.Speed = speed;
        return saw;
    }
}
