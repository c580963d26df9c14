namespace Springform.Engine;

/// <summary>A named state of an <see cref="Animator"/>: the tracks it plays, whether it loops and its own speed.</summary>
[Serializable]
public sealed class AnimatorState
{
    [SerializeField] private string _name = "";
    [SerializeField] private bool _loop;
    [SerializeField] private float _speed = 1f;
    [SerializeField] private List<AnimatorTrack> _tracks = [];

    public string Name { get => _name; set => _name = value ?? ""; }

    public bool Loop { get => _loop; set => _loop = value; }

    /// <summary>Multiplies the animator's speed while this state plays.</summary>
    public float Speed { get => _speed; set => _speed = value; }

    public List<AnimatorTrack> Tracks => _tracks ??= [];

    /// <summary>Seconds of one pass: the time of the latest last key of its tracks, or 1 when it has none.</summary>
    public float Length
    {
        get
        {
            float len = 0f;
            List<AnimatorTrack> tracks = Tracks;
            for (int i = 0; i < tracks.Count; i++)
            {
                AnimationCurve c = tracks[i].Curve;
                if (c.Length > 0) len = MathF.Max(len, c[c.Length - 1].Time);
            }
            // A state without keys still needs a length for its normalized time.
            return len > 0f ? len : 1f;
        }
    }
}
