using System.Diagnostics;
using System.Globalization;

namespace Springform.Reliability.Tests;

internal enum Outcome
{
    Loaded,
    CleanError,
}

/// <summary>
/// Runs the cases of one fuzz target on every core, each under a watchdog, and tallies them.
/// SPRINGFORM_FUZZ_COUNT (cases per target) and SPRINGFORM_FUZZ_SEED change the campaign; the
/// default is the one CI runs.
/// </summary>
internal sealed class Campaign
{
    /// <summary>Far above what any case takes (milliseconds); only a case that never ends reaches it.</summary>
    public static readonly TimeSpan Watchdog = TimeSpan.FromSeconds(10);

    public static int Seed => int.TryParse(Environment.GetEnvironmentVariable("SPRINGFORM_FUZZ_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) ? s : 1;

    public static int Count(int ciDefault) =>
        int.TryParse(Environment.GetEnvironmentVariable("SPRINGFORM_FUZZ_COUNT"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : ciDefault;

    /// <summary>The generator of one case: the same target, seed and index give the same input.</summary>
    public static Random CaseRandom(string target, int index)
    {
        // Not string.GetHashCode: it differs from one process to the next.
        int hash = 17;
        foreach (char c in target) hash = unchecked(hash * 31 + c);
        return new Random(unchecked((hash * 31 + Seed) * 1_000_003 + index));
    }

    public int Loaded;
    public int CleanErrors;
    public readonly List<string> Crashes = [];
    public readonly List<string> Hangs = [];
    public TimeSpan Longest;

    public int Tried => Loaded + CleanErrors + Crashes.Count + Hangs.Count;

    public string Summary(string target) =>
        $"{target}: {Tried} inputs (seed {Seed}): {CleanErrors} clean errors, {Loaded} loaded, {Crashes.Count} crashes, {Hangs.Count} hangs; longest case {Longest.TotalMilliseconds:F0} ms";

    /// <summary>Runs <paramref name="count"/> cases of <paramref name="run"/> (case index → outcome) on worker threads.</summary>
    public static Campaign Run(string target, int count, Func<int, Outcome> run)
    {
        var campaign = new Campaign();
        int next = -1;
        int workers = Math.Max(1, Environment.ProcessorCount);
        var started = new long[workers];
        var current = new int[workers];
        var threads = new Thread[workers];
        var gate = new Lock();
        for (int w = 0; w < workers; w++)
        {
            int worker = w;
            started[worker] = -1;
            threads[w] = new Thread(() =>
            {
                while (true)
                {
                    int i = Interlocked.Increment(ref next);
                    if (i >= count) break;
                    current[worker] = i;
                    long t0 = Stopwatch.GetTimestamp();
                    Volatile.Write(ref started[worker], t0);
                    string? crash = null;
                    Outcome outcome = Outcome.Loaded;
                    try
                    {
                        outcome = run(i);
                    }
                    catch (Exception e)
                    {
                        crash = $"{target} case {i} (seed {Seed}): {e.GetType().Name}: {e.Message}\n{e.StackTrace}";
                    }
                    Volatile.Write(ref started[worker], -1);
                    TimeSpan took = Stopwatch.GetElapsedTime(t0);
                    lock (gate)
                    {
                        if (took > campaign.Longest) campaign.Longest = took;
                        if (crash is not null) campaign.Crashes.Add(crash);
                        else if (outcome == Outcome.Loaded) campaign.Loaded++;
                        else campaign.CleanErrors++;
                    }
                }
            }) { IsBackground = true, Name = $"{target} fuzz {w}" };
            threads[w].Start();
        }

        // The watchdog: a case still running past the limit is a hang; its thread is left behind.
        var alive = new HashSet<int>(Enumerable.Range(0, workers));
        while (alive.Count > 0)
        {
            foreach (int w in alive.ToArray())
            {
                if (threads[w].Join(10))
                {
                    alive.Remove(w);
                    continue;
                }
                long t0 = Volatile.Read(ref started[w]);
                if (t0 >= 0 && Stopwatch.GetElapsedTime(t0) > Watchdog)
                {
                    lock (gate) campaign.Hangs.Add($"{target} case {current[w]} (seed {Seed}) ran past {Watchdog.TotalSeconds:F0} s");
                    alive.Remove(w);
                }
            }
        }
        return campaign;
    }
}
