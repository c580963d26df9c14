using Springform.Desktop;

namespace Springform.Game.Tests.Desktop;

/// <summary>Which frames get back a click the window lost, from the X server's raw button counts and the window's own report.</summary>
public sealed class LostClickTests
{
    /// <summary>
    /// One frame as "{raw presses}{raw releases}{window}{flags}". Window: '-' saw nothing, 'P' a
    /// press (button down), 'D' the button held, 'R' a release. Flags: 'u' unfocused, 'o' pointer
    /// outside the window.
    /// </summary>
    private static (WindowEvents Events, int Presses, int Releases, bool Inside) Parse(string frame) => (
        new WindowEvents
        {
            Focused = !frame.Contains('u', StringComparison.Ordinal),
            LeftPressed = frame[2] == 'P',
            LeftDown = frame[2] is 'P' or 'D',
            LeftReleased = frame[2] == 'R',
        },
        frame[0] - '0', frame[1] - '0', !frame.Contains('o', StringComparison.Ordinal));

    [Theory]
    [InlineData("11-", "C")] // a tap inside one poll: the window saw nothing
    [InlineData("22-", "C")] // a double tap inside one poll clicks at least once
    [InlineData("10P 01R", "..")] // a slow click the window saw: never a second click
    [InlineData("11P 00R", "..")] // pressed and released since the last frame, the press seen by the window
    [InlineData("10P 00D 01R", "...")]
    [InlineData("10P 12R", ".C")] // a held button let go, then a tap, all in one poll
    [InlineData("11D", ".")] // released and pressed again: still held
    [InlineData("10- 01-", ".C")] // the press came just after the window's poll, the rest in its next one
    [InlineData("10- 00- 01-", "...")] // a press is carried one frame, no longer
    [InlineData("10- 00P 01R", "...")]
    [InlineData("01-", ".")] // a release alone is no click
    [InlineData("11-u", ".")] // not the game's: the window has no focus
    [InlineData("11-o", ".")] // not the game's: the title bar, another window
    [InlineData("11-o 11-", ".C")] // and that leaves nothing behind
    public void A_click_is_given_back_only_when_the_window_lost_it(string frames, string clicks)
    {
        var detector = new LostClickDetector();
        string got = "";
        foreach (string frame in frames.Split(' '))
        {
            (WindowEvents e, int presses, int releases, bool inside) = Parse(frame);
            WindowEvents before = e;
            bool recovered = detector.Recover(ref e, presses, releases, inside);
            got += recovered ? "C" : ".";
            // A click given back is a press and a release between two frames; anything else is left as the window said.
            Assert.Equal(recovered ? before with { LeftPressed = true, LeftReleased = true } : before, e);
        }
        Assert.Equal(clicks, got);
    }
}
