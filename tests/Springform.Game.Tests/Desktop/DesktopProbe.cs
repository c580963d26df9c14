using Springform.Engine;

namespace Springform.Game.Tests.Desktop;

/// <summary>Logs its message at Start and counts frames, so a run shows it went through the loop.</summary>
public sealed class DesktopProbe : Component
{
    public string message = "";

    public static int Updates { get; set; }

    public static int? LevelSeenAtStart { get; set; }

    protected internal override void Start()
    {
        LevelSeenAtStart = PrefsStore.HasKey(Springform.Game.Data.UserData.LevelKey) ? PrefsStore.GetInt(Springform.Game.Data.UserData.LevelKey) : null;
        Log.Info(message);
    }

    protected internal override void Update() => Updates++;
}
