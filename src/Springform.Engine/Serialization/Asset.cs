namespace Springform.Engine;

/// <summary>A file under assets/ loaded for a field (a language file, a sound, a haptic clip).</summary>
public abstract class Asset
{
    /// <summary>The file name without its extension.</summary>
    public string Name { get; set; } = "";

    /// <summary>The path relative to the assets folder, with forward slashes.</summary>
    public string AssetPath { get; set; } = "";

    public override string ToString() => AssetPath;
}

/// <summary>A text file, read as UTF-8.</summary>
public sealed class TextAsset : Asset
{
    public string Text { get; set; } = "";

    /// <summary>
    /// Where the file stops being UTF-8 ("line 9, byte 20: the byte 0xFF is not UTF-8"), or null.
    /// The text holds U+FFFD there; a reader that must not show a damaged text checks this first.
    /// </summary>
    public string? DecodingFault { get; set; }

    internal static TextAsset Read(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        var asset = new TextAsset { Text = reader.ReadToEnd() };
        // A UTF-16 file (its byte order mark says so) is decoded as such, not checked as UTF-8.
        bool utf16 = bytes.Length >= 2 && (bytes[0], bytes[1]) is (0xFF, 0xFE) or (0xFE, 0xFF);
        if (!utf16 && JsonFile.InvalidUtf8At(bytes) is int at)
            asset.DecodingFault = $"{JsonFile.LineAndByte(bytes, at)}: the byte 0x{bytes[at]:X2} is not UTF-8";
        return asset;
    }
}
