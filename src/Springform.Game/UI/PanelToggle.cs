using Springform.Engine;

namespace Springform.Game.UI;

/// <summary>
/// Shows and hides a plain panel inside a screen (the settings panel of the start screen) from
/// button bindings. Screens are switched by the canvas manager; a panel like this is not a screen.
/// </summary>
public sealed class PanelToggle : Component
{
    [SerializeField] private SceneObject? panel;

    public bool IsShown => panel is not null && panel.ActiveSelf;

    public void Show() => panel?.SetActive(true);

    public void Hide() => panel?.SetActive(false);

    public void Toggle() => panel?.SetActive(!panel.ActiveSelf);
}
