/*
 * Holds the state of one scene or prefab file while its objects are built, and turns faults in it
 * into a SceneFormatException naming the file and the JSON path. Component fields are queued with
 * Defer and filled in by AssignFields, because a field may refer to an object that stands later in
 * the file. References and event bindings are looked up in Roots at the moment they are read, so
 * the roots and their components must be in place before AssignFields runs.
 */
using System.Reflection;
using System.Text.Json;

namespace Springform.Engine;

/// <summary>State of one file being built: its roots, the field assignments waiting for the tree, and error reporting.</summary>
internal sealed class BuildContext
{
    /// <summary>
    /// The JsonElements are views into a JsonDocument, so that document must stay undisposed until
    /// AssignFields has run.
    /// </summary>
    private readonly List<(object Target, JsonElement Fields, string Path)> _deferred = [];

    public BuildContext(string file, AssetDatabase assets)
    {
        File = file;
        Assets = assets;
    }

    public string File { get; }
    public AssetDatabase Assets { get; }
    public List<SceneObject> Roots { get; } = [];

    /// <summary>Above 0 while a field marked <see cref="OptionalAssetAttribute"/> is read.</summary>
    public int OptionalAssetDepth { get; set; }

    /// <summary>
    /// Returns the exception without throwing it, so that callers can write "?? throw Error(...)"
    /// inside an expression.
    /// </summary>
    public SceneFormatException Error(string path, string expected, JsonElement found) =>
        new(File, path, expected, JsonText.Describe(found));

    public SceneFormatException Error(string path, string expected, string found) => new(File, path, expected, found);

    public void Defer(Component target, JsonElement fields, string path) => _deferred.Add((target, fields, path));

    public void AssignFields()
    {
        // Runs in queue order. Reading a field must not call Defer on this same context, since
        // adding to the list during the foreach makes it throw.
        foreach ((object target, JsonElement fields, string path) in _deferred) SceneValueReader.AssignFields(target, fields, path, this);
        _deferred.Clear();
    }

    public Type ComponentType(string name, string path)
    {
        Type? t;
        try
        {
            t = Assets.Types.FindComponent(name);
        }
        catch (AmbiguousMatchException e)
        {
            // An ambiguous name is reported as a fault of the file, with the registry's message as
            // what was found; an unknown name comes back as null and is reported below.
            throw new SceneFormatException(File, path, "one component type", e.Message, e);
        }
        return t ?? throw Error(path, "a known component type", $"\"{name}\"");
    }

    /// <summary>The template of a prefab file; with <paramref name="deferred"/> its body may be built later (a template a field names).</summary>
    public SceneObject LoadPrefab(string relative, string path, bool deferred = false)
    {
        try
        {
            // A deferred template may still lack its components and children; the other call
            // builds them before it returns.
            return deferred ? Assets.LoadPrefabDeferred(relative) : Assets.LoadPrefab(relative);
        }
        catch (Exception e) when (e is ArgumentException or FileNotFoundException or IOException)
        {
            // The database knows only the prefab's own path, so the error is wrapped to show which
            // place in this file named it.
            throw new SceneFormatException(File, path, "a prefab file under assets/", $"\"{relative}\" ({e.Message})", e);
        }
    }

    /// <summary>"/Root/Child" among this file's roots.</summary>
    public SceneObject FindObject(string objectPath, string path) =>
        (objectPath.StartsWith('/') ? Scene.FindAmong(Roots, objectPath) : null)
        ?? throw Error(path, "the path of an object in this file", $"\"{objectPath}\"");

    public object DeferredComponentRef(Type fieldType, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("ref", out JsonElement r))
            throw Error(path, $"{{\"ref\": \"/Path\"}} to an object with a {fieldType.Name}", e);
        SceneObject o = FindObject(SceneValueReader.ReadString(r, SceneValueReader.Join(path, "ref"), this), SceneValueReader.Join(path, "ref"));
        // Without "component" the field's own type is searched for. With it the search is
        // narrowed: a field of type Component can name "WorldLabel" to get the label.
        Type want = fieldType;
        if (e.TryGetProperty("component", out JsonElement cn))
        {
            want = ComponentType(SceneValueReader.ReadString(cn, SceneValueReader.Join(path, "component"), this), SceneValueReader.Join(path, "component"));
            if (!fieldType.IsAssignableFrom(want)) throw Error(SceneValueReader.Join(path, "component"), $"a {fieldType.Name}", $"\"{want.Name}\"");
        }
        return o.GetComponent(want) ?? throw Error(path, $"an object with a {want.Name}", $"\"{o.Path}\" without one");
    }

    public void DeferBinding(SceneEventBase ev, JsonElement b, string path)
    {
        if (b.ValueKind != JsonValueKind.Object) throw Error(path, "a binding {\"target\", \"component\", \"method\"}", b);
        // Unknown keys are refused so that a slip such as "args" fails the load instead of binding
        // without its argument.
        foreach (JsonProperty p in b.EnumerateObject())
            if (p.Name is not ("target" or "component" or "method" or "arg")) throw Error(SceneValueReader.Join(path, p.Name), "target, component, method or arg", "an unknown key");
        if (!b.TryGetProperty("target", out JsonElement target)) throw Error(SceneValueReader.Join(path, "target"), "the path of the target object", "nothing");
        if (!b.TryGetProperty("component", out JsonElement comp)) throw Error(SceneValueReader.Join(path, "component"), "a component type name", "nothing");
        if (!b.TryGetProperty("method", out JsonElement method)) throw Error(SceneValueReader.Join(path, "method"), "a method name", "nothing");

        SceneObject o = FindObject(SceneValueReader.ReadString(target, SceneValueReader.Join(path, "target"), this), SceneValueReader.Join(path, "target"));
        Type type = ComponentType(SceneValueReader.ReadString(comp, SceneValueReader.Join(path, "component"), this), SceneValueReader.Join(path, "component"));
        Component c = o.GetComponent(type) ?? throw Error(SceneValueReader.Join(path, "component"), $"a {type.Name} on \"{o.Path}\"", "none");
        string name = SceneValueReader.ReadString(method, SceneValueReader.Join(path, "method"), this);
        bool hasArg = b.TryGetProperty("arg", out JsonElement arg);

        // Inherited public methods count too. Generic ones are left out, as a binding has no way
        // to give type arguments.
        MethodInfo[] candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == name && !m.IsGenericMethod).ToArray();
        MethodInfo? chosen = null;
        object? argument = null;
        if (hasArg)
        {
            foreach (MethodInfo m in candidates)
            {
                ParameterInfo[] ps = m.GetParameters();
                if (ps.Length != 1) continue;
                // The first overload with one parameter is taken and its parameter type decides
                // how "arg" is read; later overloads are not tried.
                chosen = m;
                argument = SceneValueReader.ReadValue(ps[0].ParameterType, arg, SceneValueReader.Join(path, "arg"), this);
                break;
            }
        }
        else
        {
            // A parameterless overload wins even when the event carries a value, which is then
            // dropped.
            chosen = candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
            // The argument stays null here, so PersistentBinding.Call passes the event's value.
            // The types must be assignable without conversion: an event of int does not match a
            // method taking float.
            if (chosen is null && ev.ValueType is not null)
                chosen = candidates.FirstOrDefault(m => m.GetParameters() is { Length: 1 } ps && ps[0].ParameterType.IsAssignableFrom(ev.ValueType));
        }
        if (chosen is null)
            throw Error(SceneValueReader.Join(path, "method"), $"a public method of {type.Name} taking {(hasArg ? "one argument" : "no argument" + (ev.ValueType is null ? "" : $" or a {ev.ValueType.Name}"))}", $"\"{name}\"");
        // Bindings are invoked in the order they are added here, ahead of listeners added by code.
        ev.Bindings.Add(new PersistentBinding(c, chosen, argument));
    }
}
