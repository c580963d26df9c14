/*
 * Runs AudioManager.RunGenerator on a scene file and a C# source file, then compares the source
 * text with what the generator should have written. Scene and Source write both inputs into a
 * temporary folder that belongs to one test, since xUnit builds a new instance per test and
 * disposes it afterwards. The generator takes clip paths from the scene's AudioManager component
 * and replaces what stands between the region marker and its end. The last test applies it to a
 * copy of the real source, so the enumeration and the level scene cannot drift apart unnoticed.
 */
using Springform.Game.Audio;

namespace Springform.Game.Tests.Audio;

public sealed class AudioClipGeneratorTests : IDisposable
{
    /// <summary>
    /// Marker and End must stay compile-time constants, because the constant After is built from
    /// End.
    /// </summary>
    private const string Marker = "#region" + " Generated Enums";
    private const string End = "#end" + "region";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "springform-soundgen-" + Guid.NewGuid().ToString("N"));

    public AudioClipGeneratorTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Puts the AudioManager on a child object, so the generator has to search below the root
    /// objects to find it. The JSON goes in unquoted, so callers pass a complete array.
    /// </summary>
    private string Scene(string clipsJson)
    {
        string path = Path.Combine(_dir, "Level.scene.json");
        File.WriteAllText(path, $$"""
            { "name": "Level", "objects": [ { "name": "Managers", "children": [
              { "name": "Audio", "components": [ { "type": "AudioManager", "fields": { "AudioClips": {{clipsJson}} } } ] } ] } ] }
            """);
        return path;
    }

    private string Source(string text)
    {
        string path = Path.Combine(_dir, "AudioManager.cs");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Mixes a CRLF, bare LFs and a non-ASCII letter, so a generator that normalised line ends or
    /// garbled the encoding outside the region would fail the comparison.
    /// </summary>
    private const string Before = "namespace X;\r\n// before \u00e9\npublic class M\n{\n    ";
    private const string After = End + "\n    int kept = 1; // after\n}\n";

    [Fact]
    public void Two_clips_give_the_exact_enumeration_text_and_nothing_outside_changes()
    {
        string scene = Scene("""[ { "asset": "sounds/A.wav" }, { "asset": "sounds/B.wav" } ]""");
        string source = Source(Before + Marker + "\n    old stuff\n    " + After);

        string written = AudioManager.RunGenerator(scene, source);

        Assert.Equal(Path.GetFullPath(source), written);
        // The whole stretch between marker and end is replaced, "old stuff" and its white space
        // included. The new text brings its own line break and four spaces before the end
        // directive.
        Assert.Equal(
            Before + Marker
            + "\n    public enum AudioClipEnum\n    {\n        A,\n\n        B,\n    }\n    "
            + After,
            File.ReadAllText(source));
    }

    [Fact]
    public void Repeated_names_are_emitted_once_and_null_entries_skipped()
    {
        // Covers both entry forms, a plain path and an object with an asset. Folder and extension
        // are dropped, so sounds/Pop.wav and other/Pop.wav both become Pop, which keeps the place
        // of its first appearance.
        string scene = Scene("""[ "sounds/Pop.wav", { "asset": "other/Pop.wav" }, null, { "asset": "sounds/Coin.wav" } ]""");
        string source = Source(Marker + "\n" + End);
        AudioManager.RunGenerator(scene, source);
        Assert.Equal(Marker + "\n    public enum AudioClipEnum\n    {\n        Pop,\n\n        Coin,\n    }\n    " + End, File.ReadAllText(source));
    }

    [Fact]
    public void No_clips_give_an_empty_enumeration()
    {
        string source = Source(Marker + "\n        Gone,\n" + End);
        AudioManager.RunGenerator(Scene("[]"), source);
        // The line break after the opening brace comes only with entries, so an empty list leaves
        // both braces on one line.
        Assert.Equal(Marker + "\n    public enum AudioClipEnum\n    {    }\n    " + End, File.ReadAllText(source));
    }

    [Fact]
    public void Running_twice_gives_the_same_file()
    {
        string scene = Scene("""[ { "asset": "sounds/A.wav" } ]""");
        string source = Source(Before + Marker + "\n    " + After);
        AudioManager.RunGenerator(scene, source);
        string once = File.ReadAllText(source);
        AudioManager.RunGenerator(scene, source);
        // The second run meets an enumeration instead of an empty region and must replace it
        // rather than add to it.
        Assert.Equal(once, File.ReadAllText(source));
    }

    [Theory]
    [InlineData("public class M { }")]                                   // no marker
    [InlineData("#region Generated Enums\n    enum E { }\n")]             // no end
    [InlineData("#region Generated Enums\n#region Other\n#endregion\n")] // the region left open
    [InlineData("#region Generated Enums#endregion\n")]                  // the end on the marker's line
    [InlineData("#region Generated Enums\n    }\n    /// <summary>Up to \"#endregion\".</summary>\n")] // the text in a comment
    [InlineData("#region Generated Enums\n    #endregionX\n")]
    public void Missing_marker_or_end_throws_and_leaves_the_file_alone(string text)
    {
        string source = Source(text);
        // The scene is a valid one with no clips, so the exception can only come from the source
        // text.
        var e = Assert.Throws<InvalidDataException>(() => AudioManager.RunGenerator(Scene("[]"), source));
        Assert.Contains("left unchanged", e.Message);
        Assert.Equal(text, File.ReadAllText(source));
    }

    [Fact]
    public void Scene_without_a_manager_is_refused()
    {
        string scene = Path.Combine(_dir, "Other.scene.json");
        File.WriteAllText(scene, """{ "name": "Other", "objects": [ { "name": "A" } ] }""");
        // This source would be refused too, as its end stands on the marker's line. The message
        // asserted below therefore also shows that the scene's fault is the one reported.
        string source = Source(Marker + End);
        var e = Assert.Throws<InvalidDataException>(() => AudioManager.RunGenerator(scene, source));
        Assert.Contains("no AudioManager", e.Message);
    }

    [Fact]
    public void Checked_in_source_is_what_the_generator_writes_for_the_level_scene()
    {
        // Read from the level scene itself, so clips added there without regenerating show up here.
        string level = Path.Combine(AudioFixture.RepositoryRoot, "assets", "scenes", "Level.scene.json");
        string shipped = Path.Combine(AudioFixture.RepositoryRoot, "src", "Springform.Game", "Audio", "AudioManager.cs");
        string copy = Path.Combine(_dir, "AudioManager.cs");
        // The generator writes in place, so it gets a copy and the repository's own file stays as
        // it is.
        File.Copy(shipped, copy);
        AudioManager.RunGenerator(level, copy);
        Assert.Equal(File.ReadAllText(shipped), File.ReadAllText(copy));
    }
}
