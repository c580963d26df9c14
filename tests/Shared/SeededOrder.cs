using Xunit.Abstractions;
using Xunit.Sdk;

namespace Springform.Tests.Ordering;

/// <summary>
/// With SPRINGFORM_TEST_ORDER_SEED set to a number, the test classes and the tests inside each run
/// in an order shuffled by that seed, to show that no test leans on another having run first.
/// Without it xunit's usual order holds.
/// </summary>
public sealed class SeededOrder : ITestCaseOrderer, ITestCollectionOrderer
{
    public const string SeedVariable = "SPRINGFORM_TEST_ORDER_SEED";

    private static int? Seed =>
        int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out int seed) ? seed : null;

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase =>
        Shuffle(testCases.OrderBy(t => t.UniqueID, StringComparer.Ordinal), t => t.UniqueID);

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        Shuffle(testCollections.OrderBy(c => c.DisplayName, StringComparer.Ordinal), c => c.DisplayName);

    private static List<T> Shuffle<T>(IEnumerable<T> items, Func<T, string> key)
    {
        List<T> list = items.ToList();
        if (Seed is not int seed || list.Count < 2) return list;
        // Seeded by the first key too, so every class gets its own order from the one seed.
        var random = new Random(seed ^ StableHash(key(list[0])));
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    // string.GetHashCode differs between processes; a seed must give the same order every run.
    private static int StableHash(string text)
    {
        uint hash = 2166136261;
        foreach (char c in text) hash = (hash ^ c) * 16777619;
        return unchecked((int)hash);
    }
}
