/*
 * Loads the "Shapes" fixture scene into a headless host and checks what its renderers and lights
 * report: field values, visibility, membership of the render world and the world matrix. Each test
 * loads the scene first, then finds objects by path and reads the render world through the host's
 * runtime. xUnit creates a new instance of the class for each test, so no host is shared, and
 * disposes it afterwards.
 */
using System.Numerics;
using Springform.Engine;

namespace Springform.Engine.Tests.Rendering;

public sealed class MeshRendererTests : IDisposable
{
    private readonly HeadlessHost _host = new(new RuntimeOptions
    {
        AssetRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Rendering"),
    });

    public void Dispose() => _host.Dispose();

    private RenderWorld World => RenderWorld.Of(_host.Runtime);

    /// <summary>
    /// If Find gives null the call throws here; a missing component comes back as null and fails
    /// only where the caller uses it.
    /// </summary>
    private static MeshRenderer Renderer(string path) => SceneManager.Find(path)!.GetComponent<MeshRenderer>()!;

    [Fact]
    public void Scene_fields_configure_the_renderer_and_the_light()
    {
        _host.LoadScene("Shapes");

        MeshRenderer box = Renderer("/Group/Box");
        Assert.Equal(MeshPrimitive.Cylinder, box.Primitive);
        Assert.Equal(new ColorRgba(1, 0, 0, 1), box.Color);
        Assert.Equal(new Vec3(2, 1, 1), box.Size);
        Assert.Equal(new Vec3(0, 0.5f, 0), box.Center);
        MeshRenderer ball = Renderer("/Group/Ball");
        Assert.Equal((MeshPrimitive.Sphere, ColorRgba.White, Vec3.One), (ball.Primitive, ball.Color, ball.Size));

        DirectionalLight sun = World.ActiveLight!;
        Assert.Equal(new Vec3(0, -1, 0), sun.NormalizedDirection);
        Assert.Equal(0.8f, sun.Intensity);
        Assert.Equal(new ColorRgba(0.2f, 0.2f, 0.2f, 1), sun.Ambient);
    }

    [Fact]
    public void Only_woken_renderers_join_the_world_and_visibility_follows_activation_and_enabling()
    {
        _host.LoadScene("Shapes");
        MeshRenderer box = Renderer("/Group/Box");
        MeshRenderer ball = Renderer("/Group/Ball");

        // 1. An object that never became active is not drawn nor tracked.
        Assert.Equal([box, ball], World.Renderers);
        Assert.True(box.IsVisible && ball.IsVisible);

        // 2. Hiding the parent hides both; showing it again brings them back.
        SceneManager.Find("/Group")!.SetActive(false);
        // Negating the "or" demands that both are hidden; one renderer still visible would fail
        // the test.
        Assert.False(box.IsVisible || ball.IsVisible);
        SceneManager.Find("/Group")!.SetActive(true);
        Assert.True(box.IsVisible && ball.IsVisible);

        // 3. A disabled component is not drawn.
        ball.Enabled = false;
        Assert.False(ball.IsVisible);

        // 4. A destroyed object leaves the world at the end of the pass.
        SceneManager.Destroy(box.SceneObject);
        _host.Step();
        Assert.Equal([ball], World.Renderers);

        // 5. A scene load replaces the lot.
        _host.LoadScene("Shapes");
        Assert.Equal(2, World.Renderers.Count);
        // The variable still refers to the component of the replaced scene, so its absence shows
        // that the two renderers counted above are not left over from the first load.
        Assert.DoesNotContain(ball, World.Renderers);
    }

    [Fact]
    public void The_world_matrix_applies_size_then_centre_then_the_transform()
    {
        _host.LoadScene("Shapes");
        MeshRenderer box = Renderer("/Group/Box");

        // Unit corner (0.5, 0.5, 0.5): size (2,1,1) -> (1, .5, .5); centre -> (1, 1, .5);
        // the object's scale (1,2,1) -> (1, 2, .5); its position (1,0,0) -> (2, 2, .5).
        Vec3 corner = Vec3.Transform(new Vec3(0.5f, 0.5f, 0.5f), box.GetWorldMatrix());
        Assert.Equal(new Vec3(2, 2, 0.5f), corner);

        // Turned 90 degrees about y, the object's right (+x) points back (-z):
        // (0.5, 0, 0) -> size (1, 0, 0) -> centre (1, .5, 0) -> scale (1, 1, 0) -> turn (0, 1, -1) -> move (1, 1, -1).
        box.Transform.LocalEulerAngles = new Vec3(0, 90, 0);
        Vec3 rotated = Vec3.Transform(new Vec3(0.5f, 0, 0), box.GetWorldMatrix());
        // The turn works with rounded sines and cosines, so these results are compared to four
        // decimals, while the unturned corner above can be compared exactly.
        Assert.Equal(1f, rotated.X, 4);
        Assert.Equal(1f, rotated.Y, 4);
        Assert.Equal(-1f, rotated.Z, 4);
    }

    [Fact]
    public void The_first_active_light_wins_and_a_zero_direction_falls_back()
    {
        _host.LoadScene("Shapes");
        DirectionalLight sun = World.ActiveLight!;
        SceneObject second = SceneManager.CreateObject("Second");
        // Added while the sun is active, so it comes second and must not displace it.
        DirectionalLight other = second.AddComponent<DirectionalLight>();
        // A zero vector has no length to divide by, so normalizing it needs the fallback checked
        // below.
        other.Direction = Vec3.Zero;

        Assert.Same(sun, World.ActiveLight);
        sun.SceneObject.SetActive(false);
        Assert.Same(other, World.ActiveLight);
        Assert.Equal(DirectionalLight.DefaultDirection, other.NormalizedDirection);
        second.SetActive(false);
        // With both lights' objects inactive the result is null, not the last light used.
        Assert.Null(World.ActiveLight);
    }
}
