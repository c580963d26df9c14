using Springform.Engine;
using Springform.Game.Core;

namespace Springform.Game.Data;

/// <summary>
/// Creates the game's saved records when the scene is created and shares them through statics;
/// they outlive the scene until the next <see cref="AppData"/> replaces them.
/// </summary>
public sealed class AppData : Component
{
    private static SettingsData? settings;
    private static UserData? user;
    private static AdsData? ads;

    public static SettingsData Settings => settings ?? throw NotCreated();

    public static UserData User => user ?? throw NotCreated();

    public static AdsData Ads => ads ?? throw NotCreated();

    /// <summary>Whether an <see cref="AppData"/> has created the records yet.</summary>
    public static bool IsCreated => settings is not null;

    protected override void Awake()
    {
        // The boot configuration may wipe the store; that must happen before the records read it,
        // whichever of the two the scene creates first.
        AppConfig.RunPendingBootStep();

        settings = new SettingsData();
        user = new UserData();
        ads = new AdsData();

        if (ads.StartDate.Value == DateTime.MinValue) ads.StartDate.Value = AppClock.Now();
    }

    private static InvalidOperationException NotCreated() =>
        new("The saved records are not loaded yet: the scene needs an AppData component.");
}
