using System.Collections;

namespace Springform.Engine.Tests.Core;

/// <summary>The trivial per-frame component: turns a little every frame; optionally also runs a repeating call and a routine.</summary>
internal sealed class Spinner : Component
{
    public float Angle;
    public bool WithTimers;
    public int Ticks;
    public int Loops;

    protected internal override void Start()
    {
        if (!WithTimers) return;
        InvokeRepeating(nameof(Tick), 0.1f, 0.1f);
        StartRoutine(Loop());
    }

    protected internal override void Update() => Angle += 90f * Time.DeltaTime;

    private void Tick() => Ticks++;

    private IEnumerator Loop()
    {
        while (true)
        {
            Loops++;
            yield return null;
        }
    }
}
