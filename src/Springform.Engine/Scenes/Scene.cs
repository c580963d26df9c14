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

    public IReadOnlyList<SceneObject> RootObjects => RootList;

    /// <summary>Creates a new, active root object in this scene.</summary>
    public SceneObject CreateObject(string name)
    {
        var o = new SceneObject(name);
        o.AttachToScene(this);
        return o;
    }

    /// <summary>Finds an object by its path, "/Root/Child".</summary>
    public SceneObject? Find(string path)
    {
        string[] parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        for (int i = 0; i < RootList.Count; i++)
        {
            if (RootList[i].Name != parts[0]) continue;
            if (parts.Length == 1) return RootList[i];
            SceneObject? found = RootList[i].FindChild(string.Join('/', parts, 1, parts.Length - 1));
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => Name;
}
