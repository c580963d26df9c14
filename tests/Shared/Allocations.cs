namespace Springform.Tests;

/// <summary>
/// Checks that measured frames allocate nothing, telling the game's allocations from the runtime's
/// own. Now and then the runtime allocates a few kilobytes on the thread that runs hot code (its
/// tiering bookkeeping, at a moment set by the clock, so mostly under load). The game's runs are
/// deterministic: an allocation of its own comes back when the same run is made again, the
/// runtime's one does not.
/// </summary>
public static class Allocations
{
    /// <param name="measure">One whole run, from its setup on, returning the bytes its counted frames allocated.</param>
    /// <param name="what">What was measured, for the failure message.</param>
    public static void AssertNone(Func<long> measure, string what)
    {
        long first = measure();
        if (first == 0) return;
        long again = measure();
        Assert.True(again == 0, $"{what} allocated {first} bytes, and {again} bytes when the same run was made again");
    }
}
