using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Springform.Engine;

/// <summary>Methods called by name or from scene-event bindings, compiled to delegates once per method.</summary>
internal static class MethodCache
{
    // By type, then name, not by a tuple: its default comparer is compiled at start.
    private static readonly ConcurrentDictionary<Type, ConcurrentDictionary<string, Action<Component>>> Actions = new();
    private static readonly ConcurrentDictionary<Type, ConcurrentDictionary<string, Func<Component, IEnumerator>>> Routines = new();
    private static readonly ConcurrentDictionary<MethodInfo, Action<Component, object?>> Bindings = new();

    /// <summary>
    /// A call of <paramref name="method"/> (no parameter or one) on a component, taking its argument
    /// boxed; a null argument for a value-type parameter passes its default, as reflection would.
    /// What the method returns is dropped.
    /// </summary>
    // A method invoker, not a compiled expression: a level binds dozens of these while it loads, and
    // compiling each one costs more than the whole rest of building its object. The invoker takes
    // its argument without an array and lets the method's own exception through unwrapped.
    public static Action<Component, object?> GetBinding(MethodInfo method) =>
        Bindings.GetOrAdd(method, static m =>
        {
            int count = m.GetParameters().Length;
            if (count > 1) throw new ArgumentException($"'{m.DeclaringType?.Name}.{m.Name}' takes more than one argument.", nameof(method));
            MethodInvoker invoker = MethodInvoker.Create(m);
            return count == 0 ? (c, _) => invoker.Invoke(c) : (c, arg) => invoker.Invoke(c, arg);
        });

    public static Action<Component> GetAction(Type type, string name) =>
        Actions.GetOrAdd(type, static _ => new ConcurrentDictionary<string, Action<Component>>(StringComparer.Ordinal)).GetOrAdd(name, static (n, t) =>
        {
            MethodInfo m = Find(t, n, returnsRoutine: false);
            ParameterExpression p = Expression.Parameter(typeof(Component), "c");
            return Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(p, t), m), p).Compile();
        }, type);

    public static IEnumerator InvokeRoutine(Component c, string name)
    {
        Type type = c.GetType();
        Func<Component, IEnumerator> f = Routines.GetOrAdd(type, static _ => new ConcurrentDictionary<string, Func<Component, IEnumerator>>(StringComparer.Ordinal)).GetOrAdd(name, static (n, t) =>
        {
            MethodInfo m = Find(t, n, returnsRoutine: true);
            ParameterExpression p = Expression.Parameter(typeof(Component), "c");
            Expression call = Expression.Call(Expression.Convert(p, t), m);
            return Expression.Lambda<Func<Component, IEnumerator>>(Expression.Convert(call, typeof(IEnumerator)), p).Compile();
        }, type);
        return f(c);
    }

    private static MethodInfo Find(Type type, string name, bool returnsRoutine)
    {
        // Walks from the most derived type up, because reflection on a derived type does not
        // return private methods of its bases.
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is null) continue;
            // The nearest match decides: a non-routine in a derived class throws even if a base
            // has a routine of that name.
            if (returnsRoutine && !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
                throw new MissingMethodException($"'{type.Name}.{name}' does not return a routine (IEnumerator).");
            return m;
        }
        throw new MissingMethodException($"'{type.Name}' has no parameterless method named '{name}'.");
    }
}
