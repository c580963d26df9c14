using System.Collections.Concurrent;
using System.Reflection;

namespace Springform.Engine;

/// <summary>Which callbacks a component type overrides, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        // One pass over each type's own methods for all four: a level meets a hundred component
        // types while it loads, and listing a type's methods is the costly part.
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                switch (m.Name)
                {
                    case nameof(Component.Update): HasUpdate |= IsOverride(m); break;
                    case nameof(Component.LateUpdate): HasLateUpdate |= IsOverride(m); break;
                    case nameof(Component.FixedUpdate): HasFixedUpdate |= IsOverride(m); break;
                    case nameof(Component.OnApplicationPause): HasPause |= IsOverride(m); break;
                }
            }
        }
        RunsWhilePaused = type.IsDefined(typeof(RunsWhilePausedAttribute), inherit: true);
    }

    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasFixedUpdate { get; }
    public bool HasPause { get; }
    public bool RunsWhilePaused { get; }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool IsOverride(MethodInfo m) =>
        m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
}
