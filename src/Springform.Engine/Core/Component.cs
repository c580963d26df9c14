using System.Collections;

namespace Springform.Engine;

/// <summary>
/// Base of everything attached to a scene object.
/// <para>Callback order, per component:</para>
/// <list type="number">
/// <item><see cref="Awake"/> once, the first time its object is active in the hierarchy (even while the component is disabled).</item>
/// <item><see cref="OnEnable"/> every time it becomes active-and-enabled (right after Awake on creation).</item>
/// <item><see cref="Start"/> once, before its first Update, LateUpdate or FixedUpdate, only while active-and-enabled.</item>
/// <item><see cref="FixedUpdate"/> per physics step, <see cref="Update"/> and <see cref="LateUpdate"/> per frame, while active-and-enabled.</item>
/// <item><see cref="OnDisable"/> every time it stops being active-and-enabled, including just before destruction.</item>
/// <item><see cref="OnDestroy"/> once, when destroyed, only if Awake ran.</item>
/// </list>
/// Objects present when a scene loads get every Awake and OnEnable before any Start. A component
/// created during Update gets Awake and OnEnable at once, and its Start before the LateUpdate of
/// the same frame; its first Update comes in the next frame (a pass never runs over components
/// added during it).
/// Only components that override a per-frame callback are iterated for it.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    internal ComponentState State { get; set; }

    /// <summary>OnEnable ran and OnDisable has not run since.</summary>
    internal bool IsEnabledCalled { get; set; }

    internal bool StartCalled { get; set; }

    internal bool StartQueued { get; set; }

    internal bool DestroyQueued { get; set; }

    /// <summary>This component's pending delayed calls (null until it schedules one).</summary>
    internal List<ScheduledCall>? ScheduledCalls { get; set; }

    /// <summary>Raised to stop every routine this component runs (see <see cref="Routine.IsDone"/>).</summary>
    internal int RoutineStops { get; set; }

    internal ComponentTypeInfo TypeInfo => ComponentTypeInfo.Of(GetType());

    /// <summary>The runtime of the scene this component lives in (a template's: the current one).</summary>
    internal Runtime OwnerRuntime => SceneObject?.Scene?.Runtime ?? Runtime.Current;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Lifecycle.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && State != ComponentState.Destroyed && SceneObject.ActiveInHierarchy;

    public bool IsDestroyed => State == ComponentState.Destroyed;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Another collider entered a trigger this component's object (or its body) takes part in. Sent to disabled components too.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>The application lost (true) or regained (false) the foreground.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    // Delayed calls by method name (scaled game time).

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) =>
        OwnerRuntime.Scheduler.ScheduleInvoke(this, methodName, seconds, 0f);

    public void InvokeRepeating(string methodName, float seconds, float rate)
    {
        if (!(rate > 0f)) throw new ArgumentOutOfRangeException(nameof(rate), rate, "The repeat rate must be above 0.");
        OwnerRuntime.Scheduler.ScheduleInvoke(this, methodName, seconds, rate);
    }

    public void CancelInvoke() => Scheduler.CancelInvokes(this, null);

    public void CancelInvoke(string methodName) => Scheduler.CancelInvokes(this, methodName);

    public bool IsInvoking(string methodName) => Scheduler.IsInvoking(this, methodName);

    // Timed routines.

    /// <summary>
    /// Starts a routine owned by this component: the body runs at once up to its first yield.
    /// Yield null to wait a frame, a <see cref="WaitForSeconds"/> to wait game seconds, or another
    /// routine or enumerator to wait for it. The routine ends when the object is deactivated or destroyed.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine) => OwnerRuntime.Scheduler.StartRoutine(this, routine);

    /// <summary>Starts the routine returned by this component's parameterless method <paramref name="methodName"/>.</summary>
    public Routine? StartRoutine(string methodName) =>
        OwnerRuntime.Scheduler.StartRoutine(this, MethodCache.InvokeRoutine(this, methodName));

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Called on a component, as StartRoutine is.")]
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) Scheduler.StopRoutine(routine);
    }

    public void StopAllRoutines() => Scheduler.StopRoutines(this);

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}

internal enum ComponentState
{
    Created,
    Awoken,
    Destroyed,
}
