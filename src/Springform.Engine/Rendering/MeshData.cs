namespace Springform.Engine;

/// <summary>
/// Triangles of a shape: positions and unit normals per vertex, three indices per triangle.
/// Winding is counter-clockwise seen from outside with the usual cross product, in our world's
/// axes (a window in another handedness mirrors it when it uploads the mesh).
/// </summary>
public sealed class MeshData
{
    internal MeshData(Vec3[] positions, Vec3[] normals, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    public IReadOnlyList<Vec3> Positions { get; }

    public IReadOnlyList<Vec3> Normals { get; }

    public IReadOnlyList<ushort> Indices { get; }

    public int VertexCount => Positions.Count;

    public int TriangleCount => Indices.Count / 3;
}
