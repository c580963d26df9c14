/*
 * Checks CanvasManager.RunGenerator, which reads the screens from a scene file and rewrites the
 * two generated regions of a C# source file. Each test writes its input to M.cs in a temporary
 * directory of its own, runs the generator on it and compares the whole text afterwards. Failed
 * runs must throw InvalidDataException and leave the file as it was. The last test applies the
 * generator to a copy of the game's own CanvasManager.cs, which ties that source to the Level
 * scene.
 */
using System.Runtime.CompilerServices;
using Springform.Game.UI;

namespace Springform.Game.Tests.UI.Screens;

public sealed class CanvasGeneratorTests : IDisposable
{
    private static readonly string GeneratorFixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Level", "generator");

    /// <summary>
    /// xunit builds a new instance for each test case, so the GUID gives every case its own
    /// directory and parallel runs cannot overwrite each other's M.cs.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "springform-generator-" + Guid.NewGuid().ToString("N"));

    public CanvasGeneratorTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Clean-up must not decide the result: a directory that cannot be deleted, for example
        // because a file is still open, is left behind.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    // Windows line ends outside the regions: the generated text still uses line feeds only.
    private const string Source =
        "namespace X;\r\n" +
        "\r\n" +
        "public sealed class M\r\n" +
        "{\r\n" +
        "    #region Generated Methods (stale)\r\n" +
        "    public void Old() { }\r\n" +
        "    #endregion\r\n" +
        "\r\n" +
        "    private void Tail() { }\r\n" +
        "}\r\n" +
        "\r\n" +
        "#region Generated Enums\r\n" +
        "public enum CanvasItem { Old }\r\n" +
        "#endregion\r\n" +
        "// end\r\n";

    /// <summary>
    /// Shows where a replacement begins and ends. The indentation before "#region" survives, while
    /// the rest of that line, here "(stale)", and the old body are replaced up to and including
    /// "#endregion", which is written back without indentation. The line end after it belongs to
    /// the untouched text and stays \r\n. Method names drop the space of "Game Over"; the enum
    /// member keeps it.
    /// </summary>
    private const string Expected =
        "namespace X;\r\n" +
        "\r\n" +
        "public sealed class M\r\n" +
        "{\r\n" +
        "    #region Generated Methods\n" +
        "    public void ActiveIntro()\n" +
        "    {\n" +
        "        _activeCanvas(CanvasItem.Intro);\n" +
        "    }\n" +
        "\n" +
        "    public void DeactiveIntro()\n" +
        "    {\n" +
        "        _deactiveCanvas(CanvasItem.Intro);\n" +
        "    }\n" +
        "\n" +
        "    public void ActiveGameOver()\n" +
        "    {\n" +
        "        _activeCanvas(CanvasItem.Game Over);\n" +
        "    }\n" +
        "\n" +
        "    public void DeactiveGameOver()\n" +
        "    {\n" +
        "        _deactiveCanvas(CanvasItem.Game Over);\n" +
        "    }\n" +
        "\n" +
        "#endregion\r\n" +
        "\r\n" +
        "    private void Tail() { }\r\n" +
        "}\r\n" +
        "\r\n" +
        "#region Generated Enums\n" +
        "public enum CanvasItem\n" +
        "{\n" +
        "\n" +
        "    Intro,\n" +
        "\n" +
        "    Game Over,\n" +
        "}\n" +
        "#endregion\r\n" +
        "// end\r\n";

    private string WriteSource(string text)
    {
        string path = Path.Combine(_dir, "M.cs");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_small_list_gives_exactly_the_generated_text_and_a_second_run_changes_nothing()
    {
        string path = WriteSource(Source);
        string scene = Path.Combine(GeneratorFixtures, "Small.scene.json");

        string rewritten = CanvasManager.RunGenerator(scene, path);

        Assert.Equal(Path.GetFullPath(path), rewritten);
        Assert.Equal(Expected, File.ReadAllText(path));
        // The output carries the same markers as the input, so a second run finds its regions
        // again and must reproduce them exactly.
        CanvasManager.RunGenerator(scene, path);
        Assert.Equal(Expected, File.ReadAllText(path));
    }

    /// <summary>
    /// The third case takes only the indented "#endregion" of the methods region. The one that
    /// closes the enums is still further down, and the generator must not accept it, or it would
    /// overwrite the code between the two regions.
    /// </summary>
    [Theory]
    [InlineData("#region Generated Methods", "#region Generated Methods")]
    [InlineData("#region Generated Enums", "#region Generated Enums")]
    [InlineData("    #endregion\r\n", "#endregion")]
    [InlineData("#endregion\r\n// end", "#endregion")]
    public void A_missing_marker_is_a_clear_error_and_leaves_the_file_alone(string removed, string named)
    {
        string broken = Source.Replace(removed, "", StringComparison.Ordinal);
        string path = WriteSource(broken);

        var e = Assert.Throws<InvalidDataException>(() => CanvasManager.RunGenerator(Path.Combine(GeneratorFixtures, "Small.scene.json"), path));

        Assert.Contains(Path.GetFullPath(path), e.Message, StringComparison.Ordinal);
        Assert.Contains("\"" + named + "\"", e.Message, StringComparison.Ordinal);
        Assert.Equal(broken, File.ReadAllText(path));
    }

    [Fact]
    public void A_scene_without_a_canvas_manager_is_an_error()
    {
        string path = WriteSource(Source);

        var e = Assert.Throws<InvalidDataException>(() => CanvasManager.RunGenerator(Path.Combine(GeneratorFixtures, "NoManager.scene.json"), path));

        Assert.Contains("CanvasManager", e.Message, StringComparison.Ordinal);
        Assert.Equal(Source, File.ReadAllText(path));
    }

    /// <summary>
    /// Fails when the screens of the Level scene change without the generator being run on
    /// CanvasManager.cs. The comparison is exact, so line ends inside the regions must be plain
    /// line feeds in the checkout too.
    /// </summary>
    [Fact]
    public void The_checked_in_manager_is_what_the_generator_writes_for_the_level_scene()
    {
        string repo = RepositoryRoot();
        string original = File.ReadAllText(Path.Combine(repo, "src", "Springform.Game", "UI", "CanvasManager.cs"));
        string copy = WriteSource(original);

        CanvasManager.RunGenerator(Path.Combine(repo, "assets", "scenes", "Level.scene.json"), copy);

        Assert.Equal(original, File.ReadAllText(copy));
        Assert.Contains("public void DeactiveFailedLevel()", original, StringComparison.Ordinal);
    }

    /// <summary>
    /// Called without an argument, so the compiler fills in this source file's path. The search
    /// climbs from there to the directory holding Springform.slnx, which requires the sources to
    /// still lie where they were compiled.
    /// </summary>
    private static string RepositoryRoot([CallerFilePath] string thisFile = "")
    {
        for (DirectoryInfo? d = new FileInfo(thisFile).Directory; d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Springform.slnx"))) return d.FullName;
        throw new InvalidOperationException("The repository root was not found above " + thisFile);
    }
}
