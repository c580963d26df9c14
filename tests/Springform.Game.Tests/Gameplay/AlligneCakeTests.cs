/*
 * Checks how spawned pieces are chained by spring joints into a row that starts at the mould, and
 * how the row is retied and laid out after a piece goes. Each test builds its own RunFixture,
 * spawns pieces, calls run.Stack or moves objects and steps the host, then reads row, joints and
 * positions back. Retying and laying out are separate calls: ReconnectSpringCakes changes the row
 * and its joints, GiveNewPosition the positions and the count. The last two tests cover the
 * mould's collider and the condition for finishing.
 */
using Springform.Engine;
using Springform.Game.Gameplay;

namespace Springform.Game.Tests.Gameplay;

public sealed class AlligneCakeTests
{
    // Base spring 40 and damper 1, steps 4 and 0.5, pieces 2 apart along x from the mould.
    [Fact]
    public void Three_spawns_make_a_row_whose_springs_weaken_and_dampers_rise_each_tied_to_the_one_before()
    {
        using var run = new RunFixture();
        List<SceneObject> p = run.Spawn(3);

        Assert.Equal(p, run.Cake);
        Assert.Equal(3, run.Stack.IngredientNumber);
        Assert.Equal(new Vec3(0f, 0.5f, 0.25f), p[0].Transform.Position);
        Assert.Equal(new Vec3(2f, 0.5f, 0.25f), p[1].Transform.Position);
        Assert.Equal(new Vec3(4f, 0.5f, 0.25f), p[2].Transform.Position);
        // Piece i, counted from 0, gets spring 40 - 4i and damper 1 + 0.5i, so the third has 40 -
        // 8 = 32 and 1 + 1 = 2.
        Assert.Equal([40f, 36f, 32f], p.Select(o => Joint(o).Spring));
        Assert.Equal([1f, 1.5f, 2f], p.Select(o => Joint(o).Damper));
        Assert.Same(run.SpringController.GetComponent<Rigidbody>(), Joint(p[0]).ConnectedBody);
        Assert.Same(p[0].GetComponent<Rigidbody>(), Joint(p[1]).ConnectedBody);
        Assert.Same(p[1].GetComponent<Rigidbody>(), Joint(p[2]).ConnectedBody);
        foreach (SceneObject o in p)
        {
            Assert.Null(o.Parent);
            // A new piece's own stack starts with the piece itself, so tops added later come after
            // it.
            Assert.Equal([o], o.GetComponent<IngredientBehavior>()!.StackedIngredients);
            Assert.Same(run.Runner, o.GetComponent<IngredientBehavior>()!.Player);
        }
    }

    [Fact]
    public void A_spawn_lands_offset_from_where_the_last_piece_is_at_that_moment()
    {
        using var run = new RunFixture();
        List<SceneObject> p = run.Spawn(2);
        // Moved by hand so that the next place must come from the last piece's current position:
        // 10 + 2 = 12 on x, with y and z taken over. A place worked out from the index would be x
        // = 4.
        p[1].Transform.Position = new Vec3(10f, 3f, -1f);

        SceneObject third = run.Spawn(1)[0];

        Assert.Equal(new Vec3(12f, 3f, -1f), third.Transform.Position);
    }

    [Fact]
    public void Destroyed_entries_are_skipped_and_a_row_of_only_destroyed_entries_spawns_at_the_mould()
    {
        using var run = new RunFixture();
        List<SceneObject> p = run.Spawn(3);
        p[1].Transform.Position = new Vec3(7f, 0.5f, 0.25f);
        SceneManager.Destroy(p[2]);
        // The frame lets the destruction take effect. The next spawn then measures from p[1] at x
        // = 7, which gives 9, and not from the destroyed p[2].
        run.Host.Step();

        Assert.Equal(new Vec3(9f, 0.5f, 0.25f), run.Spawn(1)[0].Transform.Position);

        foreach (SceneObject o in run.Cake) SceneManager.Destroy(o);
        run.Host.Step();
        SceneObject fresh = run.Spawn(1)[0];

        Assert.Equal(RunFixture.FormAt, fresh.Transform.Position);
        Assert.Same(run.SpringController.GetComponent<Rigidbody>(), Joint(fresh).ConnectedBody);
    }

    /// <summary>
    /// The twelfth piece has index 11: 40 - 4 * 11 = -4 and 1 + 0.5 * 11 = 6.5. A clamp at zero
    /// would fail here.
    /// </summary>
    [Fact]
    public void Many_pieces_drive_the_spring_below_zero_unclamped()
    {
        using var run = new RunFixture();
        List<SceneObject> p = run.Spawn(12);

        Assert.Equal(-4f, Joint(p[11]).Spring);
        Assert.Equal(6.5f, Joint(p[11]).Damper);
    }

    /// <summary>
    /// Without P1, P2 is tied to P0 and set one step weaker than it: 40 - 4 = 36 and 1 + 0.5 = 1.5,
    /// where it had 32 and 2. Without P0, P1 is tied to the controller, one step below the base, so
    /// it keeps 36 and P2 keeps 32. Without P2 nothing follows, and the other joints stay as they
    /// were.
    /// </summary>
    public static TheoryData<int, string[], string[], float[], float[]> KnockOutCases => new()
    {
        // knocked index; row after; what each is tied to; springs; dampers
        { 0, ["P1", "P2"], ["SpringController", "P1"], [36f, 32f], [1.5f, 2f] },
        { 1, ["P0", "P2"], ["SpringController", "P0"], [40f, 36f], [1f, 1.5f] },
        { 2, ["P0", "P1"], ["SpringController", "P0"], [40f, 36f], [1f, 1.5f] },
    };

    [Theory]
    [MemberData(nameof(KnockOutCases))]
    public void Knock_out_retie_closes_the_gap(int knocked, string[] row, string[] tiedTo, float[] springs, float[] dampers)
    {
        using var run = new RunFixture();
        List<SceneObject> p = Named(run.Spawn(3));

        run.Stack.ReconnectSpringCakes(p[knocked]);

        Assert.Equal(row, run.Cake.Select(o => o.Name));
        Assert.Equal(tiedTo, run.Cake.Select(o => Joint(o).ConnectedBody!.SceneObject.Name));
        Assert.Equal(springs, run.Cake.Select(o => Joint(o).Spring));
        Assert.Equal(dampers, run.Cake.Select(o => Joint(o).Damper));
    }

    [Fact]
    public void Knocking_out_a_piece_that_is_not_in_the_row_changes_nothing()
    {
        using var run = new RunFixture();
        List<SceneObject> p = Named(run.Spawn(2));
        SceneObject stranger = run.Object("Stranger", Vec3.Zero);

        run.Stack.ReconnectSpringCakes(stranger);
        run.Stack.RemoveCake(stranger);

        Assert.Equal(p, run.Cake);
        Assert.Same(p[0].GetComponent<Rigidbody>(), Joint(p[1]).ConnectedBody);
        Assert.Equal(36f, Joint(p[1]).Spring);
    }

    [Fact]
    public void A_piece_whose_predecessor_is_gone_is_tied_to_the_spring_controller_one_step_weaker()
    {
        using var run = new RunFixture();
        List<SceneObject> p = Named(run.Spawn(3));
        // P0 is destroyed with no retie, so when P1 is taken out P2 has no live predecessor and
        // counts from the base: 40 - 4 = 36, not the 40 of a first spawned piece.
        SceneManager.Destroy(p[0]);
        run.Host.Step();

        run.Stack.ReconnectSpringCakes(p[1]);

        SpringJoint q = Joint(p[2]);
        Assert.Same(run.SpringController.GetComponent<Rigidbody>(), q.ConnectedBody);
        Assert.Equal(36f, q.Spring);
        Assert.Equal(1.5f, q.Damper);
    }

    [Fact]
    public void Relayout_puts_the_active_pieces_in_a_row_from_the_mould_and_counts_them()
    {
        using var run = new RunFixture();
        List<SceneObject> p = run.Spawn(4);
        // The scattered positions show that the layout is worked out from the mould, in steps of
        // 2, whatever the pieces' places were. The inactive fourth piece is neither moved nor
        // counted.
        p[0].Transform.Position = new Vec3(5f, 2f, 1f);
        p[1].Transform.Position = new Vec3(-3f, 0f, 4f);
        p[2].Transform.Position = new Vec3(9f, 9f, 9f);
        var hidden = new Vec3(20f, 1f, 1f);
        p[3].Transform.Position = hidden;
        p[3].SetActive(false);

        run.Stack.GiveNewPosition();

        Assert.Equal(new Vec3(0f, 0.5f, 0.25f), p[0].Transform.Position);
        Assert.Equal(new Vec3(2f, 0.5f, 0.25f), p[1].Transform.Position);
        Assert.Equal(new Vec3(4f, 0.5f, 0.25f), p[2].Transform.Position);
        Assert.Equal(hidden, p[3].Transform.Position);
        Assert.Equal(3, run.Stack.IngredientNumber);
    }

    [Fact]
    public void The_closed_up_row_is_the_springs_rest_pose()
    {
        using var run = new RunFixture();
        List<SceneObject> p = run.Spawn(3);
        // Same order as after an obstacle hit: out of the row, hidden, then laid out. The layout
        // comes before the run starts, so the springs begin from the closed-up row.
        run.Stack.ReconnectSpringCakes(p[1]);
        p[1].SetActive(false);

        run.Stack.GiveNewPosition();
        run.StartRun();
        // 100 frames of 0.02 s give the springs 2 s to pull. If the retied joint still rested at
        // the old distance of 4, p[2] would drift away from x = 2.
        run.Host.Step(100);

        Assert.Equal(0f, p[0].Transform.Position.X, 3);
        Assert.Equal(2f, p[2].Transform.Position.X, 3);
        Assert.Equal(0.5f, p[2].Transform.Position.Y, 3);
    }

    [Fact]
    public void Mould_collider_is_off_from_a_spawn_until_the_runner_has_exactly_two_active_children()
    {
        using var run = new RunFixture();
        SceneObject extra = run.Object("Extra", Vec3.Zero);
        extra.SetParent(run.Runner);
        // The list of active children is brought up to date by a frame; Model, Form and Extra make
        // three.
        run.Host.Step();
        Assert.Equal(3, run.Stack.ActiveChildrensList1.Count);

        run.Spawn(1);
        Assert.False(run.FormCollider.Enabled);
        run.Host.Step(2);
        Assert.False(run.FormCollider.Enabled); // three active children

        extra.SetActive(false);
        run.Host.Step();
        Assert.True(run.FormCollider.Enabled); // two: Model and Form
        Assert.Equal(["Model", "Form"], run.Stack.ActiveChildrensList1.Select(o => o.Name));

        run.Spawn(1);
        // Leaves Form alone, so the count misses two from below as it missed it from above with
        // three.
        run.Runner.FindChild("Model")!.SetActive(false);
        run.Host.Step(2);
        Assert.False(run.FormCollider.Enabled); // one
    }

    public static TheoryData<string, bool> FinishCases => new()
    {
        // what the controller's last ending is when the runner enters the block; finished
        { "none", false },
        { "another block", false },
        { "this block", true },
    };

    [Theory]
    [MemberData(nameof(FinishCases))]
    public void The_runner_finishes_only_in_the_last_end_block_a_piece_entered(string lastEnding, bool finished)
    {
        using var run = new RunFixture();
        run.StartRun();
        SceneObject other = run.TriggerBox("OtherBlock", "EndLevelBlock", new Vec3(50f, 0f, 0f));
        SceneObject block = run.TriggerBox("Block", "EndLevelBlock", new Vec3(60f, 0f, 0f));
        // Set directly here; in play a piece entering a block sets it. Both blocks carry the same
        // tag, so the outcome has to depend on which object it is.
        run.Controller.lastEnding = lastEnding switch
        {
            "another block" => other,
            "this block" => block,
            _ => null,
        };
        run.Host.Step(2);
        Assert.False(run.Controller.HasFinished);

        block.Transform.Position = new Vec3(-6f, 0f, 0f); // onto the runner's own trigger
        run.Host.Step(2);

        Assert.Equal(finished, run.Controller.HasFinished);
    }

    /// <summary>
    /// A piece without a joint makes the calling test fail with a null reference.
    /// </summary>
    private static SpringJoint Joint(SceneObject o) => o.GetComponent<SpringJoint>()!;

    /// <summary>
    /// Renames the pieces in place and returns the same list, so that rows can be compared with the
    /// names written in the theory data.
    /// </summary>
    private static List<SceneObject> Named(List<SceneObject> pieces)
    {
        for (int i = 0; i < pieces.Count; i++) pieces[i].Name = "P" + i;
        return pieces;
    }
}
