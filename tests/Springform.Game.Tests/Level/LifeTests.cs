/*
 * Checks how a Life component counts lives, limits them and raises its events. Each test loads the
 * "Lives" scene anew, picks an object by name for its starting setup (plain, capped or without
 * lives), and compares the count with the entries that bound handlers left in EventProbe.Calls.
 */
using Springform.Game.Level;

namespace Springform.Game.Tests.Level;

public class LifeTests
{
    private static Life Get(LevelHost game, string name) => game.Find("/" + name).GetComponent<Life>()!;

    [Fact]
    public void Losses_CountDownToGameOver_WhichIsFinal()
    {
        using var game = new LevelHost();
        game.Load("Lives");
        Life life = Get(game, "Plain");
        Assert.Equal(3, life.Lifes);
        Assert.Empty(EventProbe.Calls);

        life.LostLife(1);
        Assert.Equal(2, life.Lifes);
        Assert.Equal(["Plain Lost"], EventProbe.Calls);

        // Taking 5 from 2 stops at 0 instead of reaching -3, and this one loss raises Lost and
        // then GameOver.
        life.LostLife(5);
        Assert.Equal(0, life.Lifes);
        Assert.Equal(0, life.CurrentLifesWithoutMaxLife);
        Assert.Equal(["Plain Lost", "Plain Lost", "Plain GameOver"], EventProbe.Calls);

        // Once the game is over, losses and gains are both ignored, so the list stays at three
        // entries.
        life.LostLife(1);
        life.AddLife(2);
        Assert.Equal(0, life.Lifes);
        Assert.Equal(3, EventProbe.Calls.Count);
    }

    [Fact]
    public void TheCap_LimitsTheStart_AndGains_YetAGainStillRaises()
    {
        using var game = new LevelHost();
        game.Load("Lives");
        Life life = Get(game, "Capped");
        Assert.Equal(3, life.Lifes);
        Assert.Equal(3, life.CurrentLifesWithMaxLife);

        // Already at the cap of 3, so the count does not move, yet the Add event is raised. The
        // next two calls give 3 - 2 + 1 = 2, below the cap.
        life.AddLife(2);
        Assert.Equal(3, life.Lifes);
        life.LostLife(2);
        life.AddLife(1);
        Assert.Equal(2, life.Lifes);
        Assert.Equal(["Capped Add", "Capped Lost", "Capped Add"], EventProbe.Calls);
    }

    /// <summary>
    /// Without this rule a loss of -2 would add two lives, and a gain of -2 would take them.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-2, true)]
    [InlineData(0, false)]
    [InlineData(-2, false)]
    public void AmountsBelowOne_DoNothing(int qtd, bool lose)
    {
        using var game = new LevelHost();
        game.Load("Lives");
        Life life = Get(game, "Plain");

        if (lose) life.LostLife(qtd);
        else life.AddLife(qtd);

        Assert.Equal(3, life.Lifes);
        Assert.Empty(EventProbe.Calls);
    }

    [Fact]
    public void StartingWithNoLives_IsGameOverWithoutTheEvent()
    {
        using var game = new LevelHost();
        game.Load("Lives");
        Life life = Get(game, "Zero");

        // Starting at zero counts as already over: the gain is refused, and the loss raises
        // neither Lost nor GameOver.
        life.AddLife(1);
        life.LostLife(1);

        Assert.Equal(0, life.Lifes);
        Assert.Empty(EventProbe.Calls);
    }

    [Fact]
    public void AHugeGain_DoesNotWrapAround()
    {
        using var game = new LevelHost();
        game.Load("Lives");
        Life life = Get(game, "Plain");

        // In wrapping 32-bit arithmetic 3 + int.MaxValue would turn negative; the count must stop
        // at int.MaxValue.
        life.AddLife(int.MaxValue);

        Assert.Equal(int.MaxValue, life.Lifes);
    }

    [Fact]
    public void Subscription_HoldsAHandlerOnce()
    {
        using var game = new LevelHost();
        game.Load("Lives");
        Life life = Get(game, "Plain");
        Action<int, bool> handler = static (_, _) => { };
        Action<int, bool> other = static (_, _) => { };

        life.onChangeValue -= handler; // nothing subscribed: ignored
        life.onChangeValue += handler;
        // A plain C# event would now hold the handler twice and need two removals; here the second
        // add is dropped.
        life.onChangeValue += handler;
        Assert.Equal(1, life.ChangeValueSubscriberCount);

        life.onChangeValue -= other;
        Assert.Equal(1, life.ChangeValueSubscriberCount);
        life.onChangeValue -= handler;
        Assert.Equal(0, life.ChangeValueSubscriberCount);
    }
}
