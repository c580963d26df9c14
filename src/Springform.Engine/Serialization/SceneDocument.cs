/*
 * Checks the top level of a parsed scene file and pairs the JSON with its file and scene names.
 * Instances come only from Parse, so Objects can count on an array being there. A failed check
 * throws SceneFormatException, with JsonText wording what was found.
 */
using System.Text.Json;

namespace Springform.Engine;

/// <summary>A parsed scene file, checked at the top level; its objects are built by <see cref="SceneBuilder"/>.</summary>
internal sealed class SceneDocument : IDisposable
{
    private SceneDocument(string file, JsonDocument json, string name)
    {
        File = file;
        Json = json;
        Name = name;
    }

    public string File { get; }
    public JsonDocument Json { get; }
    public string Name { get; }

    public JsonElement Objects => Json.RootElement.GetProperty("objects");

    /// <summary>
    /// On success the returned document owns the JSON and disposes it; when a check throws,
    /// disposal stays with the caller.
    /// </summary>
    public static SceneDocument Parse(string file, JsonDocument json, string fallbackName)
    {
        JsonElement root = json.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new SceneFormatException(file, "", "an object with \"objects\"", JsonText.Describe(root));
        // The fallback serves only a missing "name": an explicit null is rejected, and an empty
        // string is kept.
        string name = fallbackName;
        if (root.TryGetProperty("name", out JsonElement n))
        {
            if (n.ValueKind != JsonValueKind.String) throw new SceneFormatException(file, "name", "a string", JsonText.Describe(n));
            name = n.GetString()!;
        }
        // A missing property leaves the element Undefined, reported as "nothing", while an
        // explicit null reads "null".
        if (!root.TryGetProperty("objects", out JsonElement objects) || objects.ValueKind != JsonValueKind.Array)
            throw new SceneFormatException(file, "objects", "an array of objects", objects.ValueKind == JsonValueKind.Undefined ? "nothing" : JsonText.Describe(objects));
        return new SceneDocument(file, json, name);
    }

    public void Dispose() => Json.Dispose();
}

internal static class JsonText
{
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Undefined => "nothing",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.String => $"the string \"{Shorten(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };

    /// <summary>
    /// Keeps error messages short: 41 characters become the first 40 plus three dots.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
