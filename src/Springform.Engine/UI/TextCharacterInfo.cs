namespace Springform.Engine;

/// <summary>One character of a generated text mesh.</summary>
public struct TextCharacterInfo
{
    public char Character;

    /// <summary>False for blanks and line breaks: their quad is degenerate and not drawn.</summary>
    public bool IsVisible;

    /// <summary>Which entry of <see cref="TextMeshInfo.MeshInfo"/> holds the quad.</summary>
    public int MaterialReferenceIndex;

    /// <summary>Index of the quad's first vertex: lower left, then upper left, upper right, lower right.</summary>
    public int VertexIndex;

    /// <summary>The y of the character's line baseline, in the label's local units.</summary>
    public float Baseline;

    public int LineNumber;
}
