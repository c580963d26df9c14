/*
 * Sets up a headless runtime with the default systems and a scene for physics tests, and builds
 * objects with bodies, colliders and trigger recorders in it. Tests create objects through the
 * helpers, call Run to advance, then read the transforms, the bodies or Messages. The recorders
 * made by one fixture write to the same list, so the order of messages holds across receivers.
 * Disposing the fixture disposes the host.
 */
using System.Numerics;

namespace Springform.Engine.Tests.Physics;

/// <summary>A headless runtime whose frames are one physics step long, with helpers to build bodies and colliders.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public const float Step = 0.02f;

    public PhysicsFixture()
    {
        Host = new HeadlessHost(new RuntimeOptions(), frameSeconds: Step);
        Scene = Host.Runtime.CreateScene("Physics");
        // Fails at once with a clear message if the physics system is absent, so that tests need
        // not check World for null.
        World = Host.Runtime.GetSystem<PhysicsWorld>() ?? throw new InvalidOperationException("The default systems have no physics world.");
    }

    public HeadlessHost Host { get; }

    public Scene Scene { get; }

    public PhysicsWorld World { get; }

    /// <summary>Trigger messages as "receiver<-other collider's object", in delivery order.</summary>
    public List<string> Messages { get; } = [];

    public SceneObject Object(string name, Vec3 position, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        // Set while the object is still outside the scene, so it enters at its place and not at
        // the origin. With a parent, the position counts as local to that parent, because
        // SetParent is told to keep local values.
        o.Transform.LocalPosition = position;
        if (parent is null) o.AttachToScene(Scene);
        else o.SetParent(parent, worldPositionStays: false);
        return o;
    }

    /// <summary>An object with a recorder, a box and, for Dynamic or Kinematic, a body without gravity.</summary>
    public SceneObject BoxObject(string name, Vec3 position, BodyKind kind, bool trigger, float size = 1f, SceneObject? parent = null)
    {
        SceneObject o = Object(name, position, parent);
        Record(o);
        // Static means no Rigidbody at all, only a collider.
        if (kind != BodyKind.Static) AddBody(o, kind == BodyKind.Kinematic);
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = new Vec3(size);
        box.IsTrigger = trigger;
        return o;
    }

    public SceneObject SphereObject(string name, Vec3 position, BodyKind kind, bool trigger, float radius = 0.5f)
    {
        SceneObject o = Object(name, position);
        Record(o);
        if (kind != BodyKind.Static) AddBody(o, kind == BodyKind.Kinematic);
        SphereCollider s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return o;
    }

    public static Rigidbody AddBody(SceneObject o, bool kinematic = false, float mass = 1f)
    {
        Rigidbody rb = o.AddComponent<Rigidbody>();
        // A body added without this helper falls under gravity; switching that off lets tests
        // expect exact positions from velocity alone.
        rb.UseGravity = false;
        rb.IsKinematic = kinematic;
        rb.Mass = mass;
        return rb;
    }

    /// <summary>
    /// Returns the recorder so that a test can attach an OnEnter reaction to it.
    /// </summary>
    public TriggerRecorder Record(SceneObject o)
    {
        TriggerRecorder r = o.AddComponent<TriggerRecorder>();
        r.Sink = Messages;
        return r;
    }

    /// <summary>
    /// Compares the whole text, so the caller passes receiver and other, such as "P0&lt;-Gate1".
    /// </summary>
    public int Count(string message) => Messages.Count(m => m == message);

    public void Run(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}

public enum BodyKind
{
    Static,
    Dynamic,
    Kinematic,
}

internal sealed class TriggerRecorder : Component
{
    /// <summary>
    /// When null, nothing is recorded, but OnEnter still runs.
    /// </summary>
    public List<string>? Sink;

    /// <summary>Runs after the message is recorded (a receiver that changes the scene).</summary>
    public Action<Collider>? OnEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        // The receiver comes first: when P0 enters Gate1, the recorder on P0 adds "P0<-Gate1" and
        // one on Gate1 adds "Gate1<-P0".
        Sink?.Add($"{Name}<-{other.Name}");
        OnEnter?.Invoke(other);
    }
}
