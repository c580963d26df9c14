/*
 * Boots the level scene in a headless host and gives the screen tests one way to find, read and
 * click its objects. The constructor writes the preferences, builds the host, loads the scene and
 * runs one frame, so a test begins with a scene that has already been updated once. The static
 * lookups go through SceneManager, so after a reload the same path gives the object of the new
 * scene. Dispose ends the host.
 */
using Springform.Engine;
using Springform.Game.UI;

namespace Springform.Game.Tests.UI.Screens;

/// <summary>The shipped level scene, headless, with its preferences in a file of a temporary folder.</summary>
internal sealed class LevelScreens : IDisposable
{
    public const string Start = "/Canvas/StartLevel";
    public const string StartLayout = Start + "/Layout";
    public const string SettingsPanel = Start + "/SettingsPanel";
    public const string SettingsItems = SettingsPanel + "/Card/Items";
    public const string Progression = "/Canvas/LevelProgression";
    public const string Completed = "/Canvas/CompletedLevel";
    public const string Failed = "/Canvas/FailedLevel";

    public LevelScreens(string folder, int language = 10, int? storedLevel = null, int width = 540, int height = 960,
        RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        Prefs = new PrefsStoreBackend(Path.Combine(folder, PrefsStoreBackend.FileName));
        // Stored before the host exists, so the level is there when the scene loads. With null the
        // key is not touched, and a level left in the folder by an earlier instance stays in
        // force.
        if (storedLevel is int level) Prefs.SetInt("User_Level", level);
        RuntimeOptions o = GameAssembly.CreateOptions(prefs: Prefs, language: language);
        Host = new HeadlessHost(new RuntimeOptions
        {
            AssetRoot = o.AssetRoot,
            Prefs = o.Prefs,
            SystemLanguage = o.SystemLanguage,
            IsDebugBuild = o.IsDebugBuild,
            ScreenWidth = width,
            ScreenHeight = height,
            Platform = platform,
            ComponentAssemblies = o.ComponentAssemblies,
        });
        Host.LoadScene("Level");
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public PrefsStoreBackend Prefs { get; }

    public static SceneObject Object(string path) => SceneManager.Find(path) ?? throw new InvalidOperationException(path + " not found");

    public static T Get<T>(string path) where T : Component =>
        Object(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    public static string Text(string path) => Get<TextLabel>(path).Text;

    /// <summary>A click as the event system delivers it: every enabled click handler on the object.</summary>
    public void Click(string path)
    {
        // The handlers are called directly, with no hit test, so an object that lies under another
        // one can be clicked too.
        foreach (Component c in Object(path).Components)
            if (c is IPointerClickHandler h && c.IsActiveAndEnabled) h.OnPointerClick(new PointerEventData());
        Host.Step();
    }

    public void OpenSettings() => Click(StartLayout + "/TopBar/SettingsButton");

    /// <summary>The start button, then a touch: the run starts and the frozen level gets going.</summary>
    public void StartRun()
    {
        Click(Start + "/StartButton");
        // The centre of the default 540 × 960 window.
        Host.PointerDown(new Vec2(270f, 480f));
        Host.Step();
        Host.PointerUp();
        Host.Step();
    }

    public void Show(CanvasItem screen)
    {
        CanvasManager manager = CanvasManager.Instance!;
        // An item other than these three falls through to the start screen.
        if (screen == CanvasItem.CompletedLevel) manager.ActiveCompletedLevel();
        else if (screen == CanvasItem.FailedLevel) manager.ActiveFailedLevel();
        else if (screen == CanvasItem.LevelProgression) manager.ActiveLevelProgression();
        else manager.ActiveStartLevel();
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
