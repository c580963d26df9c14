/*
 * Runs the generate commands against a throwaway copy of the few repository files they need, so
 * the real sources are never rewritten. The constructor finds the real repository from the
 * compile-time path of this source, copies the scene and the two manager sources, and moves the
 * current directory into the copy, from where the commands find their root. Each test then spoils
 * or changes something in the copy, calls Run and checks the exit code, the output and the text
 * left on disk. Dispose has to leave the copy before it can delete it.
 */
using System.Runtime.CompilerServices;
using Springform.Desktop;

namespace Springform.Game.Tests.Desktop;

/// <summary>The "generate" commands on a copy of the repository's scene and manager sources.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class GenerateCommandTests : IDisposable
{
    private readonly string _repo = Directory.CreateTempSubdirectory("springform-gen-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the directory from
    /// before the move.
    /// </summary>
    private readonly string _cwd = Directory.GetCurrentDirectory();

    public GenerateCommandTests()
    {
        // The tests run from a build folder, so the search starts at the source's own folder. The
        // sources must therefore still be where they were compiled.
        string real = SourceGenerators.FindRepositoryRoot(Path.GetDirectoryName(ThisFile())!)!;
        // A stub will do: the generators need the file to recognise the root, and the copy has no
        // projects to list.
        File.WriteAllText(Path.Combine(_repo, SourceGenerators.SolutionFile), "<Solution />");
        foreach (string rel in new[] { SourceGenerators.SceneFile, SourceGenerators.ScreensSource, SourceGenerators.SoundsSource })
        {
            string target = Path.Combine(_repo, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(real, rel), target);
        }
        // Started from deep inside the repository, as a developer would.
        string deep = Path.Combine(_repo, "src", "Springform.Game", "UI");
        // The folder exists because the loop above copied CanvasManager.cs into it.
        Directory.SetCurrentDirectory(deep);
    }

    public void Dispose()
    {
        // Leave first, then delete: Windows does not delete a process's current directory, and
        // later tests need a directory that exists.
        Directory.SetCurrentDirectory(_cwd);
        Directory.Delete(_repo, recursive: true);
    }

    /// <summary>
    /// The compiler fills in the path of the calling source when the argument is left out, so it
    /// must be called without one.
    /// </summary>
    private static string ThisFile([CallerFilePath] string path = "") => path;

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLineApp.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData("screens", "src/Springform.Game/UI/CanvasManager.cs", "#region Generated Enums")]
    [InlineData("sounds", "src/Springform.Game/Audio/AudioManager.cs", "#region Generated Enums")]
    public void Generate_rewrites_the_managers_region_and_names_the_file(string what, string source, string marker)
    {
        string path = Path.Combine(_repo, source);
        string original = File.ReadAllText(path);
        // Points just behind the marker. The next line searches from there for the end of that
        // line and inserts the stale line below it, inside the region. The file then differs from
        // what the scene yields, so the command has something to rewrite.
        int at = original.IndexOf(marker, StringComparison.Ordinal) + marker.Length;
        File.WriteAllText(path, original.Insert(original.IndexOf('\n', at) + 1, "    // stale line from an old generation\n"));

        (int code, string output, string error) = Run("generate", what);

        Assert.True(code == 0, error);
        // The rows use forward slashes; GetFullPath turns them into the platform's separators, as
        // in the printed path. Comparing the whole output also shows that no other file is named.
        Assert.Equal("Rewrote " + Path.GetFullPath(path), output.Trim());
        string rewritten = File.ReadAllText(path);
        Assert.DoesNotContain("stale line", rewritten, StringComparison.Ordinal);
        Assert.Contains(marker, rewritten, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("screens", "src/Springform.Game/UI/CanvasManager.cs")]
    [InlineData("sounds", "src/Springform.Game/Audio/AudioManager.cs")]
    public void A_second_run_on_an_unchanged_scene_says_unchanged_and_leaves_the_file_alone(string what, string source)
    {
        string path = Path.Combine(_repo, source);
        // The first run brings the copy in line with the scene, whatever state the checked-in
        // source was in, so the second has nothing to change.
        Assert.Equal(0, Run("generate", what).Code);
        DateTime written = File.GetLastWriteTimeUtc(path);
        // Moved back by an hour so that a rewrite with identical text would still show in the
        // time, even on a file system with coarse time stamps.
        File.SetLastWriteTimeUtc(path, written.AddHours(-1));
        string before = File.ReadAllText(path);

        (int code, string output, string error) = Run("generate", what);

        Assert.True(code == 0, error);
        Assert.Equal("Unchanged " + Path.GetFullPath(path), output.Trim());
        Assert.Equal(before, File.ReadAllText(path));
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(path));
    }

    /// <summary>
    /// The option is accepted both before and after the command. DIR stands for the folder, whose
    /// path is not known until the test runs and so cannot be written in an attribute.
    /// </summary>
    [Theory]
    [InlineData("--assets", "DIR", "generate", "screens")]
    [InlineData("generate", "screens", "--assets", "DIR")]
    public void Generate_reads_the_scene_of_the_assets_folder_when_one_is_given(params string[] args)
    {
        string other = Path.Combine(_repo, "other-assets");
        Directory.CreateDirectory(Path.Combine(other, "scenes"));
        string scene = File.ReadAllText(Path.Combine(_repo, SourceGenerators.SceneFile));
        // The new name exists in this scene alone, so finding it in the source proves which scene
        // was read.
        File.WriteAllText(Path.Combine(other, "scenes", "Level.scene.json"), scene.Replace("\"FailedLevel\"", "\"LostLevel\"", StringComparison.Ordinal));

        (int code, string output, string error) = Run([.. args.Select(a => a == "DIR" ? other : a)]);

        Assert.True(code == 0, error);
        Assert.StartsWith("Rewrote ", output, StringComparison.Ordinal);
        string rewritten = File.ReadAllText(Path.Combine(_repo, SourceGenerators.ScreensSource));
        // The comma narrows the match to an entry of the enumeration, since the bare name may also
        // occur elsewhere in the source.
        Assert.Contains("LostLevel,", rewritten, StringComparison.Ordinal);
        Assert.DoesNotContain("FailedLevel,", rewritten, StringComparison.Ordinal);
    }

    /// <summary>
    /// Besides a missing closing line, the rows cover text that looks like one but does not count:
    /// a commented-out directive, one that follows a brace on the same line, and the shortened
    /// "#end".
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenRegions => new()
    {
        // command, source, the closing line removed or spoiled, its replacement
        // The next "#endregion" text stands in a doc comment further down: it must not count.
        { "screens", SourceGenerators.ScreensSource, "\n#endregion\n\n    private void _activeCanvas", "\n\n    private void _activeCanvas" },
        { "screens", SourceGenerators.ScreensSource, "}\n#endregion", "}\n" },
        { "screens", SourceGenerators.ScreensSource, "}\n#endregion", "}\n// #endregion" },
        { "sounds", SourceGenerators.SoundsSource, "\n    #endregion\n", "\n" },
        { "sounds", SourceGenerators.SoundsSource, "\n    #endregion\n", "\n    }#endregion\n" },
        { "sounds", SourceGenerators.SoundsSource, "#endregion", "#end" },
    };

    [Theory]
    [MemberData(nameof(BrokenRegions))]
    public void A_region_not_closed_by_an_endregion_line_is_an_error_with_exit_code_2_and_left_alone(string what, string source, string closing, string replacement)
    {
        string path = Path.Combine(_repo, source);
        string original = File.ReadAllText(path);
        int at = original.IndexOf(closing, StringComparison.Ordinal);
        // If the source no longer contains the text, nothing would be broken and the test would
        // check the wrong thing. The rows write line ends as \n, so the copied source must use
        // them too.
        Assert.True(at >= 0, $"the fixture text is not in {source}");
        string broken = string.Concat(original.AsSpan(0, at), replacement, original.AsSpan(at + closing.Length));
        File.WriteAllText(path, broken);

        (int code, string output, string error) = Run("generate", what);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.StartsWith($"error: generate {what} failed: ", error, StringComparison.Ordinal);
        Assert.Contains("left unchanged", error, StringComparison.Ordinal);
        // The file must equal the broken text, not the original: a failed run neither repairs nor
        // half-writes it.
        Assert.Equal(broken, File.ReadAllText(path));
    }

    // A screen's or a clip's name is written into the source: a byte of it that is not UTF-8 must
    // stop the run, not become a U+FFFD in the enumeration.
    [Theory]
    [InlineData("screens", SourceGenerators.ScreensSource, "\"CompletedLevel\"")]
    [InlineData("sounds", SourceGenerators.SoundsSource, "\"sounds/")]
    public void A_scene_with_a_byte_that_is_not_utf8_is_an_error_with_exit_code_2_and_the_source_left_alone(string what, string source, string near)
    {
        string scene = Path.Combine(_repo, SourceGenerators.SceneFile);
        byte[] bytes = File.ReadAllBytes(scene);
        // The search runs over bytes, not characters, so the index can be used directly to change
        // a byte of the file.
        int at = bytes.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(near));
        Assert.True(at >= 0, $"no {near} in the scene");
        // Four bytes past the opening quote lies inside the name: the 'p' of "CompletedLevel" or
        // the 'n' of "sounds/". The byte 0xFF occurs nowhere in valid UTF-8.
        bytes[at + 4] = 0xFF;
        File.WriteAllBytes(scene, bytes);
        string before = File.ReadAllText(Path.Combine(_repo, source));

        (int code, string output, string error) = Run("generate", what);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        // The pattern spans the whole error stream, so the message must be a single line that
        // gives the file, the line and the byte.
        Assert.Matches($@"^error: generate {what} failed: .*Level\.scene\.json: at line \d+, byte \d+: expected UTF-8 text, found the byte 0xFF, which is not UTF-8\n$", error.ReplaceLineEndings("\n"));
        Assert.Equal(before, File.ReadAllText(Path.Combine(_repo, source)));
    }

    [Fact]
    public void A_missing_scene_is_an_error_with_exit_code_2()
    {
        File.Delete(Path.Combine(_repo, SourceGenerators.SceneFile));

        (int code, _, string error) = Run("generate", "screens");

        // For generate a missing scene gives code 2, whereas a headless run that lacks its scene
        // ends with 1.
        Assert.Equal(2, code);
        Assert.Contains("Level.scene.json", error, StringComparison.Ordinal);
    }
}
