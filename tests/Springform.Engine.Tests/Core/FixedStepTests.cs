namespace Springform.Engine.Tests.Core;

public sealed class FixedStepTests : IDisposable
{
    private readonly HeadlessHost _host = new(new RuntimeOptions { Systems = [] });
    private readonly FixedStepCounter _counter;

    public FixedStepTests()
    {
        _counter = _host.Runtime.CreateScene("Clock").CreateObject("Counter").AddComponent<FixedStepCounter>();
    }

    public void Dispose() => _host.Dispose();

    // Step 0.02, cap 1/3, accumulator from 0; expected counts worked out by hand.
    [Theory]
    [InlineData(new[] { 0.016, 0.016, 0.016 }, 1f, new[] { 0, 1, 1 }, 0.016f)] // "<=" off by one, leftover lost
    [InlineData(new[] { 0.05, 0.01 }, 1f, new[] { 2, 1 }, 0.01f)]             // the 0.01 left over carries into the next frame
    [InlineData(new[] { 1.0 }, 1f, new[] { 16 }, 1f / 3f)]                     // cap: no spiral after a stall
    [InlineData(new[] { 0.02, 0.02, 0.02 }, 0f, new[] { 0, 0, 0 }, 0f)]        // paused: no physics, Update still runs
    [InlineData(new[] { 0.04 }, 0.5f, new[] { 1 }, 0.02f)]                     // the step itself is not scaled
    [InlineData(new[] { 0.02 }, 2f, new[] { 2 }, 0.04f)]                       // the accumulator is
    public void Fixed_steps_per_frame(double[] realDeltas, float timeScale, int[] expectedSteps, float expectedLastDelta)
    {
        _host.Runtime.Clock.TimeScale = timeScale;
        var steps = new List<int>();
        foreach (double dt in realDeltas)
        {
            int before = _counter.FixedSteps;
            _host.Runtime.Step(dt);
            steps.Add(_counter.FixedSteps - before);
        }

        Assert.Equal(expectedSteps, steps);
        Assert.Equal(realDeltas.Length, _counter.Updates);
        Assert.Equal(expectedLastDelta, _counter.UpdateDelta, 1e-5f);
        if (_counter.FixedSteps > 0) Assert.Equal(0.02f, _counter.FixedDelta);
        Assert.Equal(realDeltas[^1], _host.Runtime.Clock.UnscaledDeltaTime, 1e-6);
    }

    [Fact]
    public void A_long_run_at_60_fps_neither_gains_nor_loses_a_step()
    {
        // 3,000 frames of 1/60 s are 50 s: exactly 2,500 steps, so the accumulator must not drift.
        _host.Step(3000);

        Assert.Equal(2500, _counter.FixedSteps);
        Assert.Equal(3000, Time.FrameCount);
    }

    [Fact]
    public void Inside_a_physics_step_the_time_is_that_of_the_step()
    {
        _host.Runtime.Step(0.05);

        Assert.Equal([0.02f, 0.04f], _counter.FixedTimes);
        Assert.Equal(0.05f, _counter.UpdateTime, 1e-6f);
    }

    // A step of 0 (or NaN) would never catch up with the game clock: the frame would never end.
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_fixed_step_or_frame_cap_that_is_not_a_positive_time_is_refused(float seconds)
    {
        Clock clock = _host.Runtime.Clock;

        Assert.Throws<ArgumentOutOfRangeException>(() => clock.FixedDeltaTime = seconds);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.MaximumDeltaTime = seconds);

        Assert.Equal(0.02f, clock.FixedDeltaTime);
        Assert.Equal(1f / 3f, clock.MaximumDeltaTime);
        _host.Runtime.Step(0.05);
        Assert.Equal(2, _counter.FixedSteps);
    }
}
