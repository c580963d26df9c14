/*
 * Converts JSON into typed field values by reflection. AssignFields matches each JSON property to
 * a serialized field of the target and passes its value to ReadValue, which picks a reader by the
 * field's type. ReadValue calls itself for array and list elements and calls AssignFields for
 * nested records, so the two recurse together. The path string grows with each step down, and
 * every error carries it. The shared BuildContext resolves objects, prefabs and assets, takes over
 * component references and event bindings, and holds OptionalAssetDepth, which AssignFields raises
 * and ReadAsset checks.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Springform.Engine;

/// <summary>
/// Reads the field values of scene and prefab files into objects, checking each against the
/// field's type and naming the file and the place of anything wrong.
/// <para>
/// Values: numbers, bools, strings, enums by name ("Info, Warning" for flags), vectors and
/// colours as arrays (a colour also as "#RRGGBB[AA]"), lists and arrays, records as objects,
/// <c>{"ref": "/Root/Child"}</c> for an object (<c>"component": "Type"</c> for a component),
/// <c>{"prefab": "prefabs/X.prefab.json"}</c> for a template, <c>{"asset": "languages/en.xml"}</c>
/// for an asset, and for an event a list of bindings <c>{"target", "component", "method", "arg"?}</c>.
/// Paths in a file name objects of that file ("/" then the root's name).
/// </para>
/// </summary>
internal static class SceneValueReader
{
    /// <summary>
    /// Fields the JSON does not mention keep the value the target already has, and a name given
    /// twice is set twice, so the last one stands. An error part way leaves the earlier fields set.
    /// A struct must arrive boxed, as ReadValue passes it, because SetValue then changes that box.
    /// </summary>
    internal static void AssignFields(object target, JsonElement fields, string path, BuildContext ctx)
    {
        if (fields.ValueKind != JsonValueKind.Object) throw ctx.Error(path, "an object of fields", fields);
        Type type = target.GetType();
        foreach (JsonProperty p in fields.EnumerateObject())
        {
            FieldInfo? f = SerializedFields.Find(type, p.Name);
            if (f is null) throw ctx.Error(Join(path, p.Name), $"a serialized field of {type.Name}", "no such field");
            bool optional = SerializedFields.IsOptionalAsset(f);
            // A counter rather than a flag, since a record inside this field re-enters
            // AssignFields. It stays above zero for everything read below the field, and the
            // finally lowers it again even when a value throws.
            if (optional) ctx.OptionalAssetDepth++;
            try
            {
                f.SetValue(target, ReadValue(f.FieldType, p.Value, Join(path, p.Name), ctx));
            }
            finally
            {
                if (optional) ctx.OptionalAssetDepth--;
            }
        }
    }

    internal static object? ReadValue(Type t, JsonElement e, string path, BuildContext ctx)
    {
        // Null is settled before any type is looked at, so no reader below handles it. An int
        // field rejects null, while int? and reference types take it; a list given null becomes
        // null, not empty.
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (t.IsValueType && Nullable.GetUnderlyingType(t) is null) throw ctx.Error(path, Describe(t), e);
            return null;
        }
        // From here on T? is read as T. A boxed T can be stored in a T? field, so the result needs
        // no wrapping.
        Type? underlying = Nullable.GetUnderlyingType(t);
        if (underlying is not null) t = underlying;

        if (t == typeof(bool)) return ReadBool(e, path, ctx);
        if (t == typeof(string))
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw ctx.Error(path, "a string", e);
        if (t.IsEnum) return ReadEnum(t, e, path, ctx);
        // The kind is tested first because TryGetInt32 throws on anything but a number. It takes
        // whole-number notation only: 3 passes, 3.0 and 3000000000 do not.
        if (t == typeof(int)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i) ? i : throw ctx.Error(path, "a 32-bit integer", e);
        if (t == typeof(long)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long l) ? l : throw ctx.Error(path, "an integer", e);
        if (t == typeof(float)) return e.ValueKind == JsonValueKind.Number ? (float)e.GetDouble() : ReadSpecialFloat(e, path, ctx);
        if (t == typeof(double)) return e.ValueKind == JsonValueKind.Number ? e.GetDouble() : (double)ReadSpecialFloat(e, path, ctx);
        if (t == typeof(Vec2)) { float[] v = ReadFloats(e, 2, 2, path, ctx); return new Vec2(v[0], v[1]); }
        if (t == typeof(Vec3)) { float[] v = ReadFloats(e, 3, 3, path, ctx); return new Vec3(v[0], v[1], v[2]); }
        if (t == typeof(Vector4)) { float[] v = ReadFloats(e, 4, 4, path, ctx); return new Vector4(v[0], v[1], v[2], v[3]); }
        // The array's length selects the form: three numbers go through Euler.ToQuaternion, four
        // are x, y, z, w scaled to unit length, so [0, 0, 0, 2] becomes [0, 0, 0, 1].
        if (t == typeof(Quaternion))
        {
            float[] v = ReadFloats(e, 3, 4, path, ctx);
            return v.Length == 3 ? Euler.ToQuaternion(v[0], v[1], v[2]) : Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3]));
        }
        if (t == typeof(ColorRgba)) return ReadColor(e, path, ctx);
        if (t == typeof(SceneObject)) return ReadObjectRef(e, path, ctx);
        if (typeof(Component).IsAssignableFrom(t)) return ctx.DeferredComponentRef(t, e, path);
        if (typeof(Asset).IsAssignableFrom(t)) return ReadAsset(t, e, path, ctx);
        if (typeof(SceneEventBase).IsAssignableFrom(t)) return ReadEvent(t, e, path, ctx);
        if (t.IsArray)
        {
            Type et = t.GetElementType()!;
            if (e.ValueKind != JsonValueKind.Array) throw ctx.Error(path, $"an array of {Describe(et)}", e);
            var arr = Array.CreateInstanceFromArrayType(t, e.GetArrayLength());
            int i = 0;
            // The index goes into the path, so a bad third element of "waves" is reported at
            // "waves[2]". Nested arrays add one index per level.
            foreach (JsonElement x in e.EnumerateArray()) { arr.SetValue(ReadValue(et, x, $"{path}[{i}]", ctx), i); i++; }
            return arr;
        }
        // Matches List<T> itself, not its interfaces or subclasses. An optional asset that is
        // missing still adds a null entry, so list positions match those in the file.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type et = t.GetGenericArguments()[0];
            if (e.ValueKind != JsonValueKind.Array) throw ctx.Error(path, $"an array of {Describe(et)}", e);
            var list = (IList)Activator.CreateInstance(t)!;
            int i = 0;
            foreach (JsonElement x in e.EnumerateArray()) { list.Add(ReadValue(et, x, $"{path}[{i}]", ctx)); i++; }
            return list;
        }
        // Tested after the built-in kinds, so those never count as records. The type needs
        // [Serializable], an assembly the registry owns and, if it is a class, a parameterless
        // constructor, whose defaults remain for fields the file leaves out.
        if (SerializedFields.IsRecord(t, ctx.Assets.Types))
        {
            if (e.ValueKind != JsonValueKind.Object) throw ctx.Error(path, $"an object ({t.Name})", e);
            object record = Activator.CreateInstance(t)!;
            AssignFields(record, e, path, ctx);
            return record;
        }
        throw ctx.Error(path, "a field type that files can set", $"a field of type {t.Name}");
    }

    /// <summary>
    /// JSON has no literal for infinity, so float and double fields also take these two exact
    /// strings. Other text, including "NaN", is an error.
    /// </summary>
    private static float ReadSpecialFloat(JsonElement e, string path, BuildContext ctx)
    {
        if (e.ValueKind == JsonValueKind.String)
            switch (e.GetString())
            {
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        throw ctx.Error(path, "a number", e);
    }

    private static object ReadEnum(Type t, JsonElement e, string path, BuildContext ctx)
    {
        // A whole number is converted without being compared to the declared names. A fraction
        // such as 1.5 fails TryGetInt64 and ends at the last throw.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long n)) return Enum.ToObject(t, n);
        if (e.ValueKind == JsonValueKind.String)
        {
            string s = e.GetString()!;
            bool flags = t.IsDefined(typeof(FlagsAttribute), false);
            if (flags)
            {
                long value = 0;
                foreach (string part in s.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                {
                    // Enum.Parse would also accept digits such as "3", so the part must first
                    // equal a declared name, case included. Each name's bits are then merged:
                    // names worth 1 and 2 give 3.
                    if (!Enum.GetNames(t).Contains(part, StringComparer.Ordinal)) throw ctx.Error(path, $"names of {t.Name} ({string.Join(", ", Enum.GetNames(t))})", e);
                    value |= Convert.ToInt64(Enum.Parse(t, part), CultureInfo.InvariantCulture);
                }
                return Enum.ToObject(t, value);
            }
            if (Enum.GetNames(t).Contains(s, StringComparer.Ordinal)) return Enum.Parse(t, s);
            throw ctx.Error(path, $"one of {t.Name} ({string.Join(", ", Enum.GetNames(t))})", e);
        }
        throw ctx.Error(path, $"a {t.Name} name", e);
    }

    /// <summary>
    /// The result's length is between min and max, so callers may index up to min without checking
    /// and use the length to tell two forms apart. Elements must be JSON numbers; the infinity
    /// strings are refused here.
    /// </summary>
    private static float[] ReadFloats(JsonElement e, int min, int max, string path, BuildContext ctx)
    {
        string expected = min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers";
        if (e.ValueKind != JsonValueKind.Array) throw ctx.Error(path, expected, e);
        int len = e.GetArrayLength();
        if (len < min || len > max) throw ctx.Error(path, expected, e);
        var v = new float[len];
        int i = 0;
        foreach (JsonElement x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw ctx.Error($"{path}[{i}]", "a number", x);
            v[i++] = (float)x.GetDouble();
        }
        return v;
    }

    private static ColorRgba ReadColor(JsonElement e, string path, BuildContext ctx)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            if (ColorRgba.TryParseHex(e.GetString()!.AsSpan().TrimStart('#'), out ColorRgba hex)) return hex;
            throw ctx.Error(path, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"", e);
        }
        float[] v = ReadFloats(e, 3, 4, path, ctx);
        // Three numbers mean an opaque colour: [1, 0.5, 0] gets alpha 1.
        return new ColorRgba(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    private static SceneObject? ReadObjectRef(JsonElement e, string path, BuildContext ctx)
    {
        // "prefab" is looked for first and wins if "ref" is present too; other properties are
        // ignored.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("prefab", out JsonElement prefab))
            return ctx.LoadPrefab(ReadString(prefab, Join(path, "prefab"), ctx), Join(path, "prefab"), deferred: true);
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("ref", out JsonElement r))
            return ctx.FindObject(ReadString(r, Join(path, "ref"), ctx), Join(path, "ref"));
        throw ctx.Error(path, "{\"ref\": \"/Path\"}, {\"prefab\": \"prefabs/...\"} or null", e);
    }

    private static Asset? ReadAsset(Type t, JsonElement e, string path, BuildContext ctx)
    {
        string rel;
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("asset", out JsonElement a)) rel = ReadString(a, Join(path, "asset"), ctx);
        else if (e.ValueKind == JsonValueKind.String) rel = e.GetString()!;
        else throw ctx.Error(path, "{\"asset\": \"path under assets/\"}", e);
        // The order of the catches matters, because FileNotFoundException is an IOException. Below
        // an optional field it gives a warning and null; elsewhere its filter fails and the
        // general catch turns it into a format error. A file that exists but cannot be read fails
        // even when optional.
        try
        {
            return ctx.Assets.LoadAsset(t, rel);
        }
        catch (FileNotFoundException) when (ctx.OptionalAssetDepth > 0)
        {
            Log.Warning($"{ctx.File}: at {path}: the file \"{rel}\" does not exist; the entry is left empty.");
            return null;
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or UnauthorizedAccessException or InvalidDataException or JsonException or NotSupportedException or SceneFormatException)
        {
            // A SceneFormatException from the asset itself is wrapped as well, so the error names
            // this file and place and keeps the asset's own message inside.
            throw new SceneFormatException(ctx.File, path, $"an existing {t.Name} file under assets/", $"\"{rel}\" ({ex.Message})", ex);
        }
    }

    private static SceneEventBase ReadEvent(Type t, JsonElement e, string path, BuildContext ctx)
    {
        var ev = (SceneEventBase)Activator.CreateInstance(t)!;
        if (e.ValueKind != JsonValueKind.Array) throw ctx.Error(path, "an array of bindings", e);
        int i = 0;
        foreach (JsonElement b in e.EnumerateArray())
        {
            // The context receives the same event instance that is returned for the field, so
            // bindings attached to it reach the target. An empty array defers nothing.
            ctx.DeferBinding(ev, b, $"{path}[{i}]");
            i++;
        }
        return ev;
    }

    internal static bool ReadBool(JsonElement e, string path, BuildContext ctx) =>
        e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw ctx.Error(path, "true or false", e) };

    internal static string ReadString(JsonElement e, string path, BuildContext ctx) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw ctx.Error(path, "a string", e);

    /// <summary>
    /// The empty path is the root, where a key stands alone without a leading dot; below it,
    /// "stats" and "hp" give "stats.hp".
    /// </summary>
    internal static string Join(string path, string key) => path.Length == 0 ? key : path + "." + key;

    /// <summary>
    /// "or null" follows the null rule in ReadValue, which accepts null for reference types.
    /// </summary>
    private static string Describe(Type t) => t.IsValueType ? $"a {t.Name}" : $"a {t.Name} or null";
}
