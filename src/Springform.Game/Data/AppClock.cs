namespace Springform.Game.Data;

/// <summary>The wall clock the saved data reads (the first-start date); tests replace it.</summary>
public static class AppClock
{
    public static readonly Func<DateTime> LocalClock = static () => DateTime.Now;

    /// <summary>Current local date and time.</summary>
    public static Func<DateTime> Now { get; set; } = LocalClock;
}
