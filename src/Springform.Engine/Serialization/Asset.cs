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
}
