namespace Springform.Engine;

/// <summary>
/// The renderers and lights of a runtime, so a window can draw them without walking the scene.
/// Components join when they wake and leave when destroyed; whether one is drawn is decided each
/// frame from its active state. Created on first use.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<DirectionalLight> _lights = [];

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<DirectionalLight> Lights => _lights;

    public static RenderWorld Of(Runtime runtime) => runtime.GetSystem<RenderWorld>() ?? runtime.AddSystem(new RenderWorld());

    /// <summary>The first active light, or null.</summary>
    public DirectionalLight? ActiveLight
    {
        get
        {
            for (int i = 0; i < _lights.Count; i++)
                if (_lights[i].IsActiveAndEnabled) return _lights[i];
            return null;
        }
    }

    internal void Add(MeshRenderer r) => _renderers.Add(r);

    internal void Remove(MeshRenderer r) => _renderers.Remove(r);

    internal void Add(DirectionalLight l) => _lights.Add(l);

    internal void Remove(DirectionalLight l) => _lights.Remove(l);
}
