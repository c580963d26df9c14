namespace Springform.Engine;

/// <summary>A scene, prefab or asset file that cannot be loaded: names the file, the place in it, what was expected and what was found.</summary>
public sealed class SceneFormatException : Exception
{
    public SceneFormatException(string file, string jsonPath, string expected, string found, Exception? inner = null)
        : base($"{file}: at {(jsonPath.Length == 0 ? "(top level)" : jsonPath)}: expected {expected}, found {found}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Expected = expected;
        Found = found;
    }

    public SceneFormatException() : base() { File = JsonPath = Expected = Found = ""; }
    public SceneFormatException(string message) : base(message) { File = JsonPath = Expected = Found = ""; }
    public SceneFormatException(string message, Exception inner) : base(message, inner) { File = JsonPath = Expected = Found = ""; }

    public string File { get; }
    public string JsonPath { get; }
    public string Expected { get; }
    public string Found { get; }
}
