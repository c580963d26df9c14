/*
 * Checks the array helpers Append, AppendMany and Insert, which return a new array and take null
 * as an empty one, and Shuffle, which reorders a list in place. The array tests copy the input
 * before the call and compare it afterwards, to show that it was left alone. Shuffle is pinned
 * down with scripted draws first, then run with its default random source to show that every order
 * can come up.
 */
using Springform.Game.Core;

namespace Springform.Game.Tests.Core;

public class ArrayUtilityTests
{
    private static readonly int[] One = [1];
    private static readonly string[] AB = ["a", "b"];

    public static TheoryData<string[]?, string, bool, string[]> AppendCases => new()
    {
        { ["a", "b"], "x", false, ["a", "b", "x"] },
        { ["a", "b"], "x", true, ["x", "a", "b"] },
        { [], "x", true, ["x"] },
        { null, "x", false, ["x"] },
        { null, "x", true, ["x"] },
    };

    [Theory]
    [MemberData(nameof(AppendCases))]
    public void Append_returns_a_new_longer_array(string[]? array, string item, bool onStart, string[] expected)
    {
        // A copy is needed here, since comparing the array with itself would hide a change made in
        // place.
        string[]? before = array?.ToArray();
        // The second argument selects the project's helper; LINQ's Append takes only the item.
        string[] result = array.Append(item, onStart);

        Assert.Equal(expected, result);
        Assert.NotSame(array, result);
        Assert.Equal(before, array);
    }

    public static TheoryData<string[]?, int, bool, string[]> AppendManyCases => new()
    {
        { ["a"], 2, true, ["x", "x", "a"] },
        { ["a"], 2, false, ["a", "x", "x"] },
        { ["a", "b"], 0, true, ["a", "b"] },
        { ["a", "b"], 1, false, ["a", "b", "x"] },
        { null, 3, false, ["x", "x", "x"] },
        { null, 0, true, [] },
    };

    [Theory]
    [MemberData(nameof(AppendManyCases))]
    public void Append_many_fills_the_new_entries_with_the_item(string[]? array, int qtd, bool onStart, string[] expected)
    {
        string[]? before = array?.ToArray();
        string[] result = array.AppendMany("x", qtd, onStart);

        Assert.Equal(expected, result);
        // A count of 0 still gives a new array, so callers may change the result without touching
        // their input.
        Assert.NotSame(array, result);
        Assert.Equal(before, array);
    }

    [Fact]
    public void Append_many_negative_count_throws() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => One.AppendMany(0, -1));

    /// <summary>
    /// An index equal to the length is allowed and appends. For null the index is ignored, so 5
    /// still gives a single item.
    /// </summary>
    public static TheoryData<string[]?, int, string[]> InsertCases => new()
    {
        { ["a", "b"], 0, ["x", "a", "b"] },
        { ["a", "b"], 1, ["a", "x", "b"] },
        { ["a", "b"], 2, ["a", "b", "x"] },
        { [], 0, ["x"] },
        { null, 5, ["x"] },
    };

    [Theory]
    [MemberData(nameof(InsertCases))]
    public void Insert_puts_the_item_at_the_index(string[]? array, int index, string[] expected)
    {
        string[]? before = array?.ToArray();
        string[] result = array.Insert("x", index);

        Assert.Equal(expected, result);
        Assert.NotSame(array, result);
        Assert.Equal(before, array);
    }

    /// <summary>
    /// For the two items of AB the valid range is 0 to 2, and these are its nearest neighbours
    /// outside.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Insert_outside_the_array_throws(int index) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AB.Insert("x", index));

    /// <summary>Hands out scripted draws and records the bound of each.</summary>
    private sealed class ScriptedRandom(params int[] draws) : Random
    {
        /// <summary>
        /// Running past the scripted draws throws, so a shuffle that draws too often fails the
        /// test.
        /// </summary>
        private int _next;
        public List<int> Bounds { get; } = [];

        /// <summary>
        /// Only this overload is scripted, so Shuffle has to draw through Next(maxValue) for the
        /// script to apply.
        /// </summary>
        public override int Next(int maxValue)
        {
            Bounds.Add(maxValue);
            return draws[_next++];
        }
    }

    /// <summary>
    /// Each draw names the partner of the last unshuffled item. For 1, 1, 0 the list goes from abcd
    /// to adcb, then acdb, then cadb. Drawing the item's own index, as in 3, 2, 1, leaves it in
    /// place.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, "bcda")]
    [InlineData(new[] { 3, 2, 1 }, "abcd")]
    [InlineData(new[] { 1, 1, 0 }, "cadb")]
    public void Shuffle_swaps_from_the_end_with_draws_over_the_unshuffled_part(int[] draws, string expected)
    {
        var list = new List<char>("abcd");
        var rng = new ScriptedRandom(draws);

        AppArrayExtensions.Shuffle(list, rng);

        Assert.Equal(expected, new string(list.ToArray()));
        // The bound shrinks by one per swap and ends at 2, because the last remaining item has
        // nothing to swap with. A constant bound of 4 would make some orders likelier than others.
        Assert.Equal([4, 3, 2], rng.Bounds);
    }

    [Fact]
    public void Shuffle_of_short_lists_changes_nothing()
    {
        var empty = new List<int>();
        var one = new List<int> { 42 };
        empty.Shuffle();
        one.Shuffle();
        Assert.Empty(empty);
        Assert.Equal([42], one);
    }

    [Fact]
    public void Shuffle_can_give_every_permutation_of_three()
    {
        var seen = new HashSet<string>();
        // Stops as soon as all six orders have been seen. With a fair shuffle the chance of
        // missing one in 3000 tries is negligible, so a failure means an order that cannot be
        // reached.
        for (int i = 0; i < 3000 && seen.Count < 6; i++)
        {
            char[] items = ['a', 'b', 'c'];
            items.Shuffle();
            seen.Add(new string(items));
        }
        Assert.Equal(6, seen.Count);
    }
}
