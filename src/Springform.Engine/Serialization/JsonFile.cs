using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Springform.Engine;

/// <summary>
/// Parses the JSON files of the assets folder. The JSON reader checks a file's structure but not
/// the text inside its strings: a byte that is not UTF-8, or an escape naming half a character
/// ("\ud800"), would throw later from whichever read first touches that string. Both are found
/// here, so every fault of a file is one <see cref="SceneFormatException"/> naming the place.
/// </summary>
public static class JsonFile
{
    /// <summary>
    /// A parse error as one place and reason, "line 2, byte 15: 'x' is an invalid start of a value.":
    /// counted from 1, where the reader's own message counts lines and bytes from 0.
    /// </summary>
    public static string Describe(JsonException e) => $"{Place(e)}: {Reason(e)}";

    private static string Place(JsonException e)
    {
        string at = $"line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}";
        return e.Path is { Length: > 1 } path ? $"{path}, {at}" : at;
    }

    // The message without the reader's own " Path: … | LineNumber: … | BytePositionInLine: …." tail.
    private static string Reason(JsonException e)
    {
        string message = e.Message;
        int tail = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (tail < 0) tail = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        return tail > 0 ? message[..tail] : message;
    }

    public static JsonDocument Parse(byte[] bytes, string file, JsonDocumentOptions options)
    {
        if (InvalidUtf8At(bytes) is int at)
            throw new SceneFormatException(file, LineAndByte(bytes, at), "UTF-8 text", $"the byte 0x{bytes[at]:X2}, which is not UTF-8");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, options);
        }
        catch (JsonException e)
        {
            throw new SceneFormatException(file, Place(e), "valid JSON", Reason(e), e);
        }
        if (!MayHoldHalfCharacter(bytes)) return doc;
        try
        {
            CheckStrings(doc.RootElement, "", file);
            return doc;
        }
        catch
        {
            doc.Dispose();
            throw;
        }
    }

    /// <summary>The index of the first byte that does not decode as UTF-8; null when every byte does.</summary>
    internal static int? InvalidUtf8At(ReadOnlySpan<byte> bytes) =>
        System.Text.Unicode.Utf8.IsValid(bytes) ? null : FirstInvalidUtf8(bytes);

    /// <summary>The index of the first byte that does not decode as UTF-8 (the length when all do).</summary>
    internal static int FirstInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        int at = 0;
        while (at < bytes.Length)
        {
            if (Rune.DecodeFromUtf8(bytes[at..], out _, out int used) != OperationStatus.Done) return at;
            at += used;
        }
        return bytes.Length;
    }

    /// <summary>"line 2, byte 15" for index <paramref name="at"/>, both counted from 1.</summary>
    internal static string LineAndByte(ReadOnlySpan<byte> bytes, int at)
    {
        ReadOnlySpan<byte> before = bytes[..at];
        int line = before.Count((byte)'\n') + 1;
        int lineStart = before.LastIndexOf((byte)'\n') + 1;
        return $"line {line}, byte {at - lineStart + 1}";
    }

    // Only a \u escape in the surrogate range (\uD800-\uDFFF) can make a string undecodable.
    private static bool MayHoldHalfCharacter(ReadOnlySpan<byte> bytes)
    {
        for (int i = bytes.IndexOf((byte)'\\'); i >= 0 && i + 3 < bytes.Length; )
        {
            if ((bytes[i + 1] | 0x20) == 'u' && (bytes[i + 2] | 0x20) == 'd' && bytes[i + 3] is (byte)'8' or (byte)'9' or >= (byte)'a' and <= (byte)'f' or >= (byte)'A' and <= (byte)'F')
                return true;
            int next = bytes[(i + 2)..].IndexOf((byte)'\\');
            if (next < 0) return false;
            i += 2 + next;
        }
        return false;
    }

    private static void CheckStrings(JsonElement e, string path, string file)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                try
                {
                    _ = e.GetString();
                }
                catch (InvalidOperationException)
                {
                    throw new SceneFormatException(file, path, "a string of whole characters", "an escape naming half a character (\\uD800-\\uDFFF alone)");
                }
                break;
            case JsonValueKind.Object:
                int index = 0;
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = p.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        string where = path.Length == 0 ? $"key {index + 1}" : $"{path}, key {index + 1}";
                        throw new SceneFormatException(file, where, "a key of whole characters", "an escape naming half a character (\\uD800-\\uDFFF alone)");
                    }
                    CheckStrings(p.Value, path.Length == 0 ? name : path + "." + name, file);
                    index++;
                }
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (JsonElement item in e.EnumerateArray()) CheckStrings(item, $"{path}[{i++}]", file);
                break;
        }
    }
}
