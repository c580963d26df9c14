using System.Collections;

namespace Springform.Engine;

/// <summary>Wait this many seconds of game time (scaled by the time scale) inside a routine.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait this many seconds of real time inside a routine.</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A running timed routine, owned by a component.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    private readonly IEnumerator _body;

    // The owner's and its object's stop counts when this began: a stop of all the owner's routines
    // (its destruction, its object's deactivation) raises one, and ends this without a search.
    private readonly int _ownerStops;
    private readonly int _objectStops;
    private bool _finished;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _body = body;
        _stack.Push(body);
        _ownerStops = owner.RoutineStops;
        _objectStops = owner.SceneObject.RoutineStops;
    }

    /// <summary>The method that made the body ("Fade" for the iterator "&lt;Fade&gt;d__3"), for error reports.</summary>
    internal string Name
    {
        get
        {
            string type = _body.GetType().Name;
            int close = type.IndexOf('>', StringComparison.Ordinal);
            return type.StartsWith('<') && close > 1 ? type[1..close] : type;
        }
    }

    public Component Owner { get; }

    /// <summary>Finished, stopped, or stopped with every routine of its owner or its owner's object.</summary>
    public bool IsDone => _finished || Owner.RoutineStops != _ownerStops || Owner.SceneObject.RoutineStops != _objectStops;

    internal double ResumeAtGameTime { get; set; } = double.NegativeInfinity;
    internal double ResumeAtRealTime { get; set; } = double.NegativeInfinity;
    internal int ResumeAfterFrame { get; set; }
    internal Routine? WaitingFor { get; set; }

    internal void Stop() => _finished = true;

    /// <summary>Runs the body until its next yield (or its end).</summary>
    internal void Advance(Clock clock)
    {
        while (!IsDone)
        {
            IEnumerator top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                if (_stack.Count == 0) { _finished = true; return; }
                continue;
            }
            ResumeAfterFrame = clock.FrameCount;
            ResumeAtGameTime = double.NegativeInfinity;
            ResumeAtRealTime = double.NegativeInfinity;
            WaitingFor = null;
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    ResumeAtGameTime = clock.GameTime + Clock.Seconds(w.Seconds);
                    return;
                case WaitForRealSeconds r:
                    ResumeAtRealTime = clock.RealTime + Clock.Seconds(r.Seconds);
                    return;
                case Routine other:
                    WaitingFor = other;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    // Anything else waits one frame.
                    return;
            }
        }
    }

    internal bool IsReady(Clock clock) =>
        clock.FrameCount > ResumeAfterFrame
        && clock.GameTime >= ResumeAtGameTime - 1e-9
        && clock.RealTime >= ResumeAtRealTime - 1e-9
        && (WaitingFor is null || WaitingFor.IsDone);
}
