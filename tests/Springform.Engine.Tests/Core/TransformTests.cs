/*
 * Checks the transform maths (Euler order and read-back, conversion through a parent, reparenting)
 * on objects in one scene of a host that lives for a single test. Most expected values are worked
 * out by hand from the parent that MakeParent builds, so changing its position, turn or scale
 * invalidates the numbers in several tests. Comparisons mostly go through TransformAssert with a
 * tolerance, because rotations leave small float errors.
 */
using System.Numerics;
using Springform.Engine.Tests.Serialization;

namespace Springform.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new(new RuntimeOptions { Systems = [] });
    private readonly Scene _scene;

    public TransformTests() => _scene = _host.Runtime.CreateScene("Space");

    public void Dispose() => _host.Dispose();

    // Angles applied about z, then x, then y; left-handed, +z forward.
    [Theory]
    [InlineData(90f, 90f, 0f, "forward", 0f, -1f, 0f)] // wrong order gives (1,0,0)
    [InlineData(0f, 90f, 90f, "right", 0f, 1f, 0f)]    // wrong order gives (0,0,-1)
    [InlineData(0f, 90f, 0f, "forward", 1f, 0f, 0f)]   // handedness or sign
    [InlineData(90f, 0f, 0f, "forward", 0f, -1f, 0f)]  // a positive pitch puts the nose down
    [InlineData(0f, 0f, 90f, "right", 0f, 1f, 0f)]
    [InlineData(0f, 0f, 0f, "up", 0f, 1f, 0f)]
    public void Euler_angles_rotate_in_z_x_y_order(float ex, float ey, float ez, string axis, float x, float y, float z)
    {
        Transform t = _scene.CreateObject("T").Transform;
        t.LocalEulerAngles = new Vec3(ex, ey, ez);
        Vec3 v = axis switch { "forward" => Vectors.Forward, "right" => Vectors.Right, _ => Vectors.Up };

        // First row: the 90 pitch takes +z to -y, and the yaw about y then leaves -y alone, giving
        // (0,-1,0). Yaw first would give +x, which the pitch cannot move.
        TransformAssert.Near(new Vec3(x, y, z), Vec3.Transform(v, t.Rotation));
        Vec3 direction = axis switch { "forward" => t.Forward, "right" => t.Right, _ => t.Up };
        // The direction properties must agree with rotating the matching unit vector by hand.
        TransformAssert.Near(new Vec3(x, y, z), direction);
    }

    [Theory]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, 450f, 0f, 0f, 90f, 0f)]
    [InlineData(-10f, 0f, 0f, 350f, 0f, 0f)]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(100f, 0f, 0f, 80f, 180f, 180f)] // past the pole: the equivalent triple with pitch in -90..90
    [InlineData(0f, 0f, -0.00001f, 0f, 0f, 0f)]  // a hair below 360 reads as 0
    public void Euler_angles_read_back_normalised(float sx, float sy, float sz, float rx, float ry, float rz)
    {
        Transform t = _scene.CreateObject("T").Transform;
        t.LocalEulerAngles = new Vec3(sx, sy, sz);

        Vec3 read = t.LocalEulerAngles;
        TransformAssert.AnglesNear(new Vec3(rx, ry, rz), read);
        // The upper bound matters for the -0.00001 row: floats near 360 are about 0.00003 apart,
        // so adding 360 rounds to exactly 360, which has to come back as 0 to stay in range.
        Assert.All(new[] { read.X, read.Y, read.Z }, a => Assert.InRange(a, 0f, 359.999f));
        Assert.Equal(read, t.EulerAngles); // a root: local and world agree
    }

    [Fact]
    public void Gimbal_lock_reads_back_a_triple_that_gives_the_same_rotation()
    {
        // At a pitch of 90 yaw and roll turn about the same axis, so many triples describe this
        // rotation and 30 and 20 cannot be recovered separately. Only the pitch is compared as a
        // number; the rest is judged by where two perpendicular vectors end up, which is enough to
        // fix a rotation.
        Quaternion q = Euler.ToQuaternion(90, 30, 20);
        Vec3 read = Euler.FromQuaternion(q);

        Assert.Equal(90f, read.X, 1e-2f);
        Quaternion back = Euler.ToQuaternion(read);
        TransformAssert.Near(Vec3.Transform(Vectors.Forward, q), Vec3.Transform(Vectors.Forward, back));
        TransformAssert.Near(Vec3.Transform(Vectors.Right, q), Vec3.Transform(Vectors.Right, back));
    }

    /// <summary>Parent at (1,2,3), turned (0,90,0) (so +x goes to -z and +z to +x), scale 2.</summary>
    private SceneObject MakeParent()
    {
        // The parent is itself a root, so these local values are its world values too.
        SceneObject p = _scene.CreateObject("P");
        p.Transform.LocalPosition = new Vec3(1, 2, 3);
        p.Transform.LocalEulerAngles = new Vec3(0, 90, 0);
        p.Transform.LocalScale = new Vec3(2, 2, 2);
        return p;
    }

    [Fact]
    public void World_and_local_position_convert_through_the_parent()
    {
        SceneObject p = MakeParent();
        SceneObject c = _scene.CreateObject("C");
        c.SetParent(p, worldPositionStays: false);

        c.Transform.LocalPosition = new Vec3(1, 0, 0);
        // Scale, turn, then move: (1,0,0) becomes (2,0,0), then (0,0,-2), then (1,2,1).
        TransformAssert.Near(new Vec3(1, 2, 1), c.Transform.Position);
        TransformAssert.Near(new Vec3(1, 2, 1), p.Transform.TransformPoint(new Vec3(1, 0, 0)));

        c.Transform.Position = Vec3.Zero;
        // The same steps undone in reverse: subtracting the parent's position gives (-1,-2,-3),
        // turning back gives (3,-2,-1), and halving gives (1.5,-1,-0.5).
        TransformAssert.Near(new Vec3(1.5f, -1f, -0.5f), c.Transform.LocalPosition);
        TransformAssert.Near(new Vec3(1.5f, -1f, -0.5f), p.Transform.InverseTransformPoint(Vec3.Zero));
    }

    [Fact]
    public void Moving_an_ancestor_moves_every_descendant()
    {
        SceneObject p = MakeParent();
        SceneObject c = _scene.CreateObject("C");
        c.SetParent(p, worldPositionStays: false);
        SceneObject g = _scene.CreateObject("G");
        g.SetParent(c, worldPositionStays: false);
        g.Transform.LocalPosition = new Vec3(0, 0, 1);
        // Read before the move, so a world position held over from this read would show up as a
        // stale value below.
        Vec3 before = g.Transform.Position; // (1,2,3) + 2 * (1,0,0) = (3,2,3)
        int version = g.Transform.Version;

        p.Transform.LocalPosition += new Vec3(0, 10, 0);

        TransformAssert.Near(new Vec3(3, 2, 3), before);
        TransformAssert.Near(new Vec3(3, 12, 3), g.Transform.Position);
        // The version has to grow on the grandchild too, although none of its own local values
        // were set.
        Assert.True(g.Transform.Version > version);
    }

    [Theory]
    [InlineData(true, 5f, 0f, 0f, 1.5f, -1f, 2f)]
    [InlineData(false, 1f, 2f, -7f, 5f, 0f, 0f)]
    public void Set_parent_keeps_the_world_pose_or_the_local_values(bool worldPositionStays, float wx, float wy, float wz, float lx, float ly, float lz)
    {
        SceneObject p = MakeParent();
        SceneObject c = _scene.CreateObject("C");
        c.Transform.LocalPosition = new Vec3(5, 0, 0);

        // Keeping the pose: (5,0,0) less (1,2,3) is (4,-2,-3), turned back (3,-2,4), halved
        // (1.5,-1,2). Keeping the local values: (5,0,0) doubles to (10,0,0), turns to (0,0,-10)
        // and lands at (1,2,-7).
        c.SetParent(p, worldPositionStays);

        Assert.Same(p, c.Parent);
        Assert.DoesNotContain(c, _scene.RootObjects);
        TransformAssert.Near(new Vec3(wx, wy, wz), c.Transform.Position);
        TransformAssert.Near(new Vec3(lx, ly, lz), c.Transform.LocalPosition);
        if (worldPositionStays)
        {
            TransformAssert.AnglesNear(Vec3.Zero, c.Transform.EulerAngles);
            TransformAssert.Near(Vec3.One, c.Transform.LossyScale);
            // The parent's scale of 2 has to be cancelled by a local 0.5 for the world scale to
            // remain 1.
            TransformAssert.Near(new Vec3(0.5f, 0.5f, 0.5f), c.Transform.LocalScale);
        }
        else
        {
            TransformAssert.AnglesNear(new Vec3(0, 90, 0), c.Transform.EulerAngles);
        }

        // Going back to the root keeps the world position in both cases, whichever way the object
        // came in.
        c.SetParent(null, worldPositionStays: true);
        Assert.Null(c.Parent);
        Assert.Contains(c, _scene.RootObjects);
        TransformAssert.Near(new Vec3(wx, wy, wz), c.Transform.Position);
    }

    [Fact]
    public void An_object_cannot_go_under_its_own_descendant()
    {
        SceneObject a = _scene.CreateObject("A");
        SceneObject b = _scene.CreateObject("B");
        b.SetParent(a);

        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        // The refused call must leave the hierarchy as it was, with B still under A.
        Assert.Equal("/A/B", b.Path);
    }
}
