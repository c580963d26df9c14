using System.Diagnostics;
using System.Globalization;

namespace Springform.Engine;

/// <summary>
/// Checkpoints of the program's start, for finding where its first frame's time goes: with
/// SPRINGFORM_STARTUP_TRACE=1 each <see cref="Mark"/> records the time and the thread, and the host
/// prints them when it ends. Off, a mark is one test of a flag. The start is once per process, so
/// the record is the process's own, filled from any thread.
/// </summary>
public static class StartupTrace
{
    private const int Capacity = 64;
    private static readonly long[] Times = new long[Capacity];
    private static readonly string[] Phases = new string[Capacity];
    private static readonly string?[] Threads = new string?[Capacity];
    private static readonly long[] Allocated = new long[Capacity];
    private static int _count;

    /// <summary>Whether marks are recorded (SPRINGFORM_STARTUP_TRACE=1, read once).</summary>
    public static bool Enabled { get; private set; } = Environment.GetEnvironmentVariable("SPRINGFORM_STARTUP_TRACE") == "1";

    /// <summary>Records <paramref name="phase"/> as done now; the first mark is the origin of the others. Marks past the 64th are dropped.</summary>
    public static void Mark(string phase)
    {
        if (!Enabled) return;
        int i = Interlocked.Increment(ref _count) - 1;
        if (i >= Capacity) return;
        Phases[i] = phase;
        Threads[i] = Thread.CurrentThread.Name;
        Allocated[i] = GC.GetAllocatedBytesForCurrentThread();
        Volatile.Write(ref Times[i], Stopwatch.GetTimestamp());
    }

    /// <summary>
    /// One line a mark, in the order they were made: milliseconds since the first mark, since the
    /// one before on the same thread, the kilobytes that thread allocated since then (each one
    /// touches fresh memory at the start, so it costs page faults), the thread ("main" for the
    /// unnamed one) and the phase.
    /// </summary>
    public static void Write(TextWriter to)
    {
        ArgumentNullException.ThrowIfNull(to);
        if (!Enabled) return;
        int n = Math.Min(Volatile.Read(ref _count), Capacity);
        if (n == 0) return;
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        Array.Sort(order, (a, b) => Times[a].CompareTo(Times[b]));
        long origin = Times[order[0]];
        var last = new Dictionary<string, int>(StringComparer.Ordinal);
        to.WriteLine("start-up trace: ms since the first mark, ms and KB allocated since the thread's mark before, thread, phase");
        foreach (int i in order)
        {
            string thread = Threads[i] ?? "main";
            bool seen = last.TryGetValue(thread, out int before);
            long since = seen ? Times[before] : origin;
            long bytes = Allocated[i] - (seen ? Allocated[before] : 0);
            last[thread] = i;
            to.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Milliseconds(Times[i] - origin),8:F2} {Milliseconds(Times[i] - since),8:F2} {bytes / 1024,7}  {thread,-12} {Phases[i]}"));
        }
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Starts a record afresh (tests).</summary>
    internal static void Reset(bool enabled)
    {
        Enabled = enabled;
        Volatile.Write(ref _count, 0);
    }
}
