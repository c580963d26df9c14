/*
 * Checks what the runtime does when game code throws from a callback. With
 * ContinueAfterCallbackErrors set, the error is logged with component, callback and object path,
 * and the frame carries on; otherwise the exception reaches the code that called the runtime.
 * Faulty and PassCounter throw on demand, Brittle throws from a property setter, and a trigger
 * recorder from its handler. Play takes a failing and a healthy component from waking to the
 * destruction of the failing one, and the tests compare logs and call counts with numbers that
 * follow from frames of 1/60 s.
 */
using System.Collections;
using Springform.Engine.Tests.Physics;

namespace Springform.Engine.Tests.Core;

public sealed class CallbackErrorTests : IDisposable
{
    private readonly HeadlessHost _host = new(new RuntimeOptions { ComponentAssemblies = [typeof(CallbackErrorTests).Assembly] });

    public void Dispose() => _host.Dispose();

    /// <summary>Throws from the one callback it is told to, counts its Updates, and counts the Updates of nobody else.</summary>
    private sealed class Faulty : Component
    {
        public string FailIn = "";
        public int Updates;

        protected internal override void Awake() => Fail(nameof(Awake));
        protected internal override void OnEnable() => Fail(nameof(OnEnable));
        protected internal override void Start() => Fail(nameof(Start));
        protected internal override void FixedUpdate() => Fail(nameof(FixedUpdate));

        protected internal override void Update()
        {
            // Counted before the possible throw, so a failing Update still counts and the expected
            // total is the same whichever callback fails.
            Updates++;
            Fail(nameof(Update));
        }

        protected internal override void LateUpdate() => Fail(nameof(LateUpdate));
        protected internal override void OnDisable() => Fail(nameof(OnDisable));
        protected internal override void OnDestroy() => Fail(nameof(OnDestroy));
        protected internal override void OnApplicationPause(bool paused)
        {
            // Resuming calls this again with false; failing only on true leaves one error for the
            // pair.
            if (paused) Fail(nameof(OnApplicationPause));
        }

        private void Delayed() => Fail(nameof(Delayed));

        private IEnumerator Waits()
        {
            // Yielding first moves the throw out of the StartRoutine call and into a later
            // resumption by the scheduler.
            yield return null;
            Fail(nameof(Waits));
        }

        private void Fail(string callback)
        {
            if (callback == FailIn) throw new InvalidOperationException("broken " + callback);
        }
    }

    /// <summary>A scene with the faulty component first and a healthy one after it, played through every kind of callback.</summary>
    private (Faulty Faulty, Faulty Healthy) Play(string failIn)
    {
        Scene scene = _host.Runtime.CreateScene("Errors");
        SceneObject faultyObject = scene.CreateObject("Broken");
        // On an active object AddComponent would run Awake before FailIn is set. Keeping the
        // object inactive delays Awake and OnEnable until SetActive(true), when the failure is
        // armed.
        faultyObject.SetActive(false);
        var faulty = faultyObject.AddComponent<Faulty>();
        faulty.FailIn = failIn;
        faultyObject.SetActive(true);
        var healthy = scene.CreateObject("Healthy").AddComponent<Faulty>();

        _host.Step(3);
        faulty.Invoke("Delayed", 0f);
        faulty.StartRoutine("Waits");
        _host.Runtime.SetApplicationPaused(true);
        _host.Step(); // paused: no callback of the game runs
        _host.Runtime.SetApplicationPaused(false);
        _host.Step(3);
        // Deactivating raises OnDisable, and destroying the inactive object must not raise it
        // again, since one error is expected for it. The Step that follows gives a frame to the
        // healthy component alone, hence 7 Updates against 6.
        faultyObject.SetActive(false);
        SceneManager.Destroy(faultyObject);
        _host.Step();
        return (faulty, healthy);
    }

    // Six frames with the faulty object active: six Updates and LateUpdates, five fixed steps of 0.02 s.
    [Theory]
    [InlineData("Awake", 1)]
    [InlineData("OnEnable", 1)]
    [InlineData("Start", 1)]
    [InlineData("FixedUpdate", 5)]
    [InlineData("Update", 6)]
    [InlineData("LateUpdate", 6)]
    [InlineData("Delayed", 1)]
    [InlineData("Waits", 1)]
    [InlineData("OnApplicationPause", 1)]
    [InlineData("OnDisable", 1)]
    [InlineData("OnDestroy", 1)]
    public void Carrying_on_logs_the_component_and_the_callback_and_the_frame_goes_on(string callback, int times)
    {
        _host.Runtime.ContinueAfterCallbackErrors = true;

        (Faulty faulty, Faulty healthy) = Play(callback);

        string expected = $"Faulty.{callback} on '/Broken' threw InvalidOperationException: broken {callback}";
        Assert.All(_host.LogLines.Where(l => l.Severity == LogSeverity.Error), l => Assert.Equal(expected, l.Text));
        // Assert.All passes on an empty sequence, so this count is what proves that errors were
        // logged at all.
        Assert.Equal(times, _host.LogLines.Count(l => l.Severity == LogSeverity.Error));
        Assert.Equal(times, _host.Runtime.CallbackErrorCount);
        Assert.Equal(7, healthy.Updates);
        Assert.Equal(6, faulty.Updates);
        Assert.True(faulty.IsDestroyed);
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("Delayed")]
    [InlineData("Waits")]
    [InlineData("OnApplicationPause")]
    [InlineData("OnDestroy")]
    public void Left_off_the_exception_reaches_the_caller(string callback)
    {
        // The flag keeps its default here. The throw escapes from whichever call in Play was
        // running the callback, such as SetActive(true) for Awake or Step for Update, and the rest
        // of Play is skipped.
        var e = Assert.Throws<InvalidOperationException>(() => Play(callback));

        Assert.Equal("broken " + callback, e.Message);
        Assert.DoesNotContain(_host.LogLines, l => l.Severity == LogSeverity.Error);
        // The runtime's teardown destroys it again.
        SceneManager.Find("/Broken")?.GetComponent<Faulty>()?.FailIn = "";
    }

    /// <summary>Counts its calls of one per-frame callback and throws from it when told to.</summary>
    private sealed class PassCounter : Component
    {
        public string Callback = "";
        public bool Throws;
        public int Calls;

        protected internal override void FixedUpdate() => Count(nameof(FixedUpdate));
        protected internal override void Update() => Count(nameof(Update));
        protected internal override void LateUpdate() => Count(nameof(LateUpdate));

        private void Count(string callback)
        {
            // Ignoring the other callbacks makes Calls the number of passes of one kind, which can
            // be compared between neighbours.
            if (callback != Callback) return;
            Calls++;
            if (Throws) throw new InvalidOperationException("broken " + Name);
        }
    }

    // A layout is the pass's components in order: x throws, . does not.
    [Theory]
    [InlineData("Update", "x....")]
    [InlineData("Update", "..x..")]
    [InlineData("Update", "....x")]
    [InlineData("Update", "xx.xx")]
    [InlineData("Update", "xxxxx")]
    [InlineData("LateUpdate", ".xx.x")]
    [InlineData("FixedUpdate", "x...x")]
    public void In_a_pass_every_throw_is_reported_and_every_neighbour_still_runs(string callback, string layout)
    {
        _host.Runtime.ContinueAfterCallbackErrors = true;
        Scene scene = _host.Runtime.CreateScene("Errors");
        var counters = new List<PassCounter>();
        for (int i = 0; i < layout.Length; i++)
        {
            var c = scene.CreateObject("C" + i).AddComponent<PassCounter>();
            c.Callback = callback;
            c.Throws = layout[i] == 'x';
            counters.Add(c);
        }

        _host.Step(6);

        int calls = counters[0].Calls;
        // Without this, a callback that never ran would leave all counts at zero and the test
        // would still pass.
        Assert.True(calls > 0);
        Assert.All(counters, c => Assert.Equal(calls, c.Calls));
        var errors = _host.LogLines.Where(l => l.Severity == LogSeverity.Error).Select(l => l.Text).ToList();
        // One line per thrower in creation order, repeated for each pass. For FixedUpdate with
        // x...x, six frames are 0.1 s, or 5 steps of 0.02 s, so the log must read C0, C4 five
        // times over: 10 errors.
        var expected = Enumerable.Range(0, calls)
            .SelectMany(_ => counters.Where(c => c.Throws))
            .Select(c => $"PassCounter.{callback} on '/{c.Name}' threw InvalidOperationException: broken {c.Name}");
        Assert.Equal(expected, errors);
        Assert.Equal(errors.Count, _host.Runtime.CallbackErrorCount);
    }

    [Fact]
    public void A_routine_that_threw_is_not_resumed()
    {
        _host.Runtime.ContinueAfterCallbackErrors = true;
        Scene scene = _host.Runtime.CreateScene("Errors");
        var faulty = scene.CreateObject("Broken").AddComponent<Faulty>();
        faulty.FailIn = "Waits";

        faulty.StartRoutine("Waits");
        // More frames than the routine needs to throw once: a second resumption would have the
        // chance to show itself as another error.
        _host.Step(5);

        Assert.Single(_host.LogLines, l => l.Severity == LogSeverity.Error);
        Assert.Equal(0, _host.Runtime.Scheduler.RoutineCount);
    }

    /// <summary>A property an animator may drive, whose setter refuses every value.</summary>
    private sealed class Brittle : Component
    {
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Animators drive instance properties.")]
        public float Level
        {
            get => 0f;
            set => throw new InvalidOperationException("broken Level");
        }
    }

    [Fact]
    public void An_animator_whose_track_setter_throws_is_logged_and_the_other_animators_still_play()
    {
        _host.Runtime.ContinueAfterCallbackErrors = true;
        Scene scene = _host.Runtime.CreateScene("Errors");
        SceneObject broken = scene.CreateObject("Broken");
        broken.AddComponent<Brittle>();
        SceneObject fine = scene.CreateObject("Fine");
        Animate(broken, new AnimatorTrack { Component = "Brittle", Property = "Level", Curve = AnimationCurve.Linear(0, 0, 1, 1) });
        Animate(fine, new AnimatorTrack { Property = "localPosition.x", Curve = AnimationCurve.Linear(0, 0, 1, 60) });

        _host.Step(30);

        // One error for each of the 30 frames: unlike a routine, an animator that failed is
        // evaluated again on the next frame.
        Assert.Equal(30, _host.LogLines.Count(l => l.Severity == LogSeverity.Error
            && l.Text == "Animator.Evaluate on '/Broken' threw InvalidOperationException: broken Level"));
        Assert.Equal(30f, fine.Transform.LocalPosition.X, 0.01f);
    }

    private static void Animate(SceneObject o, AnimatorTrack track)
    {
        var state = new AnimatorState { Name = "Play" };
        state.Tracks.Add(track);
        // Nothing calls for playback, so the only state must start by itself once the animator is
        // on the object; it is therefore filled in before AddComponent.
        var animator = new Animator();
        animator.States.Add(state);
        o.AddComponent(animator);
    }

    [Fact]
    public void A_trigger_receiver_that_throws_is_logged_and_the_other_side_still_hears_of_the_entry()
    {
        using var fx = new PhysicsFixture();
        fx.Host.Runtime.ContinueAfterCallbackErrors = true;
        // Both shapes sit at the origin, so they overlap from the start and no movement is needed
        // for an entry. The fixture has its own host, which is why the flag is set there and not
        // on _host.
        SceneObject gate = fx.BoxObject("Gate", Vec3.Zero, BodyKind.Static, trigger: true);
        fx.SphereObject("Ball", Vec3.Zero, BodyKind.Dynamic, trigger: false);
        gate.GetComponent<TriggerRecorder>()!.OnEnter = _ => throw new InvalidOperationException("broken gate");

        fx.Run(2);

        // Gate's message is present although its handler threw, so the recorder notes an entry
        // before it calls OnEnter.
        Assert.Equal(["Gate<-Ball", "Ball<-Gate"], fx.Messages);
        Assert.Single(fx.Host.LogLines, l => l.Severity == LogSeverity.Error
            && l.Text == "TriggerRecorder.OnTriggerEnter on '/Gate' threw InvalidOperationException: broken gate");
    }
}
