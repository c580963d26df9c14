using Springform.Engine;

namespace Springform.Game.Localization;

/// <summary>
/// A text label whose string comes from the language tables. It registers with the
/// <see cref="LocalizationManager"/> before its first frame, shows the text of its key (through an
/// optional hook that fills in placeholders) and is refreshed on every language change.
/// With <c>WithLocale</c> off it is a plain label.
/// </summary>
public class LocalizedText : TextLabel
{
    [SerializeField] private bool WithLocale = true;
    [SerializeField] private string localeKey = "";
    private bool IsInitlized;
    private Func<string, string>? NewText;

    /// <summary>The key looked up; writing it does not refresh the shown text.</summary>
    public string LocaleKey
    {
        get => localeKey;
        set => localeKey = value;
    }

    /// <summary>Whether the label has registered with the manager.</summary>
    public bool IsRegistered => IsInitlized;

    protected override void Start()
    {
        base.Start();
        // While authoring (not playing) the label keeps its authored text.
        if (Engine.Application.IsPlaying) Init(null);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!WithLocale) return;
        LocalizationManager.Instance?.RemoveUIText(this);
    }

    /// <summary>Shows another key's text, keeping the present hook.</summary>
    public void ChangeKey(string newKey)
    {
        if (WithLocale) ChangeKey(newKey, null);
    }

    /// <summary>Shows another key's text; a given hook replaces the present one.</summary>
    public void ChangeKey(string newKey, Func<string, string>? newText)
    {
        if (!WithLocale) return;
        localeKey = newKey;
        if (newText is not null) NewText = newText;
        UpdateText();
    }

    /// <summary>Looks the key up again and shows the result (through the hook, if one is set).</summary>
    public void UpdateText()
    {
        if (!WithLocale) return;
        // Without a manager there is nothing to look up: the label keeps what it shows.
        LocalizationManager? manager = LocalizationManager.Instance;
        if (manager is null) return;
        string text = manager.GetText(localeKey);
        if (NewText is not null) text = NewText(text);
        Text = text;
    }

    private void Init(Func<string, string>? newText)
    {
        if (!WithLocale || IsInitlized) return;
        LocalizationManager? manager = LocalizationManager.Instance;
        if (manager is null) return;
        if (newText is not null) NewText = newText;
        IsInitlized = true;
        manager.AddUIText(this);
        UpdateText();
    }
}
