using Springform.Engine;
using Springform.Game.Data;

namespace Springform.Game.UI;

/// <summary>
/// Connects an on/off button of the settings panel to a saved setting: a click flips the setting
/// and shows it; showing the panel shows the saved value, so a change survives a restart.
/// The button's pressed state (true) stands for "off", so its title reads "SOUND ON" while sound
/// is on. On a <see cref="TertiaryButton"/> the icon is mirrored while on, which carries an
/// off-centre knob to the other side of its track.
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

    /// <summary>The icon's turn about the vertical axis while the setting is on: a mirror image.</summary>
    public const float OnIconAngle = 180f;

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
        _show(item.Value);
        Gameplay.RunFeedback.Instance?.ButtonPressed();
    }

    private void _show() => _show(_item().Value);

    private void _show(bool on)
    {
        Button!.State = !on;
        if (Button is TertiaryButton switchButton) switchButton.ChangeIconRotation(on ? OnIconAngle : 0f);
    }

    private DataItem<bool> _item() => Setting == SettingKind.Sound ? AppData.Settings.WithSound : AppData.Settings.WithVibration;
}
