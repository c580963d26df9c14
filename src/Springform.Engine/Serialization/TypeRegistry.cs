using System.Collections.Concurrent;
using System.Reflection;

namespace Springform.Engine;

/// <summary>
/// The component types a runtime's scene files may name, by short name (or full name where two share
/// one). Only components of its assemblies (the engine's and those of
/// <see cref="RuntimeOptions.ComponentAssemblies"/>) are ever created from a file. Immutable once made.
/// </summary>
public sealed class TypeRegistry
{
    // Scanning an assembly's types is the costly part; every registry made from it shares the scan.
    private static readonly ConcurrentDictionary<Assembly, Type[]> ComponentsOf = new();

    private readonly HashSet<Assembly> _assemblies;
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);

    private TypeRegistry(HashSet<Assembly> assemblies)
    {
        _assemblies = assemblies;
        foreach (Assembly a in assemblies)
            foreach (Type t in ComponentsOf.GetOrAdd(a, Scan))
            {
                Add(t.Name, t);
                if (t.FullName is not null) Add(t.FullName, t);
            }
    }

    /// <summary>A registry of the engine's components and those of <paramref name="assemblies"/>.</summary>
    public static TypeRegistry For(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        HashSet<Assembly> set = [typeof(TypeRegistry).Assembly, .. assemblies];
        return new TypeRegistry(set);
    }

    public bool IsOwnAssembly(Assembly assembly) => _assemblies.Contains(assembly);

    /// <summary>Finds a component type by its short or full name; null when unknown, throws when ambiguous.</summary>
    public Type? FindComponent(string name)
    {
        if (!_byName.TryGetValue(name, out List<Type>? types)) return null;
        if (types.Count > 1)
            throw new AmbiguousMatchException($"'{name}' names {types.Count} component types; use the full name ({string.Join(", ", types.Select(t => t.FullName))}).");
        return types[0];
    }

    private static Type[] Scan(Assembly a) =>
        a.GetTypes().Where(t => !t.IsAbstract && typeof(Component).IsAssignableFrom(t) && !t.ContainsGenericParameters).ToArray();

    private void Add(string key, Type t)
    {
        if (!_byName.TryGetValue(key, out List<Type>? list)) _byName[key] = list = [];
        if (!list.Contains(t)) list.Add(t);
    }
}
