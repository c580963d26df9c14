using Springform.Engine;

namespace Springform.Game.UI;

/// <summary>
/// Moves the in-run progress display with the runner: the share of the path its follower has
/// covered goes to a progress bar and/or a progress line, whenever it changed.
/// </summary>
public sealed class PathProgressFeed : Component
{
    [SerializeField] private PathFollower? follower;
    [SerializeField] private LevelProgressionStyle1? bar;
    [SerializeField] private LevelProgressionStyle2? line;

    private float _shown = float.NaN;

    /// <summary>The share of the path covered, 0..1 (0 without a path of some length).</summary>
    public float Progress
    {
        get
        {
            SplinePath? path = follower is null ? null : follower.Path;
            if (path is null || path.IsDestroyed) return 0f;
            float length = path.Length;
            return length > 0f ? Math.Clamp(follower!.Distance / length, 0f, 1f) : 0f;
        }
    }

    protected override void OnEnable() => _shown = float.NaN;

    // After Update, so the follower has moved this frame.
    protected override void LateUpdate()
    {
        float progress = Progress;
        if (progress == _shown) return;
        _shown = progress;
        if (bar is not null) bar.ChangeProgression(progress);
        if (line is not null) line.ChangeProgression(progress);
    }
}
