using Springform.Engine;

namespace Springform.Game.UI;

/// <summary>
/// The pause panel: shown while the application is paused (the pause key, or the window losing
/// focus), hidden when it resumes. Its buttons resume, open the settings and quit. The game clock
/// stands still behind it, so nothing of the run moves while it shows.
/// </summary>
public sealed class PauseMenu : Component
{
    [SerializeField] private SceneObject? panel;
    [SerializeField] private SceneObject? settings;

    public bool IsShown => panel is not null && panel.ActiveSelf;

    protected override void Start() => Show(Engine.Application.IsPaused);

    protected override void OnApplicationPause(bool paused) => Show(paused);

    private void Show(bool paused)
    {
        panel?.SetActive(paused);
        // The next pause opens on the panel's own buttons, not on the settings left open.
        if (!paused) settings?.SetActive(false);
    }

    public void Resume() => Engine.Application.SetPaused(false);

    public void ShowSettings() => settings?.SetActive(true);

    public void HideSettings() => settings?.SetActive(false);

    public void Quit() => Engine.Application.Quit();
}
