using Springform.Engine;

namespace Springform.Bench;

public enum BenchMode
{
    Idle,
    Run,
    Jump,
}

/// <summary>A component with a typical spread of serialized fields, for the synthetic scene.</summary>
internal sealed class BenchFields : Component
{
    public int count;
    public float speed;
    public Vec3 offset;
    public string label = "";
    public BenchMode mode;
    public List<int> levels = [];
    public SceneObject? next;
    public BenchFields? peer;
}
