namespace Springform.Engine;

/// <summary>Evaluates every active animator once a frame, after Update, routines and delayed calls.</summary>
public sealed class AnimatorSystem : EngineSystem
{
    private readonly List<Animator> _animators = [];
    private readonly Runtime _runtime;

    public AnimatorSystem(Runtime runtime) => _runtime = runtime;

    public int Count => _animators.Count;

    internal void Add(Animator animator) => _animators.Add(animator);

    internal void Remove(Animator animator) => _animators.Remove(animator);

    public override void AfterUpdate(float dt)
    {
        Clock clock = _runtime.Clock;
        // An index loop over a count taken now: a setter that wakes a new animator adds it for the next frame.
        int count = _animators.Count;
        for (int i = 0; i < count && i < _animators.Count; i++)
        {
            Animator a = _animators[i];
            if (!a.IsActiveAndEnabled) continue;
            try
            {
                a.Evaluate(a.DeltaFor(clock));
            }
            catch (Exception e) when (_runtime.ContinuesAfter(e))
            {
                // A track drives a property of a component; its setter may throw.
                _runtime.ReportCallbackError(a, nameof(Animator.Evaluate), e);
            }
        }
    }
}
