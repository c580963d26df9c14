using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;

namespace Springform.Engine;

/// <summary>
/// The component types a runtime's scene files may name, by short name (or full name where two share
/// one). Only components of its assemblies (the engine's and those of
/// <see cref="RuntimeOptions.ComponentAssemblies"/>) are ever created from a file. Immutable once made.
/// </summary>
public sealed class TypeRegistry
{
    // The names come from the assemblies' metadata, without loading a type: loading every type of the
    // game to find its components was a good part of the program's start. A type is loaded, and
    // checked to be a component, only when a file names it. Every registry of an assembly shares both.
    private static readonly ConcurrentDictionary<Assembly, Dictionary<string, string[]>> NamesOf = new();
    // By assembly, then full name: the default comparer of a tuple key is made by reflection and
    // compiled at start, where the ahead-of-time image has everything else.
    private static readonly ConcurrentDictionary<Assembly, ConcurrentDictionary<string, Type?>> Loaded = new();

    private readonly Assembly[] _assemblies;

    private TypeRegistry(HashSet<Assembly> assemblies) => _assemblies = [.. assemblies];

    /// <summary>A registry of the engine's components and those of <paramref name="assemblies"/>.</summary>
    public static TypeRegistry For(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        HashSet<Assembly> set = [typeof(TypeRegistry).Assembly, .. assemblies];
        return new TypeRegistry(set);
    }

    public bool IsOwnAssembly(Assembly assembly) => Array.IndexOf(_assemblies, assembly) >= 0;

    /// <summary>Finds a component type by its short or full name; null when unknown, throws when ambiguous.</summary>
    public Type? FindComponent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Type? found = null;
        List<Type>? all = null;
        foreach (Assembly a in _assemblies)
        {
            if (!NamesOf.GetOrAdd(a, ReadNames).TryGetValue(name, out string[]? fullNames)) continue;
            foreach (string fullName in fullNames)
            {
                Type? t = Loaded.GetOrAdd(a, static _ => new ConcurrentDictionary<string, Type?>(StringComparer.Ordinal))
                    .GetOrAdd(fullName, static (name, assembly) => LoadComponent(assembly, name), a);
                if (t is null || t == found || (all?.Contains(t) ?? false)) continue;
                if (found is null)
                {
                    found = t;
                    continue;
                }
                all ??= [found];
                all.Add(t);
            }
        }
        if (all is not null)
            throw new AmbiguousMatchException($"'{name}' names {all.Count} component types; use the full name ({string.Join(", ", all.Select(t => t.FullName))}).");
        return found;
    }

    private static Type? LoadComponent(Assembly a, string fullName)
    {
        Type? t = a.GetType(fullName, throwOnError: false);
        return t is not null && !t.IsAbstract && typeof(Component).IsAssignableFrom(t) && !t.ContainsGenericParameters ? t : null;
    }

    /// <summary>Every class of <paramref name="a"/> by its short name and its full name ("Ns.Outer+Inner"), each to the full names it may stand for.</summary>
    private static Dictionary<string, string[]> ReadNames(Assembly a)
    {
        var names = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        void Add(string key, string fullName)
        {
            if (!names.TryGetValue(key, out List<string>? list)) names[key] = list = [];
            if (!list.Contains(fullName)) list.Add(fullName);
        }

        if (TryReadMetadata(a, out MetadataReader? reader))
        {
            foreach (TypeDefinitionHandle h in reader.TypeDefinitions)
            {
                TypeDefinition d = reader.GetTypeDefinition(h);
                if ((d.Attributes & (TypeAttributes.Interface | TypeAttributes.Abstract)) != 0) continue;
                string shortName = reader.GetString(d.Name);
                string fullName = FullName(reader, d);
                Add(shortName, fullName);
                Add(fullName, fullName);
            }
        }
        else
        {
            // No metadata in memory (a dynamic assembly): the types themselves.
            foreach (Type t in a.GetTypes())
            {
                if (t.FullName is null || t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
                Add(t.Name, t.FullName);
                Add(t.FullName, t.FullName);
            }
        }
        return names.ToDictionary(kv => kv.Key, kv => kv.Value.ToArray(), StringComparer.Ordinal);
    }

    private static unsafe bool TryReadMetadata(Assembly a, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out MetadataReader? reader)
    {
        reader = null;
        if (a.IsDynamic || !a.TryGetRawMetadata(out byte* blob, out int length)) return false;
        reader = new MetadataReader(blob, length);
        return true;
    }

    private static string FullName(MetadataReader reader, TypeDefinition d)
    {
        TypeDefinitionHandle outer = d.GetDeclaringType();
        if (!outer.IsNil) return FullName(reader, reader.GetTypeDefinition(outer)) + "+" + reader.GetString(d.Name);
        string ns = reader.GetString(d.Namespace);
        return ns.Length == 0 ? reader.GetString(d.Name) : ns + "." + reader.GetString(d.Name);
    }
}
