namespace Springform.Engine;

/// <summary>
/// Carries its object along a <see cref="SplinePath"/> at <see cref="Speed"/> units per game second,
/// placing it on the path (and, with <see cref="AlignRotation"/>, turning it to face along the
/// path) every frame. It stops at the path's end; a negative speed runs it back toward the start.
/// Without a path it does not move. In files: <c>{"path": {"ref": "/Path", "component": "SplinePath"}, "speed": 5}</c>.
/// </summary>
public sealed class PathFollower : Component
{
    [SerializeField] private SplinePath? _path;
    [SerializeField] private float _speed = 5f;
    [SerializeField] private float _distance;
    [SerializeField] private bool _alignRotation = true;

    public SplinePath? Path { get => _path; set => _path = value; }

    /// <summary>Units per second of game time along the path.</summary>
    public float Speed { get => _speed; set => _speed = value; }

    /// <summary>Distance travelled along the path (0..its length).</summary>
    public float Distance { get => _distance; set => _distance = value; }

    /// <summary>Face along the path's tangent (keeping world up), as well as following its position.</summary>
    public bool AlignRotation { get => _alignRotation; set => _alignRotation = value; }

    public bool AtEnd => _path is not null && _distance >= _path.Length;

    protected internal override void Start() => Place();

    protected internal override void Update()
    {
        if (_path is null || _path.IsDestroyed) return;
        float length = _path.Length;
        _distance = Math.Clamp(_distance + _speed * Time.DeltaTime, 0f, length);
        Place();
    }

    /// <summary>Puts the object at the current distance along the path.</summary>
    public void Place()
    {
        if (_path is null || _path.IsDestroyed || _path.PointCount == 0) return;
        _path.Evaluate(_distance, out Vec3 position, out Vec3 tangent);
        if (_alignRotation) Transform.SetPositionAndRotation(position, LookRotation.From(tangent));
        else Transform.Position = position;
    }
}
