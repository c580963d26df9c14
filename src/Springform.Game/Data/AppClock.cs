using Springform.Engine;

namespace Springform.Game.Data;

/// <summary>The wall clock the saved data reads (the first-start date), per runtime; tests replace it.</summary>
public static class AppClock
{
    public static readonly Func<DateTime> LocalClock = static () => DateTime.Now;

    /// <summary>Current local date and time, as the current runtime reads it.</summary>
    public static Func<DateTime> Now
    {
        get => Runtime.Current.Service<Source>().Now;
        set => Runtime.Current.Service<Source>().Now = value ?? LocalClock;
    }

    private sealed class Source
    {
        public Func<DateTime> Now = LocalClock;
    }
}
