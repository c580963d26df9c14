using Springform.Engine;

namespace Springform.Bench;

/// <summary>The trivial per-frame component of the frame benchmark.</summary>
internal sealed class BenchSpinner : Component
{
    public float Angle;

    protected internal override void Update() => Angle += 90f * Time.DeltaTime;
}
