using System.Diagnostics;
using Springform.Engine;
using Xunit.Abstractions;

namespace Springform.Reliability.Tests;

/// <summary>What the child process writes, and how a trial checks what it left.</summary>
internal static class StoreTrial
{
    public const string CountKey = "Trial_Count";
    public const string TextKey = "Trial_Text";

    /// <summary>A few kilobytes that tell which write they belong to, so a write takes long enough to be cut.</summary>
    public static string Payload(int n) => n + ":" + new string((char)('a' + n % 26), 2000 + n % 7 * 900);
}

/// <summary>
/// kill -9 of a process that writes the save store in a loop, at a random moment: afterwards the
/// file parses and holds the values of the last write or of the one before, never a mix or less.
/// </summary>
public sealed class KillTests(ITestOutputHelper output)
{
    [Fact]
    public void A_store_killed_while_writing_keeps_the_old_or_the_new_values()
    {
        int trials = Campaign.Count(0) is int n and > 0 ? Math.Min(n, 1000) : 40;
        var random = new Random(Campaign.Seed);
        string dir = Directory.CreateTempSubdirectory("springform-kill-").FullName;
        string path = Path.Combine(dir, PrefsStoreBackend.FileName);
        int lost = 0, cutWrites = 0, before = 0;
        var faults = new List<string>();
        try
        {
            for (int t = 0; t < trials; t++)
            {
                int acknowledged = RunAndKill(dir, TimeSpan.FromMilliseconds(5 + random.Next(120)), before);
                if (File.Exists(path + PrefsStoreBackend.TempSuffix)) cutWrites++;

                var log = new RuntimeLog();
                var problems = new List<string>();
                log.LineWritten += l => problems.Add(l.Text);
                var store = new PrefsStoreBackend(path, log);
                int count = store.GetInt(StoreTrial.CountKey, 0);
                string text = store.GetString(StoreTrial.TextKey, "");
                // Each number is written as two saves: the count, then its text (none before the first).
                bool whole = count >= Math.Max(before, acknowledged) && count <= acknowledged + 1
                    && (text == StoreTrial.Payload(count) || text == (count <= 1 ? "" : StoreTrial.Payload(count - 1)));
                if (!whole || problems.Count > 0)
                {
                    lost++;
                    faults.Add($"trial {t}: acknowledged {acknowledged}, found {count} / {text[..Math.Min(12, text.Length)]} {string.Join("; ", problems)}");
                }
                Assert.False(File.Exists(path + PrefsStoreBackend.TempSuffix), "the stale temporary file survived a start");
                before = count;
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        output.WriteLine($"kill -9: {trials} trials (seed {Campaign.Seed}), {cutWrites} killed inside a write, {lost} with data lost");
        Assert.True(lost == 0, string.Join("\n", faults));
    }

    /// <summary>Starts the writer, kills it after <paramref name="after"/> of writing; returns the last number it reported saved.</summary>
    private static int RunAndKill(string dir, TimeSpan after, int startedFrom)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        start.ArgumentList.Add("store-writer");
        start.ArgumentList.Add(dir);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the writer did not start");
        string? ready = child.StandardOutput.ReadLine();
        Assert.Equal("ready", ready);
        Thread.Sleep(after);
        child.Kill(); // SIGKILL on Unix: no handler, no flush
        child.WaitForExit();
        int last = startedFrom;
        while (child.StandardOutput.ReadLine() is string line)
            if (int.TryParse(line, System.Globalization.CultureInfo.InvariantCulture, out int n)) last = n;
        return last;
    }
}
