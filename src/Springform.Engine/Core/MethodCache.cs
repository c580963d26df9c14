using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Springform.Engine;

/// <summary>Methods called by name or from scene-event bindings, compiled to delegates once per method.</summary>
internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>> Actions = new();
    private static readonly ConcurrentDictionary<(Type, string), Func<Component, IEnumerator>> Routines = new();
    private static readonly ConcurrentDictionary<MethodInfo, Action<Component, object?>> Bindings = new();

    /// <summary>
    /// A call of <paramref name="method"/> (no parameter or one) on a component, taking its argument
    /// boxed; a null argument for a value-type parameter passes its default, as reflection would.
    /// What the method returns is dropped.
    /// </summary>
    public static Action<Component, object?> GetBinding(MethodInfo method) =>
        Bindings.GetOrAdd(method, static m =>
        {
            ParameterExpression target = Expression.Parameter(typeof(Component), "c");
            ParameterExpression argument = Expression.Parameter(typeof(object), "arg");
            ParameterInfo[] ps = m.GetParameters();
            Expression instance = Expression.Convert(target, m.DeclaringType!);
            Expression call = ps.Length switch
            {
                0 => Expression.Call(instance, m),
                1 => Expression.Call(instance, m, Unbox(argument, ps[0].ParameterType)),
                _ => throw new ArgumentException($"'{m.DeclaringType?.Name}.{m.Name}' takes more than one argument.", nameof(method)),
            };
            return Expression.Lambda<Action<Component, object?>>(Expression.Block(typeof(void), call), target, argument).Compile();
        });

    private static Expression Unbox(ParameterExpression boxed, Type type) =>
        type.IsValueType
            ? Expression.Condition(Expression.Equal(boxed, Expression.Constant(null)), Expression.Default(type), Expression.Convert(boxed, type))
            : Expression.Convert(boxed, type);

    public static Action<Component> GetAction(Type type, string name) =>
        Actions.GetOrAdd((type, name), static key =>
        {
            MethodInfo m = Find(key.Item1, key.Item2, returnsRoutine: false);
            ParameterExpression p = Expression.Parameter(typeof(Component), "c");
            return Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(p, key.Item1), m), p).Compile();
        });

    public static IEnumerator InvokeRoutine(Component c, string name)
    {
        Func<Component, IEnumerator> f = Routines.GetOrAdd((c.GetType(), name), static key =>
        {
            MethodInfo m = Find(key.Item1, key.Item2, returnsRoutine: true);
            ParameterExpression p = Expression.Parameter(typeof(Component), "c");
            Expression call = Expression.Call(Expression.Convert(p, key.Item1), m);
            return Expression.Lambda<Func<Component, IEnumerator>>(Expression.Convert(call, typeof(IEnumerator)), p).Compile();
        });
        return f(c);
    }

    private static MethodInfo Find(Type type, string name, bool returnsRoutine)
    {
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is null) continue;
            if (returnsRoutine && !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
                throw new MissingMethodException($"'{type.Name}.{name}' does not return a routine (IEnumerator).");
            return m;
        }
        throw new MissingMethodException($"'{type.Name}' has no parameterless method named '{name}'.");
    }
}
