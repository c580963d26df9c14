namespace Springform.Engine;

/// <summary>
/// The renderers and lights of a runtime, so a window can draw them without walking the scene.
/// Components join when they wake and leave when destroyed; whether one is drawn is decided each
/// frame from its active state. Created on first use.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    // Only destroyed components leave, and they leave in one sweep when the lists are next read:
    // a search per removal would make unloading a big scene quadratic.
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<DirectionalLight> _lights = [];
    private readonly List<WorldLabel> _labels = [];
    private bool _renderersLeft;
    private bool _lightsLeft;
    private bool _labelsLeft;

    public IReadOnlyList<MeshRenderer> Renderers
    {
        get
        {
            if (_renderersLeft)
            {
                _renderers.RemoveAll(static r => r.IsDestroyed);
                _renderersLeft = false;
            }
            return _renderers;
        }
    }

    public IReadOnlyList<DirectionalLight> Lights
    {
        get
        {
            if (_lightsLeft)
            {
                _lights.RemoveAll(static l => l.IsDestroyed);
                _lightsLeft = false;
            }
            return _lights;
        }
    }

    public IReadOnlyList<WorldLabel> Labels
    {
        get
        {
            if (_labelsLeft)
            {
                _labels.RemoveAll(static l => l.IsDestroyed);
                _labelsLeft = false;
            }
            return _labels;
        }
    }

    /// <summary>Sweeps every frame as well: a host that never draws (headless) would keep every unloaded scene alive.</summary>
    public override void AfterLateUpdate(float dt)
    {
        _ = Renderers;
        _ = Lights;
        _ = Labels;
    }

    public override void SceneUnloaded()
    {
        _ = Renderers;
        _ = Lights;
    }

    public static RenderWorld Of(Runtime runtime) => runtime.GetSystem<RenderWorld>() ?? runtime.AddSystem(new RenderWorld());

    /// <summary>The first active light, or null.</summary>
    public DirectionalLight? ActiveLight
    {
        get
        {
            IReadOnlyList<DirectionalLight> lights = Lights;
            for (int i = 0; i < lights.Count; i++)
                if (lights[i].IsActiveAndEnabled) return lights[i];
            return null;
        }
    }

    internal void Add(MeshRenderer r) => _renderers.Add(r);

    internal void Remove(MeshRenderer r) => _renderersLeft = true;

    internal void Add(DirectionalLight l) => _lights.Add(l);

    internal void Remove(DirectionalLight l) => _lightsLeft = true;

    internal void Add(WorldLabel l) => _labels.Add(l);

    internal void Remove(WorldLabel l) => _labelsLeft = true;
}
