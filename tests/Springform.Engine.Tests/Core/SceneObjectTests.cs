/*
 * Checks searching the object tree, component lookup, tags, and what destroyed components and
 * objects still allow. Every test starts from the same small tree, in which each FieldProbe
 * carries a different count, so results can be told apart by number alone. Destroy only marks its
 * target, so tests step the host once before they expect it gone.
 */
using Springform.Engine.Tests.Serialization;

namespace Springform.Engine.Tests.Core;

public sealed class SceneObjectTests : IDisposable
{
    private readonly HeadlessHost _host = new(new RuntimeOptions { Systems = [] });
    private readonly SceneObject _root;
    private readonly SceneObject _hidden;

    // Root (Marker) / Mid (FieldProbe "mid") / Leaf (FieldProbe "leaf"); Root / Hidden [inactive] (FieldProbe "hidden").
    public SceneObjectTests()
    {
        Scene scene = _host.Runtime.CreateScene("Tree");
        _root = scene.CreateObject("Root");
        _root.AddComponent<Marker>();
        SceneObject mid = Child(_root, "Mid", 1);
        Child(mid, "Leaf", 2);
        _hidden = Child(_root, "Hidden", 3);
        // Hidden is switched off only after its probe was added, so it holds a component that
        // searches must skip by default.
        _hidden.SetActive(false);
    }

    public void Dispose() => _host.Dispose();

    private static SceneObject Child(SceneObject parent, string name, int count)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, worldPositionStays: false);
        o.AddComponent<FieldProbe>().count = count;
        return o;
    }

    [Theory]
    [InlineData("Mid", "/Root/Mid")]
    [InlineData("Mid/Leaf", "/Root/Mid/Leaf")]
    [InlineData("Hidden", "/Root/Hidden")]
    [InlineData("Leaf", null)]       // not a direct child
    [InlineData("Mid/Nope", null)]
    public void Find_child_by_relative_path(string relative, string? expectedPath)
    {
        Assert.Equal(expectedPath, _root.FindChild(relative)?.Path);
        // The absolute search must give the same instance, and for "/Root/Hidden" that means
        // finding an inactive object too.
        if (expectedPath is not null) Assert.Same(_root.FindChild(relative), SceneManager.Find(expectedPath));
    }

    [Fact]
    public void Components_in_children_follow_hierarchy_order_and_skip_inactive_ones_unless_asked()
    {
        // Mid's count is 1, Leaf's 2 and Hidden's 3, so the numbers show a parent coming before
        // its child and Hidden last.
        Assert.Equal([1, 2], _root.GetComponentsInChildren<FieldProbe>().Select(p => p.count));
        Assert.Equal([1, 2, 3], _root.GetComponentsInChildren<FieldProbe>(includeInactive: true).Select(p => p.count));
        // The object searched from is held to the same rule: Hidden is inactive, so even its own
        // probe is skipped.
        Assert.Null(_hidden.GetComponentInChildren<FieldProbe>());
        Assert.Equal(3, _hidden.GetComponentInChildren<FieldProbe>(includeInactive: true)!.count);
        Assert.Equal(1, _root.GetComponentInChildren<FieldProbe>()!.count);
        // Neither Leaf nor Mid has a Marker, so the search must climb two levels to Root.
        Assert.NotNull(_root.FindChild("Mid/Leaf")!.GetComponentInParent<Marker>());
    }

    [Fact]
    public void A_destroyed_component_is_readable_until_the_pass_ends_then_gone()
    {
        SceneObject mid = _root.FindChild("Mid")!;
        FieldProbe probe = mid.GetComponent<FieldProbe>()!;

        SceneManager.Destroy(probe);
        Assert.Same(probe, mid.GetComponent<FieldProbe>());
        _host.Step();

        Assert.True(probe.IsDestroyed);
        Assert.Null(mid.GetComponent<FieldProbe>());
        Assert.False(mid.IsDestroyed);
        // The probe was Mid's only component, so the list ends up empty while Mid itself lives on.
        Assert.Empty(mid.Components);
    }

    [Fact]
    public void Tags_compare_exactly_and_bad_component_types_are_refused()
    {
        _root.Tag = "Player";

        Assert.True(_root.CompareTag("Player"));
        Assert.False(_root.CompareTag("player"));
        Assert.Throws<ArgumentException>(() => _root.AddComponent(typeof(string)));
        // The base type is refused as well as an unrelated one: only a type derived from it can be
        // added.
        Assert.Throws<ArgumentException>(() => _root.AddComponent(typeof(Component)));
    }

    [Fact]
    public void A_destroyed_object_refuses_to_be_used()
    {
        SceneManager.Destroy(_hidden);
        _host.Step();

        Assert.Throws<InvalidOperationException>(() => _hidden.SetActive(true));
        Assert.Throws<InvalidOperationException>(() => _hidden.AddComponent<Marker>());
        Assert.Equal(["Mid"], _root.Children.Select(c => c.Name));

        // Nor to take children: one put there would never be destroyed.
        SceneObject orphan = SceneManager.CreateObject("Orphan");
        Assert.Throws<InvalidOperationException>(() => orphan.SetParent(_hidden));
        // The refusal must come before anything changes, leaving the orphan a root object that is
        // still active.
        Assert.Null(orphan.Parent);
        Assert.True(orphan.ActiveInHierarchy);
    }
}
