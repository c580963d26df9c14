using System.Reflection;

namespace Springform.Engine;

/// <summary>One binding written in a scene file: a component, a method of it, and a fixed argument where the method takes one.</summary>
public sealed class PersistentBinding
{
    // Compiled once per method: reflection's Invoke would allocate an argument array per call.
    private readonly Action<Component, object?> _call;

    public PersistentBinding(Component target, MethodInfo method, object? argument)
    {
        Target = target;
        Method = method;
        Argument = argument;
        _call = MethodCache.GetBinding(method);
    }

    public Component Target { get; }

    public MethodInfo Method { get; }

    /// <summary>The fixed argument, or null for a parameterless method (or one fed by the event's own value).</summary>
    public object? Argument { get; }

    internal void Call(object? eventValue)
    {
        if (Target.IsDestroyed) return;
        _call(Target, Argument ?? eventValue);
    }
}

/// <summary>Shared state of <see cref="SceneEvent"/> and <see cref="SceneEvent{T}"/>.</summary>
public abstract class SceneEventBase
{
    internal readonly List<PersistentBinding> Bindings = [];

    /// <summary>How many bindings the scene file made.</summary>
    public int PersistentBindingCount => Bindings.Count;

    public IReadOnlyList<PersistentBinding> PersistentBindings => Bindings;

    internal abstract Type? ValueType { get; }

    internal abstract SceneEventBase CloneEmpty();
}

/// <summary>A list of callbacks: the bindings made in the scene file, then listeners added by code.</summary>
public sealed class SceneEvent : SceneEventBase
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        for (int i = 0; i < Bindings.Count; i++) Bindings[i].Call(null);
        for (int i = 0; i < _listeners.Count; i++) _listeners[i]();
    }

    internal override Type? ValueType => null;

    internal override SceneEventBase CloneEmpty() => new SceneEvent();
}

/// <summary>A list of callbacks taking a value: scene bindings (with a fixed argument or the event's value), then code listeners.</summary>
public sealed class SceneEvent<T> : SceneEventBase
{
    private readonly List<Action<T>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        for (int i = 0; i < Bindings.Count; i++) Bindings[i].Call(value);
        for (int i = 0; i < _listeners.Count; i++) _listeners[i](value);
    }

    internal override Type? ValueType => typeof(T);

    internal override SceneEventBase CloneEmpty() => new SceneEvent<T>();
}
