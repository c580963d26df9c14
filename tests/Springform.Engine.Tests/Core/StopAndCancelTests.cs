using System.Collections;

namespace Springform.Engine.Tests.Core;

/// <summary>
/// Routines and delayed calls when many objects go at once, or when one entry stops another in the
/// middle of the scheduler's pass: the survivors keep their order, and what was stopped never runs again.
/// </summary>
public sealed class StopAndCancelTests : IDisposable
{
    private readonly HeadlessHost _host = new(new RuntimeOptions { Systems = [] });
    private readonly Scene _scene;

    public StopAndCancelTests()
    {
        Journal.Clear();
        _scene = _host.Runtime.CreateScene("Timers");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A routine that ticks every frame and a call that repeats every frame, each with a hook that runs inside it.</summary>
    private sealed class Timed : Component
    {
        public string Id = "";
        public Action<Timed>? OnTick;
        public Action<Timed>? OnFire;

        public void Begin()
        {
            StartRoutine(Ticks());
            InvokeRepeating(nameof(Fire), 1f / 60f, 1f / 60f);
        }

        protected internal override void OnDestroy() => Journal.Add(Id, "OnDestroy");

        private IEnumerator Ticks()
        {
            while (true)
            {
                yield return null;
                Journal.Add(Id, "tick");
                OnTick?.Invoke(this);
            }
        }

        private void Fire()
        {
            Journal.Add(Id, "fire");
            OnFire?.Invoke(this);
        }
    }

    private Timed Make(string id, SceneObject? parent = null)
    {
        SceneObject o = _scene.CreateObject(id);
        if (parent is not null) o.SetParent(parent, worldPositionStays: false);
        Timed t = o.AddComponent<Timed>();
        t.Id = id;
        t.Begin();
        return t;
    }

    private List<Timed> MakeRow(params string[] ids)
    {
        var row = ids.Select(id => Make(id)).ToList();
        _host.Step();
        Journal.Clear();
        return row;
    }

    public enum Gone
    {
        RootObjects,
        ChildrenOfOneParent,
        ComponentsOnly,
    }

    [Theory]
    [InlineData(Gone.RootObjects)]
    [InlineData(Gone.ChildrenOfOneParent)]
    [InlineData(Gone.ComponentsOnly)]
    public void Destroying_every_other_one_in_one_frame_leaves_the_rest_running_in_their_order(Gone gone)
    {
        SceneObject? parent = gone == Gone.ChildrenOfOneParent ? _scene.CreateObject("Parent") : null;
        string[] ids = ["A", "B", "C", "D", "E", "F"];
        List<Timed> all = ids.Select(id => Make(id, parent)).ToList();
        _host.Step();
        Journal.Clear();

        foreach (Timed t in all.Where((_, i) => i % 2 == 1))
        {
            if (gone == Gone.ComponentsOnly) SceneManager.Destroy(t);
            else SceneManager.Destroy(t.SceneObject);
        }
        int frame = Time.FrameCount + 1;
        _host.Step(2);

        // Destroyed at the end of the frame's first pass, in the order they were asked for: their
        // routines and calls are gone before the scheduler's turn, the others keep theirs.
        Assert.Equal(["B.OnDestroy", "D.OnDestroy", "F.OnDestroy"], Journal.InFrame(frame).Where(l => l.EndsWith("OnDestroy", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(':') + 1)..]));
        string[] perFrame = ["A.tick", "C.tick", "E.tick", "A.fire", "C.fire", "E.fire"];
        for (int f = frame; f <= frame + 1; f++)
            Assert.Equal(perFrame, Journal.InFrame(f).Where(l => !l.EndsWith("OnDestroy", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(':') + 1)..]));
        Assert.Equal(3, _host.Runtime.Scheduler.RoutineCount);

        Timed b = all[1];
        Assert.False(b.IsInvoking("Fire"));
        IReadOnlyList<SceneObject> siblings = parent is null ? _scene.RootObjects : parent.Children;
        string[] expected = gone == Gone.ComponentsOnly ? ids : ["A", "C", "E"];
        Assert.Equal(expected, siblings.Where(o => o.Name != "Parent").Select(o => o.Name));
        if (gone != Gone.ComponentsOnly)
        {
            Assert.All(all.Where((_, i) => i % 2 == 1), t => Assert.Null(t.SceneObject.Parent));
            Assert.Equal(1, all[2].SceneObject.SiblingIndex);
        }
    }

    public enum Stopper
    {
        StopAllRoutines,
        DeactivateObject,
        DeactivateAndReactivateObject,
        DeactivateParent,
        CancelAllCalls,
        CancelCallByName,
    }

    // A, the first in the pass, stops B's routine (or cancels B's call) from inside its own: B's
    // entry, due later in the same pass, does not run, now or in any later frame.
    [Theory]
    [InlineData(Stopper.StopAllRoutines, "tick")]
    [InlineData(Stopper.DeactivateObject, "tick")]
    [InlineData(Stopper.DeactivateAndReactivateObject, "tick")]
    [InlineData(Stopper.DeactivateParent, "tick")]
    [InlineData(Stopper.CancelAllCalls, "fire")]
    [InlineData(Stopper.CancelCallByName, "fire")]
    public void An_entry_stopped_earlier_in_the_pass_does_not_run(Stopper stop, string stopped)
    {
        SceneObject holder = _scene.CreateObject("Holder");
        Timed a = Make("A");
        Timed b = Make("B", holder);
        Timed c = Make("C");
        _host.Step();
        Journal.Clear();

        void Act(Timed self)
        {
            switch (stop)
            {
                case Stopper.StopAllRoutines: b.StopAllRoutines(); break;
                case Stopper.DeactivateObject: b.SceneObject.SetActive(false); break;
                case Stopper.DeactivateAndReactivateObject:
                    b.SceneObject.SetActive(false);
                    b.SceneObject.SetActive(true);
                    break;
                case Stopper.DeactivateParent: holder.SetActive(false); break;
                case Stopper.CancelAllCalls: b.CancelInvoke(); break;
                case Stopper.CancelCallByName: b.CancelInvoke("Fire"); break;
            }
            self.OnTick = null;
            self.OnFire = null;
        }
        if (stopped == "tick") a.OnTick = Act;
        else a.OnFire = Act;
        _host.Step(3);

        Assert.DoesNotContain(Journal.Of("B"), l => l.EndsWith(stopped, StringComparison.Ordinal));
        // The rest goes on: C in full, and B's other kind of entry (a call outlives a deactivation).
        Assert.Equal(3, Journal.Of("C").Count(l => l.EndsWith(".tick", StringComparison.Ordinal)));
        Assert.Equal(3, Journal.Of("C").Count(l => l.EndsWith(".fire", StringComparison.Ordinal)));
        string other = stopped == "tick" ? "fire" : "tick";
        Assert.Equal(3, Journal.Of("B").Count(l => l.EndsWith(other, StringComparison.Ordinal)));
        Assert.Equal(stopped == "tick", b.IsInvoking("Fire"));
    }

    private sealed class HidesItself : Component
    {
        public IEnumerator Body()
        {
            SceneObject.SetActive(false);
            yield return null;
            Journal.Add("H", "resumed");
        }
    }

    [Fact]
    public void A_routine_that_deactivates_its_own_object_before_its_first_wait_is_over()
    {
        HidesItself h = _scene.CreateObject("H").AddComponent<HidesItself>();

        Routine? r = h.StartRoutine(h.Body());
        h.SceneObject.SetActive(true);
        _host.Step(2);

        Assert.NotNull(r);
        Assert.True(r.IsDone);
        Assert.Empty(Journal.Of("H"));
    }

    [Fact]
    public void Calls_due_together_fire_by_due_time_then_by_scheduling_order_after_a_sweep()
    {
        List<Timed> row = MakeRow("A", "B", "C", "D");
        foreach (Timed t in row) t.CancelInvoke();
        // Scheduled in this order; due in the order C, A, D (B cancelled again in between).
        row[0].Invoke("Fire", 0.05f);
        row[1].Invoke("Fire", 0.01f);
        row[2].Invoke("Fire", 0.01f);
        row[3].Invoke("Fire", 0.05f);
        row[1].CancelInvoke("Fire");
        _host.Step(5);

        Assert.Equal(["C.fire", "A.fire", "D.fire"], Journal.Lines.Where(l => l.EndsWith(".fire", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(':') + 1)..]));
        Assert.All(row, t => Assert.False(t.IsInvoking("Fire")));
    }
}
