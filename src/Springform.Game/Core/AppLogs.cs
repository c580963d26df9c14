using Springform.Engine;

namespace Springform.Game.Core;

/// <summary>
/// The game's only way to the console log. A message is written when forced, or in a debug build
/// when every bit of its severity is in the boot configuration's mask; it is wrapped in a colour tag.
/// </summary>
public static class AppLogs
{
    /// <summary>The mask used when the scene holds no boot configuration.</summary>
    public const LogType DefaultMask = LogType.Info | LogType.Warning | LogType.Error;

    public static void Info(string message, bool force = false) => _log(message, LogType.Info, force);

    public static void Warning(string message, bool force = false) => _log(message, LogType.Warning, force);

    public static void Error(string message, bool force = false) => _log(message, LogType.Error, force);

    private static void _log(string message, LogType logType, bool force)
    {
        if (logType == LogType.None) return;
        LogType mask = AppConfig.Instance?.logType ?? DefaultMask;
        bool debug = Runtime.HasCurrent && Engine.Application.IsDebugBuild;
        if (!force && !((logType & mask) == logType && debug)) return;
        string text = _decorateMessage(message, logType);
        switch (logType)
        {
            case LogType.Info: Log.Info(text); break;
            case LogType.Warning: Log.Warning(text); break;
            case LogType.Error: Log.Error(text); break;
        }
    }

    private static string _decorateMessage(string message, LogType logType) => logType switch
    {
        LogType.Info => "<color=cyan>" + message + "</color>",
        LogType.Warning => "<color=yellow>" + message + "</color>",
        LogType.Error => "<color=red>" + message + "</color>",
        _ => message,
    };
}
