/*
 * Drives tagged objects into the mould's trigger and checks which layers appear, when the cake is
 * verified and when the mould is emptied. Mould() builds a started level with a known recipe, and
 * Arrive() uses two frames per object, the second being the frame of entry. Delays are therefore
 * counted from the end of an Arrive() call, at 0.02 s a frame. Verdicts are read from the log,
 * which Mould() clears after the setup.
 */
using Springform.Engine;
using Springform.Game.Gameplay;

namespace Springform.Game.Tests.Gameplay;

public sealed class CakeCollectorTests
{
    private const string Completo = "Bolo completo";

    private static readonly Vec3 Away = new(30f, -20f, 0f);

    [Fact]
    public void Three_arrivals_show_the_layers_in_order_verify_once_and_empty_the_mould_two_seconds_later()
    {
        using var run = Mould();

        Arrive(run, "IngredientTwo");
        Assert.True(run.Bottom.ActiveSelf);
        Assert.False(run.Mid.ActiveSelf);
        Assert.Equal(CakeIdentifier.PieceTwo, Id(run.Bottom));
        // ColorID follows the kind that arrived last, not the number of layers: 2 here, then 1,
        // then 3.
        Assert.Equal(2, run.Mould.ColorID);
        Assert.Equal(1, run.Logged("Bottom")); // the bottom layer is written to the log

        Arrive(run, "IngredientOne");
        Assert.True(run.Mid.ActiveSelf);
        Assert.False(run.Top.ActiveSelf);
        Assert.Equal(CakeIdentifier.PieceOne, Id(run.Mid));
        Assert.Equal(1, run.Mould.ColorID);
        Assert.Empty(run.Verdicts());

        Arrive(run, "IngredientThree");
        Assert.True(run.Top.ActiveSelf);
        Assert.Equal(CakeIdentifier.PieceThree, Id(run.Top));
        Assert.Equal(3, run.Mould.ColorID);
        Assert.Equal([Completo, Completo, Completo], run.Verdicts()); // one verification, three matching layers
        Assert.Equal(1, run.Logged("Bottom"));

        // The clean-up is due 2 / 0.02 = 100 frames after the entry, so after 99 the mould must
        // still be full.
        run.Host.Step(99);
        Assert.True(run.Top.ActiveSelf);
        run.Host.Step(); // 2 s after the third arrival
        Assert.False(run.Bottom.ActiveSelf);
        Assert.False(run.Mid.ActiveSelf);
        Assert.False(run.Top.ActiveSelf);
        Assert.Equal(0, run.Mould.ColorID);
        Assert.Empty(run.Mould.Received);
        Assert.Equal(CakeIdentifier.PieceTwo, Id(run.Bottom)); // identifiers stay until overwritten
    }

    [Fact]
    public void A_fourth_arrival_before_the_clean_up_shows_nothing_and_verifies_nothing()
    {
        using var run = Mould();
        Arrive(run, "IngredientTwo");
        Arrive(run, "IngredientOne");
        Arrive(run, "IngredientThree");

        // A tagged arrival is recorded even when the mould is full, hence a count of 4, but the
        // top layer keeps its identifier.
        Arrive(run, "IngredientOne");

        Assert.Equal(4, run.Mould.Received.Count);
        Assert.Equal(CakeIdentifier.PieceThree, Id(run.Top));
        Assert.Equal(3, run.Verdicts().Length);

        run.Host.Step(100);
        Assert.Empty(run.Mould.Received);
        Assert.False(run.Top.ActiveSelf);
        Assert.Equal(3, run.Verdicts().Length);
    }

    [Fact]
    public void An_untagged_arrival_with_one_layer_shown_gives_it_the_current_identifier_and_logs_it_again()
    {
        using var run = Mould();
        Arrive(run, "IngredientTwo");
        // A wrong value makes the rewrite visible: ColorID is still 2, so the layer must go back
        // to PieceTwo. The untagged object itself is not recorded.
        run.Bottom.GetComponent<CakeID>()!.cakeIdentifier = CakeIdentifier.PieceThree;

        Arrive(run, "Untagged");

        Assert.Equal(CakeIdentifier.PieceTwo, Id(run.Bottom));
        Assert.Equal(2, run.Logged("Bottom"));
        Assert.Single(run.Mould.Received);
        Assert.False(run.Mid.ActiveSelf);
    }

    [Fact]
    public void An_untagged_arrival_at_a_full_mould_verifies_again_and_schedules_a_second_clean_up()
    {
        using var run = Mould();
        Arrive(run, "IngredientTwo");
        Arrive(run, "IngredientOne");
        Arrive(run, "IngredientThree");
        // Made wrong on purpose. The untagged arrival writes PieceThree back before the check, so
        // three layers match again and the verdicts go from 3 to 6.
        run.Top.GetComponent<CakeID>()!.cakeIdentifier = CakeIdentifier.PieceOne;
        run.Host.Step(40);

        Arrive(run, "Untagged");

        Assert.Equal(CakeIdentifier.PieceThree, Id(run.Top));
        Assert.Equal(6, run.Verdicts().Length);
        // Counting from the third arrival, the untagged object enters at frame 40 + 2 = 42. These
        // 60 frames lead to 102, past the first clean-up at 100; the second is due at 42 + 100 =
        // 142, where the last 40 frames end.
        run.Host.Step(60); // the first clean-up
        Assert.Empty(run.Mould.Received);
        Assert.True(run.Mould.IsInvoking("CleanForm"));
        run.Host.Step(40);
        Assert.False(run.Mould.IsInvoking("CleanForm"));
    }

    // The shipped level's mould layers carry only an identifier: a matching layer has no flag to set.
    [Fact]
    public void Verifying_a_mould_whose_layers_have_no_behaviour_does_not_fail_the_frame()
    {
        using var run = Mould();
        foreach (SceneObject layer in new[] { run.Bottom, run.Mid, run.Top })
            SceneManager.Destroy(layer.GetComponent<IngredientBehavior>()!);
        run.Host.Step();

        Arrive(run, "IngredientTwo");
        Arrive(run, "IngredientOne");
        Arrive(run, "IngredientThree");

        Assert.Equal([Completo, Completo, Completo], run.Verdicts());
        // Each matching layer adds one to the count, even with no flag to set.
        Assert.Equal(3, run.Controller.CakeCompleted);
    }

    /// <summary>A running level whose recipe is the cake Two, One, Three.</summary>
    private static RunFixture Mould()
    {
        // The caller owns the fixture and must dispose it.
        var run = new RunFixture();
        run.SetRecipe(CakeIdentifier.PieceTwo, CakeIdentifier.PieceOne, CakeIdentifier.PieceThree);
        run.StartRun();
        run.Host.ClearLog();
        return run;
    }

    /// <summary>A tagged object drives into the mould's trigger, and out again after the frame it entered.</summary>
    private static void Arrive(RunFixture run, string tag)
    {
        // Spends one frame outside the trigger, so that the move to the mould is seen as an entry
        // in the next. The move back out takes effect in whatever frame the caller steps next.
        SceneObject o = run.Mover(tag + "Flavour", tag, Away);
        run.Host.Step();
        o.Transform.Position = RunFixture.FormAt;
        run.Host.Step();
        o.Transform.Position = Away;
    }

    private static CakeIdentifier Id(SceneObject layer) => layer.GetComponent<CakeID>()!.cakeIdentifier;
}
