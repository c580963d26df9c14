namespace Springform.Engine;

/// <summary>A loaded scene: its name and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = [];

    internal Scene(string name, Runtime runtime)
    {
        Name = name;
        Runtime = runtime;
    }

    public string Name { get; }

    public Runtime Runtime { get; }

    public bool IsLoaded { get; internal set; } = true;

    public bool IsPersistent { get; internal init; }

    /// <summary>While set, destroyed roots stay in the list and leave together afterwards (one sweep, not a search each).</summary>
    internal bool Unloading { get; set; }

    /// <summary>Marked while destroyed roots wait in <see cref="RootList"/> for the end of their destroy batch.</summary>
    internal bool RootsToSweep { get; set; }

    public IReadOnlyList<SceneObject> RootObjects => RootList;

    /// <summary>Creates a new, active root object in this scene.</summary>
    public SceneObject CreateObject(string name)
    {
        var o = new SceneObject(name);
        o.AttachToScene(this);
        return o;
    }

    /// <summary>Finds an object by its path, "/Root/Child".</summary>
    public SceneObject? Find(string path) => FindAmong(RootList, path);

    /// <summary>"/Root/Child" among <paramref name="roots"/>: the first root of that name that has the rest of the path.</summary>
    internal static SceneObject? FindAmong(List<SceneObject> roots, string path)
    {
        string[] parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].Name != parts[0]) continue;
            if (parts.Length == 1) return roots[i];
            SceneObject? found = roots[i].FindChild(string.Join('/', parts, 1, parts.Length - 1));
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => Name;
}
