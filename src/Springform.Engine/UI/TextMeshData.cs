namespace Springform.Engine;

/// <summary>The vertices of one material of a text mesh: four per character, in the label's local units (origin at the rect's pivot).</summary>
public sealed class TextMeshData
{
    public Vec3[] Vertices = [];

    public int VertexCount;
}
