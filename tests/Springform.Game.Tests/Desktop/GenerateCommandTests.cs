using System.Runtime.CompilerServices;
using Springform.Desktop;

namespace Springform.Game.Tests.Desktop;

/// <summary>The "generate" commands on a copy of the repository's scene and manager sources.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class GenerateCommandTests : IDisposable
{
    private readonly string _repo = Directory.CreateTempSubdirectory("springform-gen-").FullName;
    private readonly string _cwd = Directory.GetCurrentDirectory();

    public GenerateCommandTests()
    {
        string real = SourceGenerators.FindRepositoryRoot(Path.GetDirectoryName(ThisFile())!)!;
        File.WriteAllText(Path.Combine(_repo, SourceGenerators.SolutionFile), "<Solution />");
        foreach (string rel in new[] { SourceGenerators.SceneFile, SourceGenerators.ScreensSource, SourceGenerators.SoundsSource })
        {
            string target = Path.Combine(_repo, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(real, rel), target);
        }
        // Started from deep inside the repository, as a developer would.
        string deep = Path.Combine(_repo, "src", "Springform.Game", "UI");
        Directory.SetCurrentDirectory(deep);
    }

    public void Dispose()
    {
        Directory.SetCurrentDirectory(_cwd);
        Directory.Delete(_repo, recursive: true);
    }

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
        int at = original.IndexOf(marker, StringComparison.Ordinal) + marker.Length;
        File.WriteAllText(path, original.Insert(original.IndexOf('\n', at) + 1, "    // stale line from an old generation\n"));

        (int code, string output, string error) = Run("generate", what);

        Assert.True(code == 0, error);
        Assert.Equal("Rewrote " + Path.GetFullPath(path), output.Trim());
        string rewritten = File.ReadAllText(path);
        Assert.DoesNotContain("stale line", rewritten, StringComparison.Ordinal);
        Assert.Contains(marker, rewritten, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("screens", "src/Springform.Game/UI/CanvasManager.cs")]
    [InlineData("sounds", "src/Springform.Game/Audio/AudioManager.cs")]
    public void A_source_without_its_region_end_is_an_error_with_exit_code_2_and_left_alone(string what, string source)
    {
        string path = Path.Combine(_repo, source);
        string broken = File.ReadAllText(path).Replace("#endregion", "#end", StringComparison.Ordinal);
        File.WriteAllText(path, broken);

        (int code, string output, string error) = Run("generate", what);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.StartsWith($"error: generate {what} failed: ", error, StringComparison.Ordinal);
        Assert.Equal(broken, File.ReadAllText(path));
    }

    [Fact]
    public void A_missing_scene_is_an_error_with_exit_code_2()
    {
        File.Delete(Path.Combine(_repo, SourceGenerators.SceneFile));

        (int code, _, string error) = Run("generate", "screens");

        Assert.Equal(2, code);
        Assert.Contains("Level.scene.json", error, StringComparison.Ordinal);
    }
}
