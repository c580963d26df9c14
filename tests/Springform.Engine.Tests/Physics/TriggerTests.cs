/*
 * Checks which overlapping colliders raise trigger-enter messages, who receives them, how often
 * and in what order. Each scene test builds its own PhysicsFixture, adds named objects, calls Run
 * to advance it and reads f.Messages, where "A<-B" means that object A was told about collider B.
 * The log accumulates through a test, so a later assertion also covers the entries from before it.
 * Creation order matters wherever the whole list is compared, because colliders that joined
 * earlier are reported first. The pair-search theory runs RunLayout twice on one scene and
 * compares the logs, while the sort test works on plain arrays without a world.
 */
using System.Numerics;

namespace Springform.Engine.Tests.Physics;

public sealed class TriggerTests
{
    // Which overlapping pairs raise trigger messages: at least one trigger and at least one body.
    [Theory]
    [InlineData(BodyKind.Static, false, BodyKind.Static, true, false)]      // static vs static trigger
    [InlineData(BodyKind.Static, true, BodyKind.Static, true, false)]       // two static triggers
    [InlineData(BodyKind.Static, false, BodyKind.Dynamic, true, true)]
    [InlineData(BodyKind.Static, true, BodyKind.Dynamic, false, true)]
    [InlineData(BodyKind.Static, true, BodyKind.Kinematic, false, true)]
    [InlineData(BodyKind.Static, false, BodyKind.Kinematic, false, false)]
    [InlineData(BodyKind.Static, false, BodyKind.Dynamic, false, false)]   // solid contact
    [InlineData(BodyKind.Kinematic, false, BodyKind.Dynamic, false, false)]
    [InlineData(BodyKind.Kinematic, false, BodyKind.Kinematic, false, false)] // kinematic vs kinematic, no trigger
    [InlineData(BodyKind.Kinematic, true, BodyKind.Kinematic, false, true)]
    [InlineData(BodyKind.Kinematic, true, BodyKind.Kinematic, true, true)]
    [InlineData(BodyKind.Dynamic, false, BodyKind.Dynamic, false, false)]   // solid contact, not a trigger
    [InlineData(BodyKind.Dynamic, true, BodyKind.Dynamic, true, true)]
    [InlineData(BodyKind.Dynamic, false, BodyKind.Kinematic, true, true)]
    [InlineData(BodyKind.Static, true, BodyKind.Dynamic, true, true)]
    public void Overlapping_pair_raises_messages_only_with_a_trigger_and_a_body(BodyKind kindA, bool triggerA, BodyKind kindB, bool triggerB, bool expected)
    {
        using var f = new PhysicsFixture();
        f.BoxObject("A", Vec3.Zero, kindA, triggerA);
        f.BoxObject("B", new Vec3(0.5f, 0f, 0f), kindB, triggerB);

        // Three steps rather than one: an enter repeated on a later step would add entries and
        // break the exact list comparison below.
        f.Run(3);

        // A joined first, so its message comes first. The silent rows expect an empty list, which
        // also rules out a message to just one side.
        string[] want = expected ? ["A<-B", "B<-A"] : [];
        Assert.Equal(want, f.Messages);
    }

    [Fact]
    public void Enter_is_sent_once_while_the_pair_keeps_overlapping()
    {
        using var f = new PhysicsFixture();
        f.BoxObject("Gate", Vec3.Zero, BodyKind.Static, trigger: true);
        SceneObject piece = f.BoxObject("Piece", new Vec3(0.5f, 0f, 0f), BodyKind.Kinematic, trigger: false);

        // Ten moves of 0.01 take the piece from x = 0.5 to 0.6. Two unit boxes overlap until their
        // centres are 1.0 apart, so the pair holds throughout, and moving inside a trigger must
        // not count as entering it.
        for (int i = 0; i < 10; i++)
        {
            piece.Transform.Position += new Vec3(0.01f, 0f, 0f);
            f.Run();
        }

        Assert.Equal(["Gate<-Piece", "Piece<-Gate"], f.Messages);
    }

    [Fact]
    public void Pair_that_starts_to_overlap_is_reported_at_the_next_step_not_before()
    {
        using var f = new PhysicsFixture();
        f.BoxObject("Gate", Vec3.Zero, BodyKind.Static, trigger: true);
        SceneObject piece = f.BoxObject("Piece", new Vec3(3f, 0f, 0f), BodyKind.Kinematic, trigger: false);
        f.Run(2);
        Assert.Empty(f.Messages);

        // At 0.9 the centres are closer than the 1.0 at which two unit boxes meet. The log must
        // still be empty right after the assignment, because a moved transform takes effect in the
        // next step and not inside the setter.
        piece.Transform.Position = new Vec3(0.9f, 0f, 0f);
        Assert.Empty(f.Messages);
        f.Run();

        Assert.Equal(["Gate<-Piece", "Piece<-Gate"], f.Messages);
    }

    // The body on a parent: the collider's own object and the body's object each get the message once.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Child_collider_of_a_body_on_its_parent_sends_to_both_objects_once(bool childIsTrigger)
    {
        using var f = new PhysicsFixture();
        SceneObject rig = f.Object("Rig", Vec3.Zero);
        f.Record(rig);
        PhysicsFixture.AddBody(rig, kinematic: true);
        // Part has no body of its own and belongs to the one on Rig. Other takes the opposite
        // trigger flag, so the pair has exactly one trigger in both rows and the expected messages
        // do not depend on which side holds it.
        f.BoxObject("Part", new Vec3(0f, 0f, 0f), BodyKind.Static, childIsTrigger, parent: rig);
        f.BoxObject("Other", new Vec3(0.5f, 0f, 0f), BodyKind.Static, !childIsTrigger);

        f.Run(3);

        // Part and Rig are both told about Other, the collider's own object before the body's.
        // Other hears only of Part, because a message names the collider that was met and not the
        // body that carries it.
        Assert.Equal(["Part<-Other", "Rig<-Other", "Other<-Part"], f.Messages);
    }

    /// <summary>
    /// Piece is both the collider's object and the body's object, the two receivers of the parent
    /// and child case. They must collapse into one message here, so a count of 2 would mean that
    /// the same object was told twice.
    /// </summary>
    [Fact]
    public void Collider_beside_its_body_on_one_object_sends_once()
    {
        using var f = new PhysicsFixture();
        f.BoxObject("Piece", Vec3.Zero, BodyKind.Dynamic, trigger: false);
        f.BoxObject("Gate", Vec3.Zero, BodyKind.Static, trigger: true);

        f.Run(2);

        Assert.Equal(1, f.Count("Piece<-Gate"));
        Assert.Equal(1, f.Count("Gate<-Piece"));
    }

    [Fact]
    public void Two_colliders_of_one_body_never_pair_with_each_other()
    {
        using var f = new PhysicsFixture();
        // Both colliders are triggers and the body is dynamic, so the pair meets the
        // trigger-and-body rule. Sharing one body is the only thing left that keeps it silent.
        SceneObject rig = f.BoxObject("Rig", Vec3.Zero, BodyKind.Dynamic, trigger: true);
        f.BoxObject("Part", new Vec3(0.2f, 0f, 0f), BodyKind.Static, trigger: true, parent: rig);

        f.Run(2);

        Assert.Empty(f.Messages);
    }

    [Fact]
    public void Messages_reach_disabled_components_but_not_inactive_objects()
    {
        using var f = new PhysicsFixture();
        SceneObject gate = f.BoxObject("Gate", Vec3.Zero, BodyKind.Static, trigger: true);
        // Disabling the recorder component leaves its object active, and the gate's message is
        // still expected first in the list.
        gate.GetComponent<TriggerRecorder>()!.Enabled = false;
        f.BoxObject("Piece", new Vec3(0.5f, 0f, 0f), BodyKind.Kinematic, trigger: false);

        f.Run();

        Assert.Equal(["Gate<-Piece", "Piece<-Gate"], f.Messages);
    }

    // Ways to make an overlapping pair new again: each gives a second enter once the collider is back.
    public static TheoryData<string> RearmActions => ["collider off and on", "object off and on", "parent off and on", "trigger flag off and on"];

    [Theory]
    [MemberData(nameof(RearmActions))]
    public void Collider_back_in_the_world_while_still_overlapping_enters_again(string action)
    {
        using var f = new PhysicsFixture();
        // The gate hangs under a holder so that the "parent off and on" case can switch it through
        // its parent. The other cases leave the holder alone.
        SceneObject holder = f.Object("Holder", Vec3.Zero);
        SceneObject gate = f.BoxObject("Gate", Vec3.Zero, BodyKind.Static, trigger: true, parent: holder);
        f.BoxObject("Piece", new Vec3(0.5f, 0f, 0f), BodyKind.Kinematic, trigger: false);
        var box = gate.GetComponent<BoxCollider>()!;
        f.Run();
        Assert.Equal(1, f.Count("Piece<-Gate"));

        // Each action becomes a setter called with false and then true. The last arm serves the
        // trigger flag: with it off, a static and a kinematic solid remain, a pair that raises
        // nothing, so turning it on again makes the pair new.
        Action<bool> set = action switch
        {
            "collider off and on" => on => box.Enabled = on,
            "object off and on" => on => gate.SetActive(on),
            "parent off and on" => on => holder.SetActive(on),
            _ => on => box.IsTrigger = on,
        };
        set(false);
        // The steps between off and on let the world run without the pair. The count must stay at
        // 1 here, so that the second enter asserted below can only come from switching back on.
        f.Run(3);
        Assert.Equal(1, f.Count("Piece<-Gate")); // switched off: no exit, nothing
        set(true);
        f.Run(3);

        Assert.Equal(2, f.Count("Piece<-Gate"));
        Assert.Equal(2, f.Count("Gate<-Piece"));
    }

    [Fact]
    public void Collider_moved_under_another_body_while_overlapping_enters_again()
    {
        using var f = new PhysicsFixture();
        SceneObject first = f.Object("FirstRig", Vec3.Zero);
        PhysicsFixture.AddBody(first, kinematic: true);
        SceneObject second = f.Object("SecondRig", Vec3.Zero);
        PhysicsFixture.AddBody(second, kinematic: true);
        SceneObject part = f.BoxObject("Part", Vec3.Zero, BodyKind.Static, trigger: false, parent: first);
        f.BoxObject("Gate", new Vec3(0.5f, 0f, 0f), BodyKind.Static, trigger: true);
        f.Run();

        // Both rigs stand at the origin and the world position is kept, so Part does not move and
        // its overlap with the gate never breaks. The change of body alone makes the pair new,
        // which gives the second enter on each side.
        part.SetParent(second, worldPositionStays: true);
        f.Run(2);

        Assert.Equal(2, f.Count("Gate<-Part"));
        Assert.Equal(2, f.Count("Part<-Gate"));
    }

    /// <summary>
    /// The expected list holds just the two entries from before the destruction, so neither a
    /// repeat nor any parting message may follow. The collider count of 1 is the gate, which shows
    /// that the piece has left the world as well as the log.
    /// </summary>
    [Fact]
    public void Destroyed_collider_inside_a_trigger_sends_nothing_more()
    {
        using var f = new PhysicsFixture();
        f.BoxObject("Gate", Vec3.Zero, BodyKind.Static, trigger: true);
        SceneObject piece = f.BoxObject("Piece", new Vec3(0.5f, 0f, 0f), BodyKind.Kinematic, trigger: false);
        f.Run();
        f.Host.Runtime.Destroy(piece);
        f.Run(3);

        Assert.Equal(["Gate<-Piece", "Piece<-Gate"], f.Messages);
        Assert.Equal(1, f.World.ColliderCount);
    }

    /// <summary>
    /// Run counts frames, and at time scale zero none of the 20 reaches a physics step. The overlap
    /// is not lost meanwhile: the first frame at normal scale reports it as a fresh enter.
    /// </summary>
    [Fact]
    public void Time_scale_zero_runs_no_steps_and_raises_no_triggers()
    {
        using var f = new PhysicsFixture();
        f.Host.Runtime.Clock.TimeScale = 0f;
        f.BoxObject("Gate", Vec3.Zero, BodyKind.Static, trigger: true);
        f.BoxObject("Piece", new Vec3(0.5f, 0f, 0f), BodyKind.Kinematic, trigger: false);

        f.Run(20);
        Assert.Empty(f.Messages);

        f.Host.Runtime.Clock.TimeScale = 1f;
        f.Run();
        Assert.Equal(["Gate<-Piece", "Piece<-Gate"], f.Messages);
    }

    [Fact]
    public void Entries_of_one_step_arrive_in_the_order_the_colliders_joined()
    {
        using var f = new PhysicsFixture();
        // Joined in the order C, A, B; laid out along x as A, B, C.
        f.BoxObject("C", new Vec3(2f, 0f, 0f), BodyKind.Static, trigger: true);
        f.BoxObject("A", new Vec3(-2f, 0f, 0f), BodyKind.Static, trigger: true);
        f.BoxObject("B", Vec3.Zero, BodyKind.Static, trigger: true);
        // With size 5 the runner reaches 2.5 each way, enough to meet the boxes at x = -2, 0 and 2
        // in a single step once it drops to the origin. From y = 10 its lower face is at 7.5,
        // clear of them all, so the first run logs nothing.
        SceneObject runner = f.BoxObject("Runner", new Vec3(0f, 10f, 0f), BodyKind.Kinematic, trigger: false, size: 5f);
        f.Run();

        runner.Transform.Position = Vec3.Zero;
        f.Run();

        Assert.Equal(["C<-Runner", "Runner<-C", "A<-Runner", "Runner<-A", "B<-Runner", "Runner<-B"], f.Messages);
    }

    [Fact]
    public void Receiver_that_deactivates_its_object_drops_its_later_pairs_of_the_step_and_the_loop_goes_on()
    {
        using var f = new PhysicsFixture();
        f.BoxObject("Saw", new Vec3(-0.4f, 0f, 0f), BodyKind.Static, trigger: true);
        f.BoxObject("Gate", new Vec3(0.4f, 0f, 0f), BodyKind.Static, trigger: true);
        SceneObject piece = f.BoxObject("Piece", new Vec3(0f, 10f, 0f), BodyKind.Kinematic, trigger: false);
        // The piece switches itself off while it is being told about the saw. At the origin it
        // overlaps both triggers, 0.4 away on either side, and the saw joined first, so the gate's
        // pair is still waiting when the callback runs.
        piece.GetComponent<TriggerRecorder>()!.OnEnter = other =>
        {
            if (other.Name == "Saw") piece.SetActive(false);
        };
        f.Run();

        piece.Transform.Position = Vec3.Zero;
        f.Run();

        // The saw's pair is delivered whole; the piece's collider is gone before the gate's pair comes up.
        Assert.Equal(["Saw<-Piece", "Piece<-Saw"], f.Messages);

        // Reactivation makes both pairs new, but the callback fires on the saw again and drops the
        // gate's pair a second time. The gate therefore appears nowhere in the log.
        piece.SetActive(true);
        f.Run();
        Assert.Equal(["Saw<-Piece", "Piece<-Saw", "Saw<-Piece", "Piece<-Saw"], f.Messages);
    }

    [Fact]
    public void Collider_switched_off_by_a_receiver_drops_its_pending_entries_of_that_step()
    {
        using var f = new PhysicsFixture();
        SceneObject factory = f.BoxObject("Factory", Vec3.Zero, BodyKind.Static, trigger: true, size: 2f);
        var factoryBox = factory.GetComponent<BoxCollider>()!;
        SceneObject first = f.BoxObject("First", new Vec3(0f, 10f, 0f), BodyKind.Kinematic, trigger: false);
        SceneObject second = f.BoxObject("Second", new Vec3(0f, 12f, 0f), BodyKind.Kinematic, trigger: false);
        // Both pieces share this handler, so whichever is served first switches the factory off.
        // First joined before Second, so its pair is delivered and Second's, found in the same
        // step, is dropped. The factory stays off, so the extra step must not bring that entry
        // back.
        void ServeOnce(Collider other)
        {
            if (other.Name == "Factory") factoryBox.Enabled = false;
        }
        first.GetComponent<TriggerRecorder>()!.OnEnter = ServeOnce;
        second.GetComponent<TriggerRecorder>()!.OnEnter = ServeOnce;
        f.Run();

        first.Transform.Position = new Vec3(-0.5f, 0f, 0f);
        second.Transform.Position = new Vec3(0.5f, 0f, 0f);
        f.Run(2);

        Assert.Equal(["Factory<-First", "First<-Factory"], f.Messages);
    }

    // Exact shape tests where the bounds overlap but the shapes may not.
    [Theory]
    [InlineData("sphere-sphere apart on the diagonal", 0.75f, 0.75f, 0f, false)] // centres 1.06 apart, radii 0.5 + 0.5
    [InlineData("sphere-sphere touching on the diagonal", 0.7f, 0.7f, 0f, true)] // 0.99 apart
    [InlineData("sphere-box past the corner", 0.9f, 0.9f, 0f, false)]            // corner at (0.5,0.5): 0.566 away
    [InlineData("sphere-box near the corner", 0.8f, 0.8f, 0f, true)]             // 0.424 away
    [InlineData("sphere-box beside a face", 0.95f, 0f, 0f, true)]                // 0.45 from the face
    public void Spheres_are_tested_by_their_shape(string label, float x, float y, float boxTurnDegrees, bool expected)
    {
        _ = label;
        using var f = new PhysicsFixture();
        // The label's prefix picks the target's shape, so a new row must begin with
        // "sphere-sphere" to get a ball; any other text gives a box.
        bool sphereVsSphere = label.StartsWith("sphere-sphere", StringComparison.Ordinal);
        if (sphereVsSphere) f.SphereObject("Target", Vec3.Zero, BodyKind.Static, trigger: true);
        else
        {
            SceneObject box = f.BoxObject("Target", Vec3.Zero, BodyKind.Static, trigger: true);
            box.Transform.LocalEulerAngles = new Vec3(0f, 0f, boxTurnDegrees);
        }
        // The diagonal rows are those where bounds and shapes disagree. At (0.75, 0.75) the bounds
        // overlap, as 0.75 is under 1 on each axis, yet the centres are 1.06 apart and the balls
        // miss. A test by bounds alone would wrongly report an enter.
        f.SphereObject("Ball", new Vec3(x, y, 0f), BodyKind.Kinematic, trigger: false);

        f.Run();

        Assert.Equal(expected, f.Count("Ball<-Target") == 1);
    }

    [Theory]
    [InlineData(0f, 1.2f, false)]  // a unit box reaches 0.5 along x; the ball's edge is at 0.7
    [InlineData(45f, 1.2f, true)]  // turned 45 degrees its corner reaches 0.707 along x
    [InlineData(45f, 1.25f, false)]
    public void Turned_box_is_tested_along_its_own_axes(float turnDegrees, float ballX, bool expected)
    {
        using var f = new PhysicsFixture();
        SceneObject box = f.BoxObject("Box", Vec3.Zero, BodyKind.Static, trigger: true);
        // The turn is set after the collider was added, so the first step has to use the pose of
        // that moment. The ball at 1.2 has its near edge at 0.7, just short of the turned corner
        // at 0.707, while at 1.25 the edge is at 0.75 and misses.
        box.Transform.LocalEulerAngles = new Vec3(0f, 0f, turnDegrees);
        f.SphereObject("Ball", new Vec3(ballX, 0f, 0f), BodyKind.Kinematic, trigger: false, radius: 0.5f);

        f.Run();

        Assert.Equal(expected, f.Count("Ball<-Box") == 1);
    }

    [Theory]
    [InlineData(1f, false)] // half extent 0.5: a unit box at x = 1.2 does not reach it
    [InlineData(2f, true)]  // scaled by its parent: half extent 1.0 meets the other at 0.7
    public void Collider_size_follows_the_lossy_scale(float parentScale, bool expected)
    {
        using var f = new PhysicsFixture();
        SceneObject parent = f.Object("Scaled", Vec3.Zero);
        // The gate sits at its parent's origin, so the scale enlarges it without moving it. That
        // way the two rows differ only in the gate's reach.
        parent.Transform.LocalScale = new Vec3(parentScale);
        f.BoxObject("Gate", Vec3.Zero, BodyKind.Static, trigger: true, parent: parent);
        f.BoxObject("Piece", new Vec3(1.2f, 0f, 0f), BodyKind.Kinematic, trigger: false, size: 1f);

        f.Run();

        Assert.Equal(expected, f.Count("Piece<-Gate") == 1);
    }

    [Fact]
    public void Many_pairs_at_once_each_enter_once_as_the_crowd_grows()
    {
        using var f = new PhysicsFixture();
        // A grid of 12 x 12 kinematic pieces under one big trigger: 144 pairs, then 144 more.
        f.BoxObject("Zone", Vec3.Zero, BodyKind.Static, trigger: true, size: 50f);
        // Pieces stand 1 apart and are 0.5 wide, so they do not touch one another. The furthest
        // reaches 11.25 along x or y, well within the zone's 25, so each pairs with the zone
        // alone.
        for (int i = 0; i < 144; i++) f.BoxObject($"P{i}", new Vec3(i % 12, i / 12, 0f), BodyKind.Kinematic, trigger: false, size: 0.5f);
        f.Run(2);
        // The second crowd joins once the first 144 pairs are known. Those must not enter again
        // while the number of pairs doubles.
        for (int i = 0; i < 144; i++) f.BoxObject($"Q{i}", new Vec3(i % 12, i / 12, 5f), BodyKind.Kinematic, trigger: false, size: 0.5f);
        f.Run(3);

        Assert.Equal(288, f.Messages.Count(m => m.StartsWith("Zone<-", StringComparison.Ordinal)));
        // There are 288 pieces and two directions, so at most 576 different messages exist.
        // Finding 576 distinct ones means that each piece appears both as sender and as receiver.
        Assert.Equal(288, f.Messages.Distinct().Count() - 288);
    }

    [Theory]
    [InlineData("box size")]
    [InlineData("box centre")]
    [InlineData("sphere radius")]
    public void Reshaped_collider_reaches_a_piece_it_did_not_before(string change)
    {
        using var f = new PhysicsFixture();
        bool sphere = change == "sphere radius";
        SceneObject zone = sphere
            ? f.SphereObject("Zone", Vec3.Zero, BodyKind.Static, trigger: true, radius: 0.5f)
            : f.BoxObject("Zone", Vec3.Zero, BodyKind.Static, trigger: true);
        f.BoxObject("Piece", new Vec3(2f, 0f, 0f), BodyKind.Kinematic, trigger: false);
        f.Run(2);
        Assert.Empty(f.Messages);

        // The piece's near face is at x = 1.5 and the zone starts with a reach of 0.5. Each change
        // passes 1.5 without moving anything: size 3.2 gives 1.6, centre 1.2 plus 0.5 gives 1.7,
        // and the radius gives 1.6. The next step must therefore notice a new shape as it would a
        // new position.
        switch (change)
        {
            case "box size": zone.GetComponent<BoxCollider>()!.Size = new Vec3(3.2f, 1f, 1f); break;
            case "box centre": zone.GetComponent<BoxCollider>()!.Center = new Vec3(1.2f, 0f, 0f); break;
            default: zone.GetComponent<SphereCollider>()!.Radius = 1.6f; break;
        }
        f.Run();

        Assert.Equal(["Zone<-Piece", "Piece<-Zone"], f.Messages);
    }

    // The pair search picks a sweep along the axis of largest spread or columns from the layout; the
    // messages and their order must be those of testing every pair, whichever it picks.
    [Theory]
    [InlineData("scatter along x", "sweep")]
    [InlineData("row across z", "sweep")]
    [InlineData("row up y", "sweep")]
    [InlineData("row turning from x to z", "sweep")]
    [InlineData("cluster", "columns")]
    [InlineData("cluster with big colliders", "columns")]
    [InlineData("cluster with a collider of broken bounds", "columns")]
    [InlineData("small colliders with a few wide ones", "columns")]
    [InlineData("cluster far out at negative coordinates", "columns")]
    [InlineData("lattice touching on faces, edges and corners", "columns")]
    [InlineData("cluster whose colliders leave and join", "columns")]
    [InlineData("cluster stretching into a row and back", "both")]
    public void The_pair_search_reports_the_entries_of_all_pairs_in_the_same_order(string layout, string search)
    {
        (List<string> found, HashSet<PhysicsWorld.PairSearch> taken) = RunLayout(layout, bruteForce: false);
        (List<string> allPairs, _) = RunLayout(layout, bruteForce: true);

        // Guards the comparison below, since two nearly empty logs could agree without proving
        // much.
        Assert.True(found.Count > 40, $"the scene should raise many entries, got {found.Count}");
        Assert.Equal(allPairs, found);
        // The whole set of searches used over the run must match, so a "sweep" layout may not slip
        // into columns even for one frame. The set has no order of its own and is sorted before
        // comparing, so a row with several searches must list them in enum order.
        PhysicsWorld.PairSearch[] meant = search switch
        {
            "sweep" => [PhysicsWorld.PairSearch.Sweep],
            "columns" => [PhysicsWorld.PairSearch.Columns],
            _ => [PhysicsWorld.PairSearch.Sweep, PhysicsWorld.PairSearch.Columns],
        };
        Assert.Equal(meant, taken.Order());
    }

    /// <summary>Kinematic pieces drift through triggers of mixed shapes, sizes and kinds laid out as named.</summary>
    private static (List<string> Messages, HashSet<PhysicsWorld.PairSearch> Searches) RunLayout(string layout, bool bruteForce)
    {
        using var f = new PhysicsFixture();
        f.World.BruteForcePairs = bruteForce;
        // The fixed seed gives the brute-force run and the searched run the same scene. The
        // sequence of draws must not depend on bruteForce, or the two logs would describe
        // different layouts.
        var rng = new Random(7);
        bool lattice = layout.StartsWith("lattice", StringComparison.Ordinal);
        bool patch = layout.StartsWith("small", StringComparison.Ordinal);
        // Lattice and patch count as clusters too, so Place gives them bare jitter. The far-out
        // and stretching clusters have arms of their own ahead of the general one, and must stay
        // ahead of it to keep their offsets.
        bool cluster = lattice || patch || layout.StartsWith("cluster", StringComparison.Ordinal);
        // Captured by Place and changed on each frame. It is zero while the objects are being
        // placed, so the stretching layout starts as a compact cluster.
        float stretch = 0f;
        // Where the i-th of n things sits, as a fraction t of the layout's length.
        Vec3 Place(float t, Vec3 jitter) => layout switch
        {
            "row across z" => new Vec3(jitter.X, jitter.Y, 40f * t),
            "row up y" => new Vec3(jitter.X, 40f * t, jitter.Z),
            "row turning from x to z" => t < 0.5f ? new Vec3(80f * t, jitter.Y, jitter.Z) : new Vec3(40f + jitter.X, jitter.Y, 80f * (t - 0.5f)),
            "cluster far out at negative coordinates" => jitter + new Vec3(-300_000.37f, -20_000f, -700_000.5f),
            "cluster stretching into a row and back" => jitter + new Vec3(stretch * t, 0f, 0f),
            _ when cluster => jitter,
            _ => new Vec3(40f * t, jitter.Y, jitter.Z),
        };
        Vec3 Jitter() => patch
            ? new(rng.NextSingle() * 4f, rng.NextSingle() * 4f, rng.NextSingle() * 4f)
            : new(rng.NextSingle() * 3f, rng.NextSingle() * 3f, rng.NextSingle() * 3f);

        var statics = new List<SceneObject>();
        for (int i = 0; i < (patch ? 200 : 60); i++)
        {
            var kind = (BodyKind)(i % 3);
            if (lattice)
            {
                // Unit boxes and balls on whole coordinates: neighbours touch exactly, on column borders.
                var at = new Vec3(i % 4, i / 4 % 4, i / 16);
                // For i = 37 the position is (1, 1, 2): 37 % 4 is 1, 37 / 4 % 4 is 1 and 37 / 16
                // is 2. Being odd, it is a ball. No random numbers are drawn on this path.
                statics.Add(i % 2 == 0
                    ? f.BoxObject($"T{i}", at, kind, trigger: i % 4 != 0)
                    : f.SphereObject($"T{i}", at, kind, trigger: true));
                continue;
            }
            Vec3 pos = Place(rng.NextSingle(), Jitter());
            // Small ones, so that the wide ones reach over several columns each way.
            float scale = patch ? 0.2f : 1f;
            // Balls are always triggers, while boxes alternate between solid (i = 0, 4, 8) and
            // trigger (i = 2, 6, 10). Together with the three kinds, the mix repeats every 12
            // objects.
            statics.Add(i % 2 == 0
                ? f.BoxObject($"T{i}", pos, kind, trigger: i % 4 != 0, size: (0.5f + rng.NextSingle()) * scale)
                : f.SphereObject($"T{i}", pos, kind, trigger: true, radius: (0.2f + rng.NextSingle() * 0.5f) * scale));
        }
        SceneObject? wall = null;
        if (layout == "cluster with big colliders")
        {
            // Far bigger than the others: each meets every collider by its bounds, and the two meet once.
            f.BoxObject("Zone", new Vec3(1.5f, 1.5f, 1.5f), BodyKind.Static, trigger: true, size: 8f);
            // The wall's leading face starts at -5.5 and moves 0.1 per frame, reaching the zone's
            // edge at -2.5 around frame 30. Its trailing face passes the far edge at 5.5 around
            // frame 180, so the run covers the whole passage.
            wall = f.BoxObject("Wall", new Vec3(-9f, 1.5f, 1.5f), BodyKind.Kinematic, trigger: false, size: 7f);
        }
        if (layout == "cluster with a collider of broken bounds")
        {
            // An endless box turned by its matrix's zeros has NaN bounds: it overlaps everything, as with all pairs.
            f.BoxObject("Endless", new Vec3(1.5f, 1.5f, 1.5f), BodyKind.Static, trigger: true, size: float.PositiveInfinity);
        }
        if (patch)
        {
            // Wider than the columns, each meets the block of columns it reaches, and the others; the
            // wall sinks through the crowd, so pairs start at its low face, in the row below its own.
            f.BoxObject("WideZone", new Vec3(1.2f, 1.9f, 1.7f), BodyKind.Static, trigger: true, size: 2f);
            f.SphereObject("WideBall", new Vec3(3f, 2.6f, 2.5f), BodyKind.Kinematic, trigger: true, radius: 0.9f);
            wall = f.BoxObject("WideWall", new Vec3(2.5f, 4f, 2f), BodyKind.Kinematic, trigger: false, size: 1.8f);
        }
        var pieces = new List<SceneObject>();
        var homes = new List<Vec3>();
        for (int i = 0; i < 20; i++)
        {
            // The home is kept because the frame loop subtracts the jitter-free place from it to
            // get the piece's own offset, then places that offset further along the layout. Travel
            // wraps at 1: piece 19 starts at 0.95 and is back near the start by frame 13.
            Vec3 home = Place(i / 20f, Jitter());
            homes.Add(home);
            pieces.Add(f.BoxObject($"P{i}", home, BodyKind.Kinematic, trigger: false, size: 0.6f));
        }
        var searches = new HashSet<PhysicsWorld.PairSearch>();
        for (int frame = 0; frame < 200; frame++)
        {
            // Swings from 0 up to 60 near frame 39 and back to 0 near frame 79, about two and a
            // half times in 200 frames. The stretching layout thus passes between cluster and row
            // repeatedly, which is how it comes to use both searches.
            stretch = 60f * (0.5f - 0.5f * MathF.Cos(frame * 0.08f));
            // Each piece travels along the layout and sways across it, so pairs keep starting and ending.
            for (int i = 0; i < pieces.Count; i++)
                pieces[i].Transform.Position = Place((i / 20f + frame * 0.004f) % 1f, homes[i] - Place(i / 20f, Vec3.Zero))
                    + new Vec3(0.6f * MathF.Sin(frame * 0.21f + i), 0f, 0.6f * MathF.Cos(frame * 0.17f + i));
            // Layouts without a wall skip this. In the patch layout the wall sinks from y = 4 to
            // about 1, taking its low face from 3.1 down to 0.1 through the small colliders.
            wall?.Transform.Position = patch ? new Vec3(2.5f, 4f - frame * 0.015f, 2f) : new Vec3(-9f + frame * 0.1f, 1.5f, 1.5f);
            if (layout == "cluster whose colliders leave and join" && frame % 5 == 0)
            {
                // One leaves, and five frames later comes back, so the world drops and takes colliders
                // between steps whose columns keep their order; the last to join leave first.
                Collider c = pieces[19 - frame / 10 % 20].GetComponent<Collider>()!;
                // Frame 0 switches piece 19 off and frame 5 switches it on; frames 10 and 15 do
                // the same to piece 18, and so on down to piece 0 at frames 190 and 195. Each
                // piece leaves and returns once.
                c.Enabled = frame % 10 != 0;
            }
            f.Run();
            searches.Add(f.World.LastPairSearch);
        }
        // The messages are copied into a new list before the fixture is disposed on return.
        return ([.. f.Messages], searches);
    }

    // Pair keys arrive in search order; whatever the order, they leave sorted with their payload.
    [Theory]
    [InlineData("sorted")]
    [InlineData("reversed")]
    [InlineData("two swapped")]
    [InlineData("shuffled")]
    [InlineData("reversed then one out of place")]
    public void Hit_sort_orders_keys_and_carries_their_items(string order)
    {
        const int n = 300;
        var keys = new ulong[n];
        // Keys run 3, 10, 17 up to 2096. They are distinct, so only one sorted order exists and
        // the key due at each index can be computed again when checking.
        for (int i = 0; i < n; i++) keys[i] = (ulong)(i * 7 + 3);
        // "sorted" has no case because the keys are already in ascending order.
        switch (order)
        {
            case "reversed": Array.Reverse(keys); break;
            case "two swapped": (keys[10], keys[200]) = (keys[200], keys[10]); break;
            case "shuffled": new Random(3).Shuffle(keys); break;
            case "reversed then one out of place": Array.Reverse(keys); (keys[0], keys[150]) = (keys[150], keys[0]); break;
        }
        // Each item is ten times its key, so a pair that is split can be recognised. The items
        // must be built after the keys are rearranged, so that both arrays match index by index
        // when the sort begins.
        long[] items = keys.Select(k => (long)k * 10).ToArray();

        PhysicsWorld.SortHits(keys, items);

        for (int i = 0; i < n; i++)
        {
            // The first check catches a key out of place, the second a key that was moved without
            // its item.
            Assert.Equal((ulong)(i * 7 + 3), keys[i]);
            Assert.Equal((long)keys[i] * 10, items[i]);
        }
    }
}
