using System.Numerics;

namespace Springform.Engine;

/// <summary>Static access to the scenes of the current runtime, object creation and destruction.</summary>
public static class SceneManager
{
    private static Runtime R => Runtime.Current;

    public static Scene? ActiveScene => R.ActiveScene;

    public static IReadOnlyList<Scene> Scenes => R.Scenes;

    /// <summary>Loads the named scene at the end of the current frame.</summary>
    public static void LoadScene(string name) => R.LoadScene(name);

    public static void DontDestroyOnLoad(SceneObject target) => R.DontDestroyOnLoad(target);

    public static void Destroy(SceneObject target) => R.Destroy(target);

    public static void Destroy(SceneObject target, float delaySeconds) => R.Destroy(target, delaySeconds);

    public static void Destroy(Component target) => R.Destroy(target);

    /// <summary>A new active root object in the active scene.</summary>
    public static SceneObject CreateObject(string name)
    {
        Scene scene = R.ActiveScene ?? R.CreateScene("Untitled");
        return scene.CreateObject(name);
    }

    /// <summary>Deep copy of <paramref name="template"/> (see <see cref="ObjectCloner"/>).</summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent = null) =>
        ObjectCloner.Instantiate(template, parent, null, null);

    public static SceneObject Instantiate(SceneObject template, Vec3 position, Quaternion rotation, SceneObject? parent = null) =>
        ObjectCloner.Instantiate(template, parent, position, rotation);

    /// <summary>First active-and-enabled component of type T in the loaded scenes, in hierarchy order.</summary>
    public static T? FindFirstActive<T>() where T : Component
    {
        Runtime r = R;
        for (int s = 0; s < r.LoadedSceneCount; s++)
        {
            List<SceneObject> roots = r.LoadedScene(s).RootList;
            for (int i = 0; i < roots.Count; i++)
            {
                T? found = FindIn<T>(roots[i]);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static T? FindIn<T>(SceneObject o) where T : Component
    {
        if (!o.ActiveInHierarchy) return null;
        for (int i = 0; i < o.ComponentList.Count; i++)
            if (o.ComponentList[i] is T t && t.IsActiveAndEnabled) return t;
        for (int i = 0; i < o.ChildList.Count; i++)
        {
            T? c = FindIn<T>(o.ChildList[i]);
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Every component of type T in the loaded scenes, inactive objects included, in hierarchy order.</summary>
    public static List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var results = new List<T>();
        Runtime r = R;
        for (int s = 0; s < r.LoadedSceneCount; s++)
        {
            List<SceneObject> roots = r.LoadedScene(s).RootList;
            for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(results, includeInactive);
        }
        return results;
    }

    /// <summary>The first object active in the hierarchy whose tag is <paramref name="tag"/>, in hierarchy order over the loaded scenes.</summary>
    public static SceneObject? FindWithTag(string tag)
    {
        Runtime r = R;
        for (int s = 0; s < r.LoadedSceneCount; s++)
        {
            List<SceneObject> roots = r.LoadedScene(s).RootList;
            for (int i = 0; i < roots.Count; i++)
            {
                SceneObject? found = FindTagged(roots[i], tag);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static SceneObject? FindTagged(SceneObject o, string tag)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.CompareTag(tag)) return o;
        for (int i = 0; i < o.ChildList.Count; i++)
        {
            SceneObject? found = FindTagged(o.ChildList[i], tag);
            if (found is not null) return found;
        }
        return null;
    }

    public static SceneObject? Find(string path)
    {
        Runtime r = R;
        for (int s = 0; s < r.LoadedSceneCount; s++)
        {
            SceneObject? o = r.LoadedScene(s).Find(path);
            if (o is not null) return o;
        }
        return null;
    }
}

public static class AliveExtensions
{
    /// <summary>True for a reference that is set and not destroyed.</summary>
    public static bool IsAlive(this SceneObject? o) => o is not null && !o.IsDestroyed;

    public static bool IsAlive(this Component? c) => c is not null && !c.IsDestroyed;
}
