using System.Numerics;
using Raylib_cs;
using Springform.Engine;

namespace Springform.Desktop.Rendering;

/// <summary>
/// Draws every visible <see cref="MeshRenderer"/> of a runtime with one lit material. Meshes of
/// the unit primitives are built once; each renderer costs one draw call and no allocation.
/// Without a working shader the shapes fall back to flat colours shaded once per shape, so the
/// view still reads as 3D.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly Mesh[] _meshes = new Mesh[5];
    // Raylib's cylinder and cone stand on y = 0; ours are centred like the other primitives.
    private readonly Matrix4x4[] _meshOffsets = new Matrix4x4[5];
    private Material _material;
    private Shader _shader;
    private readonly bool _lit;
    private readonly int _lightDirectionLoc;
    private readonly int _lightColorLoc;
    private readonly int _ambientLoc;

    public SceneRenderer()
    {
        _meshes[(int)MeshPrimitive.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)MeshPrimitive.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 24);
        _meshes[(int)MeshPrimitive.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 24);
        _meshes[(int)MeshPrimitive.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _meshes[(int)MeshPrimitive.Cone] = Raylib.GenMeshCone(0.5f, 1f, 24);
        for (int i = 0; i < _meshOffsets.Length; i++) _meshOffsets[i] = Matrix4x4.Identity;
        _meshOffsets[(int)MeshPrimitive.Cylinder] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        _meshOffsets[(int)MeshPrimitive.Cone] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

        _material = Raylib.LoadMaterialDefault();
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _lit = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (_lit)
        {
            _material.Shader = _shader;
            _lightDirectionLoc = Raylib.GetShaderLocation(_shader, "lightDirection");
            _lightColorLoc = Raylib.GetShaderLocation(_shader, "lightColor");
            _ambientLoc = Raylib.GetShaderLocation(_shader, "ambientColor");
        }
        else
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
        var lightRgb = new Vector3(lightColor.R, lightColor.G, lightColor.B) * intensity;
        var ambientRgb = new Vector3(ambient.R, ambient.G, ambient.B);

        if (_lit)
        {
            Raylib.SetShaderValue(_shader, _lightDirectionLoc, SpaceConversion.ToRaylib(direction), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _lightColorLoc, lightRgb, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _ambientLoc, ambientRgb, ShaderUniformDataType.Vec3);
        }

        Raylib.BeginMode3D(view.ToRaylib());
        IReadOnlyList<MeshRenderer> renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!r.IsVisible) continue;
            int kind = (int)r.Primitive;
            if ((uint)kind >= (uint)_meshes.Length) continue;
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
        Raylib.EndMode3D();
    }

    /// <summary>One shade per shape: its up axis against the light (enough to tell shapes apart).</summary>
    internal static ColorRgba FlatShade(ColorRgba c, in Matrix4x4 world, Vec3 lightDirection, Vector3 light, Vector3 ambient)
    {
        Vec3 up = Vec3.Normalize(Vec3.TransformNormal(Vec3.UnitY, world) + new Vec3(0f, 1e-6f, 0f));
        float diffuse = MathF.Max(0f, Vec3.Dot(up, -lightDirection));
        Vector3 k = Vector3.Min(ambient + light * diffuse, Vector3.One);
        return new ColorRgba(c.R * k.X, c.G * k.Y, c.B * k.Z, c.A);
    }

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++) Raylib.UnloadMesh(_meshes[i]);
        // Also unloads our shader (Raylib keeps its default shader and texture).
        Raylib.UnloadMaterial(_material);
    }
}
