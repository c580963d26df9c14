/*
 * Tests what a piece does on touching factories, obstacles, the finish line and end blocks, and
 * where the mould, which has the same behaviour, differs. A test puts a trigger on a piece or
 * moves a piece onto one, steps the host so that the entry is handled, and counts later effects in
 * frames of 0.02 s. The first piece spawns at the mould, so several tests move it to x = 10 or 100
 * to have just one of the two touched. StartRun comes before anything timed, because game time
 * stands still until then.
 */
using Springform.Engine;
using Springform.Game.Gameplay;

namespace Springform.Game.Tests.Gameplay;

public sealed class IngredientBehaviorTests
{
    private const string Missing = "Bolo descartado por não ter todos os ingredientes";

    [Fact]
    public void An_ingredient_factory_serves_the_first_that_touches_it_and_no_one_after()
    {
        using var run = new RunFixture();
        run.StartRun();

        // The mould drives into the factory: the first piece appears at the mould.
        SceneObject factory = run.Factory(FactoryBehavior.FactoryType.Ingredient, RunFixture.FormAt, ingredient: run.PieceTemplate);
        run.Host.Step();

        SceneObject first = Assert.Single(run.Cake);
        Assert.Equal(RunFixture.FormAt, first.Transform.Position);
        // The factory turns its collider off when it serves. The move onto the piece below depends
        // on that: no new entry, and the row stays at one.
        Assert.False(factory.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(factory.GetComponent<Animator>()!.IsTriggerSet("Touched"));
        Assert.Equal(1, run.Stack.IngredientNumber);

        // The same factory, moved onto the piece, serves nothing more.
        factory.Transform.Position = first.Transform.Position + new Vec3(0.1f, 0f, 0f);
        run.Host.Step(3);
        Assert.Single(run.Cake);

        // A fresh factory touched by the piece spawns the next one a row step further.
        run.Factory(FactoryBehavior.FactoryType.Ingredient, first.Transform.Position, ingredient: run.PieceTemplate);
        run.Host.Step();
        Assert.Equal(2, run.Cake.Count);
        Assert.Equal(RunFixture.FormAt.X + RunFixture.OffsetX, run.Cake[1].Transform.Position.X, 3);
    }

    /// <summary>
    /// CakeTop adds a layer to a piece that has one, CakeUltimateTop to a piece that has two, each
    /// 0.5 above the last. In "UT" the U finds one layer and does nothing, then T adds the second;
    /// in "TUT" the last T finds three and does nothing. "Touched" is played by a CakeUltimateTop
    /// that serves, so a T reads '-' even when it adds a layer.
    /// </summary>
    public static TheoryData<string, float[], string> TopCases => new()
    {
        // factories passed in order (T = CakeTop, U = CakeUltimateTop); layer heights above the piece; which factories played "Touched"
        { "T", [0f, 0.5f], "-" },
        { "TU", [0f, 0.5f, 1f], "-U" },
        { "U", [0f], "-" },
        { "TT", [0f, 0.5f], "--" },
        { "UT", [0f, 0.5f], "--" },
        { "TUU", [0f, 0.5f, 1f], "-U-" },
        { "TUT", [0f, 0.5f, 1f], "-U-" },
    };

    [Theory]
    [MemberData(nameof(TopCases))]
    public void Top_factories_stack_a_second_and_third_layer_only_on_pieces_with_the_right_count(string factories, float[] heights, string touched)
    {
        using var run = new RunFixture(springs: false);
        SceneObject piece = run.Spawn(1)[0];
        // Clear of the mould, which could otherwise touch the factories as well.
        var at = new Vec3(10f, 0.5f, 0.25f);
        piece.Transform.Position = at;
        run.StartRun();
        SceneObject top = RunFixture.MakeTopTemplate("Top", CakeIdentifier.PieceTwo);
        SceneObject crown = RunFixture.MakeTopTemplate("Crown", CakeIdentifier.PieceThree);

        var gates = new List<SceneObject>();
        foreach (char f in factories)
        {
            FactoryBehavior.FactoryType kind = f == 'T' ? FactoryBehavior.FactoryType.CakeTop : FactoryBehavior.FactoryType.CakeUltimateTop;
            gates.Add(run.Factory(kind, at, top: top, ultimateTop: crown));
            // One frame for each factory makes the entries happen in the listed order.
            run.Host.Step();
        }

        IngredientBehavior b = piece.GetComponent<IngredientBehavior>()!;
        Assert.Same(piece, b.StackedIngredients[0]);
        Assert.Equal(heights, b.StackedIngredients.Select(l => l.Transform.Position.Y - at.Y));
        // The piece itself is entry 0 of its stack, so IngredientNumber is one less than the
        // number of layers.
        Assert.Equal(heights.Length - 1, b.IngredientNumber);
        for (int i = 1; i < b.StackedIngredients.Count; i++)
        {
            SceneObject layer = b.StackedIngredients[i];
            Assert.Same(piece, layer.Parent);
            Assert.Equal(at.X, layer.Transform.Position.X);
            Assert.False(layer.GetComponent<BoxCollider>()!.Enabled);
        }
        // Skip(1) leaves out the piece. Added layers keep their template's name, so the joined
        // names show both which layers came and in what order.
        Assert.Equal(i2s(heights.Length), string.Concat(b.StackedIngredients.Skip(1).Select(l => l.Name)));
        Assert.All(gates, g => Assert.True(g.GetComponent<BoxCollider>()!.Enabled)); // top factories keep serving
        Assert.Equal(touched, string.Concat(gates.Select(g => g.GetComponent<Animator>()!.IsTriggerSet("Touched") ? 'U' : '-')));

        static string i2s(int layers) => layers switch { 1 => "", 2 => "Top", _ => "TopCrown" };
    }

    // Pieces copy the speed once, when they appear: the runner's later slow-down does not reach them.
    [Theory]
    [InlineData("BaseOfCake", true, 0.6f)]
    [InlineData("BaseOfCake", false, 0f)]
    [InlineData("IngredientOne", true, 0f)]
    public void Only_base_pieces_advance_along_x_at_the_speed_they_copied(string tag, bool normalMovement, float advanced)
    {
        // 3 units/s for 10 frames of 0.02 s is 0.6, expected when the tag is BaseOfCake and
        // normalMovement is on. Springs are off so that no joint pulls the piece.
        using var run = new RunFixture(pieceSpeed: 3f, springs: false);
        SceneObject piece = run.SpawnFrom(run.MakePieceTemplate("Piece", tag, CakeIdentifier.PieceOne));
        piece.Transform.Position = new Vec3(10f, 0.5f, 0.25f);
        IngredientBehavior b = piece.GetComponent<IngredientBehavior>()!;
        b.normalMovement = normalMovement;
        run.StartRun();
        // Stops the runner after the piece has copied its speed; PlayerSpeed must still read 3
        // afterwards.
        run.MoveControllerObject.GetComponent<PathFollower>()!.Speed = 0f;
        float x = piece.Transform.Position.X;

        run.Host.Step(10);

        Assert.Equal(3f, b.PlayerSpeed);
        Assert.Equal(x + advanced, piece.Transform.Position.X, 4);
        Assert.Equal(0.5f, piece.Transform.Position.Y);
    }

    [Fact]
    public void An_obstacle_knocks_a_piece_out_dust_at_once_hidden_half_a_second_later_with_the_relayout()
    {
        using var run = new RunFixture();
        List<SceneObject> p = run.Spawn(3);
        run.StartRun();
        SceneObject obstacle = run.TriggerBox("Obstacle", "Obstacle", p[1].Transform.Position);

        run.Host.Step();
        // Taken away because p[2] will close up to x = 2, where the obstacle stood, and could be
        // knocked out too.
        obstacle.Transform.Position = new Vec3(0f, -50f, 0f);

        SceneObject dust = p[1].FindChild("Dust")!;
        Assert.True(dust.ActiveSelf);
        Assert.True(p[1].ActiveSelf);
        // Row, count, stack and tie change in the frame of the hit. Hiding and laying out wait, so
        // the dust is seen on a piece that is still visible.
        Assert.Equal([p[0], p[2]], run.Cake);
        Assert.Equal(2, run.Stack.IngredientNumber);
        Assert.Empty(p[1].GetComponent<IngredientBehavior>()!.StackedIngredients);
        Assert.Same(p[0].GetComponent<Rigidbody>(), p[2].GetComponent<SpringJoint>()!.ConnectedBody);
        Assert.True(run.Stack.IsInvoking("GiveNewPosition"));

        // The delay is 0.5 / 0.02 = 25 frames. After 24 the retied p[2] must still be at its old x
        // = 4.
        run.Host.Step(24); // 0.48 s
        Assert.True(p[1].ActiveSelf);
        Assert.Equal(4f, p[2].Transform.Position.X, 3);

        run.Host.Step(); // 0.5 s: hidden, and the row closes up in the same frame
        Assert.False(p[1].ActiveSelf);
        Assert.Equal(2f, p[2].Transform.Position.X, 3);
        Assert.Equal(2, run.Stack.IngredientNumber);
    }

    [Fact]
    public void The_mould_ignores_obstacles()
    {
        using var run = new RunFixture(springs: false);
        List<SceneObject> p = run.Spawn(2);
        // p[0] spawned where the obstacle will appear, so it is moved off to leave the mould as
        // the one hit. The shift of -0.3 below takes the obstacle further from p[1] at x = 2.
        p[0].Transform.Position = new Vec3(10f, 0.5f, 0.25f);
        run.StartRun();

        run.TriggerBox("Obstacle", "Obstacle", RunFixture.FormAt + new Vec3(-0.3f, 0f, 0f));
        run.Host.Step(2);

        Assert.False(run.MouldPiece.DustEffect!.ActiveSelf);
        Assert.Equal(p, run.Cake);
        Assert.Equal(2, run.Stack.IngredientNumber);
        // A hit piece loses its stack and its place in the row; the mould keeps its three layers,
        // and no relayout is scheduled.
        Assert.Equal(3, run.MouldPiece.StackedIngredients.Count);
        Assert.False(run.Stack.IsInvoking("GiveNewPosition"));
    }

    [Fact]
    public void Pieces_and_the_mould_at_the_finish_line_are_verified()
    {
        using var run = new RunFixture(springs: false);
        SceneObject piece = run.Spawn(1)[0];
        piece.Transform.Position = new Vec3(10f, 0.5f, 0.25f);
        run.StartRun();
        run.Host.ClearLog();

        run.TriggerBox("FinalLine", "FinalLine", piece.Transform.Position);
        run.Host.Step(2);
        Assert.Equal([Missing], run.Verdicts()); // one layer against a three-piece recipe

        // Cleared so that the piece's verdict is not counted with the mould's. For the mould, the
        // first layer matches and the second differs, which ends the check, so the third adds no
        // line.
        run.Host.ClearLog();
        run.TriggerBox("FinalLine2", "FinalLine", RunFixture.FormAt + new Vec3(-0.3f, 0f, 0f));
        run.Host.Step(2);
        // The mould's layers are One, One, One against the recipe One, Two, Three of level 1.
        Assert.Equal(["Bolo completo", "Bolo descartado por não ter todos ingredientes iguais"], run.Verdicts());
    }

    /// <summary>
    /// Four plates serve three pieces: the first entry takes both A and C off the list and flies to
    /// C, the second takes B, the third D, and the fourth finds none.
    /// </summary>
    public static TheoryData<int, string[], string[][]> PlateCases => new()
    {
        // plates on the block; plate each successive piece flies to ("-": none); the block's free plates after each
        { 4, ["C", "B", "D", "-"], [["B", "D"], ["D"], [], []] },
        { 1, ["A", "-"], [[], []] },
        { 0, ["-"], [[]] },
    };

    [Theory]
    [MemberData(nameof(PlateCases))]
    public void Pieces_entering_an_end_block_take_plates_from_its_shared_list(int plateCount, string[] picks, string[][] left)
    {
        using var run = new RunFixture(springs: false);
        List<SceneObject> pieces = run.Spawn(picks.Length);
        run.Steering.SpeedHorizontal = 7f;
        SceneObject block = EndBlock(run, new Vec3(100f, 0f, 0f), plateCount);
        Multiplier multiplier = block.GetComponent<Multiplier>()!;
        run.StartRun();

        for (int i = 0; i < picks.Length; i++)
        {
            SceneObject piece = pieces[i];
            IngredientBehavior b = piece.GetComponent<IngredientBehavior>()!;
            piece.Transform.Position = new Vec3(100f, 0.5f, 0.25f);
            // Pieces enter one per frame, so each finds the list as the one before left it.
            run.Host.Step();

            Assert.Equal(picks[i], b.SelectedPlate?.Name ?? "-");
            Assert.Equal(left[i], multiplier.AvailablePlates.Select(o => o.Name));
            // Losing the joint, becoming kinematic and setting lastEnding happen with or without a
            // plate. HasFinished and leaving the row depend on getting one.
            Assert.Null(piece.GetComponent<SpringJoint>());
            Assert.True(piece.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.Same(block, run.Controller.lastEnding);
            Assert.Equal(picks[i] != "-", b.HasFinished);
            Assert.Equal(picks[i] == "-", run.Cake.Contains(piece)); // a flying piece leaves the row
        }
        Assert.Equal(0f, run.Steering.SpeedHorizontal);
        Assert.Equal(0, run.DefaultCam.Priority);
        Assert.Equal(1, run.SecondCam.Priority);
        // The completed screen is scheduled, not shown at once; the last tests below measure its
        // delay.
        Assert.True(run.Screens.IsInvoking("ActiveCompletedLevel"));
    }

    [Fact]
    public void A_piece_flies_to_its_plate_at_ten_units_a_second_and_lands_exactly_on_it()
    {
        using var run = new RunFixture(pieceSpeed: 3f, springs: false);
        SceneObject piece = run.Spawn(1)[0];
        // With the block at x = 100 the plate stands at x = 107, level with the piece in y and z,
        // so the flight runs along x alone.
        SceneObject block = EndBlock(run, new Vec3(100f, 0f, 0f), 0, new Vec3(7f, 0.5f, 0.25f));
        SceneObject plate = block.FindChild("A")!;
        run.StartRun();

        piece.Transform.Position = new Vec3(100f, 0.5f, 0.25f);
        run.Host.Step(); // enters the block and takes its first 0.02 s step of flight
        Assert.Same(plate, piece.GetComponent<IngredientBehavior>()!.SelectedPlate);
        float x0 = piece.Transform.Position.X;
        // One frame of flight is 10 * 0.02 = 0.2. If the piece also kept its own 3 units/s it
        // would be at 100.26.
        Assert.Equal(100.2f, x0, 3);

        run.Host.Step(25); // 0.5 s
        Assert.Equal(5f, piece.Transform.Position.X - x0, 3);
        Assert.Equal(0.5f, piece.Transform.Position.Y);

        // From 105.2 the remaining 1.8 takes 9 frames. The other 21 show that the piece neither
        // overshoots nor moves on after landing.
        run.Host.Step(30);
        Assert.Equal(plate.Transform.Position, piece.Transform.Position);
    }

    [Fact]
    public void A_piece_that_finds_no_free_plate_stays_in_the_row_and_keeps_advancing()
    {
        using var run = new RunFixture(pieceSpeed: 3f, springs: false);
        SceneObject piece = run.Spawn(1)[0];
        EndBlock(run, new Vec3(100f, 0f, 0f), 0);
        run.StartRun();

        piece.Transform.Position = new Vec3(100f, 0.5f, 0.25f);
        run.Host.Step();
        float x = piece.Transform.Position.X;
        run.Host.Step(10);

        // The piece covers 10 * 3 * 0.02 = 0.6 at its own speed, so being kinematic does not stop
        // it.
        Assert.Equal(x + 10 * 3f * RunFixture.Frame, piece.Transform.Position.X, 3);
        Assert.True(piece.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal([piece], run.Cake);

        // The screen is due 150 frames after the entry and 10 have already passed, so it must be
        // up with 10 frames to spare.
        run.Host.Step(150); // 3 s after the entry the completed screen shows anyway
        Assert.True(run.CompletedScreen.ActiveSelf);
    }

    [Fact]
    public void The_mould_at_an_end_block_closes_the_level_without_a_plate()
    {
        using var run = new RunFixture();
        // Built at x = 100 so that the block has collected its plates before it touches the mould.
        SceneObject block = EndBlock(run, new Vec3(100f, 0f, 0f), 2);
        run.StartRun();
        run.Steering.SpeedHorizontal = 7f;

        // The offset cancels the mould's y of 0.5 and z of 0.25, which puts the block at (-0.3, 0,
        // 0).
        block.Transform.Position = RunFixture.FormAt + new Vec3(-0.3f, -0.5f, -0.25f);
        run.Host.Step();

        Assert.Equal(2, block.GetComponent<Multiplier>()!.AvailablePlates.Count);
        Assert.Null(run.MouldPiece.SelectedPlate);
        Assert.Same(block, run.Controller.lastEnding);
        Assert.Equal(0f, run.Steering.SpeedHorizontal);
        Assert.Equal(1, run.SecondCam.Priority);
        Assert.False(run.CompletedScreen.ActiveSelf);

        // 3 s is 150 frames: still hidden after 149, shown by the next.
        run.Host.Step(149);
        Assert.False(run.CompletedScreen.ActiveSelf);
        run.Host.Step();
        Assert.True(run.CompletedScreen.ActiveSelf); // 3 s after the entry
    }

    /// <summary>An end block: trigger, multiplier, and plates "A", "B", ... along its z.</summary>
    private static SceneObject EndBlock(RunFixture run, Vec3 at, int plates, Vec3? onlyPlateAt = null)
    {
        SceneObject block = run.Object("EndBlock", at, "EndLevelBlock");
        // Kept inactive while it is built, so that trigger, multiplier and plates are all in place
        // when its first frame runs.
        block.SetActive(false);
        RunFixture.Box(block, 10f, trigger: true);
        block.AddComponent<Multiplier>();
        // Plates stand 2 apart on z from -3: A at -3, B at -1, C at 1, D at 3.
        for (int i = 0; i < plates; i++) Plate(block, ((char)('A' + i)).ToString(), new Vec3(2f, 0.5f, -3f + 2f * i));
        // This plate is named "A" as well, so callers that pass a position ask for 0 plates in the
        // row.
        if (onlyPlateAt is Vec3 local) Plate(block, "A", local);
        block.SetActive(true);
        run.Host.Step(); // the block's first frame: it collects its plates
        return block;
    }

    private static SceneObject Plate(SceneObject block, string name, Vec3 local)
    {
        var plate = new SceneObject(name) { Tag = "Plates" };
        plate.Transform.LocalPosition = local;
        // Keeps the local position set above. With world position kept, (2, 0.5, -3) would count
        // as a place in the world, far from a block at x = 100.
        plate.SetParent(block, worldPositionStays: false);
        return plate;
    }
}
