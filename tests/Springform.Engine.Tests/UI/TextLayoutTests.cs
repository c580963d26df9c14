namespace Springform.Engine.Tests.UI;

/// <summary>The layout on its own, with the fixed metrics (size 10: advance 6, line height 12).</summary>
public sealed class TextLayoutTests
{
    private static readonly RectF Box = new(0, 0, 30, 100);
    private static readonly RectF Narrow = new(0, 0, 10, 100);

    [Theory]
    [InlineData("A B C D E F", 1, 6)]   // one word a line: past the four lines the buffers start with
    [InlineData("AAAA BB\nC", 0, 3)]    // a word wider than the box keeps its line; then a wrap and a break
    [InlineData("", 0, 0)]
    public void Lines_are_counted_and_every_character_gets_its_line(string text, int lineOfThird, int lineCount)
    {
        var layout = new TextLayout();
        var info = new TextMeshInfo();

        layout.Build(text, FixedFontMetrics.Instance, 10f, Narrow, HorizontalTextAlignment.Left, VerticalTextAlignment.Top, wrapping: true, info);

        Assert.Equal(text.Length, info.CharacterCount);
        Assert.Equal(lineCount, info.LineCount);
        if (text.Length > 0)
        {
            Assert.Equal(0, info.CharacterInfo[0].LineNumber);
            Assert.Equal(lineOfThird, info.CharacterInfo[2].LineNumber);
            Assert.Equal(lineCount - 1, info.CharacterInfo[text.Length - 1].LineNumber);
        }
    }

    [Fact]
    public void A_reused_layout_lays_out_a_shorter_text_from_scratch()
    {
        var layout = new TextLayout();
        var info = new TextMeshInfo();
        layout.Build("A B C D E F", FixedFontMetrics.Instance, 10f, Box, HorizontalTextAlignment.Left, VerticalTextAlignment.Top, true, info);

        RectF bounds = layout.Build("AB", FixedFontMetrics.Instance, 10f, Box, HorizontalTextAlignment.Left, VerticalTextAlignment.Top, true, info);

        Assert.Equal((2, 1), (info.CharacterCount, info.LineCount));
        // Two glyphs of 6 from the left edge, 2 below the baseline to 7 above it; the baseline 9 below the top.
        Assert.Equal(new RectF(0, 89, 12, 9), bounds);
    }

    [Theory]
    [InlineData("", 0f, 0f)]
    [InlineData("ABC", 18f, 12f)]
    [InlineData("AB\nABCD\n", 24f, 36f)]
    public void Preferred_size_is_the_widest_line_by_the_lines_given(string text, float width, float height) =>
        Assert.Equal(new Vec2(width, height), TextLayout.PreferredSize(text, FixedFontMetrics.Instance, 10f));
}
