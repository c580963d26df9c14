using System.Numerics;
using System.Text.Json;
using static Springform.Engine.SceneValueReader;

namespace Springform.Engine;

/// <summary>
/// Builds object trees from scene and prefab files.
/// <para>
/// An object: <c>{"name", "tag", "active", "position" [x,y,z], "rotation" [euler x,y,z], "scale",
/// "components": [{"type", "enabled", "fields": {...}}], "children": [...]}</c>. A prefab instance:
/// <c>{"prefab": "prefabs/X.prefab.json", "name"?, "tag"?, "active"?, "position"?, ..., "overrides":
/// [{"path": "Child/Sub", "component": "Type", "fields": {...}}], "children": [...]}</c>.
/// </para>
/// <para>Field values are read by <see cref="SceneValueReader"/>.</para>
/// Fields are assigned after the whole tree exists, so references may point forward; then the
/// roots join the scene and their components wake, in file order.
/// </summary>
internal static class SceneBuilder
{
    /// <summary>Builds every root of a scene file, fields assigned, outside any scene: no callback runs yet.</summary>
    public static List<SceneObject> BuildRoots(SceneDocument doc, AssetDatabase assets)
    {
        // One context serves all roots of the file, so a field under one root can refer to an
        // object under another.
        var ctx = new BuildContext(doc.File, assets);
        JsonElement objects = doc.Objects;
        int i = 0;
        foreach (JsonElement e in objects.EnumerateArray())
        {
            ctx.Roots.Add(BuildObject(e, $"objects[{i}]", ctx));
            i++;
        }
        // Must follow the loop: a field in objects[0] may name an object in objects[3], which does
        // not exist until the loop ends.
        ctx.AssignFields();
        return ctx.Roots;
    }

    /// <summary>Puts built roots into <paramref name="scene"/>, then wakes them in file order.</summary>
    public static void Attach(List<SceneObject> roots, Scene scene)
    {
        // Every object of the file exists before the first Awake.
        foreach (SceneObject root in roots)
        {
            SceneObject.SetSceneRecursive(root, scene);
            scene.RootList.Add(root);
        }
        foreach (SceneObject root in roots) Lifecycle.RefreshActivation(root);
    }

    public static SceneObject BuildPrefab(string file, JsonElement root, AssetDatabase assets)
    {
        var ctx = new BuildContext(file, assets);
        (JsonElement obj, string path) = PrefabRoot(root);
        SceneObject template = BuildObject(obj, path, ctx);
        ctx.Roots.Add(template);
        ctx.AssignFields();
        return template;
    }

    /// <summary>
    /// The root object of a prefab file with its name, tag, place and activity, checked as
    /// <see cref="BuildPrefab"/> checks them; null when the root is itself a prefab instance, which
    /// is built whole at once. <see cref="BuildPrefabBody"/> adds the rest.
    /// </summary>
    public static SceneObject? BuildPrefabHead(string file, JsonElement root, AssetDatabase assets)
    {
        var ctx = new BuildContext(file, assets);
        (JsonElement obj, string path) = PrefabRoot(root);
        if (obj.ValueKind != JsonValueKind.Object) throw ctx.Error(path, "an object", obj);
        if (obj.TryGetProperty("prefab", out _)) return null;
        return BuildHead(obj, path, ctx);
    }

    /// <summary>The components, overrides and children of a prefab's root made by <see cref="BuildPrefabHead"/>, fields assigned.</summary>
    public static void BuildPrefabBody(SceneObject template, string file, JsonElement root, AssetDatabase assets)
    {
        var ctx = new BuildContext(file, assets);
        (JsonElement obj, string path) = PrefabRoot(root);
        ctx.Roots.Add(template);
        BuildBody(template, obj, path, ctx);
        ctx.AssignFields();
    }

    private static (JsonElement Object, string Path) PrefabRoot(JsonElement root) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty("root", out JsonElement r) ? (r, "root") : (root, "");

    /// <summary>
    /// An object with any other key is rejected by BuildObject, so a new key has to be added here
    /// as well as read there.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children", "prefab", "overrides"];

    private static SceneObject BuildObject(JsonElement e, string path, BuildContext ctx)
    {
        SceneObject o = BuildHead(e, path, ctx);
        BuildBody(o, e, path, ctx);
        return o;
    }

    /// <summary>The object itself: a new one or a prefab instance, with its name, tag, place, scale and activity.</summary>
    private static SceneObject BuildHead(JsonElement e, string path, BuildContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Object) throw ctx.Error(path, "an object", e);
        foreach (JsonProperty p in e.EnumerateObject())
            if (Array.IndexOf(ObjectKeys, p.Name) < 0) throw ctx.Error(Join(path, p.Name), "one of " + string.Join(", ", ObjectKeys), "an unknown key");

        SceneObject o;
        if (e.TryGetProperty("prefab", out JsonElement prefabRef))
        {
            string prefabPath = ReadString(prefabRef, Join(path, "prefab"), ctx);
            SceneObject template = ctx.LoadPrefab(prefabPath, Join(path, "prefab"));
            o = ObjectCloner.CloneTree(template, ctx.Assets.Types);
        }
        else
        {
            o = new SceneObject(e.TryGetProperty("name", out JsonElement nm) ? ReadString(nm, Join(path, "name"), ctx) : "Object");
        }

        if (e.TryGetProperty("name", out JsonElement name)) o.Name = ReadString(name, Join(path, "name"), ctx);
        if (e.TryGetProperty("tag", out JsonElement tag)) o.Tag = ReadString(tag, Join(path, "tag"), ctx);
        if (e.TryGetProperty("position", out JsonElement pos)) o.Transform.LocalPosition = (Vec3)ReadValue(typeof(Vec3), pos, Join(path, "position"), ctx)!;
        if (e.TryGetProperty("rotation", out JsonElement rot)) o.Transform.LocalRotation = (Quaternion)ReadValue(typeof(Quaternion), rot, Join(path, "rotation"), ctx)!;
        if (e.TryGetProperty("scale", out JsonElement scale)) o.Transform.LocalScale = (Vec3)ReadValue(typeof(Vec3), scale, Join(path, "scale"), ctx)!;
        if (e.TryGetProperty("active", out JsonElement active)) o.SetActive(ReadBool(active, Join(path, "active"), ctx));
        return o;
    }

    /// <summary>What the object holds: its components, the overrides of a prefab instance, its children.</summary>
    private static void BuildBody(SceneObject o, JsonElement e, string path, BuildContext ctx)
    {
        foreach ((JsonElement c, string at) in Items(e, "components", path, "an array of components", ctx)) BuildComponent(o, c, at, ctx);
        foreach ((JsonElement ov, string at) in Items(e, "overrides", path, "an array of overrides", ctx)) ApplyOverride(o, ov, at, ctx);
        foreach ((JsonElement ch, string at) in Items(e, "children", path, "an array of objects", ctx))
            BuildObject(ch, at, ctx).SetParent(o, worldPositionStays: false);
    }

    /// <summary>The elements of the array under <paramref name="key"/> with their paths ("children[2]"); none when the key is absent.</summary>
    private static IEnumerable<(JsonElement Item, string Path)> Items(JsonElement e, string key, string path, string expected, BuildContext ctx)
    {
        // As an iterator this runs only when the caller's foreach starts, and so do its checks. An
        // absent key gives no items, but an explicit null is an error because it is not an array.
        if (!e.TryGetProperty(key, out JsonElement array)) yield break;
        if (array.ValueKind != JsonValueKind.Array) throw ctx.Error(Join(path, key), expected, array);
        string at = Join(path, key);
        int i = 0;
        foreach (JsonElement item in array.EnumerateArray()) yield return (item, $"{at}[{i++}]");
    }

    private static void BuildComponent(SceneObject o, JsonElement c, string path, BuildContext ctx)
    {
        if (c.ValueKind != JsonValueKind.Object) throw ctx.Error(path, "a component object", c);
        // When the key is absent, typeName is left as a default element of kind Undefined, and
        // that is what the error describes.
        if (!c.TryGetProperty("type", out JsonElement typeName) || typeName.ValueKind != JsonValueKind.String)
            throw ctx.Error(Join(path, "type"), "a component type name", typeName);
        foreach (JsonProperty p in c.EnumerateObject())
            if (p.Name is not ("type" or "enabled" or "fields")) throw ctx.Error(Join(path, p.Name), "type, enabled or fields", "an unknown key");
        Type type = ctx.ComponentType(typeName.GetString()!, Join(path, "type"));
        // A component type needs a public parameterless constructor to be usable from a file.
        var component = (Component)Activator.CreateInstance(type)!;
        o.AddComponent(component);
        ApplyEnabledAndFields(component, c, path, ctx);
    }

    private static void ApplyOverride(SceneObject instance, JsonElement ov, string path, BuildContext ctx)
    {
        if (ov.ValueKind != JsonValueKind.Object) throw ctx.Error(path, "an override object", ov);
        // A misspelt key ("feilds") would otherwise drop the override without a word.
        foreach (JsonProperty k in ov.EnumerateObject())
            if (k.Name is not ("path" or "component" or "enabled" or "fields")) throw ctx.Error(Join(path, k.Name), "path, component, enabled or fields", "an unknown key");
        string rel = ov.TryGetProperty("path", out JsonElement p) ? ReadString(p, Join(path, "path"), ctx) : "";
        // An empty or missing path means the instance's own root object.
        SceneObject? target = rel.Length == 0 ? instance : instance.FindChild(rel);
        if (target is null) throw ctx.Error(Join(path, "path"), "a child of the prefab instance", $"no object at \"{rel}\"");
        if (!ov.TryGetProperty("component", out JsonElement compName) || compName.ValueKind != JsonValueKind.String)
            throw ctx.Error(Join(path, "component"), "a component type name", compName);
        Type type = ctx.ComponentType(compName.GetString()!, Join(path, "component"));
        // An override only changes a component that is already there; it never adds one. Its
        // fields are queued like any others, so fields it does not name keep the values copied
        // from the prefab.
        Component? comp = target.GetComponent(type);
        if (comp is null) throw ctx.Error(Join(path, "component"), $"a {type.Name} on \"{target.Name}\"", "none");
        ApplyEnabledAndFields(comp, ov, path, ctx);
    }

    /// <summary>The "enabled" flag now; the "fields" once the whole tree exists (they may point forward).</summary>
    private static void ApplyEnabledAndFields(Component component, JsonElement e, string path, BuildContext ctx)
    {
        if (e.TryGetProperty("enabled", out JsonElement en)) component.Enabled = ReadBool(en, Join(path, "enabled"), ctx);
        // The JSON path is queued along with the fields, so an error found in the later pass still
        // names the right place.
        if (e.TryGetProperty("fields", out JsonElement fields)) ctx.Defer(component, fields, Join(path, "fields"));
    }
}
