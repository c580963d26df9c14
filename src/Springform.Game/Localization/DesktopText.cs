using Springform.Engine;

namespace Springform.Game.Localization;

/// <summary>
/// Gives a localized label another key on the desktop: "click" where the phone's text says "tap".
/// It sets the key before the label's first frame, so the phone's text never shows on a desktop.
/// </summary>
public sealed class DesktopText : Component
{
    [SerializeField] private string desktopKey = "";

    protected override void Awake()
    {
        if (Engine.Application.Platform != RuntimePlatform.Desktop || desktopKey.Length == 0) return;
        LocalizedText? label = GetComponent<LocalizedText>();
        if (label is not null) label.LocaleKey = desktopKey;
    }
}
