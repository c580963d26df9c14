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

    protected override void Awake()
    {
        Engine.Application.TargetFrameRate = _targetFrameRate;
        Engine.Application.Orientation = screenOrientation;
        if (_deleteAllData) PrefsStore.DeleteAll();
        if (Engine.Application.IsDebugBuild) Engine.Application.StartDebugConsole();
    }
}
