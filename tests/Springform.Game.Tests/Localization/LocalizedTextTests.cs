/*
 * Checks how LocalizedText labels get their text from LocalizationManager. Labels with
 * localization on register with the manager in their first frame, so a test loads the scene, steps
 * the host and then changes the language or the key. SetLanguageId refreshes all registered
 * labels, while ChangeKey refreshes one label at once and can attach a hook that rewrites the
 * looked-up text. Other tests act before the first frame, destroy labels or reload the scene, and
 * use the manager's registered count to show that none is lost or counted twice.
 */
using Springform.Engine;
using Springform.Game.Localization;

namespace Springform.Game.Tests.Localization;

public sealed class LocalizedTextTests
{
    /// <summary>
    /// Searches the scene on each call, so after a reload it returns the new label, not the
    /// destroyed one.
    /// </summary>
    private static LocalizedText Label(string name) =>
        SceneManager.Find("/Screen/" + name)!.GetComponent<LocalizedText>()!;

    private static LocalizationManager Manager() => LocalizationManager.Instance!;

    [Theory]
    [InlineData(10, "Greeting", "Hello")]
    [InlineData(28, "Greeting", "Olá")]
    [InlineData(10, "Blank", "")]
    // Off: a plain label that keeps its authored text.
    [InlineData(28, "Plain", "authored")]
    public void Shows_its_key_from_the_first_frame(int systemLanguage, string label, string expected)
    {
        using HeadlessHost host = LocalizationFixture.Host(systemLanguage);
        host.LoadScene("Labels");
        // Loading alone does not translate; the text changes in the first frame.
        Assert.Equal("authored", Label(label).Text);

        host.Step();

        Assert.Equal(expected, Label(label).Text);
    }

    [Fact]
    public void Registers_once_and_follows_language_changes()
    {
        using HeadlessHost host = LocalizationFixture.Host(10);
        host.LoadScene("Labels");
        host.Step(3);
        // Greeting, Level and Blank; Plain has localization off. Three frames have passed, so
        // registering again in each frame would give a higher count.
        Assert.Equal(3, Manager().RegisteredTextCount);

        // 1. A loaded language refreshes every registered label.
        Manager().SetLanguageId(15);
        Assert.Equal("Hallo", Label("Greeting").Text);
        // German has no "Level": the English text is the fallback.
        Assert.Equal("LEVEL {NUMBER}", Label("Level").Text);

        // 2. An unloaded one changes nothing.
        Manager().SetLanguageId(34);
        Assert.Equal("Hallo", Label("Greeting").Text);
        Assert.Equal("authored", Label("Plain").Text);
    }

    [Fact]
    public void Writing_the_key_alone_waits_for_the_next_refresh()
    {
        using HeadlessHost host = LocalizationFixture.Host(10);
        host.LoadScene("Labels");
        host.Step();

        Label("Greeting").LocaleKey = "OnlyEnglish";
        Assert.Equal("Hello", Label("Greeting").Text);

        // Choosing the language that is already current still refreshes the labels, and this is
        // what picks up the new key.
        Manager().SetLanguageId(10);
        Assert.Equal("Only in English", Label("Greeting").Text);
    }

    [Fact]
    public void ChangeKey_keeps_the_hook_for_later_keys_and_language_changes()
    {
        using HeadlessHost host = LocalizationFixture.Host(10);
        host.LoadScene("Labels");
        host.Step();
        LocalizedText label = Label("Greeting");

        // The hook receives the looked-up text: "LEVEL {NUMBER}" becomes "LEVEL 7".
        label.ChangeKey("Level", t => t.Replace("{NUMBER}", "7", StringComparison.Ordinal));
        Assert.Equal("LEVEL 7", label.Text);

        // Leaving the hook out keeps the earlier one. "Hello" has no {NUMBER} to replace, so it
        // shows unchanged, and the next key proves the hook is still there.
        label.ChangeKey("Hello");
        Assert.Equal("Hello", label.Text);
        label.ChangeKey("Level");
        Assert.Equal("LEVEL 7", label.Text);

        Manager().SetLanguageId(28);
        Assert.Equal("NÍVEL 7", label.Text);

        // A new hook replaces the old one and does not chain with it, so {NUMBER} is visible
        // again.
        label.ChangeKey("Level", t => "[" + t + "]");
        Assert.Equal("[NÍVEL {NUMBER}]", label.Text);
    }

    [Fact]
    public void ChangeKey_before_the_first_frame_is_kept_by_the_registration()
    {
        using HeadlessHost host = LocalizationFixture.Host(10);
        host.LoadScene("Labels");
        LocalizedText label = Label("Greeting");

        // The text is looked up at once, even though the label has not registered yet.
        label.ChangeKey("Level", t => t.Replace("{NUMBER}", "3", StringComparison.Ordinal));
        Assert.Equal("LEVEL 3", label.Text);
        Assert.False(label.IsRegistered);

        host.Step(2);

        Assert.True(label.IsRegistered);
        Assert.Equal("Level", label.LocaleKey);
        Assert.Equal("LEVEL 3", label.Text);
        Assert.Equal(3, Manager().RegisteredTextCount);
        // The refresh shows that registration kept the hook as well as the key.
        Manager().SetLanguageId(28);
        Assert.Equal("NÍVEL 3", label.Text);
    }

    [Fact]
    public void With_locale_off_ChangeKey_changes_neither_key_nor_hook()
    {
        using HeadlessHost host = LocalizationFixture.Host(10);
        host.LoadScene("Labels");
        host.Step();
        LocalizedText label = Label("Plain");

        label.ChangeKey("Level", t => "hooked");
        // An explicit refresh is ignored as well while localization is off.
        label.UpdateText();

        Assert.Equal("Hello", label.LocaleKey);
        Assert.Equal("authored", label.Text);
        Assert.False(label.IsRegistered);
    }

    [Fact]
    public void Destroyed_labels_unregister_whether_or_not_they_registered()
    {
        using HeadlessHost host = LocalizationFixture.Host(10);
        host.LoadScene("Labels");
        // Destroyed before its first frame: never registered.
        SceneManager.Destroy(Label("Level").SceneObject);
        host.Step();
        // Greeting and Blank are left; removing a label that never registered must not disturb the
        // count.
        Assert.Equal(2, Manager().RegisteredTextCount);

        SceneManager.Destroy(Label("Greeting").SceneObject);
        host.Step();
        Assert.Equal(1, Manager().RegisteredTextCount);
        // The refresh must reach the remaining label without touching the destroyed ones.
        Manager().SetLanguageId(28);
        Assert.Equal("", Label("Blank").Text);
    }

    [Fact]
    public void A_reloaded_scene_registers_with_the_surviving_manager()
    {
        using HeadlessHost host = LocalizationFixture.Host(10);
        host.LoadScene("Labels");
        host.Step();
        LocalizationManager survivor = Manager();
        survivor.SetLanguageId(28);

        host.LoadScene("Labels");
        host.Step();

        Assert.Same(survivor, Manager());
        // The three old labels left and three new ones joined; without the removal the count would
        // be 6.
        Assert.Equal(3, survivor.RegisteredTextCount);
        // The new label follows the language set on the survivor, not the system language 10.
        Assert.Equal("Olá", Label("Greeting").Text);
        survivor.SetLanguageId(15);
        Assert.Equal("Hallo", Label("Greeting").Text);
    }

    [Fact]
    public void Without_a_manager_the_label_keeps_its_text()
    {
        using HeadlessHost host = LocalizationFixture.Host(10);
        host.LoadScene("LabelsWithoutManager");
        host.Step();
        LocalizedText label = Label("Greeting");

        // The key is stored although nothing can look it up; the hook's result never reaches the
        // text.
        label.ChangeKey("Level", t => "hooked");

        Assert.Equal("authored", label.Text);
        Assert.Equal("Level", label.LocaleKey);
        Assert.False(label.IsRegistered);
    }

    [Fact]
    public void In_the_editor_the_label_keeps_its_authored_text()
    {
        // With IsPlaying false the manager exists, but labels neither register nor translate.
        using var host = new HeadlessHost(new RuntimeOptions
        {
            AssetRoot = LocalizationFixture.AssetRoot,
            SystemLanguage = 10,
            IsPlaying = false,
            ComponentAssemblies = [GameAssembly.Assembly],
        });
        host.LoadScene("Labels");
        host.Step(2);

        Assert.Equal("authored", Label("Greeting").Text);
        Assert.False(Label("Greeting").IsRegistered);
        Assert.Equal(0, Manager().RegisteredTextCount);
    }
}
