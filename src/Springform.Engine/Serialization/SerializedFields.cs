using System.Collections.Concurrent;
using System.Reflection;

namespace Springform.Engine;

/// <summary>The fields a type keeps in files and copies: public instance fields and those marked <see cref="SerializeFieldAttribute"/>, base types first.</summary>
internal static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    // What a type itself says about being a record (attribute look-ups are slow, and every copied struct field asks).
    private static readonly ConcurrentDictionary<Type, bool> RecordShape = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (Type? x = t; x is not null && x != typeof(object) && x != typeof(Component) && x != typeof(ValueType); x = x.BaseType) chain.Add(x);
        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (Type x in chain)
            foreach (FieldInfo f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), inherit: false)) continue;
                if (f.Name.Contains('<', StringComparison.Ordinal)) continue; // compiler-generated backing fields
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), inherit: false)) fields.Add(f);
            }
        return fields.ToArray();
    });

    private static readonly ConcurrentDictionary<FieldInfo, bool> OptionalAsset = new();

    /// <summary>Whether the field is marked <see cref="OptionalAssetAttribute"/> (asked for every field a file sets).</summary>
    public static bool IsOptionalAsset(FieldInfo field) =>
        OptionalAsset.GetOrAdd(field, static f => f.IsDefined(typeof(OptionalAssetAttribute), inherit: false));

    public static FieldInfo? Find(Type type, string name)
    {
        FieldInfo[] fields = Of(type);
        foreach (FieldInfo f in fields) if (f.Name == name) return f;
        foreach (FieldInfo f in fields) if (f.Name.Length == name.Length + 1 && f.Name[0] == '_' && f.Name.AsSpan(1).SequenceEqual(name)) return f;
        return null;
    }

    /// <summary>A record type the loader may create and the cloner deep-copies.</summary>
    public static bool IsRecord(Type t, TypeRegistry types) =>
        RecordShape.GetOrAdd(t, static x =>
            !x.IsPrimitive && !x.IsEnum && x != typeof(string)
            && x.IsDefined(typeof(SerializableAttribute), inherit: false)
            && !typeof(Component).IsAssignableFrom(x) && !typeof(Asset).IsAssignableFrom(x))
        // Asked per registry: the shape is shared, which assemblies a runtime trusts is not.
        && types.IsOwnAssembly(t.Assembly);
}
