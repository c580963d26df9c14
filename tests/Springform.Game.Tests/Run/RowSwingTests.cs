using Springform.Engine;
using Springform.Game.Gameplay;

namespace Springform.Game.Tests.Run;

/// <summary>
/// The demo player's model of the row's sideways swing against the row the physics moves: the
/// planner steers long rows by it, so it must foresee where each piece will be seconds ahead.
/// </summary>
public sealed class RowSwingTests
{
    [Theory]
    [InlineData(4, 700)]  // a short row passing the first obstacles
    [InlineData(3, 1200)] // thirteen pieces swung towards the top's lane
    [InlineData(6, 1500)] // sixteen, half of them with tops, on the way to the crowns
    public void The_model_foresees_the_row_of_a_played_level_for_four_seconds(int template, int fromFrame)
    {
        using var run = new LevelRun(storedLevel: template);
        var driver = new AutoplayDriver(seed: 1);
        while (run.Frame < fromFrame) run.PlayFrame(driver);

        var read = new List<RowPlanner.Piece>();
        Rigidbody controller = RowPlanner.ReadRow(run.Stack, [], read)!;
        List<SceneObject> row = [.. run.Stack.Cake];
        Assert.True(read.Count >= 3, $"only {read.Count} pieces in the row");
        var model = new RowSwing(read.Count);
        model.Load(read);
        double modelled = run.Host.Runtime.Clock.FixedTime;
        float worst = 0f, swing = 0f;
        for (int frame = 0; frame < 240; frame++)
        {
            run.PlayFrame(driver);
            while (modelled + RowSwing.StepSeconds <= run.Host.Runtime.Clock.FixedTime + 1e-9)
            {
                model.Step(controller.Transform.Position.Z);
                modelled += RowSwing.StepSeconds;
            }
            // A spawn or a knock-out changes the chain: the model is read afresh then, as the demo does.
            if (run.Stack.Cake.Count != row.Count || run.KnockedOut > 0) break;
            for (int p = 0; p < row.Count; p++)
            {
                float z = row[p].Transform.Position.Z;
                worst = MathF.Max(worst, MathF.Abs(z - model.Z(p)));
                swing = MathF.Max(swing, MathF.Abs(z - controller.Transform.Position.Z));
            }
        }

        // The row swung well off the runner's lane, and the model stayed with it.
        Assert.True(swing > 0.3f, $"the row swung only {swing} off the runner's lane");
        Assert.True(worst < 0.05f, $"the model was {worst} off the row");
    }
}
