using Springform.Engine;
using Springform.Game.Localization;

namespace Springform.Game.UI;

/// <summary>
/// A <see cref="PressButton"/> with a title that shows its state as a localized word in place of
/// "{STATE}", an icon that can be turned, and a fixed title size when the title has no icon.
/// </summary>
public class TertiaryButton : PressButton
{
    private const string StatePlaceholder = "{STATE}";

    [SerializeField] private SceneObject? content;
    [SerializeField] private SceneObject? title;
    [SerializeField] private SceneObject? TitleIcon;
    [SerializeField] private SceneObject? Icon;
    [SerializeField] private SceneObject? connector;
    [SerializeField] private LocalizedText? titleText;

    public SceneObject? Content => content;

    public SceneObject? Connector => connector;

    public LocalizedText? TitleText => titleText;

    public SceneObject? Title => title;

    /// <summary>
    /// Writing it also re-localizes the title: true shows the word for "Off", false the word for "On"
    /// (the title names what a press would do). The word is fetched once, now.
    /// </summary>
    public override bool State
    {
        get => base.State;
        set
        {
            base.State = value;
            LocalizationManager? manager = LocalizationManager.Instance;
            if (manager is null) return;
            string word = manager.GetText(value ? "Off" : "On");
            LocalizedText label = titleText!;
            label.ChangeKey(label.LocaleKey, text => text.Replace(StatePlaceholder, word, StringComparison.Ordinal));
        }
    }

    protected override void Start()
    {
        if (TitleIcon!.ActiveSelf) return;
        // Without an icon the title keeps a fixed size instead of fitting its text.
        LocalizedText label = titleText!;
        ContentSizeFitter? fitter = label.GetComponent<ContentSizeFitter>();
        if (fitter is not null) fitter.Enabled = false;
        label.RectTransform.SizeDelta = new Vec2(300f, 50f);
    }

    /// <summary>Turns the icon about the vertical axis to <paramref name="angle"/> degrees.</summary>
    public void ChangeIconRotation(float angle) => Icon!.Transform.LocalEulerAngles = new Vec3(0f, angle, 0f);
}
