/*
 * Checks that the progress bar shows a fraction by jumping to that point of its animation while
 * the animator's speed stays at 0. The tests load the "Bar" scene, step once, hand over a fraction
 * and step again before reading the fill, since the animation is applied during a frame. Further
 * cases cover fractions given while the animator is off and a bar that is hidden and shown again.
 */
using Springform.Engine;
using Springform.Game.UI;
using static Springform.Game.Tests.UI.Widgets.WidgetFixture;

namespace Springform.Game.Tests.UI.Widgets;

/// <summary>The bar's animation fills an image linearly from 0 to 1 over two seconds.</summary>
public sealed class ProgressBarTests
{
    private static float Fill() => Get<Image>("/Canvas/Screen/Bar").FillAmount;

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(1f, 1f)]
    public void The_fraction_picks_the_point_of_the_animation_and_time_stands_still(float percent, float expectedFill)
    {
        using HeadlessHost host = Host();
        host.LoadScene("Bar");
        host.Step();
        Assert.Equal(0f, Fill(), 4);
        Assert.Equal(0f, Get<Animator>("/Canvas/Screen/Bar").Speed);

        Get<LevelProgressionStyle1>("/Canvas/Screen/Bar").ChangeProgression(percent);
        host.Step();
        Assert.Equal(expectedFill, Fill(), 4);

        // 120 frames are two seconds, the whole length of the animation, so a clock left running
        // would move a partial fill.
        host.Step(120);
        Assert.Equal(expectedFill, Fill(), 4);
        Assert.Equal("LevelProgression", Get<Animator>("/Canvas/Screen/Bar").CurrentStateName);
    }

    [Fact]
    public void An_inactive_or_disabled_animator_ignores_the_fraction()
    {
        using HeadlessHost host = Host();
        host.LoadScene("Bar");
        host.Step();
        var bar = Get<LevelProgressionStyle1>("/Canvas/Screen/Bar");
        var animator = Get<Animator>("/Canvas/Screen/Bar");
        bar.ChangeProgression(0.4f);
        host.Step();

        animator.Enabled = false;
        bar.ChangeProgression(0.9f);
        // Enabled again before the next frame, so a fraction that had been kept would show up in
        // the fill.
        animator.Enabled = true;
        host.Step();
        // Only 0.9 is ruled out; the value the fill does take is left open.
        Assert.NotEqual(0.9f, Fill(), 3);
    }

    [Fact]
    public void An_animator_on_an_inactive_object_ignores_the_fraction()
    {
        // The bar drives an animator on its child: switching the child back on does not reset the bar,
        // so a fraction taken while the child was off would show once it is on again.
        using HeadlessHost host = Host();
        host.LoadScene("Bar");
        host.Step();
        var bar = Get<LevelProgressionStyle1>("/Canvas/Screen/SplitBar");
        Image fill = Get<Image>("/Canvas/Screen/SplitBar/Fill");
        bar.ChangeProgression(0.4f);
        host.Step();
        Assert.Equal(0.4f, fill.FillAmount, 4);

        fill.SceneObject.SetActive(false);
        bar.ChangeProgression(0.9f);
        fill.SceneObject.SetActive(true);
        host.Step(3);

        Assert.Equal(0.4f, fill.FillAmount, 4);
    }

    [Fact]
    public void Showing_the_bar_again_starts_it_at_zero()
    {
        using HeadlessHost host = Host();
        host.LoadScene("Bar");
        host.Step();
        Get<LevelProgressionStyle1>("/Canvas/Screen/Bar").ChangeProgression(0.6f);
        host.Step();
        Assert.Equal(0.6f, Fill(), 4);

        Object("/Canvas/Screen").SetActive(false);
        Object("/Canvas/Screen").SetActive(true);
        // Half a second at normal speed would fill a quarter of the bar, so zero here also proves
        // that time is held again after the restart.
        host.Step(30);

        Assert.Equal(0f, Fill(), 4);
    }
}
