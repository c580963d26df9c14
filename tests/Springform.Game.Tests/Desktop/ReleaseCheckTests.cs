using System.Diagnostics;
using System.Runtime.CompilerServices;
using Springform.Desktop;

namespace Springform.Game.Tests.Desktop;

/// <summary>
/// build/check-release.sh, the check of a published build that the tests do not run (the native
/// one), run here on the program the tests built: it passes on a sound build and catches a build
/// that plays a level differently from its reference.
/// </summary>
public sealed class ReleaseCheckTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("springform-release-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string ThisFile([CallerFilePath] string path = "") => path;

    private static string Script =>
        Path.Combine(SourceGenerators.FindRepositoryRoot(Path.GetDirectoryName(ThisFile())!)!, "build", "check-release.sh");

    /// <summary>A program file that runs the tests' build of the game, after <paramref name="filter"/> (a shell pipe stage) for its output.</summary>
    private string Program(string name, string filter = "cat")
    {
        string path = Path.Combine(_dir, name);
        string dll = Path.Combine(AppContext.BaseDirectory, "Springform.dll");
        File.WriteAllText(path, $"#!/usr/bin/env bash\nset -o pipefail\ndotnet '{dll}' \"$@\" 2>&1 | {filter}\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    private static async Task<(int Code, string Output)> Check(string? levels, params string[] programs)
    {
        var start = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["CHECK_LEVELS"] = levels;
        start.ArgumentList.Add(Script);
        foreach (string p in programs) start.ArgumentList.Add(p);
        using var process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        await process.WaitForExitAsync(limit.Token);
        return (process.ExitCode, await output + await error);
    }

    [Fact]
    public async Task A_sound_build_passes_and_one_that_plays_a_level_differently_fails_naming_the_level()
    {
        if (OperatingSystem.IsWindows()) return; // a shell script: the release check runs where bash does

        string build = Program("build");
        (int code, string output) = await Check(null, build, Program("reference"));
        Assert.True(code == 0, output);
        Assert.Matches(@"release check: \d+ passed, 0 failed", output);

        // The same build, but with level 4's score off (a digit more).
        string off = Program("off", @"sed -E '/^run: level 4,/s/score ([0-9]+)/score \19/'");
        (code, output) = await Check("3 4", off, build);
        Assert.Equal(1, code);
        Assert.Contains("FAIL: level 4 differs from the reference", output, StringComparison.Ordinal);
        Assert.Matches(@"release check: \d+ passed, 1 failed", output);
    }
}
