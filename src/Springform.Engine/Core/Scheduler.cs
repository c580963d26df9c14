using System.Collections;

namespace Springform.Engine;

/// <summary>
/// Delayed calls by name and timed routines. Both count scaled game time. A delayed call keeps
/// its schedule when its object is deactivated and is dropped only when its component is destroyed;
/// a routine ends when its object is deactivated or destroyed.
/// <para>
/// Stopping and cancelling cost only the owner's own entries, never a search of everyone's: each
/// component holds its pending calls, and a routine reads from its owner whether it has been
/// stopped since it began (see <see cref="Routine.IsDone"/>). What was cancelled leaves the
/// run-order lists in the next sweep, so destroying many objects at once stays linear.
/// </para>
/// </summary>
internal sealed class Scheduler
{
    private readonly Runtime _runtime;
    // Every pending call in the order it was scheduled; cancelled ones are swept before the next firing.
    private readonly List<ScheduledCall> _invokes = [];
    private readonly List<ScheduledCall> _due = [];
    private readonly List<Routine> _routines = [];
    private readonly List<(SceneObject Target, double At)> _delayedDestroys = [];
    private readonly List<SceneObject> _dueDestroys = [];
    private long _sequence;

    public Scheduler(Runtime runtime) => _runtime = runtime;

    public int RoutineCount => _routines.Count;

    public void ScheduleInvoke(Component owner, string methodName, float delay, float rate)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(methodName);
        // A NaN due time is never reached: the call would wait in the list for ever.
        if (float.IsNaN(delay)) throw new ArgumentOutOfRangeException(nameof(delay), delay, "The delay must be a number of seconds.");
        if (owner.IsDestroyed) return;
        // Resolve now so a wrong name fails at the call site, naming the type and the method.
        Action<Component> action = MethodCache.GetAction(owner.GetType(), methodName);
        double at = _runtime.Clock.GameTime + Math.Max(0.0, Clock.Seconds(delay));
        var call = new ScheduledCall(owner, methodName, action, at, Clock.Seconds(rate), _sequence++);
        _invokes.Add(call);
        (owner.ScheduledCalls ??= []).Add(call);
    }

    public static void CancelInvokes(Component owner, string? methodName)
    {
        List<ScheduledCall>? calls = owner.ScheduledCalls;
        if (calls is null) return;
        for (int i = calls.Count - 1; i >= 0; i--)
        {
            if (methodName is not null && calls[i].Name != methodName) continue;
            calls[i].IsOver = true;
            calls.RemoveAt(i);
        }
    }

    public static bool IsInvoking(Component owner, string methodName)
    {
        List<ScheduledCall>? calls = owner.ScheduledCalls;
        if (calls is null) return false;
        for (int i = 0; i < calls.Count; i++)
            if (calls[i].Name == methodName) return true;
        return false;
    }

    public void ScheduleDestroy(SceneObject target, float delay) =>
        _delayedDestroys.Add((target, _runtime.Clock.GameTime + Math.Max(0.0, Clock.Seconds(delay))));

    public Routine? StartRoutine(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.SceneObject.Path}' ({owner.GetType().Name}) is not active.");
            return null;
        }
        var routine = new Routine(owner, body);
        // The body runs up to its first pause inside this call. An exception here reaches the
        // caller and the routine is not listed; a body that finishes at once is returned but not
        // listed either.
        routine.Advance(_runtime.Clock);
        if (!routine.IsDone) _routines.Add(routine);
        return routine;
    }

    public static void StopRoutine(Routine routine) => routine.Stop();

    public static void StopRoutines(Component owner) => owner.RoutineStops++;

    public static void StopRoutinesOfObject(SceneObject o) => o.RoutineStops++;

    public static void DropComponent(Component c)
    {
        CancelInvokes(c, null);
        StopRoutines(c);
    }

    /// <summary>The post-Update slot: resume due routines, then fire due delayed calls, then due delayed destroys.</summary>
    public void Tick()
    {
        // Calls are collected after routines ran, so a zero-delay call made by a routine fires in
        // this same Tick, while one made by another delayed call waits for the next.
        Clock clock = _runtime.Clock;
        ResumeRoutines(clock);
        if (_invokes.Count > 0) FireDueInvokes(clock.GameTime);
        DestroyDue(clock.GameTime);
    }

    private void ResumeRoutines(Clock clock)
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (r.IsDone || !r.IsReady(clock)) continue;
            try
            {
                r.Advance(clock);
            }
            catch (Exception e) when (_runtime.ContinuesAfter(e))
            {
                // A body that threw cannot be resumed.
                r.Stop();
                _runtime.ReportCallbackError(r.Owner, r.Name, e);
            }
        }
        // Stopped and finished routines leave in one sweep, so stopping many (their objects
        // destroyed together) costs no search of the list per routine.
        _routines.RemoveAll(static r => r.IsDone);
    }

    private void FireDueInvokes(double now)
    {
        // One pass sweeps out what was cancelled and picks what is due.
        _due.Clear();
        int kept = 0;
        for (int i = 0; i < _invokes.Count; i++)
        {
            ScheduledCall call = _invokes[i];
            if (call.IsOver) continue;
            _invokes[kept++] = call;
            if (call.At <= now + 1e-9) _due.Add(call);
        }
        _invokes.RemoveRange(kept, _invokes.Count - kept);
        _due.Sort(ScheduledCall.Order);
        for (int i = 0; i < _due.Count; i++)
        {
            ScheduledCall call = _due[i];
            if (call.IsOver) continue; // cancelled by an earlier call in this pass
            if (call.Rate > 0)
            {
                call.At += call.Rate;
            }
            else
            {
                call.IsOver = true;
                call.Owner.ScheduledCalls?.Remove(call);
            }
            if (call.Owner.IsDestroyed) continue;
            try
            {
                call.Action(call.Owner);
            }
            catch (Exception e) when (_runtime.ContinuesAfter(e))
            {
                _runtime.ReportCallbackError(call.Owner, call.Name, e);
            }
        }
        _due.Clear();
    }

    private void DestroyDue(double now)
    {
        if (_delayedDestroys.Count == 0) return;
        _dueDestroys.Clear();
        int kept = 0;
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            (SceneObject target, double at) = _delayedDestroys[i];
            // Gone already (a scene unload): waiting for its time would hold it, for ever while time stands still.
            if (target.IsDestroyed) continue;
            if (at > now + 1e-9) _delayedDestroys[kept++] = _delayedDestroys[i];
            else _dueDestroys.Add(target);
        }
        _delayedDestroys.RemoveRange(kept, _delayedDestroys.Count - kept);
        // Latest scheduled first, as they have always been queued.
        for (int i = _dueDestroys.Count - 1; i >= 0; i--) _runtime.Destroy(_dueDestroys[i]);
        _dueDestroys.Clear();
    }

    public void Clear()
    {
        for (int i = 0; i < _invokes.Count; i++)
        {
            _invokes[i].IsOver = true;
            _invokes[i].Owner.ScheduledCalls?.Clear();
        }
        _invokes.Clear();
        for (int i = 0; i < _routines.Count; i++) _routines[i].Stop();
        _routines.Clear();
        _delayedDestroys.Clear();
    }
}

/// <summary>A pending delayed call: in the scheduler's run order and in its owner's own list.</summary>
internal sealed class ScheduledCall(Component owner, string name, Action<Component> action, double at, double rate, long sequence)
{
    public static readonly Comparison<ScheduledCall> Order = static (a, b) =>
    {
        int c = a.At.CompareTo(b.At);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    public Component Owner { get; } = owner;
    public string Name { get; } = name;
    public Action<Component> Action { get; } = action;
    public double At { get; set; } = at;
    public double Rate { get; } = rate;
    public long Sequence { get; } = sequence;

    /// <summary>Fired (a one-off) or cancelled: it leaves the run order at the next sweep.</summary>
    public bool IsOver { get; set; }
}
