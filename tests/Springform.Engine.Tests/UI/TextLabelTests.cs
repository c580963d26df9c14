/*
 * Checks the mesh, the measured size and the change tracking of a text label placed on the
 * fixture's canvas. Label builds the object under test and Vertex reads one corner of a
 * character's quad. The mesh is made either at once by ForceMeshUpdate or during a host step, when
 * the UI system regenerates labels that need it, and tests pick the path they want to prove.
 * Nearly all expected numbers follow from the metrics below; the last two tests install
 * WideMetrics to see that labels follow a change of metrics.
 */
using Springform.Tests;
namespace Springform.Engine.Tests.UI;

/// <summary>
/// Fixed headless metrics at size 10: advance 6, line height 12, ascent 9, glyph box y −2..7.
/// The label's rect is 100 × 50 with a centred pivot: x −50..50, y −25..25.
/// </summary>
public sealed class TextLabelTests
{
    /// <summary>
    /// The label comes back with its changes pending: nothing is laid out until a test forces the
    /// mesh or steps the host.
    /// </summary>
    private static TextLabel Label(UIFixture fx, string text, float width = 100, float height = 50)
    {
        UIRect r = UIFixture.AddRect(fx.Canvas.SceneObject, "Label", Vec2.Zero, new Vec2(width, height));
        TextLabel label = r.SceneObject.AddComponent<TextLabel>();
        label.FontSize = 10;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// Goes through the character's info to find its mesh and the first of its four vertices.
    /// Corners run from the bottom left upwards and round: 0 bottom left, 1 top left, 2 top right,
    /// 3 bottom right.
    /// </summary>
    private static Vec3 Vertex(TextLabel label, int character, int corner)
    {
        TextCharacterInfo ci = label.TextInfo.CharacterInfo[character];
        return label.TextInfo.MeshInfo[ci.MaterialReferenceIndex].Vertices[ci.VertexIndex + corner];
    }

    [Fact]
    public void Quads_start_at_the_top_left_and_blanks_are_invisible()
    {
        using var fx = new UIFixture();
        TextLabel label = Label(fx, "AB C");
        label.ForceMeshUpdate();

        TextMeshInfo info = label.TextInfo;
        Assert.Equal(4, info.CharacterCount);
        // The blank keeps a quad of its own, so four characters make 16 vertices and character i
        // starts at vertex 4i.
        Assert.Equal(16, info.MeshInfo[0].VertexCount);
        // Baseline: top 25 − ascent 9.
        Assert.Equal(16f, info.CharacterInfo[0].Baseline);
        // The glyph box of −2..7 around the baseline at 16 gives y 14..23, and one advance of 6
        // gives x −50..−44.
        Assert.Equal(new Vec3(-50, 14, 0), Vertex(label, 0, 0));
        Assert.Equal(new Vec3(-50, 23, 0), Vertex(label, 0, 1));
        Assert.Equal(new Vec3(-44, 23, 0), Vertex(label, 0, 2));
        Assert.Equal(new Vec3(-44, 14, 0), Vertex(label, 0, 3));
        Assert.Equal(new Vec3(-38, 14, 0), Vertex(label, 1, 3));
        Assert.False(info.CharacterInfo[2].IsVisible);
        Assert.Equal(8, info.CharacterInfo[2].VertexIndex);
        Assert.True(info.CharacterInfo[3].IsVisible);
        // Three advances from the left edge, the blank included: −50 + 18.
        Assert.Equal(new Vec3(-32, 14, 0), Vertex(label, 3, 0));
        // Four advances of 6 wide, and as high as one glyph box, 14 to 23.
        Assert.Equal(new RectF(-50, 14, 24, 9), label.TextBounds);
    }

    /// <summary>
    /// Right starts at 50 − 24 = 26. Middle puts the line's top at 6, so the baseline is 6 − 9 =
    /// −3. Bottom puts the top at −25 + 12 = −13, so the baseline is −22.
    /// </summary>
    [Theory]
    // A line of "AB C" is 24 wide, one line is 12 high.
    [InlineData(HorizontalTextAlignment.Left, VerticalTextAlignment.Top, -50f, 16f)]
    [InlineData(HorizontalTextAlignment.Center, VerticalTextAlignment.Top, -12f, 16f)]
    [InlineData(HorizontalTextAlignment.Right, VerticalTextAlignment.Top, 26f, 16f)]
    [InlineData(HorizontalTextAlignment.Center, VerticalTextAlignment.Middle, -12f, -3f)]
    [InlineData(HorizontalTextAlignment.Left, VerticalTextAlignment.Bottom, -50f, -22f)]
    public void Alignment_places_the_first_character(HorizontalTextAlignment h, VerticalTextAlignment v, float x, float baseline)
    {
        using var fx = new UIFixture();
        TextLabel label = Label(fx, "AB C");
        label.HorizontalAlignment = h;
        label.VerticalAlignment = v;
        label.ForceMeshUpdate();
        Assert.Equal(x, Vertex(label, 0, 0).X, 4);
        Assert.Equal(baseline, label.TextInfo.CharacterInfo[0].Baseline, 4);
        Assert.Equal(baseline, label.TextInfo.CharacterInfo[3].Baseline, 4);
    }

    /// <summary>
    /// At 6 a character, 30 holds five. The break goes back to the blank at index 3, which stays on
    /// the line it ends, as does a line feed. All seven characters take 42.
    /// </summary>
    [Theory]
    [InlineData("AAA BBB", 30f, true, new[] { 0, 0, 0, 0, 1, 1, 1 })]   // the sixth character would pass 30
    [InlineData("AAA BBB", 42f, true, new[] { 0, 0, 0, 0, 0, 0, 0 })]   // exactly fits
    [InlineData("AAA BBB", 30f, false, new[] { 0, 0, 0, 0, 0, 0, 0 })]  // wrapping off
    [InlineData("AAAAAAA", 30f, true, new[] { 0, 0, 0, 0, 0, 0, 0 })]   // no blank to break at: overflows
    [InlineData("A\nB C", 100f, true, new[] { 0, 0, 1, 1, 1 })]
    public void Lines_break_at_blanks_and_line_feeds(string text, float width, bool wrapping, int[] lines)
    {
        using var fx = new UIFixture();
        TextLabel label = Label(fx, text, width);
        label.Wrapping = wrapping;
        label.ForceMeshUpdate();
        for (int i = 0; i < text.Length; i++)
            Assert.Equal(lines[i], label.TextInfo.CharacterInfo[i].LineNumber);
        // Index of the first character on the second line, or −1 when the text stays on one line.
        int last = Array.IndexOf(lines, 1);
        if (last >= 0)
        {
            // A new line starts at the left edge, one line height down.
            Assert.Equal(-width / 2, Vertex(label, last, 0).X, 4);
            // The first baseline is at 16 and a line is 12 high, so the second is at 4 whatever
            // the width.
            Assert.Equal(4f, label.TextInfo.CharacterInfo[last].Baseline, 4);
        }
    }

    [Fact]
    public void Changes_set_the_properties_changed_flag_and_regeneration_clears_it()
    {
        using var fx = new UIFixture();
        TextLabel label = Label(fx, "Hi");
        Assert.True(label.HavePropertiesChanged);
        fx.Host.Step();
        Assert.False(label.HavePropertiesChanged); // the UI system regenerated it
        Assert.Equal(2, label.TextInfo.CharacterCount);

        // Assigning an equal text is no change and must not cost a regeneration.
        label.Text = "Hi";
        Assert.False(label.HavePropertiesChanged);
        // A colour moves no character, so the layout stays valid.
        label.Color = new ColorRgba(1, 0, 0);
        Assert.False(label.HavePropertiesChanged);

        label.Text = "Hello";
        Assert.True(label.HavePropertiesChanged);
        label.ForceMeshUpdate();
        Assert.False(label.HavePropertiesChanged);
        label.FontSize = 12;
        Assert.True(label.HavePropertiesChanged);
        // Clears the flag again; otherwise the check after the alignment would pass on the font
        // size change alone.
        label.ForceMeshUpdate();
        label.HorizontalAlignment = HorizontalTextAlignment.Right;
        Assert.True(label.HavePropertiesChanged);
    }

    [Fact]
    public void Edited_vertices_are_pushed_and_a_regeneration_restores_them()
    {
        using var fx = new UIFixture();
        TextLabel label = Label(fx, "A");
        fx.Host.Step();
        // Goes up by one with each regeneration, so an equal number later proves that the mesh was
        // left alone.
        int version = label.MeshVersion;
        // Lifts the bottom left corner from 14 to 34, a height the layout would not produce.
        label.TextInfo.MeshInfo[0].Vertices[0] += new Vec3(0, 20, 0);
        label.UpdateVertexData();
        Assert.True(label.IsVertexDataModified);
        fx.Host.Step();
        // Nothing changed: the UI system keeps the edited mesh.
        Assert.Equal(version, label.MeshVersion);
        Assert.Equal(34f, Vertex(label, 0, 0).Y);

        // A new height forces a fresh layout: the top moves to 30, the baseline to 21 and the
        // corner to 21 − 2 = 19, with the edit gone.
        label.RectTransform.SizeDelta = new Vec2(100, 60);
        fx.Host.Step();
        Assert.False(label.IsVertexDataModified);
        Assert.Equal(version + 1, label.MeshVersion);
        Assert.Equal(19f, Vertex(label, 0, 0).Y);
    }

    [Fact]
    public void An_empty_or_blank_text_has_no_visible_characters()
    {
        using var fx = new UIFixture();
        TextLabel label = Label(fx, "   ");
        label.HorizontalAlignment = HorizontalTextAlignment.Center;
        label.ForceMeshUpdate();
        Assert.Equal(3, label.TextInfo.CharacterCount);
        // Blanks count as characters and have entries, but none may be drawn.
        Assert.All(label.TextInfo.CharacterInfo[..3], c => Assert.False(c.IsVisible));
        Assert.Equal(0f, label.TextBounds.Width);

        label.Text = "";
        label.ForceMeshUpdate();
        Assert.Equal(0, label.TextInfo.CharacterCount);
        // With no characters there is not even one empty line.
        Assert.Equal(0, label.TextInfo.LineCount);
    }

    [Fact]
    public void Regenerating_a_text_that_did_not_grow_allocates_nothing()
    {
        using var fx = new UIFixture();
        // The longest text goes first, so the buffers have reached their full size before anything
        // is measured.
        TextLabel label = Label(fx, "HELLO WORLD, LONG LINE\nAND A SECOND ONE", 60);
        label.ForceMeshUpdate();
        string a = "SHORT ONE", b = "ANOTHER\nTWO LINES";
        label.Text = a;
        label.ForceMeshUpdate();
        Allocations.AssertNone(() =>
        {
            // Counts this thread's allocations only, so tests running in parallel do not disturb
            // the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++)
            {
                // The label holds a on entry, so starting with b makes every pass a real change;
                // an equal text would skip the work being measured.
                label.Text = (i & 1) == 0 ? b : a;
                label.ForceMeshUpdate();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }, "20 changes of a label's text");
    }

    [Fact]
    public void Content_size_fitter_sizes_the_rect_to_the_text_until_disabled()
    {
        using var fx = new UIFixture();
        TextLabel label = Label(fx, "ABCD\nEF");
        ContentSizeFitter fitter = label.SceneObject.AddComponent<ContentSizeFitter>();
        fx.Host.Step();
        // The longer line is 4 × 6 = 24 wide and two lines are 24 high, centred on the pivot.
        Assert.Equal(new RectF(-12, -12, 24, 24), label.RectTransform.Rect);

        fitter.Enabled = false;
        label.RectTransform.SizeDelta = new Vec2(300, 50);
        label.Text = "ABCDEFGH";
        fx.Host.Step();
        Assert.Equal(new Vec2(300, 50), label.RectTransform.Rect.Size);
        // The preferred size still follows the new text, 8 × 6 by one line, while the rect keeps
        // the size set by hand.
        Assert.Equal(new Vec2(48, 12), label.PreferredSize);
    }

    [Fact]
    public void Installed_metrics_replace_the_fixed_ones_and_regenerate_labels()
    {
        using var fx = new UIFixture();
        TextLabel label = Label(fx, "AB");
        fx.Host.Step();
        // The label is up to date at this point, so only the installation itself can cause the
        // regeneration checked below.
        fx.Host.Runtime.FontMetrics.Install(new WideMetrics());
        fx.Host.Step();
        Assert.Equal(-30f, Vertex(label, 1, 0).X); // second character after one advance of 20
    }

    [Fact]
    public void Preferred_size_follows_installed_metrics_even_after_the_mesh_was_regenerated_first()
    {
        using var fx = new UIFixture();
        TextLabel label = Label(fx, "AB");
        // Asked once under the fixed metrics, so a remembered 12 × 12 would show up as a wrong
        // answer after the installation.
        Assert.Equal(new Vec2(12, 12), label.PreferredSize);
        fx.Host.Runtime.FontMetrics.Install(new WideMetrics());
        label.ForceMeshUpdate(); // a curved title regenerates before anyone asks for the size

        Assert.Equal(new Vec2(40, 10), label.PreferredSize); // two advances of 20, one line of 10
    }

    /// <summary>
    /// Every measure depends on the font size alone and differs from the fixed metrics: at size 10
    /// an advance is 20 and a line is 10 high.
    /// </summary>
    private sealed class WideMetrics : IFontMetrics
    {
        public float Advance(char c, float fontSize) => 2f * fontSize;
        public float LineHeight(float fontSize) => fontSize;
        public float Ascent(float fontSize) => fontSize;
        public RectF GlyphBox(char c, float fontSize) => new(0, 0, fontSize, fontSize);
        public bool IsVisible(char c) => c != ' ';
    }
}
