using Springform.Engine;

namespace Springform.Game.UI;

/// <summary>
/// Moves the in-run progress display with the runner: the share of the path its follower has
/// covered goes to a progress bar and/or a progress line, whenever it changed. With an end tag,
/// the course ends at the point of the path nearest the first active object so tagged (the finish
/// line of whichever level was built), not at the path's end.
/// </summary>
public sealed class PathProgressFeed : Component
{
    [SerializeField] private PathFollower? follower;
    [SerializeField] private LevelProgressionStyle1? bar;
    [SerializeField] private LevelProgressionStyle2? line;
    [SerializeField] private string endTag = "";

    private float _shown = float.NaN;
    private float _endDistance = float.NaN;

    /// <summary>The share of the path covered, 0..1 (0 without a path of some length).</summary>
    public float Progress
    {
        get
        {
            SplinePath? path = follower is null ? null : follower.Path;
            if (path is null || path.IsDestroyed) return 0f;
            float length = CourseLength(path);
            return length > 0f ? Math.Clamp(follower!.Distance / length, 0f, 1f) : 0f;
        }
    }

    protected override void OnEnable() => _shown = float.NaN;

    private float CourseLength(SplinePath path)
    {
        if (endTag.Length == 0) return path.Length;
        if (float.IsNaN(_endDistance))
        {
            SceneObject? end = SceneManager.FindWithTag(endTag);
            if (end is null) return path.Length; // the level is not built yet: try again next frame
            _endDistance = NearestDistance(path, end.Transform.Position);
        }
        return _endDistance;
    }

    /// <summary>The distance along the path of its point nearest <paramref name="target"/>, to a tenth of a unit.</summary>
    private static float NearestDistance(SplinePath path, Vec3 target)
    {
        float best = path.Length, bestSq = float.MaxValue;
        int steps = (int)MathF.Ceiling(path.Length / 0.1f);
        for (int i = 0; i <= steps; i++)
        {
            float d = MathF.Min(i * 0.1f, path.Length);
            float sq = Vec3.DistanceSquared(path.Evaluate(d), target);
            if (sq < bestSq) { bestSq = sq; best = d; }
        }
        return best;
    }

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
