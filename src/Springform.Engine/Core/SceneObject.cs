using System.Numerics;
using System.Text;

namespace Springform.Engine;

/// <summary>
/// A node of a scene: name, tag, activation, a transform, components and ordered children.
/// <para>
/// An object is <em>live</em> once it belongs to a loaded scene. Template objects (prefab
/// assets, or copies under construction) are never live, so their components get no callbacks.
/// Destruction is deferred to the end of the current update pass; afterwards
/// <see cref="IsDestroyed"/> is true. Equality is reference equality: test <see cref="IsDestroyed"/>
/// (or <see cref="AliveExtensions.IsAlive"/>) to see whether an object is gone.
/// </para>
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _childList = [];
    private readonly List<Component> _componentList = [];
    private bool _activeSelf = true;
    // A prefab template read but not built yet: its components and children come on first use.
    private Action<SceneObject>? _pendingBody;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    internal List<SceneObject> ChildList
    {
        get
        {
            if (_pendingBody is not null) BuildBody();
            return _childList;
        }
    }

    internal List<Component> ComponentList
    {
        get
        {
            if (_pendingBody is not null) BuildBody();
            return _componentList;
        }
    }

    /// <summary>A template whose components and children are still to be built (see <see cref="DeferBody"/>).</summary>
    internal bool BodyPending => _pendingBody is not null;

    /// <summary>
    /// Leaves the components and children of a template (never of an object in a scene) to
    /// <paramref name="build"/>, run the first time anything asks for them.
    /// </summary>
    internal void DeferBody(Action<SceneObject> build)
    {
        if (Scene is not null) throw new InvalidOperationException("Only a template outside any scene can be built later.");
        _pendingBody = build;
    }

    /// <summary>Builds a deferred body now (nothing when there is none). A build that fails throws the same error on every later use.</summary>
    internal void BuildBody()
    {
        Action<SceneObject>? build = _pendingBody;
        if (build is null) return;
        _pendingBody = null;
        try
        {
            build(this);
        }
        catch (Exception e)
        {
            // Half built is no template to copy: every later use reports the same fault.
            var failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
            _pendingBody = _ => failure.Throw();
            throw;
        }
    }

    public string Name { get; set; }

    /// <summary>Compared exactly (ordinal).</summary>
    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => ChildList;

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>The scene this object belongs to; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    /// <summary>Raised when the object stops being active, ending the routines of its components (see <see cref="Routine.IsDone"/>).</summary>
    internal int RoutineStops { get; set; }

    /// <summary>Set on an object that survives scene loads.</summary>
    internal bool SurvivesLoads { get; set; }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public int SiblingIndex => Parent is null
        ? (Scene?.RootList.IndexOf(this) ?? -1)
        : Parent.ChildList.IndexOf(this);

    public string Path
    {
        get
        {
            var sb = new StringBuilder();
            AppendPath(sb, this);
            return sb.ToString();
        }
    }

    private static void AppendPath(StringBuilder sb, SceneObject o)
    {
        if (o.Parent is not null) AppendPath(sb, o.Parent);
        sb.Append('/').Append(o.Name);
    }

    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (_activeSelf == value) return;
        _activeSelf = value;
        Lifecycle.RefreshActivation(this);
    }

    /// <summary>Moves this object under <paramref name="parent"/> (null: a root of its scene).</summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        ThrowIfDestroyed();
        parent?.ThrowIfDestroyed(); // a child put under a destroyed object would never be destroyed
        if (ReferenceEquals(parent, Parent)) return;
        for (SceneObject? p = parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"Cannot parent '{Path}' under its own descendant.");

        Vec3 worldPos = Transform.Position;
        Quaternion worldRot = Transform.Rotation;
        Vec3 worldScale = Transform.LossyScale;
        SceneObject? oldParent = Parent;

        Detach();
        if (parent is not null)
        {
            Parent = parent;
            parent.ChildList.Add(this);
            SetSceneRecursive(this, parent.Scene);
        }
        else if (Scene is not null)
        {
            Scene.RootList.Add(this);
        }

        if (worldPositionStays)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
            Vec3 parentScale = parent?.Transform.LossyScale ?? Vec3.One;
            Transform.LocalScale = new Vec3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
        }
        else
        {
            Transform.MarkDirty();
        }
        UIChanges.Mark(oldParent);
        UIChanges.Mark(this);
        Lifecycle.RefreshActivation(this);
    }

    /// <summary>Puts a parentless object into a scene as its last root.</summary>
    internal void AttachToScene(Scene scene)
    {
        if (Parent is not null) throw new InvalidOperationException("Only a root object can be attached to a scene.");
        if (Scene is not null) Scene.RootList.Remove(this);
        SetSceneRecursive(this, scene);
        scene.RootList.Add(this);
        Lifecycle.RefreshActivation(this);
    }

    private void Detach()
    {
        if (Parent is not null)
        {
            Parent.ChildList.Remove(this);
            Parent = null;
        }
        else
        {
            Scene?.RootList.Remove(this);
        }
    }

    /// <summary>Marked while destroyed children wait in <see cref="ChildList"/> for the end of their destroy batch.</summary>
    internal bool ChildrenToSweep { get; set; }

    /// <summary>The last step of a destroyed root's leaving, once its list has been swept.</summary>
    internal void ForgetParentAfterDestroy() => Parent = null;

    internal static void SetSceneRecursive(SceneObject o, Scene? scene)
    {
        o.Scene = scene;
        for (int i = 0; i < o.ChildList.Count; i++) SetSceneRecursive(o.ChildList[i], scene);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        ThrowIfDestroyed();
        component.SceneObject = this;
        ComponentList.Add(component);
        if (ActiveInHierarchy) Lifecycle.ActivateComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is T t && !ComponentList[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (type.IsInstanceOfType(ComponentList[i]) && !ComponentList[i].IsDestroyed) return ComponentList[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is T t && !ComponentList[i].IsDestroyed) results.Add(t);
    }

    /// <summary>First component of type T on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene is not null) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < ChildList.Count; i++)
        {
            T? c = ChildList[i].GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene is not null) return;
        GetComponents(results);
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (SceneObject? o = this; o is not null; o = o.Parent)
        {
            T? c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by a relative path such as "Mid/Leaf".</summary>
    public SceneObject? FindChild(string relativePath)
    {
        SceneObject? current = this;
        foreach (string part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            for (int i = 0; i < current!.ChildList.Count; i++)
                if (current.ChildList[i].Name == part) { next = current.ChildList[i]; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new InvalidOperationException($"The scene object '{Name}' has been destroyed but is still being used.");
    }

    public override string ToString() => Name;
}
