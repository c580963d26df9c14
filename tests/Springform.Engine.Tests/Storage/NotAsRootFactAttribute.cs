namespace Springform.Engine.Tests.Storage;

/// <summary>A fact that needs file permissions to hold: skipped for root, who may write anywhere, and on Windows.</summary>
internal sealed class NotAsRootFactAttribute : FactAttribute
{
    public NotAsRootFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "Read-only folders are a Unix permission setup.";
        else if (Environment.UserName == "root") Skip = "Running as root: root ignores file permissions, so a read-only folder cannot be simulated.";
    }
}
