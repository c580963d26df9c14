/*
 * Tests the controller's choice of recipe, the start on the first touch, the check of a made cake
 * against the recipe, and the slow-down after the finish. The verification tests replace the
 * level's recipe with layers built by Layer() and call VerifyCake directly, with no frame in
 * between. Its results are spread over the log, CakeCompleted on the controller, PerfectCake on
 * the cake and alreadyVerify on the layers, so they are checked together. The start and slow-down
 * tests set input or state and then step the host frame by frame.
 */
using Springform.Engine;
using Springform.Game.Gameplay;

namespace Springform.Game.Tests.Gameplay;

public sealed class GameControllerTests
{
    /// <summary>
    /// The verdicts are compared as whole strings, so wording, case and accents must match what the
    /// controller logs.
    /// </summary>
    private const string Completo = "Bolo completo";
    private const string Missing = "Bolo descartado por não ter todos os ingredientes";
    private const string Differs = "Bolo descartado por não ter todos ingredientes iguais";

    // Odd levels ask for model 1, even levels for model 2; model 0 is never chosen.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    [InlineData(10, 2)]
    public void Level_parity_picks_the_model_and_shows_only_its_hud(int level, int model)
    {
        using var run = new RunFixture(level);

        // The number is joined to the text, not added: model 1 gives "10", "11" and "12", in the
        // order of that model's children.
        string[] expected = [model + "0", model + "1", model + "2"];
        Assert.Equal(expected, run.Controller.IngredientsToCollect.Select(p => p.Name));
        Assert.Equal(run.Models[model].Children, run.Controller.IngredientsToCollect);
        for (int k = 0; k < 3; k++) Assert.Equal(k == model, run.Huds[k].ActiveSelf);
    }

    [Fact]
    public void Frozen_until_the_first_touch_which_starts_the_run_once()
    {
        using var run = new RunFixture(pieceSpeed: 3f, springs: false);
        SceneObject piece = run.Spawn(1)[0];
        float x0 = piece.Transform.Position.X;

        // At 3 units/s these ten frames would carry the piece 0.6 along x if game time were
        // running.
        run.Host.Step(10);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(run.Controller.HasStarted);
        Assert.True(run.StartScreen.ActiveSelf);
        Assert.False(run.InRunDisplay.ActiveSelf);
        Assert.Equal(x0, piece.Transform.Position.X); // nothing moves by game time while frozen

        run.Host.PointerDown(new Vec2(50f, 50f));
        run.Host.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(run.Controller.HasStarted);
        Assert.False(run.StartScreen.ActiveSelf);
        Assert.True(run.InRunDisplay.ActiveSelf);

        run.Host.Step(); // the first frame with game time: 3 units/s for 0.02 s
        Assert.Equal(x0 + 0.06f, piece.Transform.Position.X, 5);

        // Later touches leave the scale, the start screen and the display alone.
        Time.TimeScale = 0.5f;
        // Display and start screen are put in the reverse of the state a start leaves, and 0.5 is
        // neither the frozen nor the running scale, so a second start would show in all three.
        run.InRunDisplay.SetActive(false);
        run.Screens.ActiveStartLevel();
        // Released for a frame, so that the next PointerDown is a new touch and not the first one
        // still held.
        run.Host.PointerUp();
        run.Host.Step();
        run.Host.PointerDown(new Vec2(80f, 50f));
        run.Host.Step(3);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.True(run.StartScreen.ActiveSelf);
        Assert.False(run.InRunDisplay.ActiveSelf);
    }

    /// <summary>
    /// Layer counts are compared first: if they differ, one Missing line is logged, CakeCompleted
    /// drops by one but not below 0, and PerfectCake is cleared. Otherwise each match logs a line,
    /// adds one and flags the made layer, while the first difference clears PerfectCake and ends
    /// the check with nothing taken off. So 133 against 123 gives 0 + 1 = 1 and TFF, and 323 stops
    /// before its matching 2. An empty recipe changes nothing. A recipe piece already verified is
    /// passed over, so 1[2]3 accepts any second layer.
    /// </summary>
    public static TheoryData<string, string, int, bool, string[], int, bool, string> VerifyCases => new()
    {
        // recipe, made (1 = PieceOne, 2 = PieceTwo, 3 = PieceThree; a recipe piece in brackets is already verified),
        // CakeCompleted before, PerfectCake before, verdicts, CakeCompleted after, PerfectCake after, made layers flagged
        { "123", "123", 0, false, [Completo, Completo, Completo], 3, true, "TTT" },
        { "123", "12", 2, true, [Missing], 1, false, "FF" },
        { "123", "12", 0, true, [Missing], 0, false, "FF" },
        { "12", "123", 1, true, [Missing], 0, false, "FFF" },
        { "123", "133", 0, false, [Completo, Differs], 1, false, "TFF" },
        { "123", "323", 2, true, [Differs], 2, false, "FFF" },
        { "", "123", 2, true, [], 2, true, "FFF" },
        { "", "", 2, false, [], 2, false, "" },
        { "1[2]3", "133", 0, false, [Completo, Completo], 2, true, "TFT" },
    };

    [Theory]
    [MemberData(nameof(VerifyCases))]
    public void Verification_compares_layer_by_layer_against_the_recipe(
        string recipe, string made, int completedBefore, bool perfectBefore,
        string[] verdicts, int completedAfter, bool perfectAfter, string flags)
    {
        using var run = new RunFixture();
        GameController gc = run.Controller;
        gc.IngredientsToCollect.Clear();
        // Brackets make no piece, and a digit right after '[' becomes one already verified, so
        // each pair encloses a single digit. Names keep the text index: "1[2]3" gives R0, R2 and
        // R4. Testing i > 0 first keeps recipe[i - 1] in range.
        for (int i = 0; i < recipe.Length; i++)
        {
            if (recipe[i] is '[' or ']') continue;
            SceneObject piece = Layer(run, "R" + i, recipe[i]);
            piece.GetComponent<IngredientBehavior>()!.alreadyVerify = i > 0 && recipe[i - 1] == '[';
            gc.IngredientsToCollect.Add(piece);
        }
        gc.CakeCompleted = completedBefore;
        SceneObject cake = MadeCake(run, made);
        IngredientBehavior cakeBehavior = cake.GetComponent<IngredientBehavior>()!;
        cakeBehavior.PerfectCake = perfectBefore;
        run.Host.ClearLog();

        gc.VerifyCake(cake);

        Assert.Equal(verdicts, run.Verdicts());
        Assert.Equal(completedAfter, gc.CakeCompleted);
        Assert.Equal(perfectAfter, cakeBehavior.PerfectCake);
        // One letter for each made layer, in stack order; a cake without layers gives the empty
        // string.
        string got = string.Concat(cakeBehavior.StackedIngredients.Select(l => l.GetComponent<IngredientBehavior>()!.alreadyVerify ? 'T' : 'F'));
        Assert.Equal(flags, got);
    }

    [Fact]
    public void Verdict_lines_are_plain_information_lines()
    {
        using var run = new RunFixture();
        run.Controller.IngredientsToCollect.Clear();
        run.Controller.IngredientsToCollect.Add(Layer(run, "R", '1'));
        run.Host.ClearLog();

        run.Controller.VerifyCake(MadeCake(run, "1"));

        // Single looks at the whole log, so the check must also write nothing besides its verdict.
        LogLine line = Assert.Single(run.Host.LogLines);
        Assert.Equal(LogSeverity.Info, line.Severity);
        Assert.Equal(Completo, line.Text);
    }

    [Fact]
    public void CheckCake_marks_the_tops_of_every_stacked_piece_but_not_the_pieces()
    {
        using var run = new RunFixture();
        List<SceneObject> pieces = run.Spawn(2);
        SceneObject top = Layer(run, "TopA", '2');
        // The tops are just parented, not added to the pieces' StackedIngredients, so CheckCake
        // has to reach them through the hierarchy.
        top.SetParent(pieces[0]);
        SceneObject top2 = Layer(run, "TopB", '3');
        top2.SetParent(pieces[1]);

        run.Controller.CheckCake();

        Assert.True(top.GetComponent<IngredientBehavior>()!.alreadyVerify);
        Assert.True(top2.GetComponent<IngredientBehavior>()!.alreadyVerify);
        Assert.False(pieces[0].GetComponent<IngredientBehavior>()!.alreadyVerify);
        Assert.False(pieces[1].GetComponent<IngredientBehavior>()!.alreadyVerify);
    }

    // A fixed step of 1 per frame, stopping at 0 (a fractional speed must not end negative and run the rig backwards).
    [Theory]
    [InlineData(3f, new[] { 2f, 1f, 0f, 0f })]
    [InlineData(2.5f, new[] { 1.5f, 0.5f, 0f, 0f })]
    [InlineData(1f, new[] { 0f, 0f })]
    [InlineData(0f, new[] { 0f, 0f })]
    public void Finished_with_an_empty_row_slows_the_rig_by_one_per_frame_to_a_halt(float speed, float[] perFrame)
    {
        // The row is empty from the start and the run is not begun, so the slow-down is counted in
        // frames and works without game time.
        using var run = new RunFixture(rigSpeed: speed);
        run.Steering.SpeedHorizontal = 7f;
        run.Controller.HasFinished = true;

        var got = new float[perFrame.Length];
        for (int i = 0; i < perFrame.Length; i++)
        {
            run.Host.Step();
            got[i] = run.RigFollower.Speed;
        }

        Assert.Equal(perFrame, got);
        Assert.Equal(0f, run.Steering.SpeedHorizontal);
    }

    [Fact]
    public void Slow_down_waits_until_every_piece_has_left_the_row()
    {
        using var run = new RunFixture(rigSpeed: 3f);
        List<SceneObject> pieces = run.Spawn(2);
        run.Steering.SpeedHorizontal = 7f;
        run.Controller.HasFinished = true;

        // Three frames would take the speed from 3 to 0 if the pieces in the row were ignored.
        run.Host.Step(3);
        Assert.Equal(3f, run.RigFollower.Speed);
        Assert.Equal(7f, run.Steering.SpeedHorizontal);

        run.Stack.RemoveCake(pieces[0]);
        run.Host.Step();
        Assert.Equal(3f, run.RigFollower.Speed);

        // The slow-down begins in the first frame after the last piece leaves, 3 - 1 = 2, and the
        // steering drops to 0 in that same frame.
        run.Stack.RemoveCake(pieces[1]);
        run.Host.Step();
        Assert.Equal(2f, run.RigFollower.Speed);
        Assert.Equal(0f, run.Steering.SpeedHorizontal);
    }

    [Fact]
    public void An_empty_row_before_the_finish_does_not_slow_the_rig()
    {
        using var run = new RunFixture(rigSpeed: 3f);
        run.Steering.SpeedHorizontal = 7f;

        // The row is already empty, so HasFinished is the one condition missing; five slowing
        // frames would have brought 3 down to 0.
        run.Host.Step(5);

        Assert.Equal(3f, run.RigFollower.Speed);
        Assert.Equal(7f, run.Steering.SpeedHorizontal);
    }

    [Fact]
    public void Camera_switch_and_steering_stop()
    {
        using var run = new RunFixture();
        run.Steering.SpeedHorizontal = 7f;

        // Both calls act at once, so the results are read without stepping a frame.
        run.Controller.ChangeCamera();
        run.Controller.StopHorizontalMovement();

        Assert.Equal(0, run.DefaultCam.Priority);
        Assert.Equal(1, run.SecondCam.Priority);
        Assert.Equal(0f, run.Steering.SpeedHorizontal);
    }

    /// <summary>
    /// Carries both the identifier that is compared and the behaviour that holds alreadyVerify, so
    /// it serves as a recipe piece or as a made layer.
    /// </summary>
    private static SceneObject Layer(RunFixture run, string name, char kind)
    {
        SceneObject o = run.Object(name, Vec3.Zero, "Form");
        o.AddComponent<CakeID>().cakeIdentifier = Id(kind);
        o.AddComponent<IngredientBehavior>();
        return o;
    }

    // Tagged like the mould, so the made cake's layers are exactly the ones listed.
    private static SceneObject MadeCake(RunFixture run, string layers)
    {
        SceneObject cake = run.Object("Made", Vec3.Zero, "Form");
        IngredientBehavior b = cake.AddComponent<IngredientBehavior>();
        // The order of the characters is the order in which layers are compared; an empty text
        // leaves the stack empty.
        for (int i = 0; i < layers.Length; i++) b.StackedIngredients.Add(Layer(run, "L" + i, layers[i]));
        return cake;
    }

    /// <summary>
    /// Any other character throws, so a typing slip in a case row fails its test instead of making
    /// a wrong layer.
    /// </summary>
    private static CakeIdentifier Id(char kind) => kind switch
    {
        '1' => CakeIdentifier.PieceOne,
        '2' => CakeIdentifier.PieceTwo,
        '3' => CakeIdentifier.PieceThree,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}
