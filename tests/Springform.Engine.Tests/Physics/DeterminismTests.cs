/*
 * Holds the physics step to two promises: the same input gives bit-identical results, and steady
 * frames allocate nothing. RunScenario plays a fixed script and returns data for comparing two
 * runs. The allocation tests build their own scenes, warm them up through a local Frames function,
 * then hand that function to AssertGatesEnteredWithoutAllocating, which measures it. Frames keeps
 * its frame counter between calls, so the measured part carries on from where the warm-up stopped.
 */
using System.Numerics;
using Springform.Tests;

namespace Springform.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    /// <summary>A row of springs behind a moving controller, falling pieces and triggers; returns every position's bits and the messages.</summary>
    private static (List<int> Bits, List<string> Messages) RunScenario(int frames)
    {
        using var f = new PhysicsFixture();
        SceneObject controller = f.Object("Controller", Vec3.Zero);
        Rigidbody previous = PhysicsFixture.AddBody(controller, kinematic: true);
        var bodies = new List<Rigidbody>();
        // Each body hangs on the one before it, the first on the controller. Gravity (P0, P3, P6,
        // P9), drag (0 to 1.1), spring (80 down to 25) and damper (0.2 to 3.5) vary along the row,
        // so the bodies do not all move alike.
        for (int i = 0; i < 12; i++)
        {
            SceneObject o = f.BoxObject($"P{i}", new Vec3(-1.1f * (i + 1), 0f, 0f), BodyKind.Dynamic, trigger: false, size: 0.8f);
            Rigidbody rb = o.GetComponent<Rigidbody>()!;
            rb.UseGravity = i % 3 == 0;
            rb.Drag = 0.1f * i;
            SpringJoint j = o.AddComponent<SpringJoint>();
            (j.Spring, j.Damper, j.ConnectedBody) = (80f - 5f * i, 0.2f + 0.3f * i, previous);
            bodies.Add(rb);
            previous = rb;
        }
        // Gate heights cycle through -1, 0 and 1 along the controller's way, so the row meets them
        // at different levels.
        for (int i = 0; i < 15; i++) f.BoxObject($"Gate{i}", new Vec3(3f * i, (i % 3) - 1f, 0f), BodyKind.Static, trigger: true, size: 1.5f);

        var bits = new List<int>();
        for (int frame = 0; frame < frames; frame++)
        {
            controller.Transform.Position = new Vec3(0.1f * frame, MathF.Sin(frame * 0.1f), 0f);
            // A sudden jump of one body in the middle of the chain, so the comparison also covers
            // a position set from outside.
            if (frame == 40) bodies[5].Position += new Vec3(0f, 2f, 0f);
            f.Run();
            for (int i = 0; i < bodies.Count; i++)
            {
                Vec3 p = bodies[i].Position;
                // Raw bits rather than floats: a difference in the last place, or between 0 and
                // -0, counts as a mismatch.
                bits.Add(BitConverter.SingleToInt32Bits(p.X));
                bits.Add(BitConverter.SingleToInt32Bits(p.Y));
                bits.Add(BitConverter.SingleToInt32Bits(p.Z));
            }
        }
        // The messages are copied into a new list before the fixture is disposed on return.
        return (bits, [.. f.Messages]);
    }

    [Fact]
    public void Same_run_twice_gives_bit_identical_positions_and_the_same_messages()
    {
        var first = RunScenario(400);
        var second = RunScenario(400);

        // Without this, two runs that produced no messages would count as equal and prove nothing.
        Assert.NotEmpty(first.Messages);
        Assert.Equal(first.Bits, second.Bits);
        Assert.Equal(first.Messages, second.Messages);
    }

    private sealed class EntryCounter : Component
    {
        public int Entries;

        /// <summary>
        /// Only adds to an integer, so the counter itself puts nothing on the heap while
        /// allocations are measured.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => Entries++;
    }

    [Fact]
    public void Steady_steps_allocate_nothing_while_pieces_keep_entering_triggers()
    {
        using var f = new PhysicsFixture();
        SceneObject controller = f.Object("Controller", Vec3.Zero);
        Rigidbody previous = PhysicsFixture.AddBody(controller, kinematic: true);
        var counters = new List<EntryCounter>();
        for (int i = 0; i < 50; i++)
        {
            SceneObject o = f.Object($"P{i}", new Vec3(-(i + 1), 0f, 0f));
            Rigidbody rb = PhysicsFixture.AddBody(o);
            o.AddComponent<BoxCollider>().Size = new Vec3(0.8f);
            counters.Add(o.AddComponent<EntryCounter>());
            SpringJoint j = o.AddComponent<SpringJoint>();
            (j.Spring, j.Damper, j.ConnectedBody) = (60f, 1f, previous);
            previous = rb;
        }
        for (int i = 0; i < 30; i++)
        {
            SceneObject gate = f.Object($"Gate{i}", new Vec3(2f * i, 0f, 0f));
            SphereCollider s = gate.AddComponent<SphereCollider>();
            s.IsTrigger = true;
        }
        int frame = 0;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The counter outlives the call: 200 warm-up frames bring the controller almost to
                // x = 10, and the next 300 take it on to about 25, past gates that stand 2 units
                // apart.
                controller.Transform.Position = new Vec3(0.05f * frame++, 0f, 0f);
                f.Run();
            }
        }
        // Warm-up, so that first-time work is done before measuring starts.
        Frames(200);
        AssertGatesEnteredWithoutAllocating(counters, Frames);
    }

    [Fact]
    public void Steady_steps_in_a_crowd_allocate_nothing_while_pieces_keep_entering_triggers()
    {
        using var f = new PhysicsFixture();
        // A block of gates with pieces swaying between them: too crowded on every axis for one sweep.
        var pieces = new List<(Transform Tf, Vec3 Home)>();
        var counters = new List<EntryCounter>();
        for (int i = 0; i < 125; i++)
        {
            // Integer division spreads the index over a 5 by 5 by 5 grid with a spacing of 2: i =
            // 37 gives (2,2,1), so (4,4,2).
            var at = new Vec3(i % 5, i / 5 % 5, i / 25) * 2f;
            // Built by hand: the fixture's message recorder would allocate its strings.
            f.Object($"Gate{i}", at).AddComponent<BoxCollider>().IsTrigger = true;
            SceneObject piece = f.Object($"P{i}", at + new Vec3(1f));
            PhysicsFixture.AddBody(piece, kinematic: true);
            piece.AddComponent<BoxCollider>().Size = new Vec3(0.6f);
            counters.Add(piece.AddComponent<EntryCounter>());
            pieces.Add((piece.Transform, at + new Vec3(1f)));
        }
        int frame = 0;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++, frame++)
            {
                float s = MathF.Sin(frame * 0.3f);
                // Set from Home each frame rather than added to the last position, so the sway
                // never drifts. The sine takes pieces back and forth, which makes them enter gates
                // again and again.
                for (int p = 0; p < pieces.Count; p++) pieces[p].Tf.Position = pieces[p].Home + new Vec3(0.9f, 0.6f, 0.3f) * s;
                f.Run();
            }
        }
        Frames(100);
        // Confirms that the crowd made the world choose the column search; otherwise the
        // measurement below would cover a different pair search.
        Assert.Equal(PhysicsWorld.PairSearch.Columns, f.World.LastPairSearch);
        AssertGatesEnteredWithoutAllocating(counters, Frames);
    }

    /// <summary>300 frames in which pieces keep entering gates, and nothing allocated by them.</summary>
    private static void AssertGatesEnteredWithoutAllocating(List<EntryCounter> counters, Action<int> frames) =>
        Allocations.AssertNone(() =>
        {
            // Summed before the byte count is read, and again only after the difference is taken,
            // because the LINQ call allocates on its own account.
            int entriesBefore = counters.Sum(c => c.Entries);
            long before = GC.GetAllocatedBytesForCurrentThread();
            frames(300);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Guards against an empty success: frames in which nothing entered a gate could
            // allocate nothing and still say little.
            Assert.True(counters.Sum(c => c.Entries) > entriesBefore + 100, "pieces should keep entering gates while measured");
            return allocated;
        }, "300 frames of pieces entering gates");
}
