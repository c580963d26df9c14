/*
 * Checks when AppLogs writes a message, and with which colour tag and severity. BootHost starts a
 * scene whose boot configuration supplies the log mask, and the log is cleared before the probe
 * message is sent. The first test runs through build kind, mask and force flag; the second changes
 * the mask on the live AppConfig between two messages.
 */
using Springform.Engine;
using Springform.Game.Core;
using LogType = Springform.Game.Core.LogType;

namespace Springform.Game.Tests.Core;

public class AppLogsTests
{
    // Empty: no boot configuration (default mask); Boot: mask 7 from the file defaults; ErrorsOnly: mask 4.
    [Theory]
    [InlineData(true, "Boot", LogType.Info, false, "<color=cyan>probe</color>", LogSeverity.Info)]
    [InlineData(true, "Boot", LogType.Warning, false, "<color=yellow>probe</color>", LogSeverity.Warning)]
    [InlineData(true, "Boot", LogType.Error, false, "<color=red>probe</color>", LogSeverity.Error)]
    [InlineData(true, "ErrorsOnly", LogType.Warning, false, null, null)]
    [InlineData(true, "ErrorsOnly", LogType.Info, false, null, null)]
    [InlineData(true, "ErrorsOnly", LogType.Warning, true, "<color=yellow>probe</color>", LogSeverity.Warning)]
    [InlineData(true, "ErrorsOnly", LogType.Error, false, "<color=red>probe</color>", LogSeverity.Error)]
    [InlineData(false, "Boot", LogType.Error, false, null, null)]
    [InlineData(false, "Boot", LogType.Error, true, "<color=red>probe</color>", LogSeverity.Error)]
    [InlineData(false, "ErrorsOnly", LogType.Info, true, "<color=cyan>probe</color>", LogSeverity.Info)]
    [InlineData(true, "Empty", LogType.Warning, false, "<color=yellow>probe</color>", LogSeverity.Warning)]
    [InlineData(true, "Empty", LogType.Info, false, "<color=cyan>probe</color>", LogSeverity.Info)]
    [InlineData(false, "Empty", LogType.Info, false, null, null)]
    public void Message_is_written_when_forced_or_in_a_debug_build_within_the_mask(
        bool debugBuild, string scene, LogType severity, bool force, string? expectedText, LogSeverity? expectedSeverity)
    {
        // A message passes when it is forced, or when the build is a debug build and the mask
        // holds its severity. With mask 4 a warning in a debug build is dropped, but the same
        // warning with force is written; with mask 7 a release build drops even an error unless
        // forced.
        using var boot = new BootHost(isDebugBuild: debugBuild);
        boot.Load(scene);
        // Boot writes messages of its own, which must not mix with the probe.
        boot.Host.ClearLog();

        switch (severity)
        {
            case LogType.Info: AppLogs.Info("probe", force); break;
            case LogType.Warning: AppLogs.Warning("probe", force); break;
            // The remaining severity in the cases is Error; a new LogType value would need its own
            // branch here or be sent as an error.
            default: AppLogs.Error("probe", force); break;
        }

        // Keeps only lines with the probe text, so other messages logged meanwhile do not disturb
        // the count.
        LogLine[] lines = boot.Host.LogLines.Where(static l => l.Text.Contains("probe", StringComparison.Ordinal)).ToArray();
        // A null text in a case means that nothing may be written.
        if (expectedText is null)
        {
            Assert.Empty(lines);
        }
        else
        {
            LogLine line = Assert.Single(lines);
            Assert.Equal(expectedText, line.Text);
            Assert.Equal(expectedSeverity, line.Severity);
        }
    }

    [Fact]
    public void Mask_is_read_on_every_message()
    {
        using var boot = new BootHost();
        boot.Load("Boot");
        boot.Host.ClearLog();

        AppConfig.Instance!.logType = LogType.Error;
        AppLogs.Info("probe");
        AppConfig.Instance.logType = LogType.Info | LogType.Error;
        AppLogs.Info("probe");

        // Only the second message counts: the first met a mask of Error alone, the second one that
        // includes Info. A mask cached at boot or at first use would give another count.
        Assert.Equal(1, boot.Host.LogCount("<color=cyan>probe</color>"));
    }
}
