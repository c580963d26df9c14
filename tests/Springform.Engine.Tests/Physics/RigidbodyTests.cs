/*
 * Tests how a rigidbody moves during physics steps and how it reacts when code changes its
 * transform, its kinematic flag or its active state. Each test creates its own fixture, whose
 * frames last 0.02 seconds, so the expected values can be worked out by hand from velocity times
 * 0.02. Tests about gravity add the Rigidbody directly or switch gravity on; the others use
 * AddBody, which turns it off so that only the effect under test moves the body.
 */
using System.Numerics;

namespace Springform.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void Gravity_accelerates_a_body_from_rest_velocity_first_then_position()
    {
        using var f = new PhysicsFixture();
        SceneObject o = f.Object("Ball", Vec3.Zero);
        // Added directly and not through AddBody, which would switch gravity off.
        Rigidbody rb = o.AddComponent<Rigidbody>();

        f.Run();
        // v = -9.81 * 0.02; y = v * 0.02
        Assert.Equal(-0.1962f, rb.Velocity.Y, 5);
        Assert.Equal(-0.003924f, o.Transform.Position.Y, 6);

        f.Run();
        Assert.Equal(-0.3924f, rb.Velocity.Y, 5);
        // The second step adds the new velocity times the step: -0.003924 - 0.3924 * 0.02 =
        // -0.011772. Moving before accelerating would leave y at 0 after the first step and at
        // -0.003924 here.
        Assert.Equal(-0.011772f, o.Transform.Position.Y, 6);
    }

    [Theory]
    [InlineData(false, false, 0f)]  // no gravity: stays
    [InlineData(true, true, 0f)]    // kinematic: physics does not move it
    [InlineData(true, false, -0.011772f)]
    public void Only_dynamic_bodies_with_gravity_fall(bool useGravity, bool kinematic, float expectedY)
    {
        using var f = new PhysicsFixture();
        SceneObject o = f.Object("Ball", Vec3.Zero);
        Rigidbody rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = useGravity;
        rb.IsKinematic = kinematic;

        // Two steps, so the falling case repeats the -0.011772 worked out in the gravity test.
        f.Run(2);

        Assert.Equal(expectedY, o.Transform.Position.Y, 6);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.None, 0.04f, 0.04f, 0.04f)]
    [InlineData(RigidbodyConstraints.FreezePositionY, 0.04f, 0f, 0.04f)]
    [InlineData(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ, 0f, 0.04f, 0f)]
    [InlineData(RigidbodyConstraints.FreezePosition, 0f, 0f, 0f)]
    [InlineData(RigidbodyConstraints.FreezeRotation, 0.04f, 0.04f, 0.04f)]
    public void Frozen_axes_keep_their_position(RigidbodyConstraints constraints, float x, float y, float z)
    {
        using var f = new PhysicsFixture();
        SceneObject o = f.Object("Ball", Vec3.Zero);
        Rigidbody rb = PhysicsFixture.AddBody(o);
        rb.Constraints = constraints;
        // One unit per second on each axis for two steps gives 0.04 wherever the axis is free. The
        // FreezeRotation row shows that this flag leaves position alone.
        rb.Velocity = Vec3.One;

        f.Run(2);

        Vec3 p = o.Transform.Position;
        Assert.Equal(x, p.X, 6);
        Assert.Equal(y, p.Y, 6);
        Assert.Equal(z, p.Z, 6);
    }

    [Fact]
    public void Drag_slows_the_body_in_proportion_to_its_speed()
    {
        using var f = new PhysicsFixture();
        Rigidbody rb = PhysicsFixture.AddBody(f.Object("Ball", Vec3.Zero));
        // Drag 5 over one step divides the speed by 1.1. Multiplying by 1 - 0.1 instead would give
        // 9, which the check below tells apart from 9.0909.
        rb.Drag = 5f;
        rb.Velocity = new Vec3(10f, 0f, 0f);

        f.Run();

        // 10 / (1 + 0.02 * 5)
        Assert.Equal(9.090909f, rb.Velocity.X, 4);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        using var f = new PhysicsFixture();
        SceneObject o = f.Object("Ball", Vec3.Zero);
        Rigidbody rb = PhysicsFixture.AddBody(o);
        rb.Velocity = new Vec3(1f, 0f, 0f);
        f.Run();
        Assert.Equal(0.02f, o.Transform.Position.X, 6);

        // Written between steps, so the next step must start from here: 5 + 1 * 0.02 = 5.02. The
        // jump itself must not be turned into velocity.
        o.Transform.Position = new Vec3(5f, 2f, 0f);
        f.Run();

        Assert.Equal(5.02f, o.Transform.Position.X, 5);
        Assert.Equal(2f, o.Transform.Position.Y, 6);
        Assert.Equal(1f, rb.Velocity.X, 6);
    }

    [Fact]
    public void Kinematic_body_follows_its_moving_parent()
    {
        using var f = new PhysicsFixture();
        SceneObject runner = f.Object("Runner", Vec3.Zero);
        SceneObject controller = f.Object("Controller", new Vec3(-1f, 0f, 0f), runner);
        Rigidbody rb = PhysicsFixture.AddBody(controller, kinematic: true);

        // Only the parent is written. The controller's local offset of -1 puts it at 3 - 1 = 2,
        // and the body has to pick that up during the step, with no velocity from the move.
        runner.Transform.Position = new Vec3(3f, 0f, 0f);
        f.Run();

        Assert.Equal(new Vec3(2f, 0f, 0f), rb.Position);
        Assert.Equal(Vec3.Zero, rb.Velocity);
    }

    [Fact]
    public void Switching_kinematic_either_way_starts_from_rest_where_the_transform_is()
    {
        using var f = new PhysicsFixture();
        SceneObject o = f.Object("Piece", Vec3.Zero);
        Rigidbody rb = PhysicsFixture.AddBody(o);
        rb.Velocity = new Vec3(3f, 0f, 0f);
        f.Run();

        // 1. To kinematic: velocity gone, physics no longer moves it, code does.
        rb.IsKinematic = true;
        // The velocity is already gone here, before another step runs.
        Assert.Equal(Vec3.Zero, rb.Velocity);
        // Writing a velocity to a kinematic body has no effect, so 9 cannot come back later when
        // the body turns dynamic.
        rb.Velocity = new Vec3(9f, 0f, 0f);
        Assert.Equal(Vec3.Zero, rb.Velocity);
        o.Transform.Position = new Vec3(10f, 0f, 0f);
        f.Run(3);
        Assert.Equal(new Vec3(10f, 0f, 0f), o.Transform.Position);

        // 2. Back to dynamic: from rest at the pose code left it in.
        rb.IsKinematic = false;
        rb.UseGravity = true;
        f.Run();
        // Neither the old speed of 3 nor the ignored 9 returns: x stays at 10, and the fall speed
        // below is that of one step from rest.
        Assert.Equal(10f, o.Transform.Position.X, 6);
        Assert.Equal(-0.1962f, rb.Velocity.Y, 5);
    }

    [Fact]
    public void Deactivated_body_leaves_the_world_and_comes_back_at_rest()
    {
        using var f = new PhysicsFixture();
        SceneObject o = f.Object("Piece", Vec3.Zero);
        Rigidbody rb = PhysicsFixture.AddBody(o);
        rb.Velocity = new Vec3(1f, 0f, 0f);
        f.Run();
        o.SetActive(false);
        // The body leaves the world's count as soon as the object is deactivated, without waiting
        // for a step.
        Assert.Equal(0, f.World.BodyCount);
        f.Run(5);
        Assert.Equal(0.02f, o.Transform.Position.X, 6);

        o.SetActive(true);
        f.Run(5);

        Assert.Equal(1, f.World.BodyCount);
        // At the old speed of 1 five steps would bring x to 0.12; staying at 0.02 shows that
        // deactivation dropped the velocity.
        Assert.Equal(0.02f, o.Transform.Position.X, 6);
    }
}
