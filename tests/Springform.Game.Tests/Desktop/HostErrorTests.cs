/*
 * Writes a broken level scene into a temporary assets tree, runs the headless host on it in this
 * process, and checks the exit code and the text left in the error writer. Scenes supplies the
 * bytes and the place the message must name. xUnit makes a new instance for each case, so each has
 * its own directory until Dispose deletes it.
 */
using Springform.Desktop;

namespace Springform.Game.Tests.Desktop;

/// <summary>A level scene that does not decode stops a headless run with the one error line, not a stack trace.</summary>
public sealed class HostErrorTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("springform-host-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Bytes count from 1: 27 ASCII bytes precede 0xFF, hence byte 28. The half character is an
    /// ASCII escape in the file, so its place is an object path instead.
    /// </summary>
    public static TheoryData<string, byte[], string> Scenes => new()
    {
        // case, the level scene's bytes, the place named
        { "a byte that is not UTF-8", [.. "{ \"objects\": [ { \"name\": \"A"u8, 0xFF, .. "\" } ] }"u8], "line 1, byte 28" },
        { "half a character", "{ \"objects\": [ { \"name\": \"\\uDBFF\" } ] }"u8.ToArray(), "objects[0].name" },
        { "cut short", "{ \"objects\": [ { \"na"u8.ToArray(), "line 1, byte" },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_headless_host_prints_one_error_line_naming_the_file_and_exits_1(string @case, byte[] scene, string place)
    {
        _ = @case;
        string assets = Path.Combine(_root, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "scenes"));
        File.WriteAllBytes(Path.Combine(assets, "scenes", "Level.scene.json"), scene);
        var output = new StringWriter();
        var error = new StringWriter();

        int code = CommandLineApp.Run(["--headless", "--frames", "2", "--assets", assets, "--data-dir", Path.Combine(_root, "data")], output, error);

        Assert.Equal(1, code);
        string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: scenes/Level.scene.json: at " + place, line, StringComparison.Ordinal);
    }
}
