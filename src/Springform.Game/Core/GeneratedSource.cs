using System.Text;
using System.Text.Json;

namespace Springform.Game.Core;

/// <summary>
/// What the source generators of the managers share: rewriting a region of a source file between
/// its marker and the "#endregion" line that closes it, and finding a component's saved fields in a scene file.
/// </summary>
internal static class GeneratedSource
{
    // Split so that a generator never takes these literals in its own file for the markers themselves.
    private const string EndMarker = "#end" + "region";
    private const string RegionStart = "#reg" + "ion";

    /// <summary>
    /// Replaces everything between the end of <paramref name="marker"/> and the "#endregion" that
    /// closes its region: the first line after it holding nothing but that directive. The same
    /// text inside a comment or a string does not count, and a "#region" line before it means the
    /// region was left open; either way nothing is replaced.
    /// </summary>
    public static string ReplaceRegion(string file, string marker, string code)
    {
        int start = file.IndexOf(marker, StringComparison.Ordinal);
        if (start < 0) throw new FormatException($"the marker \"{marker}\" is missing");
        start += marker.Length;
        int lineStart = file.IndexOf('\n', start);
        while (lineStart >= 0)
        {
            lineStart++;
            int lineEnd = file.IndexOf('\n', lineStart);
            ReadOnlySpan<char> line = file.AsSpan(lineStart, (lineEnd < 0 ? file.Length : lineEnd) - lineStart);
            ReadOnlySpan<char> directive = line.Trim();
            if (IsDirective(directive, EndMarker))
            {
                int end = lineStart + (line.Length - line.TrimStart().Length);
                return string.Concat(file.AsSpan(0, start), code, file.AsSpan(end));
            }
            // A region left open must not swallow the next one up to its "#endregion".
            if (IsDirective(directive, RegionStart)) break;
            lineStart = lineEnd;
        }
        throw new FormatException($"no \"{EndMarker}\" line closes the region \"{marker}\"");
    }

    // "#endregion", or the directive followed by a space or a comment, as the compiler reads it.
    private static bool IsDirective(ReadOnlySpan<char> line, string directive) =>
        line.StartsWith(directive, StringComparison.Ordinal) && (line.Length == directive.Length || char.IsWhiteSpace(line[directive.Length]) || line[directive.Length..].StartsWith("//", StringComparison.Ordinal));

    /// <summary>
    /// Applies <paramref name="transform"/> to the text of a source file and writes the result back
    /// when it differs, keeping a byte-order mark if there was one. A region error leaves the file as
    /// it was and names it. Returns the file's full path; <paramref name="changed"/> tells whether it was written.
    /// </summary>
    public static string Rewrite(string sourceFilePath, Func<string, string> transform, out bool changed)
    {
        string fullPath = Path.GetFullPath(sourceFilePath);
        byte[] bytes = File.ReadAllBytes(fullPath);
        bool bom = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF;
        string text = new UTF8Encoding(false).GetString(bytes, bom ? 3 : 0, bytes.Length - (bom ? 3 : 0));
        string result;
        try
        {
            result = transform(text);
        }
        catch (FormatException e)
        {
            throw new InvalidDataException($"{fullPath}: {e.Message}; the file was left unchanged.", e);
        }
        changed = !string.Equals(result, text, StringComparison.Ordinal);
        if (changed) File.WriteAllText(fullPath, result, new UTF8Encoding(bom));
        return fullPath;
    }

    /// <summary>Parses a scene file; a file without an "objects" array is an error naming it.</summary>
    public static JsonDocument ReadScene(string sceneFilePath, out string fullPath, out JsonElement objects)
    {
        fullPath = Path.GetFullPath(sceneFilePath);
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        // As the game reads it: a byte that is not UTF-8 would otherwise reach the source as U+FFFD.
        JsonDocument doc = Engine.JsonFile.Parse(File.ReadAllBytes(fullPath), fullPath, options);
        if (!doc.RootElement.TryGetProperty("objects", out objects) || objects.ValueKind != JsonValueKind.Array)
        {
            doc.Dispose();
            throw new InvalidDataException($"{fullPath}: no \"objects\" array; is it a scene file?");
        }
        return doc;
    }

    /// <summary>
    /// The first component of the given type in the scene's object tree (depth first), by its short or
    /// full type name: true when found, with its "fields" object when it has one.
    /// </summary>
    public static bool FindComponent(JsonElement objects, Type componentType, out JsonElement? fields)
    {
        foreach (JsonElement o in objects.EnumerateArray())
            if (Find(o, componentType, out fields)) return true;
        fields = null;
        return false;
    }

    private static bool Find(JsonElement obj, Type componentType, out JsonElement? fields)
    {
        fields = null;
        if (obj.ValueKind != JsonValueKind.Object) return false;
        if (obj.TryGetProperty("components", out JsonElement comps) && comps.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement c in comps.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out JsonElement type) || type.ValueKind != JsonValueKind.String) continue;
                string? name = type.GetString();
                if (name != componentType.Name && name != componentType.FullName) continue;
                if (c.TryGetProperty("fields", out JsonElement f) && f.ValueKind == JsonValueKind.Object) fields = f;
                return true;
            }
        }
        if (obj.TryGetProperty("children", out JsonElement children) && children.ValueKind == JsonValueKind.Array)
            foreach (JsonElement child in children.EnumerateArray())
                if (Find(child, componentType, out fields)) return true;
        return false;
    }
}
