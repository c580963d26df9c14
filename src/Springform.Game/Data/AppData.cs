using Springform.Engine;
using Springform.Game.Core;

namespace Springform.Game.Data;

/// <summary>
/// Creates the game's saved records when the scene is created and shares them through statics that
/// reach the current runtime's; they outlive the scene until the next <see cref="AppData"/> replaces them.
/// </summary>
public sealed class AppData : Component
{
    private static Records R => Runtime.Current.Service<Records>();

    public static SettingsData Settings => R.Settings ?? throw NotCreated();

    public static UserData User => R.User ?? throw NotCreated();

    public static AdsData Ads => R.Ads ?? throw NotCreated();

    /// <summary>Whether an <see cref="AppData"/> has created the records yet.</summary>
    public static bool IsCreated => Runtime.CurrentOrNull?.Service<Records>().Settings is not null;

    protected override void Awake()
    {
        // The boot configuration may wipe the store; that must happen before the records read it,
        // whichever of the two the scene creates first.
        AppConfig.RunPendingBootStep();

        Records r = R;
        r.Settings = new SettingsData();
        r.User = new UserData();
        AdsData ads = r.Ads = new AdsData();

        if (ads.StartDate.Value == DateTime.MinValue) ads.StartDate.Value = AppClock.Now();
    }

    private static InvalidOperationException NotCreated() =>
        new("The saved records are not loaded yet: the scene needs an AppData component.");

    private sealed class Records
    {
        public SettingsData? Settings;
        public UserData? User;
        public AdsData? Ads;
    }
}
