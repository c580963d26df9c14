namespace Springform.Engine.Tests.Core;

/// <summary>Counts physics steps and frames, and keeps the delta times it saw in each.</summary>
internal sealed class FixedStepCounter : Component
{
    public int FixedSteps;
    public int Updates;
    public float FixedDelta;
    public float UpdateDelta;
    public readonly List<float> FixedTimes = [];
    public float UpdateTime;

    protected internal override void FixedUpdate()
    {
        FixedSteps++;
        FixedDelta = Time.DeltaTime;
        FixedTimes.Add(Time.TimeSinceStart);
    }

    protected internal override void Update()
    {
        Updates++;
        UpdateDelta = Time.DeltaTime;
        UpdateTime = Time.TimeSinceStart;
    }
}
