/*
 * Steps followers along spline paths with a fixed frame of an eighth of a second and checks
 * distance, position and facing. MakePath and MakeFollower create their objects through the static
 * SceneManager, so they rely on _host having been made first and being current. A follower moves
 * only when the host steps: after setting Distance, Path or a point, a test must step before it
 * reads the transform.
 */
using System.Numerics;
using Springform.Tests;

namespace Springform.Engine.Tests.Paths;

public sealed class PathFollowerTests : IDisposable
{
    /// <summary>
    /// An exact binary fraction, so 8 frames add up to exactly one second with no rounding drift.
    /// </summary>
    private const double Frame = 0.125;
    private readonly HeadlessHost _host = new(null, Frame);

    public void Dispose() => _host.Dispose();

    private static SplinePath MakePath(params Vec3[] points)
    {
        SceneObject o = SceneManager.CreateObject("Path");
        var path = o.AddComponent<SplinePath>();
        path.SetPoints(points);
        return path;
    }

    private static PathFollower MakeFollower(SplinePath? path, float speed)
    {
        SceneObject o = SceneManager.CreateObject("Runner");
        // Well off the paths used here, so a follower placed on its path can be told from one that
        // was left alone.
        o.Transform.LocalPosition = new Vec3(7, 7, 7);
        var f = o.AddComponent<PathFollower>();
        f.Path = path;
        f.Speed = speed;
        return f;
    }

    [Theory]
    [InlineData(8, 1f, 2f)]      // 1 game second at 2 units/s
    [InlineData(4, 0.5f, 0.5f)]  // half a second at half time scale: a quarter second of game time
    [InlineData(8, 0f, 0f)]      // frozen game
    public void Distance_grows_by_speed_per_game_second(int frames, float timeScale, float expected)
    {
        SplinePath path = MakePath(new Vec3(0, 0, 0), new Vec3(0, 0, 10));
        PathFollower f = MakeFollower(path, 2f);
        _host.Runtime.Clock.TimeScale = timeScale;
        _host.Step(frames);
        // Frames times 0.125, times the time scale, times the speed: 4 * 0.125 * 0.5 * 2 = 0.5.
        Assert.Equal(expected, f.Distance, 4);
        Assert.Equal(expected, f.Transform.Position.Z, 2);
        // X started at 7, so even the frozen case shows that the follower was put on the path
        // while its distance stayed 0.
        Assert.Equal(0f, f.Transform.Position.X, 4);
    }

    [Fact]
    public void Straight_path_is_as_long_as_its_chord()
    {
        SplinePath path = MakePath(new Vec3(0, 0, 0), new Vec3(0, 0, 5), new Vec3(0, 0, 10));
        Assert.Equal(10f, path.Length, 3);
        // Evaluate takes a distance along the path, not a fraction: 2.5 of 10 units gives z = 2.5.
        // The tangent comes back with unit length.
        path.Evaluate(2.5f, out Vec3 p, out Vec3 t);
        Assert.Equal(2.5f, p.Z, 2);
        Assert.Equal(1f, t.Z, 4);
    }

    [Fact]
    public void Follower_without_a_path_stays_where_it_is()
    {
        PathFollower f = MakeFollower(null, 5f);
        _host.Step(10);
        // Compared exactly, since a follower without a path must not write its position at all.
        Assert.Equal(new Vec3(7, 7, 7), f.Transform.Position);
        Assert.Equal(0f, f.Distance);
    }

    [Fact]
    public void Follower_stops_at_the_end_of_the_path()
    {
        SplinePath path = MakePath(new Vec3(0, 0, 0), new Vec3(0, 0, 10), new Vec3(10, 0, 10));
        PathFollower f = MakeFollower(path, 100f);
        // Each frame asks for 100 * 0.125 = 12.5 units, 125 in all, far past the end, so Distance
        // has to be held at exactly Length.
        _host.Step(10);
        Assert.Equal(path.Length, f.Distance);
        Assert.True(f.AtEnd);
        Assert.Equal(10f, f.Transform.Position.X, 3);
        Assert.Equal(10f, f.Transform.Position.Z, 3);
        // Facing along the last span, +x.
        Assert.Equal(1f, f.Transform.Forward.X, 2);
    }

    [Fact]
    public void Follower_faces_along_the_path_and_turns_with_it()
    {
        SplinePath path = MakePath(new Vec3(0, 0, 0), new Vec3(0, 0, 10), new Vec3(10, 0, 10));
        // Speed 0 leaves the distance to the test, which places the follower by hand.
        PathFollower f = MakeFollower(path, 0f);
        _host.Step();
        Assert.Equal(0f, f.Transform.Position.Z, 4);
        Assert.Equal(1f, f.Transform.Forward.Z, 4);
        Assert.Equal(1f, f.Transform.Up.Y, 4);
        f.AlignRotation = false;
        f.Transform.Rotation = Quaternion.Identity;
        f.Distance = path.Length;
        _host.Step();
        // At the end the path runs along +x, so a forward still on +z proves that the rotation was
        // left alone.
        Assert.Equal(1f, f.Transform.Forward.Z, 4);
    }

    [Fact]
    public void Points_are_in_the_path_objects_space()
    {
        SplinePath path = MakePath(new Vec3(0, 0, 0), new Vec3(0, 0, 10));
        path.Transform.LocalPosition = new Vec3(5, 0, 0);
        path.Transform.LocalEulerAngles = new Vec3(0, 90, 0); // local +z is world +x
        PathFollower f = MakeFollower(path, 0f);
        f.Distance = 10f;
        _host.Step();
        // The path's end (0,0,10) turns to (10,0,0) and moves by (5,0,0), giving x = 15.
        Assert.Equal(15f, f.Transform.Position.X, 3);
        Assert.Equal(0f, f.Transform.Position.Z, 3);
        Assert.Equal(1f, f.Transform.Forward.X, 3);
    }

    [Fact]
    public void Changing_points_rebuilds_the_length()
    {
        SplinePath path = MakePath(new Vec3(0, 0, 0), new Vec3(0, 0, 10));
        Assert.Equal(10f, path.Length, 3);
        // Length has already been read once, so a value kept from that read would fail the next
        // check. Moving and adding a point each have to refresh it.
        path.SetPoint(1, new Vec3(0, 0, 4));
        Assert.Equal(4f, path.Length, 3);
        path.AddPoint(new Vec3(0, 0, 6));
        Assert.Equal(6f, path.Length, 3);
    }

    [Fact]
    public void Removing_the_path_stops_the_follower()
    {
        SplinePath path = MakePath(new Vec3(0, 0, 0), new Vec3(0, 0, 10));
        PathFollower f = MakeFollower(path, 2f);
        _host.Step(4);
        Vec3 at = f.Transform.Position;
        f.Path = null;
        _host.Step(4);
        Assert.Equal(at, f.Transform.Position);
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        SplinePath path = MakePath(new Vec3(0, 0, 0), new Vec3(0, 0, 100), new Vec3(50, 0, 150));
        MakeFollower(path, 1f);
        // Warm-up frames, so that one-time allocations fall outside the measurement.
        _host.Step(5);
        Allocations.AssertNone(() =>
        {
            // Counts this thread only, so work on other threads does not blur the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            _host.Step(100);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }, "100 frames of a follower on its path");
    }
}
