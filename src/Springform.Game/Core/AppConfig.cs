using Springform.Engine;

namespace Springform.Game.Core;

/// <summary>
/// Boot configuration of the level scene: frame rate, orientation, an optional wipe of all saved
/// data and the debug console, plus the log mask and the debug level override read on demand.
/// </summary>
public sealed class AppConfig : Singleton<AppConfig>
{
    [SerializeField] private bool _deleteAllData;
    public bool OverrideLevel;
    public int DebugLevel = 1;
    [SerializeField] private ScreenOrientation screenOrientation = ScreenOrientation.Portrait;
    [SerializeField] private int _targetFrameRate = 30;
    public LogType logType = LogType.Info | LogType.Warning | LogType.Error;

    // The boot step runs once per component: at its creation, or earlier on request (see RunPendingBootStep).
    private bool _bootDone;

    protected override void Awake() => _boot();

    /// <summary>
    /// Runs now the boot step of a configuration that the scene is about to create, so that code
    /// created before it (the saved records) already sees the wiped store. Runs at most once per
    /// component; components that will not be created in this load are left alone.
    /// </summary>
    internal static void RunPendingBootStep()
    {
        if (!Runtime.HasCurrent) return;
        List<AppConfig> all = SceneManager.FindAll<AppConfig>(includeInactive: true);
        for (int i = 0; i < all.Count; i++)
        {
            AppConfig c = all[i];
            if (c.IsDestroyed || c._bootDone || !_willBeActive(c.SceneObject)) continue;
            c._boot();
        }
    }

    // Active itself and every ancestor: the scene activates it in this load (it may not have yet).
    private static bool _willBeActive(SceneObject o)
    {
        if (o.IsDestroyed || o.Scene is null) return false;
        for (SceneObject? p = o; p is not null; p = p.Parent)
            if (!p.ActiveSelf) return false;
        return true;
    }

    private void _boot()
    {
        if (_bootDone) return;
        _bootDone = true;
        Engine.Application.TargetFrameRate = _targetFrameRate;
        Engine.Application.Orientation = screenOrientation;
        if (_deleteAllData) PrefsStore.DeleteAll();
        if (Engine.Application.IsDebugBuild) Engine.Application.StartDebugConsole();
    }
}
