/*
 * Loads a menu from a scene file, checks the resulting layout and component values, then presses
 * and releases the pointer over its button. The click must travel through the UI system and the
 * binding in the file to ClickProbe.Record, whose list shows it arrived once with its argument.
 */
namespace Springform.Engine.Tests.UI;

public sealed class UISceneFileTests
{
    public sealed class ClickProbe : Component
    {
        public readonly List<string> Calls = [];
        public void Record(string what) => Calls.Add(what);
    }

    [Fact]
    public void A_menu_from_a_scene_file_lays_out_and_its_button_click_reaches_the_binding()
    {
        // The test assembly is listed so that the scene file can name ClickProbe as a component.
        using var host = new HeadlessHost(new RuntimeOptions
        {
            AssetRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures", "UI"),
            ComponentAssemblies = [typeof(UISceneFileTests).Assembly],
        });
        Scene scene = host.LoadScene("Menu");
        host.Step();

        UIRect play = scene.Find("/Canvas/Panel/Play")!.GetComponent<UIRect>()!;
        // Panel: 1000 × 1840 centred; Play hangs from its bottom centre, 100 up.
        Assert.Equal(new RectF(-200, 0, 400, 120), play.Rect);
        // The panel's bottom edge is at −1840 / 2 = −920, and 100 up gives −820.
        Assert.Equal(new Vec2(0, -820), play.LocalPosition);
        TextLabel title = scene.Find("/Canvas/Panel/Play/Title")!.GetComponent<TextLabel>()!;
        Assert.Equal(4, title.TextInfo.CharacterCount);
        Assert.Equal(HorizontalTextAlignment.Center, title.HorizontalAlignment);
        Image panel = scene.Find("/Canvas/Panel")!.GetComponent<Image>()!;
        Assert.Equal(24f, panel.CornerRadius);
        Assert.Equal(1, scene.Find("/Canvas")!.GetComponent<Canvas>()!.SortOrder);

        // Play's centre: canvas (0, −760) → screen (270, 480 − 380).
        host.PointerDown(new Vec2(270, 100));
        // Gives the press a frame of its own before the release.
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal(["play"], scene.Find("/Probe")!.GetComponent<ClickProbe>()!.Calls);
    }
}
