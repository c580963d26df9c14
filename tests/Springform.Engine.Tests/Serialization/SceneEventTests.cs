/*
 * Checks how a scene event calls its reflected method bindings and its code listeners: order,
 * arguments, destroyed targets, return values and exceptions. A binding joins a component and a
 * method with either a fixed argument or null, which lets the invoked value through. The
 * components live in a scene of the host's runtime, which starts with an empty systems list.
 */
namespace Springform.Engine.Tests.Serialization;

public sealed class SceneEventTests : IDisposable
{
    private readonly HeadlessHost _host = new(new RuntimeOptions { Systems = [] });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Invoking_calls_the_file_bindings_then_the_code_listeners_and_skips_destroyed_targets()
    {
        Scene scene = _host.Runtime.CreateScene("Events");
        FieldProbe live = scene.CreateObject("Live").AddComponent<FieldProbe>();
        FieldProbe gone = scene.CreateObject("Gone").AddComponent<FieldProbe>();
        var ev = new SceneEvent<int>();
        // The fixed 7 replaces the invoked value, while the null in the next binding passes it on:
        // Invoke(3) adds 7, then 3.
        ev.Bindings.Add(new PersistentBinding(live, typeof(FieldProbe).GetMethod(nameof(FieldProbe.Add))!, 7));
        ev.Bindings.Add(new PersistentBinding(live, typeof(FieldProbe).GetMethod(nameof(FieldProbe.Add))!, null));
        ev.Bindings.Add(new PersistentBinding(gone, typeof(FieldProbe).GetMethod(nameof(FieldProbe.Add))!, null));
        var order = new List<string>();
        // The count is read when the listener runs, so 2 proves that both live bindings came
        // first.
        Action<int> listener = v => order.Add($"listener {v} after {live.Scores.Count} scores");
        ev.AddListener(listener);
        SceneManager.Destroy(gone.SceneObject);
        // Lets the destruction take effect before the event is invoked.
        _host.Step();

        ev.Invoke(3);
        ev.RemoveListener(listener);
        ev.Invoke(4);

        // The binding to the destroyed target is skipped, not removed, so it still counts.
        Assert.Equal(3, ev.PersistentBindingCount);
        Assert.Equal(0, ev.ListenerCount);
        Assert.Equal([7, 3, 7, 4], live.Scores);
        Assert.Empty(gone.Scores);
        Assert.Equal(["listener 3 after 2 scores"], order);
    }

    private sealed class Answerer : Component
    {
        public readonly List<string> Calls = [];

        // A binding may name a method that returns something: the value is dropped.
        public bool Try(string what)
        {
            Calls.Add(what);
            return true;
        }

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Scene events bind instance methods.")]
        public void Throw() => throw new InvalidOperationException("bound method failed");
    }

    [Fact]
    public void A_bound_method_may_return_a_value_and_what_it_throws_reaches_the_caller_as_it_was()
    {
        Answerer a = _host.Runtime.CreateScene("Events").CreateObject("A").AddComponent<Answerer>();
        var said = new SceneEvent<string>();
        said.Bindings.Add(new PersistentBinding(a, typeof(Answerer).GetMethod(nameof(Answerer.Try))!, null));
        var failing = new SceneEvent();
        failing.Bindings.Add(new PersistentBinding(a, typeof(Answerer).GetMethod(nameof(Answerer.Throw))!, null));

        said.Invoke("hello");

        Assert.Equal(["hello"], a.Calls);
        // Reflection by default wraps what a method throws in a TargetInvocationException;
        // Assert.Throws wants the exact type, so a wrapped exception would fail here.
        var e = Assert.Throws<InvalidOperationException>(failing.Invoke);
        Assert.Equal("bound method failed", e.Message);
    }
}
