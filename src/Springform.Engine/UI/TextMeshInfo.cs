namespace Springform.Engine;

/// <summary>
/// The generated geometry of a <see cref="TextLabel"/>. Arrays are reused between regenerations and
/// only grow, so they may be longer than <see cref="CharacterCount"/>.
/// </summary>
public sealed class TextMeshInfo
{
    public int CharacterCount;

    public int LineCount;

    public TextCharacterInfo[] CharacterInfo = [];

    /// <summary>One entry per material; labels use a single font material, index 0.</summary>
    public readonly TextMeshData[] MeshInfo = [new TextMeshData()];
}
