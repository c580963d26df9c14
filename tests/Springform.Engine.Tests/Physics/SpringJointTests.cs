using System.Numerics;

namespace Springform.Engine.Tests.Physics;

public sealed class SpringJointTests
{
    private static (SceneObject Obj, Rigidbody Body, SpringJoint Joint) Tied(PhysicsFixture f, string name, Vec3 at, Rigidbody? to, float spring, float damper)
    {
        SceneObject o = f.Object(name, at);
        Rigidbody rb = PhysicsFixture.AddBody(o);
        SpringJoint j = o.AddComponent<SpringJoint>();
        j.Spring = spring;
        j.Damper = damper;
        j.ConnectedBody = to;
        return (o, rb, j);
    }

    [Fact]
    public void Defaults_are_a_zero_length_spring_that_holds_the_starting_offset()
    {
        using var f = new PhysicsFixture();
        SpringJoint j = f.Object("Piece", Vec3.Zero).AddComponent<SpringJoint>();

        Assert.Equal((10f, 0.2f, 0f, 0f, 0.025f, true), (j.Spring, j.Damper, j.MinDistance, j.MaxDistance, j.Tolerance, j.AutoConfigureConnectedAnchor));
        Assert.Null(j.ConnectedBody);
    }

    // One step of 0.02 s from rest, hand-computed: v = force / m * 0.02, x = x0 + v * 0.02.
    // The connected anchor is the world point (0,0,0), not auto-configured.
    [Theory]
    [InlineData(0.02f, 0f, 0f, 0f)]         // inside the tolerance: no force
    [InlineData(0.03f, 0f, 0f, -0.006f)]     // past it: 10 * 0.03 pulls back toward 0
    [InlineData(1f, 0f, 0f, -0.2f)]          // the classic: anchor left at the origin pulls the body there
    [InlineData(1.01f, 0f, 1f, 0f)]          // inside [0, 1] + tolerance
    [InlineData(1.5f, 0f, 1f, -0.1f)]        // 10 * (1.5 - 1): toward the band's edge, not the anchor
    [InlineData(0.5f, 1f, 2f, 0.1f)]         // too close: pushed out by 10 * (1 - 0.5)
    public void Spring_pulls_to_the_band_edge_only_outside_the_band(float x, float min, float max, float expectedVelocity)
    {
        using var f = new PhysicsFixture();
        SceneObject o = f.Object("Piece", new Vec3(x, 0f, 0f));
        Rigidbody rb = PhysicsFixture.AddBody(o);
        SpringJoint j = o.AddComponent<SpringJoint>();
        j.AutoConfigureConnectedAnchor = false;
        j.ConnectedAnchor = Vec3.Zero;
        (j.Spring, j.Damper, j.MinDistance, j.MaxDistance) = (10f, 0f, min, max);

        f.Run();

        Assert.Equal(expectedVelocity, rb.Velocity.X, 5);
        Assert.Equal(x + expectedVelocity * 0.02f, o.Transform.Position.X, 5);
    }

    [Fact]
    public void Damper_acts_on_the_relative_speed_along_the_stretch()
    {
        using var f = new PhysicsFixture();
        var (o, rb, j) = Tied(f, "Piece", Vec3.Zero, null, spring: 10f, damper: 2f);
        o.Transform.Position = new Vec3(1f, 0f, 0f);
        rb.Velocity = new Vec3(0.5f, 3f, 0f); // 0.5 along the stretch, 3 across it

        f.Run();

        // force x = -(10 * 1 + 2 * 0.5) = -11; y is not damped
        Assert.Equal(0.5f - 11f * 0.02f, rb.Velocity.X, 5);
        Assert.Equal(3f, rb.Velocity.Y, 5);
    }

    // Knocked off along the row, across it and up: each comes back. (Damping acts along the stretch,
    // so a swing about the anchor would keep its angular momentum; these knocks start none.)
    [Theory]
    [InlineData("world", 0.4f, 0f, 0f)]
    [InlineData("world", 0f, 0f, 0.6f)]
    [InlineData("kinematic", 0.4f, 0f, 0f)]
    [InlineData("kinematic", 0f, 0.7f, 0f)]
    [InlineData("kinematic", 0f, 0f, -0.6f)]
    public void Damped_chain_comes_to_rest_at_its_connection_offsets(string anchorKind, float dx, float dy, float dz)
    {
        using var f = new PhysicsFixture();
        Rigidbody? anchor = null;
        if (anchorKind == "kinematic") anchor = PhysicsFixture.AddBody(f.Object("Controller", new Vec3(-1f, 0f, 0f)), kinematic: true);
        // Springs weaken and dampers stiffen along the row, as the game ties it.
        var links = new List<(SceneObject Obj, Rigidbody Body)>();
        Rigidbody? previous = anchor;
        for (int i = 0; i < 5; i++)
        {
            var (o, rb, _) = Tied(f, $"P{i}", new Vec3(i, 0f, 0f), previous, spring: 80f - 10f * i, damper: 2f + i);
            links.Add((o, rb));
            previous = rb;
        }
        // Knock the pieces off their rest pose, alternately one way and the other.
        for (int i = 0; i < links.Count; i++)
            links[i].Obj.Transform.Position = new Vec3(i, 0f, 0f) + new Vec3(dx, dy, dz) * (i % 2 == 0 ? 1f : -0.5f);
        f.Run(5);
        Assert.True(links[0].Body.Velocity.Length() > 0.01f, "the knock should set the row moving");

        f.Run(3000);

        for (int i = 0; i < links.Count; i++)
        {
            Vec3 p = links[i].Obj.Transform.Position;
            Assert.True(Vec3.Distance(p, new Vec3(i, 0f, 0f)) < 1e-3f, $"P{i} rests at {p}");
            Assert.True(links[i].Body.Velocity.Length() < 1e-3f, $"P{i} still moves at {links[i].Body.Velocity}");
        }
    }

    [Theory]
    [InlineData(2000f, 1f, 0f)]
    [InlineData(2000f, 1f, 5f)]
    [InlineData(2000f, 0.25f, 2f)]  // one plain step per 0.02 s rings up and blows past any bound
    [InlineData(5000f, 1f, 0f)]
    [InlineData(20000f, 0.5f, 1f)]
    public void Stiff_springs_stay_bounded_at_the_fixed_step(float spring, float mass, float damper)
    {
        using var f = new PhysicsFixture();
        Rigidbody? previous = PhysicsFixture.AddBody(f.Object("Controller", Vec3.Zero), kinematic: true);
        var bodies = new List<Rigidbody>();
        for (int i = 1; i <= 4; i++)
        {
            var (_, rb, _) = Tied(f, $"P{i}", new Vec3(i, 0f, 0f), previous, spring, damper);
            rb.Mass = mass;
            bodies.Add(rb);
            previous = rb;
        }
        bodies[^1].Position = new Vec3(4f, 1f, 0f); // pluck the end of the row by one unit

        float worst = 0f;
        for (int frame = 0; frame < 500; frame++)
        {
            f.Run();
            for (int i = 0; i < bodies.Count; i++)
                worst = MathF.Max(worst, Vec3.Distance(bodies[i].Position, new Vec3(i + 1, 0f, 0f)));
        }

        // An undamped explicit step at dt * sqrt(k / m) near 2 and beyond grows without bound.
        Assert.True(worst < 1.5f, $"the row strayed {worst} from rest");
        Assert.True(float.IsFinite(worst));
    }

    // Tied as the game ties its row: each piece's spring 3 weaker (down to none) and its damper 0.25
    // stronger than the one before, or with dampers rising far faster. The controller sways across
    // the row; damping can only drag the pieces after it, so none may end up further off than the sway.
    [Theory]
    [InlineData(3000, 60f, 3f, 1.5f, 0.25f)]
    [InlineData(300, 60f, 0.1f, 10f, 40f)]
    [InlineData(50, 20f, 0f, 1e5f, 0f)]
    public void A_long_row_with_rising_dampers_stays_finite_and_bounded(int pieces, float spring, float springFall, float damper, float damperRise)
    {
        using var f = new PhysicsFixture();
        SceneObject controller = f.Object("Controller", Vec3.Zero);
        Rigidbody? previous = PhysicsFixture.AddBody(controller, kinematic: true);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < pieces; i++)
        {
            float k = MathF.Max(spring - springFall * i, 0f);
            var (_, rb, _) = Tied(f, $"P{i}", new Vec3(i + 1, 0f, 0f), previous, k, damper + damperRise * i);
            bodies.Add(rb);
            previous = rb;
        }

        float worst = 0f;
        for (int frame = 0; frame < 200; frame++)
        {
            controller.Transform.Position = new Vec3(0f, 0f, 2f * MathF.Sin(frame * 0.1f));
            f.Run();
            for (int i = 0; i < bodies.Count; i++)
            {
                Vec3 p = bodies[i].Position;
                float off = MathF.Max(MathF.Abs(p.X - (i + 1)), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z)));
                worst = float.IsFinite(off) ? MathF.Max(worst, off) : float.PositiveInfinity;
            }
        }

        Assert.True(worst <= 2.5f, $"the row strayed {worst} from its line");
        Assert.True(bodies.TrueForAll(b => float.IsFinite(b.Velocity.Length())));
    }

    [Fact]
    public void Negative_spring_and_damper_act_as_zero_but_read_back_as_set()
    {
        using var f = new PhysicsFixture();
        var (o, rb, j) = Tied(f, "Piece", Vec3.Zero, null, spring: -50f, damper: -5f);
        o.Transform.Position = new Vec3(1f, 0f, 0f);
        rb.Velocity = new Vec3(0.5f, 0f, 0f);

        f.Run(50);

        // Neither pushed apart nor sped up: it coasts at its own velocity.
        Assert.Equal(0.5f, rb.Velocity.X, 6);
        Assert.Equal(1f + 50 * 0.02f * 0.5f, o.Transform.Position.X, 4);
        Assert.Equal((-50f, -5f), (j.Spring, j.Damper));
    }

    [Fact]
    public void Negative_damper_alone_acts_as_zero()
    {
        using var f = new PhysicsFixture();
        var (o, rb, _) = Tied(f, "Piece", Vec3.Zero, null, spring: 10f, damper: -5f);
        o.Transform.Position = new Vec3(1f, 0f, 0f);

        f.Run();

        Assert.Equal(-0.2f, rb.Velocity.X, 5);
    }

    [Fact]
    public void Dynamic_body_follows_a_kinematic_one_that_takes_none_of_the_force()
    {
        using var f = new PhysicsFixture();
        SceneObject controller = f.Object("Controller", Vec3.Zero);
        Rigidbody anchor = PhysicsFixture.AddBody(controller, kinematic: true);
        var (piece, rb, _) = Tied(f, "Piece", new Vec3(1f, 0f, 0f), anchor, spring: 50f, damper: 5f);

        controller.Transform.Position = new Vec3(5f, 2f, 0f);
        f.Run(600);

        Assert.Equal(new Vec3(5f, 2f, 0f), controller.Transform.Position);
        Assert.True(Vec3.Distance(piece.Transform.Position, new Vec3(6f, 2f, 0f)) < 1e-3f, $"the piece rests at {piece.Transform.Position}");
    }

    [Fact]
    public void Two_dynamic_bodies_take_equal_and_opposite_forces()
    {
        using var f = new PhysicsFixture();
        SceneObject heavyObj = f.Object("Heavy", Vec3.Zero);
        Rigidbody heavy = PhysicsFixture.AddBody(heavyObj, mass: 3f);
        var (light, rb, _) = Tied(f, "Light", new Vec3(1f, 0f, 0f), heavy, spring: 30f, damper: 1f);
        light.Transform.Position = new Vec3(2f, 0f, 0f);

        f.Run(100);

        // No outside force: the momentum stays zero and the bodies swing about their centre of mass.
        Vec3 momentum = heavy.Velocity * 3f + rb.Velocity;
        Assert.True(momentum.Length() < 1e-4f, $"momentum {momentum}");
        Assert.True(heavy.Position.X > 0.1f, "the heavy body is pulled too");
    }

    [Fact]
    public void Destroying_the_joint_frees_the_body()
    {
        using var f = new PhysicsFixture();
        var (o, rb, j) = Tied(f, "Piece", Vec3.Zero, null, spring: 10f, damper: 0f);
        f.Host.Runtime.Destroy(j);
        f.Run();
        o.Transform.Position = new Vec3(1f, 0f, 0f);

        f.Run(10);

        Assert.Equal(0, f.World.JointCount);
        Assert.Equal(Vec3.Zero, rb.Velocity);
        Assert.Equal(new Vec3(1f, 0f, 0f), o.Transform.Position);
    }

    [Fact]
    public void Setting_the_connected_body_takes_the_current_pose_as_rest()
    {
        using var f = new PhysicsFixture();
        SceneObject first = f.Object("First", Vec3.Zero);
        Rigidbody a = PhysicsFixture.AddBody(first, kinematic: true);
        var (piece, rb, j) = Tied(f, "Piece", new Vec3(1f, 0f, 0f), a, spring: 40f, damper: 0f);

        // Re-tied after the row was laid out afresh: the new gap is the rest length.
        piece.Transform.Position = new Vec3(3f, 1f, 0f);
        j.ConnectedBody = a;
        f.Run(20);

        Assert.Equal(new Vec3(3f, 1f, 0f), piece.Transform.Position);
        Assert.Equal(Vec3.Zero, rb.Velocity);
        Assert.Equal(new Vec3(3f, 1f, 0f), j.ConnectedAnchor);
    }

    [Fact]
    public void Connected_body_that_leaves_the_world_holds_nothing()
    {
        using var f = new PhysicsFixture();
        SceneObject first = f.Object("First", Vec3.Zero);
        Rigidbody a = PhysicsFixture.AddBody(first, kinematic: true);
        var (piece, rb, _) = Tied(f, "Piece", new Vec3(1f, 0f, 0f), a, spring: 40f, damper: 0f);
        first.SetActive(false);
        piece.Transform.Position = new Vec3(2f, 0f, 0f);

        f.Run(10);

        Assert.Equal(new Vec3(2f, 0f, 0f), piece.Transform.Position);
        Assert.Equal(Vec3.Zero, rb.Velocity);
    }

    [Fact]
    public void Anchors_off_the_centre_are_placed_by_the_object_scale_and_turn()
    {
        using var f = new PhysicsFixture();
        SceneObject o = f.Object("Piece", Vec3.Zero);
        o.Transform.LocalScale = new Vec3(2f);
        o.Transform.LocalEulerAngles = new Vec3(0f, 0f, 90f);
        Rigidbody rb = PhysicsFixture.AddBody(o);
        SpringJoint j = o.AddComponent<SpringJoint>();
        j.AutoConfigureConnectedAnchor = false;
        j.Anchor = new Vec3(0.5f, 0f, 0f);        // in world space: (0, 1, 0)
        j.ConnectedAnchor = new Vec3(0f, 2f, 0f); // one unit above it
        (j.Spring, j.Damper) = (10f, 0f);

        f.Run();

        Assert.Equal(0f, rb.Velocity.X, 5);
        Assert.Equal(0.2f, rb.Velocity.Y, 5);
    }
}
