/*
 * Checks how a Life component counts losses and gains and which events it raises, using named
 * objects of the "Lives" fixture scene. Each test opens its own LevelHost, loads the scene, takes
 * one object and compares its counters, and usually the ordered strings in EventProbe.Calls, with
 * what the calls should leave. That list is static; the host empties it when built and when
 * disposed, so one test's events do not reach the next.
 */
using Springform.Game.Level;

namespace Springform.Game.Tests.Level;

public class LifeTests
{
    private static Life Get(LevelHost game, string name) => game.Find("/" + name).GetComponent<Life>()!;

    [Fact]
    public void Losses_count_down_to_game_over_which_is_final()
    {
        using var game = new LevelHost();
        game.Load("Lives");
        Life life = Get(game, "Plain");
        Assert.Equal(3, life.Lifes);
        Assert.Empty(EventProbe.Calls);

        life.LostLife(1);
        Assert.Equal(2, life.Lifes);
        Assert.Equal(["Plain Lost"], EventProbe.Calls);

        // Five from two stops at 0 instead of -3, and the loss is recorded before the game over.
        life.LostLife(5);
        Assert.Equal(0, life.Lifes);
        Assert.Equal(0, life.CurrentLifesWithoutMaxLife);
        Assert.Equal(["Plain Lost", "Plain Lost", "Plain GameOver"], EventProbe.Calls);

        life.LostLife(1);
        life.AddLife(2);
        Assert.Equal(0, life.Lifes);
        Assert.Equal(3, EventProbe.Calls.Count);
    }

    [Fact]
    public void The_cap_limits_the_start_and_gains_yet_a_gain_still_raises()
    {
        using var game = new LevelHost();
        game.Load("Lives");
        Life life = Get(game, "Capped");
        Assert.Equal(3, life.Lifes);
        Assert.Equal(3, life.CurrentLifesWithMaxLife);

        // The count is already at the cap of 3, so only the event shows the call. After that 3 - 2
        // + 1 gives 2, below the cap.
        life.AddLife(2);
        Assert.Equal(3, life.Lifes);
        life.LostLife(2);
        life.AddLife(1);
        Assert.Equal(2, life.Lifes);
        Assert.Equal(["Capped Add", "Capped Lost", "Capped Add"], EventProbe.Calls);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-2, true)]
    [InlineData(0, false)]
    [InlineData(-2, false)]
    public void Amounts_below_one_do_nothing(int qtd, bool lose)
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
    public void Starting_with_no_lives_is_game_over_without_the_event()
    {
        using var game = new LevelHost();
        game.Load("Lives");
        Life life = Get(game, "Zero");

        // A gain cannot revive an object that started at 0, and neither call records an event.
        life.AddLife(1);
        life.LostLife(1);

        Assert.Equal(0, life.Lifes);
        Assert.Empty(EventProbe.Calls);
    }

    [Fact]
    public void A_huge_gain_does_not_wrap_around()
    {
        using var game = new LevelHost();
        game.Load("Lives");
        Life life = Get(game, "Plain");

        // 3 + int.MaxValue would wrap to -2147483646 in unchecked arithmetic; the count must stop
        // at int.MaxValue.
        life.AddLife(int.MaxValue);

        Assert.Equal(int.MaxValue, life.Lifes);
    }

    [Fact]
    public void Subscription_holds_a_handler_once()
    {
        using var game = new LevelHost();
        game.Load("Lives");
        Life life = Get(game, "Plain");
        Action<int, bool> handler = static (_, _) => { };
        Action<int, bool> other = static (_, _) => { };

        life.onChangeValue -= handler; // nothing subscribed: ignored
        life.onChangeValue += handler;
        // A plain C# event would now hold the handler twice; here one removal is enough to empty
        // it.
        life.onChangeValue += handler;
        Assert.Equal(1, life.ChangeValueSubscriberCount);

        life.onChangeValue -= other;
        Assert.Equal(1, life.ChangeValueSubscriberCount);
        life.onChangeValue -= handler;
        Assert.Equal(0, life.ChangeValueSubscriberCount);
    }
}
