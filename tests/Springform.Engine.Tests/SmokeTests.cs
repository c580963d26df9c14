/*
 * Runs a component through one frame of a headless host and checks the order of its lifecycle
 * calls. Each Recorder override adds its Id and the call's name to a list shared by the recorders
 * on a thread.
 */
using Springform.Engine;

namespace Springform.Engine.Tests;

public sealed class SmokeTests
{
    private sealed class Recorder : Component
    {
        // One per thread, as the runtimes are: tests run in parallel.
        [ThreadStatic]
        private static List<string>? _calls;

        /// <summary>
        /// Created on first use, because a field initializer on a thread-static field runs on one
        /// thread only.
        /// </summary>
        public static List<string> Calls => _calls ??= [];
        public string Id = "";
        protected internal override void Awake() => Calls.Add(Id + ".Awake");
        protected internal override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected internal override void Start() => Calls.Add(Id + ".Start");
        protected internal override void Update() => Calls.Add(Id + ".Update");
    }

    [Fact]
    public void Lifecycle_runs_in_order()
    {
        // The list outlives a test, so leftover entries would break the exact comparison below.
        Recorder.Calls.Clear();
        using var host = new HeadlessHost();
        Scene scene = host.Runtime.CreateScene("Test");
        var a = new SceneObject("A");
        a.AddComponent(new Recorder { Id = "A" });
        a.AttachToScene(scene);
        host.Step();
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update"], Recorder.Calls);
    }
}
