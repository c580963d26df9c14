using Springform.Engine;
using Springform.Game.Data;

namespace Springform.Game.UI;

/// <summary>
/// Connects an on/off button of the settings panel to a saved setting: a click flips the setting
/// and shows it; showing the panel shows the saved value, so a change survives a restart.
/// Put it on the button's own object (it takes the click there) or bind <see cref="Toggle"/>
/// from elsewhere — not both.
/// </summary>
public sealed class SettingsToggle : Component, IPointerClickHandler
{
    public enum SettingKind
    {
        Sound,
        Vibration,
    }

    [SerializeField] private SettingKind Setting;
    [SerializeField] private StateButton? Button;

    protected override void Awake() => Button ??= GetComponent<StateButton>();

    protected override void OnEnable()
    {
        // A panel that is active at load may wake before the saved records exist; Start shows it then.
        if (AppData.IsCreated) _show();
    }

    protected override void Start() => _show();

    public void OnPointerClick(PointerEventData eventData) => Toggle();

    /// <summary>Flips the saved setting and shows the new value.</summary>
    public void Toggle()
    {
        DataItem<bool> item = _item();
        item.Value = !item.Value;
        Button!.State = item.Value;
    }

    private void _show() => Button!.State = _item().Value;

    private DataItem<bool> _item() => Setting == SettingKind.Sound ? AppData.Settings.WithSound : AppData.Settings.WithVibration;
}
