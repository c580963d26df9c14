namespace Springform.Engine;

/// <summary>
/// Game and real time of one runtime. The fixed-step accumulator is kept in double precision:
/// 0.02 is not exact in binary and a float accumulator drifts over a long run.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f || value > 100f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must lie in 0..100.");
            _timeScale = value;
        }
    }

    private float _fixedDeltaTime = 0.02f;
    private float _maximumDeltaTime = 1f / 3f;

    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = PositiveSeconds(value);
    }

    /// <summary>Cap on the game time one frame may cover.</summary>
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set => _maximumDeltaTime = PositiveSeconds(value);
    }

    // A step of 0 or NaN never catches up with the game clock (the frame would never end); a cap
    // of 0 or below, or NaN, would stop or reverse game time.
    private static float PositiveSeconds(float value, [System.Runtime.CompilerServices.CallerMemberName] string name = "") =>
        float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(name, value, "The time must be a finite number of seconds above 0.");

    /// <summary>Scaled, capped time of the current frame; inside a physics step it is the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start (scaled).</summary>
    public double GameTime { get; private set; }

    public double FixedTime { get; private set; }

    public double RealTime { get; private set; }

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta)) realDelta = 0;
        UnscaledDeltaTime = (float)realDelta;
        RealTime += realDelta;
        // Scale first, then cap: the cap is the largest game time a frame may cover.
        double scaled = Math.Min(realDelta * _timeScale, MaximumDeltaTime);
        FrameDeltaTime = (float)scaled;
        GameTime += scaled;
        FrameCount++;
    }

    /// <summary>
    /// A frame while the application is paused: real time passes, game time and the frame count
    /// stand still, so a paused stretch leaves no trace in the game's own clock.
    /// </summary>
    internal void BeginPausedFrame(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta)) realDelta = 0;
        UnscaledDeltaTime = (float)realDelta;
        RealTime += realDelta;
        FrameDeltaTime = 0f;
    }

    /// <summary>
    /// A duration written as a float (0.1f) as the decimal the author meant. The float is a little
    /// off (0.1f is 0.1000000015), which would push a wait due exactly on a frame boundary to the
    /// frame after: a 0.1 s delay at 60 frames per second is due 6 frames later, not 7.
    /// </summary>
    internal static double Seconds(float seconds) =>
        float.IsFinite(seconds) && MathF.Abs(seconds) < 1e9f ? (double)(decimal)seconds : seconds;

    /// <summary>Advances the fixed clock by one step if it is behind the game clock.</summary>
    internal bool TryBeginFixedStep()
    {
        // No steps while paused; the game clock does not advance then either.
        if (FixedTime + FixedDeltaTime > GameTime + 1e-9) return false;
        FixedTime += FixedDeltaTime;
        InFixedStep = true;
        return true;
    }
}
