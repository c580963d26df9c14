using System.Numerics;
using Raylib_cs;
using Springform.Engine;

namespace Springform.Desktop.Rendering;

/// <summary>
/// Draws every visible <see cref="MeshRenderer"/> of a runtime with one lit material over a sky
/// gradient, with soft blob shadows on the ground under the shapes that cast them. Meshes are
/// built once (the rounded shapes from the engine's mesh data); each renderer costs one draw call
/// and no allocation. Shapes wholly inside the fog are not drawn. Without a working shader the
/// shapes fall back to flat colours shaded once per shape, so the view still reads as 3D.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly int KindCount = Enum.GetValues<MeshPrimitive>().Length;
    private readonly Mesh[] _meshes = new Mesh[KindCount];
    // Raylib's cylinder and cone stand on y = 0; ours are centred like the other primitives.
    private readonly Matrix4x4[] _meshOffsets = new Matrix4x4[KindCount];
    private const int ShadowSegments = 16;
    private static readonly Vec2[] Circle = MakeCircle(ShadowSegments);
    private int[] _order = new int[256];
    private float[] _keys = new float[256];
    private int _drawn;
    private IReadOnlyList<MeshRenderer>? _frameRenderers;
    private Material _material;
    private Shader _shader;
    private readonly bool _lit;
    private readonly int _lightDirectionLoc;
    private readonly int _lightColorLoc;
    private readonly int _ambientLoc;
    private readonly int _viewPositionLoc;
    private readonly int _fogColorLoc;
    private readonly int _fogRangeLoc;

    public SceneRenderer(bool forceFlat = false)
    {
        _meshes[(int)MeshPrimitive.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)MeshPrimitive.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 24);
        _meshes[(int)MeshPrimitive.Sphere] = Raylib.GenMeshSphere(0.5f, 10, 14);
        _meshes[(int)MeshPrimitive.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _meshes[(int)MeshPrimitive.Cone] = Raylib.GenMeshCone(0.5f, 1f, 24);
        foreach (MeshPrimitive kind in Enum.GetValues<MeshPrimitive>())
            if (ProceduralMeshes.Builds(kind)) _meshes[(int)kind] = Upload(ProceduralMeshes.Build(kind));
        for (int i = 0; i < _meshOffsets.Length; i++) _meshOffsets[i] = Matrix4x4.Identity;
        _meshOffsets[(int)MeshPrimitive.Cylinder] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        _meshOffsets[(int)MeshPrimitive.Cone] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

        _material = Raylib.LoadMaterialDefault();
        _shader = forceFlat ? default : Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _lit = !forceFlat && Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (_lit)
        {
            _material.Shader = _shader;
            _lightDirectionLoc = Raylib.GetShaderLocation(_shader, "lightDirection");
            _lightColorLoc = Raylib.GetShaderLocation(_shader, "lightColor");
            _ambientLoc = Raylib.GetShaderLocation(_shader, "ambientColor");
            _viewPositionLoc = Raylib.GetShaderLocation(_shader, "viewPosition");
            _fogColorLoc = Raylib.GetShaderLocation(_shader, "fogColor");
            _fogRangeLoc = Raylib.GetShaderLocation(_shader, "fogRange");
        }
        else if (!forceFlat)
        {
            Log.Warning("The lighting shader did not compile; 3D shapes are drawn with flat shading.");
        }
    }

    public bool IsLit => _lit;

    public void Draw(RenderWorld world, in CameraView view)
    {
        DirectionalLight? light = world.ActiveLight;
        Vec3 direction = light?.NormalizedDirection ?? DirectionalLight.DefaultDirection;
        ColorRgba lightColor = light?.Color ?? ColorRgba.White;
        float intensity = light?.Intensity ?? 1f;
        ColorRgba ambient = light?.Ambient ?? new ColorRgba(0.35f, 0.35f, 0.4f, 1f);
        ColorRgba sky = light?.SkyColor ?? new ColorRgba(0.45f, 0.7f, 0.95f, 1f);
        ColorRgba horizon = light?.HorizonColor ?? new ColorRgba(0.75f, 0.88f, 0.96f, 1f);
        float fogStart = light?.FogStart ?? 30f;
        float fogEnd = MathF.Max(light?.FogEnd ?? 80f, fogStart + 0.01f);
        var lightRgb = new Vec3(lightColor.R, lightColor.G, lightColor.B) * intensity;
        var ambientRgb = new Vec3(ambient.R, ambient.G, ambient.B);

        // The sky: a gradient from the zenith at the top of the window to the horizon below its middle.
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        Raylib.ClearBackground(SpaceConversion.ToColor(horizon));
        Raylib.DrawRectangleGradientV(0, 0, width, height * 3 / 5, SpaceConversion.ToColor(sky), SpaceConversion.ToColor(horizon));

        if (_lit)
        {
            Raylib.SetShaderValue(_shader, _lightDirectionLoc, SpaceConversion.ToRaylib(direction), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _lightColorLoc, lightRgb, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _ambientLoc, ambientRgb, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _viewPositionLoc, SpaceConversion.ToRaylib(view.Position), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _fogColorLoc, new Vec3(horizon.R, horizon.G, horizon.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _fogRangeLoc, new Vec2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
        }

        float aspect = height > 0 ? width / (float)height : CameraView.PortraitAspect;
        var sight = new Sight(view, aspect, fogEnd);
        Raylib.BeginMode3D(view.ToRaylib(aspect));
        IReadOnlyList<MeshRenderer> renderers = world.Renderers;
        int opaque = Gather(renderers, sight);
        // Opaque shapes near to far, so the depth test spares the pixels of what they hide; then the
        // shadows on what they stand on; then see-through shapes far to near over both.
        for (int i = 0; i < opaque; i++) DrawShape(_order[i], direction, lightRgb, ambientRgb);
        DrawShadows(renderers, light, direction, sight);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = opaque; i < _drawn; i++) DrawShape(_order[i], direction, lightRgb, ambientRgb);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Lists the renderers to draw this frame in drawing order and returns how many are opaque (they
    /// come first). The buffers only grow, when the scene holds more renderers than ever before.
    /// </summary>
    private int Gather(IReadOnlyList<MeshRenderer> renderers, in Sight sight)
    {
        if (_order.Length < renderers.Count)
        {
            int size = Math.Max(renderers.Count, _order.Length * 2);
            Array.Resize(ref _order, size);
            Array.Resize(ref _keys, size);
        }
        _drawn = 0;
        int opaque = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!r.IsVisible || (uint)r.Primitive >= (uint)_meshes.Length) continue;
            Matrix4x4 shape = r.GetWorldMatrix();
            if (!sight.Sees(shape)) continue;
            float distance = sight.Distance(shape);
            bool clear = r.Color.A < 1f;
            if (!clear) opaque++;
            // One sort: opaque by distance, then see-through ones after them, farthest first.
            _keys[_drawn] = clear ? float.MaxValue / 2f - distance : distance;
            _order[_drawn] = i;
            _drawn++;
        }
        Array.Sort(_keys, _order, 0, _drawn);
        _frameRenderers = renderers;
        return opaque;
    }

    private void DrawShape(int index, Vec3 direction, Vec3 lightRgb, Vec3 ambientRgb)
    {
        MeshRenderer r = _frameRenderers![index];
        int kind = (int)r.Primitive;
        Matrix4x4 world4 = _meshOffsets[kind] * r.GetWorldMatrix();
        ColorRgba c = r.Color;
        if (!_lit) c = FlatShade(c, world4, direction, lightRgb, ambientRgb);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = SpaceConversion.ToColor(c);
        // A mirroring scale (one or three negative axes) turns the triangles inside out.
        bool mirrored = world4.GetDeterminant() < 0f;
        if (mirrored) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(_meshes[kind], _material, SpaceConversion.ToRaylib(world4));
        if (mirrored) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// A soft dark disc on the ground under each caster, as wide as the shape's footprint, pushed
    /// along the light by the caster's height and fading as it rises: opaque in the middle, clear at
    /// the rim. All of them go to Raylib's batch as one draw (a draw call each would cost more than
    /// the shapes themselves on a software renderer), without writing depth, so overlapping shadows
    /// neither fight nor hide each other.
    /// </summary>
    private static void DrawShadows(IReadOnlyList<MeshRenderer> renderers, DirectionalLight? light, Vec3 direction, in Sight sight)
    {
        float strength = Math.Clamp(light?.ShadowStrength ?? 0.35f, 0f, 1f);
        if (strength <= 0f) return;
        float ground = (light?.GroundHeight ?? 0f) + 0.015f;
        float drop = MathF.Max(-direction.Y, 0.2f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!r.CastShadow || !r.IsVisible) continue;
            Matrix4x4 m = r.GetWorldMatrix();
            if (!sight.Sees(m)) continue;
            Vec3 half = HalfExtents(m);
            var centre = new Vec3(m.M41, m.M42, m.M43);
            float height = centre.Y - half.Y - (ground - 0.015f);
            if (height < -half.Y) continue; // below the ground: nothing to fall on
            float fade = Math.Clamp(1f - MathF.Max(height, 0f) / 3f, 0f, 1f);
            if (fade <= 0f) continue;
            Vec3 at = centre + direction * ((centre.Y - ground) / drop);
            float spread = 1.1f + MathF.Max(height, 0f) * 0.15f;
            ShadowDisc(at.X, -at.Z, ground, half.X * spread, half.Z * spread, (byte)(255f * strength * fade));
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>One shadow in Raylib's axes: a full centre, a ring at 55% of the radii still nearly full, a clear rim.</summary>
    private static void ShadowDisc(float x, float z, float y, float rx, float rz, byte alpha)
    {
        Rlgl.CheckRenderBatchLimit(ShadowSegments * 9);
        byte inner = (byte)(alpha * 0.85f);
        for (int k = 0; k < ShadowSegments; k++)
        {
            int k1 = (k + 1) % ShadowSegments;
            float ix0 = x + 0.55f * rx * Circle[k].X, iz0 = z + 0.55f * rz * Circle[k].Y;
            float ix1 = x + 0.55f * rx * Circle[k1].X, iz1 = z + 0.55f * rz * Circle[k1].Y;
            float ox0 = x + rx * Circle[k].X, oz0 = z + rz * Circle[k].Y;
            float ox1 = x + rx * Circle[k1].X, oz1 = z + rz * Circle[k1].Y;
            ShadowVertex(x, y, z, alpha);
            ShadowVertex(ix0, y, iz0, inner);
            ShadowVertex(ix1, y, iz1, inner);
            ShadowVertex(ix0, y, iz0, inner);
            ShadowVertex(ox0, y, oz0, 0);
            ShadowVertex(ox1, y, oz1, 0);
            ShadowVertex(ix0, y, iz0, inner);
            ShadowVertex(ox1, y, oz1, 0);
            ShadowVertex(ix1, y, iz1, inner);
        }
    }

    private static void ShadowVertex(float x, float y, float z, byte alpha)
    {
        Rlgl.Color4ub(20, 30, 45, alpha);
        Rlgl.Vertex3f(x, y, z);
    }

    /// <summary>Half the size of the world-space box around a unit shape placed by the matrix.</summary>
    private static Vec3 HalfExtents(in Matrix4x4 m) => 0.5f * new Vec3(
        MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31),
        MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32),
        MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33));

    /// <summary>
    /// What the camera can see: a shape is skipped when the ball around it lies wholly behind the
    /// eye, outside a side of the view, or beyond the fog's end (where it would be drawn as fog).
    /// Each draw call costs far more than this test on a software renderer.
    /// </summary>
    internal readonly struct Sight
    {
        private readonly Vec3 _eye, _forward, _right, _up;
        private readonly float _tanX, _tanY, _secX, _secY, _far;

        public Sight(in CameraView view, float aspect, float fogEnd)
        {
            _eye = view.Position;
            _forward = Vec3.Normalize(view.Target - view.Position);
            _right = Vec3.Normalize(Vec3.Cross(view.Up, _forward));
            _up = Vec3.Cross(_forward, _right);
            _tanY = MathF.Tan(view.VerticalFieldFor(aspect) * MathF.PI / 360f);
            _tanX = _tanY * aspect;
            _secY = MathF.Sqrt(1f + _tanY * _tanY);
            _secX = MathF.Sqrt(1f + _tanX * _tanX);
            _far = fogEnd;
        }

        /// <summary>How far ahead of the eye the shape's centre is.</summary>
        public float Distance(in Matrix4x4 shape) => Vec3.Dot(new Vec3(shape.M41, shape.M42, shape.M43) - _eye, _forward);

        public bool Sees(in Matrix4x4 shape)
        {
            Vec3 d = new Vec3(shape.M41, shape.M42, shape.M43) - _eye;
            float radius = HalfExtents(shape).Length();
            float depth = Vec3.Dot(d, _forward);
            if (depth < -radius || d.Length() - radius > _far) return false;
            return MathF.Abs(Vec3.Dot(d, _right)) <= depth * _tanX + radius * _secX
                && MathF.Abs(Vec3.Dot(d, _up)) <= depth * _tanY + radius * _secY;
        }
    }

    /// <summary>One shade per shape: its up axis against the light (enough to tell shapes apart).</summary>
    internal static ColorRgba FlatShade(ColorRgba c, in Matrix4x4 world, Vec3 lightDirection, Vec3 light, Vec3 ambient)
    {
        Vec3 up = Vec3.Normalize(Vec3.TransformNormal(Vec3.UnitY, world) + new Vec3(0f, 1e-6f, 0f));
        float diffuse = MathF.Max(0f, Vec3.Dot(up, -lightDirection));
        Vec3 k = Vec3.Min(ambient + light * diffuse, Vec3.One);
        return new ColorRgba(c.R * k.X, c.G * k.Y, c.B * k.Z, c.A);
    }

    /// <summary>
    /// Uploads engine mesh data. Our axes are left-handed and Raylib's right-handed: z is mirrored
    /// (as for the matrices), which also reverses the winding, so each triangle is turned back.
    /// </summary>
    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords(); // zeroed: the default shader of the flat fallback reads them
        mesh.AllocIndices();
        Span<float> vertices = mesh.VerticesAs<float>();
        Span<float> normals = mesh.NormalsAs<float>();
        for (int i = 0; i < data.VertexCount; i++)
        {
            Vec3 p = SpaceConversion.ToRaylib(data.Positions[i]), n = SpaceConversion.ToRaylib(data.Normals[i]);
            (vertices[3 * i], vertices[3 * i + 1], vertices[3 * i + 2]) = (p.X, p.Y, p.Z);
            (normals[3 * i], normals[3 * i + 1], normals[3 * i + 2]) = (n.X, n.Y, n.Z);
        }
        Span<ushort> indices = mesh.IndicesAs<ushort>();
        for (int t = 0; t < data.TriangleCount; t++)
        {
            indices[3 * t] = data.Indices[3 * t];
            indices[3 * t + 1] = data.Indices[3 * t + 2];
            indices[3 * t + 2] = data.Indices[3 * t + 1];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Vec2[] MakeCircle(int segments)
    {
        var points = new Vec2[segments];
        for (int k = 0; k < segments; k++)
            points[k] = new Vec2(MathF.Cos(2f * MathF.PI * k / segments), MathF.Sin(2f * MathF.PI * k / segments));
        return points;
    }

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++) Raylib.UnloadMesh(_meshes[i]);
        // Also unloads our shader (Raylib keeps its default shader and texture).
        Raylib.UnloadMaterial(_material);
    }
}
