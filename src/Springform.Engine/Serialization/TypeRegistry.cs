using System.Reflection;

namespace Springform.Engine;

/// <summary>
/// The component types scene files may name, by short name (or full name where two share one).
/// Only components of registered assemblies are ever created from a file.
/// </summary>
public static class TypeRegistry
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Assemblies = [typeof(TypeRegistry).Assembly];
    private static Dictionary<string, List<Type>>? _byName;

    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (Assemblies.Add(assembly)) _byName = null;
        }
    }

    public static bool IsOwnAssembly(Assembly assembly)
    {
        lock (Gate) return Assemblies.Contains(assembly);
    }

    /// <summary>Finds a component type by its short or full name; null when unknown, throws when ambiguous.</summary>
    public static Type? FindComponent(string name)
    {
        Dictionary<string, List<Type>> map = Map();
        if (!map.TryGetValue(name, out List<Type>? types)) return null;
        if (types.Count > 1)
            throw new AmbiguousMatchException($"'{name}' names {types.Count} component types; use the full name ({string.Join(", ", types.Select(t => t.FullName))}).");
        return types[0];
    }

    private static Dictionary<string, List<Type>> Map()
    {
        lock (Gate)
        {
            if (_byName is not null) return _byName;
            var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (Assembly a in Assemblies)
                foreach (Type t in a.GetTypes())
                {
                    if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.ContainsGenericParameters) continue;
                    Add(map, t.Name, t);
                    if (t.FullName is not null) Add(map, t.FullName, t);
                }
            return _byName = map;
        }
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out List<Type>? list)) map[key] = list = [];
        if (!list.Contains(t)) list.Add(t);
    }
}
