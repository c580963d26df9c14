namespace Springform.Engine;

/// <summary>A scene, prefab or asset file that cannot be loaded: names the file, the place in it, what was expected and what was found.</summary>
public sealed class SceneFormatException : Exception
{
    public SceneFormatException(string file, string jsonPath, string expected, string found, Exception? inner = null)
        : base(OneLine($"{file}: at {(jsonPath.Length == 0 ? "(top level)" : jsonPath)}: expected {expected}, found {found}"), inner)
    {
        File = file;
        JsonPath = jsonPath;
        Expected = expected;
        Found = found;
    }

    public SceneFormatException() : base() { File = JsonPath = Expected = Found = ""; }
    public SceneFormatException(string message) : base(message) { File = JsonPath = Expected = Found = ""; }
    public SceneFormatException(string message, Exception inner) : base(message, inner) { File = JsonPath = Expected = Found = ""; }

    // A damaged file's own bytes (a line break inside a quoted token) must not break the error line.
    private static string OneLine(string message)
    {
        if (!message.Any(char.IsControl)) return message;
        var line = new System.Text.StringBuilder(message.Length + 8);
        foreach (char c in message)
        {
            if (!char.IsControl(c)) line.Append(c);
            else if (c == '\n') line.Append("\\n");
            else if (c == '\r') line.Append("\\r");
            else if (c == '\t') line.Append("\\t");
            else line.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return line.ToString();
    }

    public string File { get; }
    public string JsonPath { get; }
    public string Expected { get; }
    public string Found { get; }
}
