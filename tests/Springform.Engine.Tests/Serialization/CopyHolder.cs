/*
 * Test data for copying an object tree: references are held directly, in lists, in a nested class
 * and in a struct, beside plain values, so a single copy shows what is redirected, kept or
 * duplicated.
 */
namespace Springform.Engine.Tests.Serialization;

/// <summary>A component whose serialized fields hold every kind of reference a copy must remap or keep.</summary>
internal sealed class CopyHolder : Component
{
    public SceneObject? Child;
    public CopyHolder? Peer;
    public SceneObject? Outside;
    public List<SceneObject?> Items = [];
    public CopyLink Link = new();
    public CopyValue Value;
    public int[] Numbers = [];
    public SceneEvent Fired = new();
    [SerializeField] private int _secret;
    /// <summary>
    /// Counts per instance, which tells a call on the copy from one on its template.
    /// </summary>
    private int _hits;

    public int Secret { get => _secret; set => _secret = value; }

    public int Hits => _hits;

    public void Hit() => _hits++;
}

[Serializable]
internal sealed class CopyLink
{
    public SceneObject? Target;
    public CopyHolder? Holder;
    public List<SceneObject?> Items = [];
}

[Serializable]
internal struct CopyValue
{
    public SceneObject? Target;
    public List<int>? Numbers;
}
