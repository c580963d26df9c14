using Springform.Engine;

namespace Springform.Game.UI;

/// <summary>
/// A level-progress bar drawn by an animation: the progress fraction picks a point in time of the
/// state "LevelProgression", which never plays by itself.
/// </summary>
public sealed class LevelProgressionStyle1 : Component
{
    private const string ProgressionState = "LevelProgression";

    [SerializeField] private Animator? ProgressionAnimator;

    protected override void OnEnable() => ProgressionAnimator!.Play(ProgressionState, 0, 0f);

    protected override void Start() => ProgressionAnimator!.Speed = 0f;

    /// <summary>Shows the bar at <paramref name="percent"/> (0 empty, 1 full; not clamped).</summary>
    public void ChangeProgression(float percent)
    {
        Animator animator = ProgressionAnimator!;
        if (!animator.IsActiveAndEnabled) return;
        animator.Play(ProgressionState, 0, percent);
    }
}
