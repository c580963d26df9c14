namespace Springform.Engine;

/// <summary>
/// Builds the rounded shapes of <see cref="MeshPrimitive"/> from a few parameters. Every shape is
/// closed and fits the unit box centred on the origin. A window builds each one once, at start.
/// </summary>
public static class ProceduralMeshes
{
    private const int RoundSegments = 16;
    private const float RoundedBoxRadius = 0.14f;
    private const float LayerBevel = 0.16f;
    private const float TorusTube = 0.08f;
    private const int SawTeeth = 14;
    private const float SawRoot = 0.36f;
    private const int FrostingDrips = 9;
    private const int Flutes = 12;
    private const float FluteDepth = 0.12f;
    private const int BerryCount = 8;
    private const float BerryRadius = 0.1f;

    /// <summary>True for the shapes built here rather than by the window's own mesh generator.</summary>
    public static bool Builds(MeshPrimitive primitive) => primitive >= MeshPrimitive.RoundedBox && primitive <= MeshPrimitive.Berries;

    // Kept coarse: a software renderer pays for every triangle of every piece in a long row, and
    // smooth normals hide the facets at the size a piece is seen.
    public static MeshData Build(MeshPrimitive primitive) => primitive switch
    {
        MeshPrimitive.RoundedBox => RoundedBox(RoundedBoxRadius, 2),
        MeshPrimitive.Capsule => Capsule(RoundSegments, 4),
        MeshPrimitive.BevelledCylinder => BevelledCylinder(LayerBevel, RoundSegments, 2),
        MeshPrimitive.Torus => Torus(0.5f - TorusTube, TorusTube, RoundSegments, 8),
        MeshPrimitive.SawBlade => SawBlade(SawTeeth, SawRoot),
        MeshPrimitive.Frosting => Frosting(FrostingDrips, FrostingDrips * 4, 2),
        // Three points a flute: a sharp crest and a flat groove, which read as ridges at a glance.
        MeshPrimitive.FlutedCylinder => FlutedCylinder(LayerBevel, Flutes, FluteDepth, 3),
        MeshPrimitive.Berries => Berries(BerryCount, BerryRadius, 4, 8),
        _ => throw new ArgumentOutOfRangeException(nameof(primitive), primitive, "not a shape built from parameters"),
    };

    /// <summary>
    /// A unit cube with rounded edges: a grid per face whose points are pulled onto the rounded
    /// surface (the inner box grown by <paramref name="radius"/>). Grid lines sit on the inner box's
    /// edges, so the flat parts stay flat.
    /// </summary>
    public static MeshData RoundedBox(float radius, int arcSegments)
    {
        float inner = 0.5f - radius;
        // One axis of a face grid: the arc near -0.5, the flat middle, the arc near +0.5.
        var line = new float[2 * (arcSegments + 1)];
        for (int k = 0; k <= arcSegments; k++)
        {
            float off = radius * MathF.Cos(MathF.PI / 2f * k / arcSegments);
            line[k] = -inner - off;
            line[line.Length - 1 - k] = inner + off;
        }
        int n = line.Length;
        var b = new Builder(6 * n * n, 6 * (n - 1) * (n - 1) * 2);
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                // u × v = the face's outward axis, so the grid's winding faces out.
                int u = (axis + 1) % 3, v = (axis + 2) % 3;
                if (sign < 0) (u, v) = (v, u);
                int start = b.VertexCount;
                for (int i = 0; i < n; i++)
                    for (int j = 0; j < n; j++)
                    {
                        Vec3 cube = default;
                        Set(ref cube, axis, 0.5f * sign);
                        Set(ref cube, u, line[i]);
                        Set(ref cube, v, line[j]);
                        Vec3 core = Vec3.Clamp(cube, new Vec3(-inner), new Vec3(inner));
                        Vec3 normal = Vec3.Normalize(cube - core);
                        b.Vertex(core + normal * radius, normal);
                    }
                for (int i = 0; i + 1 < n; i++)
                    for (int j = 0; j + 1 < n; j++)
                    {
                        int a = start + i * n + j;
                        b.Quad(a, a + n, a + n + 1, a + 1);
                    }
            }
        return b.Finish();
    }

    /// <summary>
    /// A cylinder of radius 0.5 with half-ellipsoid ends a quarter of the height each: round ends
    /// once the height is scaled to twice the width.
    /// </summary>
    public static MeshData Capsule(int segments, int arcSegments)
    {
        var profile = new List<ProfilePoint>();
        Ellipse(profile, 0.5f, 0.25f, -0.25f, -MathF.PI / 2f, 0f, arcSegments);
        Ellipse(profile, 0.5f, 0.25f, 0.25f, 0f, MathF.PI / 2f, arcSegments);
        return Lathe(profile, segments);
    }

    /// <summary>A cylinder of radius 0.5 and height 1 whose rims are rounded by <paramref name="bevel"/>.</summary>
    public static MeshData BevelledCylinder(float bevel, int segments, int arcSegments)
    {
        return Lathe(LayerProfile(bevel, arcSegments), segments);
    }

    /// <summary>A cake layer's outline from the bottom centre to the top centre: flat faces, the edges rounded by <paramref name="bevel"/>.</summary>
    private static List<ProfilePoint> LayerProfile(float bevel, int arcSegments)
    {
        var profile = new List<ProfilePoint> { new(0f, -0.5f, 0f, -1f) };
        Ellipse(profile, bevel, bevel, -0.5f + bevel, -MathF.PI / 2f, 0f, arcSegments, 0.5f - bevel);
        Ellipse(profile, bevel, bevel, 0.5f - bevel, 0f, MathF.PI / 2f, arcSegments, 0.5f - bevel);
        profile.Add(new ProfilePoint(0f, 0.5f, 0f, 1f));
        return profile;
    }

    /// <summary>A ring about y through radius <paramref name="ring"/>, its tube <paramref name="tube"/> thick each side.</summary>
    public static MeshData Torus(float ring, float tube, int segments, int tubeSegments)
    {
        var b = new Builder(segments * tubeSegments, segments * tubeSegments * 2);
        for (int i = 0; i < tubeSegments; i++)
        {
            // Round the tube from the inside bottom, so the first ring is the lowest.
            float phi = -MathF.PI / 2f + 2f * MathF.PI * i / tubeSegments;
            for (int j = 0; j < segments; j++)
            {
                float theta = 2f * MathF.PI * j / segments;
                var normal = new Vec3(MathF.Cos(phi) * MathF.Cos(theta), MathF.Sin(phi), MathF.Cos(phi) * MathF.Sin(theta));
                var centre = new Vec3(ring * MathF.Cos(theta), 0f, ring * MathF.Sin(theta));
                b.Vertex(centre + normal * tube, normal);
            }
        }
        for (int i = 0; i < tubeSegments; i++)
            for (int j = 0; j < segments; j++)
            {
                int i1 = (i + 1) % tubeSegments, j1 = (j + 1) % segments;
                b.Quad(i * segments + j, i1 * segments + j, i1 * segments + j1, i * segments + j1);
            }
        return b.Finish();
    }

    /// <summary>
    /// A disc of height 1 whose outline runs from each tooth's tip (radius 0.5) straight in to
    /// <paramref name="root"/>, then back out along a ramp to the next tip. Faces are flat.
    /// </summary>
    public static MeshData SawBlade(int teeth, float root)
    {
        int rim = 2 * teeth;
        var outline = new Vec3[rim];
        float step = 2f * MathF.PI / teeth;
        for (int t = 0; t < teeth; t++)
        {
            float a = t * step;
            outline[2 * t] = new Vec3(0.5f * MathF.Cos(a), 0f, 0.5f * MathF.Sin(a));
            float r = a + 0.18f * step;
            outline[2 * t + 1] = new Vec3(root * MathF.Cos(r), 0f, root * MathF.Sin(r));
        }
        var b = new Builder(2 * (rim + 1) + 4 * rim, 4 * rim);
        for (int side = -1; side <= 1; side += 2)
        {
            var normal = new Vec3(0f, side, 0f);
            int centre = b.Vertex(normal * 0.5f, normal);
            for (int k = 0; k < rim; k++) b.Vertex(outline[k] + normal * 0.5f, normal);
            for (int k = 0; k < rim; k++)
            {
                int p = centre + 1 + k, q = centre + 1 + (k + 1) % rim;
                if (side > 0) b.Triangle(centre, q, p);
                else b.Triangle(centre, p, q);
            }
        }
        for (int k = 0; k < rim; k++)
        {
            Vec3 p = outline[k], q = outline[(k + 1) % rim];
            Vec3 normal = Vec3.Normalize(Vec3.Cross(Vec3.UnitY, q - p));
            var half = new Vec3(0f, 0.5f, 0f);
            int s = b.Vertex(p - half, normal);
            b.Vertex(p + half, normal);
            b.Vertex(q + half, normal);
            b.Vertex(q - half, normal);
            b.Quad(s, s + 1, s + 2, s + 3);
        }
        return b.Finish();
    }

    /// <summary>
    /// A frosting cap: the upper half is a rounded disc; below it the rim hangs down in
    /// <paramref name="drips"/> rounded drips of uneven length, the longest reaching y = -0.5.
    /// </summary>
    public static MeshData Frosting(int drips, int segments, int arcSegments)
    {
        // Profile (before the drips): a bevelled cap from y = 0 to 0.5, its side running down to
        // the drip line; the bottom is a flat underside at the drip line, closed by a pole.
        const float bevel = 0.22f;
        var profile = new List<ProfilePoint> { new(0f, 0f, 0f, -1f), new(0.42f, 0f, 0f, -1f) };
        Ellipse(profile, 0.08f, 0.08f, 0.08f, -MathF.PI / 2f, 0f, arcSegments, 0.42f);
        Ellipse(profile, bevel, bevel, 0.5f - bevel, 0f, MathF.PI / 2f, arcSegments, 0.5f - bevel);
        profile.Add(new ProfilePoint(0f, 0.5f, 0f, 1f));
        int ringsBelowSide = 1 + arcSegments + 1; // the underside ring and the lower arc hang with the drips

        float Hang(float theta)
        {
            // Each drip is a rounded bump; its length varies from drip to drip.
            float phase = theta * drips / (2f * MathF.PI);
            int which = (int)MathF.Floor(phase) % drips;
            float local = phase - MathF.Floor(phase);
            float w = Math.Clamp((local - 0.2f) / 0.6f, 0f, 1f);
            float bump = MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * w)), 1.5f);
            float length = 0.45f + 0.55f * (which * 7 % drips) / (drips - 1f);
            return 0.5f * length * bump;
        }

        Vec3 Surface(int ring, float theta)
        {
            ProfilePoint pt = profile[ring];
            float y = pt.Y - (ring < ringsBelowSide ? Hang(theta) : 0f);
            return new Vec3(pt.R * MathF.Cos(theta), y, pt.R * MathF.Sin(theta));
        }

        return Lathe(profile, segments, Surface);
    }

    /// <summary>
    /// <see cref="BevelledCylinder"/> with its radius pulled in between <paramref name="flutes"/>
    /// crests by up to <paramref name="depth"/> of it; a crest faces +x (and +z when the count is a multiple of four).
    /// </summary>
    public static MeshData FlutedCylinder(float bevel, int flutes, float depth, int pointsPerFlute)
    {
        List<ProfilePoint> profile = LayerProfile(bevel, 2);

        Vec3 Surface(int ring, float theta)
        {
            ProfilePoint pt = profile[ring];
            float r = pt.R * (1f - depth * 0.5f * (1f - MathF.Cos(flutes * theta)));
            return new Vec3(r * MathF.Cos(theta), pt.Y, r * MathF.Sin(theta));
        }

        return Lathe(profile, flutes * pointsPerFlute, Surface);
    }

    /// <summary>
    /// <paramref name="count"/> spheres of <paramref name="radius"/> on the ring through y = 0 that
    /// touches the box's sides, each its own closed surface (one mesh draws them all at once).
    /// </summary>
    public static MeshData Berries(int count, float radius, int rings, int slices)
    {
        int perBerry = 2 + (rings - 1) * slices;
        var b = new Builder(count * perBerry, count * 2 * slices * (rings - 1));
        float ring = 0.5f - radius;
        for (int n = 0; n < count; n++)
        {
            float a = 2f * MathF.PI * n / count;
            var centre = new Vec3(ring * MathF.Cos(a), 0f, ring * MathF.Sin(a));
            int bottom = b.Vertex(centre - new Vec3(0f, radius, 0f), -Vec3.UnitY);
            for (int i = 1; i < rings; i++)
            {
                float phi = -MathF.PI / 2f + MathF.PI * i / rings;
                for (int j = 0; j < slices; j++)
                {
                    float lambda = 2f * MathF.PI * j / slices;
                    var normal = new Vec3(MathF.Cos(phi) * MathF.Cos(lambda), MathF.Sin(phi), MathF.Cos(phi) * MathF.Sin(lambda));
                    b.Vertex(centre + normal * radius, normal);
                }
            }
            int top = b.Vertex(centre + new Vec3(0f, radius, 0f), Vec3.UnitY);
            for (int j = 0; j < slices; j++)
            {
                int j1 = (j + 1) % slices;
                b.Triangle(bottom, bottom + 1 + j, bottom + 1 + j1);
                for (int i = 0; i + 2 < rings; i++)
                {
                    int lo = bottom + 1 + i * slices, hi = lo + slices;
                    b.Quad(lo + j, hi + j, hi + j1, lo + j1);
                }
                int last = bottom + 1 + (rings - 2) * slices;
                b.Triangle(last + j, top, last + j1);
            }
        }
        return b.Finish();
    }

    private readonly record struct ProfilePoint(float R, float Y, float NormalR, float NormalY);

    /// <summary>Points of an elliptical arc (radii a across, b up) centred at (<paramref name="r0"/>, <paramref name="y0"/>).</summary>
    private static void Ellipse(List<ProfilePoint> into, float a, float b, float y0, float from, float to, int segments, float r0 = 0f)
    {
        for (int k = 0; k <= segments; k++)
        {
            float t = from + (to - from) * k / segments;
            float r = r0 + a * MathF.Cos(t);
            // A pole of the lathe is one point; a profile point repeated at a joint is dropped.
            if (into.Count > 0 && MathF.Abs(into[^1].R - r) < 1e-6f && MathF.Abs(into[^1].Y - (y0 + b * MathF.Sin(t))) < 1e-6f) continue;
            var n = Vec2.Normalize(new Vec2(MathF.Cos(t) / a, MathF.Sin(t) / b));
            into.Add(new ProfilePoint(MathF.Abs(r) < 1e-6f ? 0f : r, y0 + b * MathF.Sin(t), n.X, n.Y));
        }
    }

    /// <summary>
    /// Turns a profile (bottom to top, outside on the right) about y. A point at radius 0 is a pole:
    /// one vertex that the next ring fans out from. A surface function reshapes the rings per angle;
    /// its normals are then taken from the surface itself rather than the profile.
    /// </summary>
    private static MeshData Lathe(List<ProfilePoint> profile, int segments, Func<int, float, Vec3>? surface = null)
    {
        int vertices = 0, triangles = 0;
        for (int i = 0; i < profile.Count; i++)
        {
            vertices += profile[i].R == 0f ? 1 : segments;
            if (i > 0) triangles += profile[i].R == 0f || profile[i - 1].R == 0f ? segments : 2 * segments;
        }
        var b = new Builder(vertices, triangles);
        var first = new int[profile.Count];
        for (int i = 0; i < profile.Count; i++)
        {
            ProfilePoint pt = profile[i];
            first[i] = b.VertexCount;
            if (pt.R == 0f)
            {
                var normal = new Vec3(0f, MathF.Sign(pt.NormalY), 0f);
                Vec3 at = surface?.Invoke(i, 0f) ?? new Vec3(0f, pt.Y, 0f);
                b.Vertex(at, normal);
                continue;
            }
            for (int j = 0; j < segments; j++)
            {
                float theta = 2f * MathF.PI * j / segments;
                float c = MathF.Cos(theta), s = MathF.Sin(theta);
                if (surface is null)
                {
                    b.Vertex(new Vec3(pt.R * c, pt.Y, pt.R * s), new Vec3(pt.NormalR * c, pt.NormalY, pt.NormalR * s));
                    continue;
                }
                b.Vertex(surface(i, theta), SurfaceNormal(surface, profile, i, theta, segments));
            }
        }
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            int lo = first[i], hi = first[i + 1];
            bool poleBelow = profile[i].R == 0f, poleAbove = profile[i + 1].R == 0f;
            for (int j = 0; j < segments; j++)
            {
                int j1 = (j + 1) % segments;
                if (poleBelow) b.Triangle(lo, hi + j, hi + j1);
                else if (poleAbove) b.Triangle(lo + j, hi, lo + j1);
                else b.Quad(lo + j, hi + j, hi + j1, lo + j1);
            }
        }
        return b.Finish();
    }

    /// <summary>The outward normal of a reshaped lathe: the cross product of its two tangents.</summary>
    private static Vec3 SurfaceNormal(Func<int, float, Vec3> surface, List<ProfilePoint> profile, int ring, float theta, int segments)
    {
        float dTheta = MathF.PI / segments * 0.25f;
        Vec3 around = surface(ring, theta + dTheta) - surface(ring, theta - dTheta);
        // Along the profile: towards the next ring up and from the one below (a pole's neighbours too).
        int up = Math.Min(ring + 1, profile.Count - 1), down = Math.Max(ring - 1, 0);
        Vec3 along = surface(up, theta) - surface(down, theta);
        Vec3 n = Vec3.Cross(along, around);
        if (n.LengthSquared() < 1e-14f)
        {
            ProfilePoint pt = profile[ring];
            return Vec3.Normalize(new Vec3(pt.NormalR * MathF.Cos(theta), pt.NormalY, pt.NormalR * MathF.Sin(theta)));
        }
        return Vec3.Normalize(n);
    }

    private static void Set(ref Vec3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
    }

    private sealed class Builder(int vertices, int triangles)
    {
        private readonly List<Vec3> _positions = new(vertices);
        private readonly List<Vec3> _normals = new(vertices);
        private readonly List<ushort> _indices = new(triangles * 3);

        public int VertexCount => _positions.Count;

        public int Vertex(Vec3 position, Vec3 normal)
        {
            if (_positions.Count > ushort.MaxValue) throw new InvalidOperationException("a shape needs more vertices than 16-bit indices reach");
            _positions.Add(position);
            _normals.Add(Vec3.Normalize(normal));
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            _indices.Add((ushort)a);
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
        }

        /// <summary>Two triangles of a quad given counter-clockwise from outside.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public MeshData Finish() => new([.. _positions], [.. _normals], [.. _indices]);
    }
}
