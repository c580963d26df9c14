using System.Collections;

namespace Springform.Engine;

/// <summary>
/// Delayed calls by name and timed routines. Both count scaled game time. A delayed call keeps
/// its schedule when its object is deactivated and is dropped only when its component is destroyed;
/// a routine ends when its object is deactivated or destroyed.
/// </summary>
internal sealed class Scheduler
{
    private readonly Runtime _runtime;
    private readonly List<PendingInvoke> _invokes = [];
    private readonly List<PendingInvoke> _due = [];
    private readonly List<Routine> _routines = [];
    private readonly List<(SceneObject Target, double At)> _delayedDestroys = [];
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
        _invokes.Add(new PendingInvoke(owner, methodName, action, at, Clock.Seconds(rate), _sequence++));
    }

    public void CancelInvokes(Component owner, string? methodName)
    {
        for (int i = _invokes.Count - 1; i >= 0; i--)
        {
            PendingInvoke p = _invokes[i];
            if (ReferenceEquals(p.Owner, owner) && (methodName is null || p.Name == methodName)) _invokes.RemoveAt(i);
        }
    }

    public bool IsInvoking(Component owner, string methodName)
    {
        for (int i = 0; i < _invokes.Count; i++)
            if (ReferenceEquals(_invokes[i].Owner, owner) && _invokes[i].Name == methodName) return true;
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
        routine.Advance(_runtime.Clock);
        if (!routine.IsDone) _routines.Add(routine);
        return routine;
    }

    public static void StopRoutine(Routine routine) => routine.Stop();

    public void StopRoutines(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (ReferenceEquals(_routines[i].Owner, owner)) _routines[i].Stop();
    }

    public void StopRoutinesOfObject(SceneObject o)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (ReferenceEquals(_routines[i].Owner.SceneObject, o)) _routines[i].Stop();
    }

    public void DropComponent(Component c)
    {
        CancelInvokes(c, null);
        StopRoutines(c);
    }

    /// <summary>The post-Update slot: resume due routines, then fire due delayed calls, then due delayed destroys.</summary>
    public void Tick()
    {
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
            catch (Exception e) when (_runtime.ContinueAfterCallbackErrors)
            {
                // A body that threw cannot be resumed.
                r.Stop();
                _runtime.ReportCallbackError(r.Owner, r.Name, e);
            }
        }
        _routines.RemoveAll(static r => r.IsDone);
    }

    private void FireDueInvokes(double now)
    {
        _due.Clear();
        for (int i = 0; i < _invokes.Count; i++)
            if (_invokes[i].At <= now + 1e-9) _due.Add(_invokes[i]);
        _due.Sort(PendingInvoke.Order);
        for (int i = 0; i < _due.Count; i++)
        {
            PendingInvoke p = _due[i];
            int index = IndexOf(p.Sequence);
            if (index < 0) continue; // cancelled by an earlier call in this pass
            if (p.Rate > 0)
                _invokes[index] = p with { At = p.At + p.Rate };
            else
                _invokes.RemoveAt(index);
            if (p.Owner.IsDestroyed) continue;
            try
            {
                p.Action(p.Owner);
            }
            catch (Exception e) when (_runtime.ContinueAfterCallbackErrors)
            {
                _runtime.ReportCallbackError(p.Owner, p.Name, e);
            }
        }
        _due.Clear();
    }

    private void DestroyDue(double now)
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            SceneObject target = _delayedDestroys[i].Target;
            // Gone already (a scene unload): waiting for its time would hold it, for ever while time stands still.
            if (target.IsDestroyed)
            {
                _delayedDestroys.RemoveAt(i);
                continue;
            }
            if (_delayedDestroys[i].At > now + 1e-9) continue;
            _delayedDestroys.RemoveAt(i);
            _runtime.Destroy(target);
        }
    }

    private int IndexOf(long sequence)
    {
        for (int i = 0; i < _invokes.Count; i++)
            if (_invokes[i].Sequence == sequence) return i;
        return -1;
    }

    public void Clear()
    {
        _invokes.Clear();
        for (int i = 0; i < _routines.Count; i++) _routines[i].Stop();
        _routines.Clear();
        _delayedDestroys.Clear();
    }

    private readonly record struct PendingInvoke(Component Owner, string Name, Action<Component> Action, double At, double Rate, long Sequence)
    {
        public static readonly Comparison<PendingInvoke> Order = static (a, b) =>
        {
            int c = a.At.CompareTo(b.At);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        };
    }
}
