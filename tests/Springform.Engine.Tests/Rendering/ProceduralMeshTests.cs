using Springform.Engine;

namespace Springform.Engine.Tests.Rendering;

public sealed class ProceduralMeshTests
{
    // Shape, vertices, and the half height it stands (the torus is a flat ring).
    public static TheoryData<MeshPrimitive, int, float> Shapes => new()
    {
        { MeshPrimitive.RoundedBox, 216, 0.5f },
        { MeshPrimitive.Capsule, 130, 0.5f },
        { MeshPrimitive.BevelledCylinder, 98, 0.5f },
        { MeshPrimitive.Torus, 128, 0.08f },
        { MeshPrimitive.SawBlade, 170, 0.5f },
        { MeshPrimitive.Frosting, 218, 0.5f },
        { MeshPrimitive.FlutedCylinder, 218, 0.5f },
        { MeshPrimitive.Berries, 208, 0.1f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_is_a_closed_outward_surface_filling_the_unit_box(MeshPrimitive shape, int vertices, float halfHeight)
    {
        MeshData mesh = ProceduralMeshes.Build(shape);

        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Count);
        Assert.Equal(0, mesh.Indices.Count % 3);
        Assert.All(mesh.Indices, i => Assert.True(i < mesh.VertexCount, $"index {i} past the vertices"));

        // Bounds: inside the unit box, as wide as it, and as high as the shape says.
        Vec3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vec3 p in mesh.Positions)
        {
            min = Vec3.Min(min, p);
            max = Vec3.Max(max, p);
        }
        Assert.True(min.X >= -0.5001f && min.Y >= -0.5001f && min.Z >= -0.5001f, $"min {min}");
        Assert.True(max.X <= 0.5001f && max.Y <= 0.5001f && max.Z <= 0.5001f, $"max {max}");
        Assert.Equal(0.5f, max.X, 3);
        Assert.True(MathF.Max(max.Z, -min.Z) > 0.48f, $"{shape} does not reach across z: {min}..{max}");
        Assert.Equal(halfHeight, max.Y, 3);
        Assert.Equal(-halfHeight, min.Y, 3);

        // Closed: with vertices at one place welded (hard edges repeat a position with another
        // normal), every edge borders exactly two triangles, and no triangle is a sliver of zero area.
        int[] weld = Weld(mesh);
        var edges = new Dictionary<(int, int), int>();
        double volume = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            int a = mesh.Indices[3 * t], b = mesh.Indices[3 * t + 1], c = mesh.Indices[3 * t + 2];
            Vec3 pa = mesh.Positions[a], pb = mesh.Positions[b], pc = mesh.Positions[c];
            Vec3 face = Vec3.Cross(pb - pa, pc - pa);
            Assert.True(face.Length() > 1e-7f, $"triangle {t} of {shape} has no area");
            foreach ((int from, int to) in new[] { (a, b), (b, c), (c, a) })
            {
                (int, int) key = (Math.Min(weld[from], weld[to]), Math.Max(weld[from], weld[to]));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
            // Each vertex normal leans the same way as the triangle's winding.
            Vec3 unitFace = Vec3.Normalize(face);
            foreach (int v in new[] { a, b, c })
                Assert.True(Vec3.Dot(unitFace, mesh.Normals[v]) > 0.05f, $"{shape}: the normal of vertex {v} turns away from triangle {t}");
            volume += Vec3.Dot(pa, Vec3.Cross(pb, pc)) / 6.0;
        }
        Assert.All(edges, e => Assert.True(e.Value == 2, $"{shape}: edge {e.Key} borders {e.Value} triangle(s)"));

        // Outward: a closed surface wound outwards encloses a positive volume.
        Assert.True(volume > 0.01, $"{shape} encloses {volume}: wound inside out");
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 4));
    }

    [Fact]
    public void Every_shape_after_the_five_simple_ones_is_built_here_and_nothing_else()
    {
        foreach (MeshPrimitive p in Enum.GetValues<MeshPrimitive>())
        {
            bool built = p > MeshPrimitive.Cone;
            Assert.Equal(built, ProceduralMeshes.Builds(p));
            if (!built) Assert.Throws<ArgumentOutOfRangeException>(() => ProceduralMeshes.Build(p));
        }
    }

    [Fact]
    public void The_saw_blades_teeth_are_seen_in_its_outline()
    {
        MeshData saw = ProceduralMeshes.Build(MeshPrimitive.SawBlade);

        // On the top face: tips at the full radius and roots well inside, alternating round the rim.
        var rim = saw.Positions.Where((p, i) => saw.Normals[i].Y > 0.99f && (p.X != 0f || p.Z != 0f))
            .Select(p => MathF.Sqrt(p.X * p.X + p.Z * p.Z)).ToList();
        Assert.Equal(14, rim.Count(r => r > 0.49f));
        Assert.Equal(14, rim.Count(r => r < 0.4f));
    }

    [Fact]
    public void The_frosting_drips_hang_unevenly_below_its_cap()
    {
        MeshData frosting = ProceduralMeshes.Build(MeshPrimitive.Frosting);

        // Lowest point of the rim in each of twelve sectors around y: some drip far, some hardly.
        var lowest = new float[12];
        Array.Fill(lowest, float.MaxValue);
        foreach (Vec3 p in frosting.Positions)
        {
            if (p.X * p.X + p.Z * p.Z < 0.16f) continue;
            int sector = (int)((MathF.Atan2(p.Z, p.X) + MathF.PI) / (2f * MathF.PI) * 12f) % 12;
            lowest[sector] = MathF.Min(lowest[sector], p.Y);
        }
        Assert.True(lowest.Min() < -0.45f, $"longest drip ends at {lowest.Min()}");
        Assert.True(lowest.Max() - lowest.Min() > 0.2f, $"the drips are all alike: {string.Join(", ", lowest)}");
    }

    [Fact]
    public void The_fluted_layers_ridges_are_seen_in_its_outline()
    {
        MeshData fluted = ProceduralMeshes.Build(MeshPrimitive.FlutedCylinder);

        // Round the side at mid-height: twelve crests at the full radius, the grooves between them well inside.
        var side = fluted.Positions.Where(p => MathF.Abs(p.Y) > 0.3f && MathF.Abs(p.Y) < 0.4f && p.Y > 0f)
            .Select(p => (Angle: MathF.Atan2(p.Z, p.X), Radius: MathF.Sqrt(p.X * p.X + p.Z * p.Z))).ToList();
        Assert.Equal(12, side.Count(p => p.Radius > 0.499f));
        Assert.All(side.Where(p => p.Radius < 0.499f), p => Assert.True(p.Radius < 0.48f, $"a groove at {p.Angle} is only {p.Radius} in"));
        Assert.Equal(36, side.Count);
    }

    [Fact]
    public void The_berries_are_eight_round_berries_apart_from_each_other()
    {
        MeshData berries = ProceduralMeshes.Build(MeshPrimitive.Berries);

        // Every vertex sits on the surface of its berry, and the berries do not touch.
        var centres = Enumerable.Range(0, 8).Select(n => new Vec3(0.4f * MathF.Cos(n * MathF.PI / 4f), 0f, 0.4f * MathF.Sin(n * MathF.PI / 4f))).ToArray();
        var perBerry = new int[8];
        foreach (Vec3 p in berries.Positions)
        {
            int nearest = Enumerable.Range(0, 8).MinBy(n => (p - centres[n]).Length());
            Assert.Equal(0.1f, (p - centres[nearest]).Length(), 4);
            perBerry[nearest]++;
        }
        Assert.All(perBerry, count => Assert.Equal(26, count));
        Assert.True((centres[0] - centres[1]).Length() > 0.2f, "neighbouring berries overlap");
    }

    private static int[] Weld(MeshData mesh)
    {
        var ids = new Dictionary<(long, long, long), int>();
        var weld = new int[mesh.VertexCount];
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Vec3 p = mesh.Positions[i];
            (long, long, long) key = ((long)MathF.Round(p.X * 1e5f), (long)MathF.Round(p.Y * 1e5f), (long)MathF.Round(p.Z * 1e5f));
            if (!ids.TryGetValue(key, out int id)) ids[key] = id = ids.Count;
            weld[i] = id;
        }
        return weld;
    }
}
