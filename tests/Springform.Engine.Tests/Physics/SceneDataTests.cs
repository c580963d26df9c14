/*
 * Loads the SpringRow scene from the test fixtures and checks that bodies, colliders and joints
 * take their settings from the file, behave by them, and keep them when copied. Load starts a host
 * with 0.02-second frames and hands back the scene; each test looks up root objects by name and
 * disposes the host at its end. The scene holds a rig with a kinematic controller as its child,
 * and a piece joined to that controller by a spring.
 */
using System.Numerics;

namespace Springform.Engine.Tests.Physics;

/// <summary>Physics components read from a scene file and copied by Instantiate keep their configuration.</summary>
public sealed class SceneDataTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it; the scene is only usable while that
    /// host lives.
    /// </summary>
    private static HeadlessHost Load(out Scene scene)
    {
        var host = new HeadlessHost(new RuntimeOptions { AssetRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Physics") }, frameSeconds: 0.02);
        scene = host.LoadScene("SpringRow");
        return host;
    }

    /// <summary>
    /// Searches root objects only and throws when the name is missing; a child such as
    /// SpringController is reached with FindChild.
    /// </summary>
    private static SceneObject Root(Scene scene, string name) => scene.RootObjects.First(o => o.Name == name);

    [Fact]
    public void Fields_from_the_file_configure_bodies_colliders_and_joints()
    {
        using HeadlessHost host = Load(out Scene scene);
        SceneObject controller = Root(scene, "Rig").FindChild("SpringController")!;
        SceneObject piece = Root(scene, "Piece");

        Rigidbody body = piece.GetComponent<Rigidbody>()!;
        BoxCollider box = piece.GetComponent<BoxCollider>()!;
        SpringJoint joint = piece.GetComponent<SpringJoint>()!;
        SphereCollider factory = Root(scene, "Factory").GetComponent<SphereCollider>()!;

        Assert.True(controller.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal((2f, 0.5f, false, RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ), (body.Mass, body.Drag, body.UseGravity, body.Constraints));
        Assert.Equal((new Vec3(0.8f), new Vec3(0f, 0.1f, 0f), false), (box.Size, box.Center, box.IsTrigger));
        // The joint must hold the very body found on the controller, not an equal one, so this
        // compares references.
        Assert.Same(controller.GetComponent<Rigidbody>(), joint.ConnectedBody);
        Assert.Equal((60f, 4f, 0.01f, true), (joint.Spring, joint.Damper, joint.Tolerance, joint.AutoConfigureConnectedAnchor));
        // Woken at its place in the file: the offset to the controller is the rest pose.
        Assert.Equal(new Vec3(1f, 0f, 0f), joint.ConnectedAnchor);
        Assert.Equal((true, 0.7f, false), (factory.IsTrigger, factory.Radius, factory.Enabled));
        // Only the piece's box counts: the factory's sphere collider is disabled and so stays out
        // of the world.
        Assert.Equal(1, host.Runtime.GetSystem<PhysicsWorld>()!.ColliderCount);
    }

    [Fact]
    public void Piece_from_the_file_follows_the_controller_on_its_free_axis()
    {
        using HeadlessHost host = Load(out Scene scene);
        SceneObject rig = Root(scene, "Rig");
        SceneObject piece = Root(scene, "Piece");

        // Moves the parent by different amounts on the three axes, though the piece is free along
        // x only. With the controller at x = 2 and a rest offset of 1, the piece should settle at
        // 3.
        rig.Transform.Position = new Vec3(2f, 3f, 1f);
        // 1500 frames are 30 seconds, which gives the spring time to settle to within two
        // decimals.
        host.Step(1500);

        // y and z are frozen; along x it rests one unit from the controller again (the damper, acting
        // along the mostly sideways stretch, does little here: the drag settles it).
        Vec3 p = piece.Transform.Position;
        Assert.Equal(3f, p.X, 2);
        Assert.Equal((0f, 0f), (p.Y, p.Z));
    }

    [Fact]
    public void Copy_keeps_the_configuration_and_the_controller_and_rests_where_it_was_placed()
    {
        using HeadlessHost host = Load(out Scene scene);
        SceneObject rig = Root(scene, "Rig");
        SceneObject piece = Root(scene, "Piece");

        SceneObject copy = SceneManager.Instantiate(piece, new Vec3(3f, 0f, 0f), Quaternion.Identity);
        SpringJoint joint = copy.GetComponent<SpringJoint>()!;
        // The controller lies outside the copied object, so the copy's joint must refer to the
        // same body as the piece's joint and not to a duplicate.
        Assert.Same(rig.FindChild("SpringController")!.GetComponent<Rigidbody>(), joint.ConnectedBody);
        Assert.Equal((60f, 4f, 0.01f), (joint.Spring, joint.Damper, joint.Tolerance));
        Assert.Equal(new Vec3(0.8f), copy.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(2f, copy.GetComponent<Rigidbody>()!.Mass);
        // The anchor comes from where the copy was placed, three units from the controller; it is
        // not taken over from the piece, whose offset is 1.
        Assert.Equal(new Vec3(3f, 0f, 0f), joint.ConnectedAnchor);

        host.Step(20);
        // Compared without tolerance: a copy that starts at its rest pose feels no spring force
        // and must not drift at all.
        Assert.Equal(new Vec3(3f, 0f, 0f), copy.Transform.Position);

        rig.Transform.Position = new Vec3(1f, 0f, 0f);
        host.Step(500);
        // The rig moved by 1, so the copy settles at 1 + 3 = 4, keeping its own offset.
        Assert.Equal(4f, copy.Transform.Position.X, 3);
    }
}
