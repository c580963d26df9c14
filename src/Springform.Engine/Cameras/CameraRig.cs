namespace Springform.Engine;

/// <summary>
/// Shows the live virtual camera of highest priority (ties: the one enabled last) and blends to a
/// newly chosen one over <see cref="BlendTime"/>. The result, plus any shake, is <see cref="State"/>,
/// which the renderer reads after the frame. Runs after LateUpdate, so it sees where everything
/// ended up. Blends and shakes run on game time: while the game is frozen the view holds still,
/// like everything else in it.
/// </summary>
public sealed class CameraRig : EngineSystem
{
    private readonly List<VirtualCamera> _cameras = [];
    private long _stamp;
    private VirtualCamera? _live;
    private CameraState _blendFrom;
    private float _blendElapsed;
    private float _blendDuration;
    private float _shakeAmplitude;
    private float _shakeDuration;
    private float _shakeElapsed;
    private bool _hasState;

    public override int Order => 100;

    /// <summary>Seconds of game time a change of camera takes; 0 cuts.</summary>
    public float BlendTime { get; set; } = 0.5f;

    /// <summary>The view for the renderer, shake included.</summary>
    public CameraState State { get; private set; } = CameraState.Default;

    /// <summary>The camera shown (or blended to) now.</summary>
    public VirtualCamera? LiveCamera => _live;

    public bool IsBlending => _blendElapsed < _blendDuration;

    /// <summary>Adds a small offset to the view that fades out over <paramref name="duration"/> seconds.</summary>
    public void Shake(float amplitude, float duration)
    {
        if (amplitude <= 0f || duration <= 0f) return;
        _shakeAmplitude = amplitude;
        _shakeDuration = duration;
        _shakeElapsed = 0f;
    }

    internal long NextStamp() => ++_stamp;

    internal void Add(VirtualCamera camera) => _cameras.Add(camera);

    internal void Remove(VirtualCamera camera)
    {
        _cameras.Remove(camera);
        if (ReferenceEquals(_live, camera)) _live = null;
    }

    // A new scene starts on its own camera: blending from the last view of the old scene would
    // show that scene's place while the new one waits, frozen, for its first touch.
    public override void SceneUnloading(Scene scene)
    {
        _hasState = false;
        _live = null;
    }

    public override void AfterLateUpdate(float dt)
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            VirtualCamera c = _cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.EnabledStamp > best.EnabledStamp)) best = c;
        }

        CameraState view = State;
        if (best is not null)
        {
            if (!ReferenceEquals(best, _live))
            {
                // Blend from whatever was on screen (possibly the middle of another blend).
                _blendFrom = UnshakenState;
                _blendElapsed = 0f;
                _blendDuration = _hasState ? BlendTime : 0f;
                _live = best;
            }
            CameraState target = best.ComputeState();
            if (_blendElapsed < _blendDuration)
            {
                _blendElapsed = MathF.Min(_blendElapsed + dt, _blendDuration);
                float u = _blendElapsed / _blendDuration;
                float eased = u * u * (3f - 2f * u);
                view = CameraState.Blend(_blendFrom, target, eased);
            }
            else
            {
                view = target;
            }
            _hasState = true;
        }
        else
        {
            view = UnshakenState;
        }
        UnshakenState = view;
        State = WithShake(view, dt);
    }

    /// <summary>The view before shake (where the next blend starts).</summary>
    public CameraState UnshakenState { get; private set; } = CameraState.Default;

    private CameraState WithShake(CameraState view, float dt)
    {
        if (_shakeElapsed >= _shakeDuration) return view;
        _shakeElapsed = MathF.Min(_shakeElapsed + dt, _shakeDuration);
        float fade = 1f - _shakeElapsed / _shakeDuration;
        float a = _shakeAmplitude * fade * fade;
        float t = _shakeElapsed;
        // Fixed incommensurate frequencies: a jitter that is the same on every run.
        var offset = new Vec3(MathF.Sin(t * 71f), MathF.Sin(t * 53f + 1.3f), MathF.Sin(t * 37f + 2.1f) * 0.5f) * a;
        return view with { Position = view.Position + offset };
    }
}
