namespace Springform.Engine;

/// <summary>Static access to the clock of the current runtime.</summary>
public static class Time
{
    private static Clock C => Runtime.Current.Clock;

    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float MaximumDeltaTime { get => C.MaximumDeltaTime; set => C.MaximumDeltaTime = value; }
    /// <summary>Game seconds since start; inside a physics step, the time of that step.</summary>
    public static float TimeSinceStart => (float)(C.InFixedStep ? C.FixedTime : C.GameTime);
    public static double GameTime => C.GameTime;
    public static float RealtimeSinceStartup => (float)C.RealTime;
    public static int FrameCount => C.FrameCount;
    public static bool InFixedStep => C.InFixedStep;
}
