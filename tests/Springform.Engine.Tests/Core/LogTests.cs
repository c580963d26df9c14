/*
 * Checks the runtime log through a headless host: which lines the recent ring keeps, in what order
 * and with which severity and frame, and how PlainText strips colour tags.
 */
namespace Springform.Engine.Tests.Core;

public sealed class LogTests
{
    [Fact]
    public void The_recent_ring_keeps_the_newest_lines_oldest_first_with_severity_and_frame()
    {
        using var host = new HeadlessHost(new RuntimeOptions { Systems = [] });
        RuntimeLog log = host.Runtime.Log;
        log.ClearRecent();
        host.Step(2);
        for (int i = 0; i < 300; i++) Log.Info("line " + i);
        Log.Warning("<color=yellow>careful</color>");
        Log.Error("broken");

        var recent = new List<LogLine>();
        log.GetRecent(recent);

        Assert.Equal(256, recent.Count);
        Assert.Equal("line 46", recent[0].Text);
        Assert.Equal(new LogLine(LogSeverity.Warning, "<color=yellow>careful</color>", 2), recent[^2]);
        Assert.Equal(new LogLine(LogSeverity.Error, "broken", 2), recent[^1]);
        // A limit picks the newest lines, still listed oldest first.
        var lastThree = new List<LogLine>();
        log.GetRecent(lastThree, 3);
        Assert.Equal(["line 299", "<color=yellow>careful</color>", "broken"], lastThree.Select(l => l.Text));
        Assert.True(host.LogContains("careful"));
    }

    /// <summary>
    /// Tags match in any letter case and need no partner, but one without its "&gt;" stays as text.
    /// </summary>
    [Theory]
    [InlineData("<color=red>Language 28 not found</color>", "Language 28 not found")]
    [InlineData("<COLOR=\"#FF0000\">a</Color> and <color=cyan>b</color>", "a and b")]
    [InlineData("a < b and <b>bold</b> stay", "a < b and <b>bold</b> stay")]
    [InlineData("<color=yellow>cut off", "cut off")]
    [InlineData("<color=never closed", "<color=never closed")]
    [InlineData("", "")]
    public void Plain_text_drops_the_colour_tags_and_keeps_every_other_character(string text, string plain) =>
        Assert.Equal(plain, Log.PlainText(text));
}
