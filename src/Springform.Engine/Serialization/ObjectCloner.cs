using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Springform.Engine;

/// <summary>
/// Deep copies of object trees. Every component is created anew and its serialized fields are
/// copied: lists, arrays and records are copied element by element; references to objects and
/// components inside the copied tree point to their copies, references outside it are kept; assets
/// are shared; scene-event bindings are copied with their targets remapped. Other (runtime) state
/// starts from the component's constructor.
/// </summary>
public static class ObjectCloner
{
    [ThreadStatic]
    private static Dictionary<object, object>? _spareMap;

    /// <summary>Copies <paramref name="template"/> and puts the copy under <paramref name="parent"/> (or at the root of the active scene), where its components wake.</summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent, Vec3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        template.ThrowIfDestroyed();
        SceneObject copy = CloneTree(template, Runtime.Current.Types);
        // Place it before it joins the scene, so its components wake where they belong.
        if (parent is not null)
        {
            if (position is Vec3 p) copy.Transform.LocalPosition = parent.Transform.InverseTransformPoint(p);
            if (rotation is Quaternion r) copy.Transform.LocalRotation = Quaternion.Concatenate(r, Quaternion.Inverse(parent.Transform.Rotation));
            copy.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            // A copy of a child lands where the original is in the world, not at its local offset.
            copy.Transform.LocalPosition = position ?? template.Transform.Position;
            copy.Transform.LocalRotation = rotation ?? template.Transform.Rotation;
            Scene scene = Runtime.Current.ActiveScene ?? Runtime.Current.CreateScene("Untitled");
            copy.AttachToScene(scene);
        }
        return copy;
    }

    /// <summary>Copies a tree without putting it in a scene: no callbacks run.</summary>
    internal static SceneObject CloneTree(SceneObject template, TypeRegistry types)
    {
        // Spawns are frequent: the map keeps its capacity between copies instead of growing anew each
        // time. It is taken while in use, so a copy made from a component's constructor gets its own.
        Dictionary<object, object> map = _spareMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        _spareMap = null;
        try
        {
            SceneObject copy = CopyStructure(template, map);
            foreach (KeyValuePair<object, object> kv in map)
                if (kv.Key is Component src) CopyFields(src, (Component)kv.Value, map, types);
            return copy;
        }
        finally
        {
            map.Clear();
            _spareMap = map;
        }
    }

    private static SceneObject CopyStructure(SceneObject src, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag };
        map[src] = dst;
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        if (!src.ActiveSelf) dst.SetActive(false);
        foreach (Component c in src.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            if (!c.Enabled) nc.Enabled = false;
            dst.AddComponent(nc);
            map[c] = nc;
        }
        foreach (SceneObject child in src.ChildList)
        {
            if (child.IsDestroyed) continue;
            SceneObject cc = CopyStructure(child, map);
            cc.SetParent(dst, worldPositionStays: false);
        }
        return dst;
    }

    private static void CopyFields(object src, object dst, Dictionary<object, object> map, TypeRegistry types)
    {
        foreach (FieldInfo f in SerializedFields.Of(src.GetType()))
        {
            object? value = f.GetValue(src);
            if (TryCopy(value, map, types, out object? copied)) f.SetValue(dst, copied);
        }
    }

    private static bool TryCopy(object? value, Dictionary<object, object> map, TypeRegistry types, out object? copy)
    {
        copy = value;
        switch (value)
        {
            case null:
                return true;
            case string or Asset:
                return true;
            case SceneObject o:
                copy = map.TryGetValue(o, out object? mo) ? mo : o;
                return true;
            case Component c:
                copy = map.TryGetValue(c, out object? mc) ? mc : c;
                return true;
            case SceneEventBase ev:
            {
                SceneEventBase ne = ev.CloneEmpty();
                foreach (PersistentBinding b in ev.Bindings)
                {
                    var target = map.TryGetValue(b.Target, out object? mt) ? (Component)mt : b.Target;
                    ne.Bindings.Add(new PersistentBinding(target, b.Method, b.Argument));
                }
                copy = ne;
                return true;
            }
            case Delegate:
                return false;
            case Array arr:
            {
                var na = Array.CreateInstanceFromArrayType(arr.GetType(), arr.Length);
                for (int i = 0; i < arr.Length; i++)
                    if (TryCopy(arr.GetValue(i), map, types, out object? e)) na.SetValue(e, i);
                copy = na;
                return true;
            }
        }
        Type t = value.GetType();
        // A struct record may hold references and lists too, so it is remapped field by field like a
        // class record (its box, fresh from GetValue, is already a private copy to write into).
        if (SerializedFields.IsRecord(t, types))
        {
            object nr = t.IsValueType ? value : Activator.CreateInstance(t)!;
            CopyFields(value, nr, map, types);
            copy = nr;
            return true;
        }
        if (t.IsValueType) return true;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            // The parameterless constructor: the one taking a capacity goes through reflection's
            // invoke, which compiles a stub for each list type a level copies.
            var nl = (IList)Activator.CreateInstance(t)!;
            for (int i = 0; i < src.Count; i++)
                nl.Add(TryCopy(src[i], map, types, out object? e) ? e : null);
            copy = nl;
            return true;
        }
        // Unknown reference types are runtime state: the copy keeps its constructor's value.
        return false;
    }
}
