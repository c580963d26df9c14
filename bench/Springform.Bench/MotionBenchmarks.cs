/*
 * Measures the frame cost of animation, path following and virtual cameras together. Setup builds
 * one scene on a runtime with default options, and Frame then steps that same runtime, so
 * animation and follower state carry over between invocations.
 */
using BenchmarkDotNet.Attributes;
using Springform.Engine;

namespace Springform.Bench;

/// <summary>
/// One frame with many animators (two tracks each, one looping state), path followers on a long
/// spline and two competing virtual cameras. Expected: no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class MotionBenchmarks : IDisposable
{
    private Runtime _runtime = null!;

    /// <summary>
    /// Counts animators and followers separately, each on its own object: 100 gives 200 objects
    /// besides the path, runner and cameras.
    /// </summary>
    [Params(100, 1000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime();
        Scene scene = _runtime.CreateScene("Bench");

        var path = scene.CreateObject("Path").AddComponent<SplinePath>();
        var points = new List<Vec3>();
        // The 50 points run from z = 0 to z = 490 in steps of 10, with x swinging within 5 either
        // side.
        for (int i = 0; i < 50; i++) points.Add(new Vec3(MathF.Sin(i * 0.3f) * 5f, 0f, i * 10f));
        path.SetPoints(points);

        for (int i = 0; i < Count; i++)
        {
            SceneObject o = scene.CreateObject("A" + i);
            var animator = new Animator();
            var state = new AnimatorState { Name = "Idle", Loop = true };
            state.Tracks.Add(new AnimatorTrack { Property = "localScale.y", Curve = AnimationCurve.EaseInOut(0, 1, 1, 2) });
            state.Tracks.Add(new AnimatorTrack { Property = "localPosition.x", Curve = AnimationCurve.Linear(0, 0, 1, 1) });
            animator.States.Add(state);
            o.AddComponent(animator);

            var follower = scene.CreateObject("F" + i).AddComponent<PathFollower>();
            follower.Path = path;
            // Speeds rise from 0.01 by 0.01 per follower, reaching 10 at a Count of 1000, so
            // followers sharing the path spread out.
            follower.Speed = 0.01f * (i + 1);
        }

        SceneObject runner = scene.CreateObject("Runner");
        for (int i = 0; i < 2; i++)
        {
            var cam = scene.CreateObject("Cam" + i).AddComponent<VirtualCamera>();
            cam.Priority = i;
            cam.Follow = runner;
            cam.LookAt = runner;
            cam.Offset = new Vec3(0, 5, -8);
        }
        // Steps one simulated second first, keeping start-up work out of the measured frames.
        for (int i = 0; i < 60; i++) _runtime.Step(1.0 / 60.0);
    }

    [Benchmark]
    public void Frame() => _runtime.Step(1.0 / 60.0);

    [GlobalCleanup]
    public void Dispose()
    {
        GC.SuppressFinalize(this);
        _runtime.Dispose();
    }
}
