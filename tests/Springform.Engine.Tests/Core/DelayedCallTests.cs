/*
 * Fixes the frame in which delayed calls, repeating calls, timed routines and delayed destruction
 * happen, and what cancels or holds them. Two LifecycleProbe components, A and B, write lines such
 * as "7:A.F" (frame, id, event) to the static Journal, which the tests filter and compare. Each
 * test starts after frame 1 with an empty journal, schedules something, may disturb A or the time
 * scale, and then steps the host, so n steps end at frame n + 1.
 */
namespace Springform.Engine.Tests.Core;

/// <summary>Delayed calls by name and timed routines at 60 frames per second (frame n ends at n/60 s).</summary>
public sealed class DelayedCallTests : IDisposable
{
    /// <summary>
    /// No systems are installed, so delays and routines are run by the runtime's core alone.
    /// </summary>
    private readonly HeadlessHost _host = new(new RuntimeOptions { Systems = [] });
    private readonly LifecycleProbe _a;
    private readonly LifecycleProbe _b;

    public DelayedCallTests()
    {
        // The journal is static, so lines left by an earlier test would otherwise show up in this
        // one.
        Journal.Clear();
        Scene scene = _host.Runtime.CreateScene("Calls");
        _a = scene.CreateObject("A").AddComponent<LifecycleProbe>();
        _a.Id = "A";
        _b = scene.CreateObject("B").AddComponent<LifecycleProbe>();
        _b.Id = "B";
        _host.Step(); // frame 1: both started
        // Drops the start-up lines, some written before the ids were set, so expected lists hold
        // only what a test causes.
        Journal.Clear();
    }

    public void Dispose() => _host.Dispose();

    public enum Disturbance
    {
        None,
        TimeScaleZero,
        ComponentDisabled,
        ObjectDeactivated,
        ComponentDestroyed,
        ObjectDestroyed,
        CancelByName,
        CancelAll,
    }

    /// <summary>
    /// Acts on A alone, except for the time scale, which holds B's calls too. B is the control: its
    /// call must survive whatever happens to A. None matches no case and changes nothing.
    /// </summary>
    private void Disturb(Disturbance d)
    {
        switch (d)
        {
            case Disturbance.TimeScaleZero: Time.TimeScale = 0f; break;
            case Disturbance.ComponentDisabled: _a.Enabled = false; break;
            case Disturbance.ObjectDeactivated: _a.SceneObject.SetActive(false); break;
            case Disturbance.ComponentDestroyed: SceneManager.Destroy(_a); break;
            case Disturbance.ObjectDestroyed: SceneManager.Destroy(_a.SceneObject); break;
            // Removes both pending calls of F and leaves G.
            case Disturbance.CancelByName: _a.CancelInvoke("F"); break;
            case Disturbance.CancelAll: _a.CancelInvoke(); break;
        }
    }

    /// <summary>
    /// Keeps only the lines of F and G, in the order written, so updates and lifecycle events do
    /// not clutter the comparison.
    /// </summary>
    private static List<string> Calls() => Journal.Lines.Where(l => l.EndsWith(".F", StringComparison.Ordinal) || l.EndsWith(".G", StringComparison.Ordinal)).ToList();

    // Scheduled at 1/60 s for 0.1 s: due at 7/60 s, so frame 7. Two calls of one name are two calls.
    [Theory]
    [InlineData(Disturbance.None, new[] { "7:A.F", "7:A.F", "7:A.G", "7:B.F" })]
    [InlineData(Disturbance.TimeScaleZero, new string[0])]
    [InlineData(Disturbance.ComponentDisabled, new[] { "7:A.F", "7:A.F", "7:A.G", "7:B.F" })]
    [InlineData(Disturbance.ObjectDeactivated, new[] { "7:A.F", "7:A.F", "7:A.G", "7:B.F" })]
    [InlineData(Disturbance.ComponentDestroyed, new[] { "7:B.F" })]
    [InlineData(Disturbance.ObjectDestroyed, new[] { "7:B.F" })]
    [InlineData(Disturbance.CancelByName, new[] { "7:A.G", "7:B.F" })]
    [InlineData(Disturbance.CancelAll, new[] { "7:B.F" })]
    public void Delayed_call_by_name(Disturbance disturbance, string[] expected)
    {
        // The four calls fall due at the same moment, and the expected lists show them running in
        // the order they were scheduled.
        _a.Invoke("F", 0.1f);
        _a.Invoke("F", 0.1f);
        _a.Invoke("G", 0.1f);
        _b.Invoke("F", 0.1f);
        Disturb(disturbance);

        // Runs on to frame 12, well past the due frame 7, so a late or repeated call would be
        // caught as well.
        _host.Step(11);

        Assert.Equal(expected, Calls());
        // B's call is still pending only when time stood still; otherwise it has fired and left
        // the list.
        Assert.Equal(disturbance == Disturbance.TimeScaleZero, _b.IsInvoking("F"));
    }

    [Fact]
    public void Delayed_call_fires_on_the_first_frame_it_is_due_after_update_and_before_late_update()
    {
        _a.Invoke("F", 0.1f);
        Assert.True(_a.IsInvoking("F"));

        // Ends at frame 6, or 6/60 s, one frame short of the due time.
        _host.Step(5);
        Assert.Empty(Calls());
        Assert.True(_a.IsInvoking("F"));

        _host.Step();
        // The whole frame is compared: the call comes after the updates of both components and
        // before either late update.
        Assert.Equal(["7:A.Update", "7:B.Update", "7:A.F", "7:A.LateUpdate", "7:B.LateUpdate"], Journal.InFrame(7));
        Assert.False(_a.IsInvoking("F"));
    }

    [Fact]
    public void Repeating_call_fires_first_after_its_delay_then_every_period()
    {
        // Due at 7/60, 10/60, 13/60 s...
        _a.InvokeRepeating("F", 0.1f, 0.05f);
        // The period of 0.05 s is three frames. Twelve steps end at frame 13, just in time for the
        // third call.
        _host.Step(12);

        Assert.Equal(["7:A.F", "10:A.F", "13:A.F"], Calls());
        _a.CancelInvoke("F");
        // These steps reach frame 19 and would take in calls at 16 and 19 had the cancel not
        // worked.
        _host.Step(6);
        Assert.Equal(3, Calls().Count);
    }

    /// <summary>
    /// NaN has its own row because every ordered comparison with it is false, so a test for "rate
    /// &lt;= 0" would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void Repeating_call_with_a_rate_not_above_zero_is_rejected(float rate)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _a.InvokeRepeating("F", 0.1f, rate));
        // A rejected call must leave nothing behind in the list.
        Assert.False(_a.IsInvoking("F"));
    }

    // A NaN due time is never reached: the call would wait in the list for ever.
    [Fact]
    public void Delayed_call_with_a_delay_that_is_not_a_number_is_rejected()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _a.Invoke("F", float.NaN));
        // The rate is valid here, so the exception can only come from the delay.
        Assert.Throws<ArgumentOutOfRangeException>(() => _a.InvokeRepeating("F", float.NaN, 0.1f));
        Assert.False(_a.IsInvoking("F"));
    }

    public enum RoutineDisturbance
    {
        None,
        ComponentDisabled,
        ObjectDeactivatedThenReactivated,
        TimeScaleZero,
        ComponentDestroyed,
    }

    /// <summary>
    /// Disabling the component does not stop a routine, but deactivating its object does, and
    /// reactivating the object does not bring it back.
    /// </summary>
    [Theory]
    [InlineData(RoutineDisturbance.None, true)]
    [InlineData(RoutineDisturbance.ComponentDisabled, true)]
    [InlineData(RoutineDisturbance.ObjectDeactivatedThenReactivated, false)]
    [InlineData(RoutineDisturbance.TimeScaleZero, false)]
    [InlineData(RoutineDisturbance.ComponentDestroyed, false)]
    public void Routine_waiting_for_seconds(RoutineDisturbance disturbance, bool resumes)
    {
        Routine? routine = _a.StartRoutine("Wait");
        Assert.NotNull(routine);
        // The body ran at once, inside the start call, up to its first wait.
        Assert.Equal(["1:A.waiting"], Journal.Of("A"));

        switch (disturbance)
        {
            case RoutineDisturbance.ComponentDisabled: _a.Enabled = false; break;
            case RoutineDisturbance.TimeScaleZero: Time.TimeScale = 0f; break;
            case RoutineDisturbance.ComponentDestroyed: SceneManager.Destroy(_a); break;
            case RoutineDisturbance.ObjectDeactivatedThenReactivated:
                _a.SceneObject.SetActive(false);
                // The object stays inactive for a full frame, so the routine is tested against a
                // real gap and not just a quick toggle.
                _host.Step();
                _a.SceneObject.SetActive(true);
                break;
        }
        _host.Step(11);

        List<string> resumed = Journal.Lines.Where(l => l.EndsWith("A.resumed", StringComparison.Ordinal)).ToList();
        Assert.Equal(resumes ? ["7:A.resumed"] : [], resumed);
        // Finished or stopped for good; only the paused one is still waiting.
        Assert.Equal(disturbance != RoutineDisturbance.TimeScaleZero, routine.IsDone);
    }

    // Destroy after 0.1 s of game time: due at 7/60 s; deactivating does not cancel it.
    [Theory]
    [InlineData(Disturbance.None, new[] { "7:A.OnDisable", "7:A.OnDestroy" })]
    [InlineData(Disturbance.ObjectDeactivated, new[] { "1:A.OnDisable", "7:A.OnDestroy" })]
    [InlineData(Disturbance.TimeScaleZero, new string[0])]
    public void Delayed_destroy_counts_game_time(Disturbance disturbance, string[] expected)
    {
        // Kept in a local so that IsDestroyed can still be read after the object is gone.
        SceneObject a = _a.SceneObject;
        SceneManager.Destroy(a, 0.1f);
        Disturb(disturbance);

        // Ends at frame 6, one frame before the destruction is due, so the object must still
        // exist.
        _host.Step(5);
        Assert.False(a.IsDestroyed);
        _host.Step(6);

        // The text ".OnD" picks out both OnDisable and OnDestroy. In the deactivated row OnDisable
        // carries frame 1, since it ran inside SetActive before the next step, and it is not
        // raised again at destruction.
        Assert.Equal(expected, Journal.Of("A").Where(l => l.Contains(".OnD", StringComparison.Ordinal)));
        Assert.Equal(disturbance != Disturbance.TimeScaleZero, a.IsDestroyed);
    }

    [Fact]
    public void Routine_yielding_null_resumes_every_frame_even_at_time_scale_zero()
    {
        Time.TimeScale = 0f;
        // The first tick is written inside this call and so carries frame 1; the three steps add
        // the other three. Waiting for a frame does not depend on game time.
        _a.StartRoutine("EveryFrame");
        _host.Step(3);

        Assert.Equal(["1:A.tick", "2:A.tick", "3:A.tick", "4:A.tick"], Journal.Lines.Where(l => l.EndsWith(".tick", StringComparison.Ordinal)));
    }

    [Fact]
    public void Routine_resumes_after_update_and_before_late_update_and_stops_when_asked()
    {
        Routine? r = _a.StartRoutine("EveryFrame");
        _host.Step();
        Assert.Equal(["2:A.Update", "2:B.Update", "2:A.tick", "2:A.LateUpdate", "2:B.LateUpdate"], Journal.InFrame(2));

        _a.StopRoutine(r);
        _host.Step(2);
        // One tick from the start call and one from frame 2; the two frames after the stop add
        // none.
        Assert.Equal(2, Journal.Lines.Count(l => l.EndsWith(".tick", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("Invoke")]
    [InlineData("InvokeRepeating")]
    [InlineData("StartRoutine")]
    public void A_name_that_is_not_a_method_is_an_error_naming_the_type_and_the_name(string call)
    {
        // Each variant must fail in the scheduling call itself, not later when the call would be
        // due.
        Action act = call switch
        {
            "Invoke" => () => _a.Invoke("Fire", 1f),
            "InvokeRepeating" => () => _a.InvokeRepeating("Fire", 1f, 1f),
            _ => () => _a.StartRoutine("Fire"),
        };

        MissingMethodException e = Assert.Throws<MissingMethodException>(act);
        Assert.Contains(nameof(LifecycleProbe), e.Message, StringComparison.Ordinal);
        Assert.Contains("'Fire'", e.Message, StringComparison.Ordinal);
        Assert.False(_a.IsInvoking("Fire"));
    }

    [Fact]
    public void Starting_a_routine_by_the_name_of_a_method_that_is_not_one_names_both()
    {
        // F exists and can be invoked with a delay, but it is not a routine, so the name alone is
        // not enough to start it.
        MissingMethodException e = Assert.Throws<MissingMethodException>(() => _a.StartRoutine("F"));
        Assert.Contains("LifecycleProbe.F", e.Message, StringComparison.Ordinal);
    }
}
