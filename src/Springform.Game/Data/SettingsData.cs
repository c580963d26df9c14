/*
 * Holds on/off settings saved under "Settings_" keys; both start true when nothing is stored.
 */
namespace Springform.Game.Data;

/// <summary>The player's settings.</summary>
public class SettingsData
{
    public DataItem<bool> WithVibration = new(Key("WithVibration"), true);
    public DataItem<bool> WithSound = new(Key("WithSound"), true);

    private static string Key(string key) => "Settings_" + key;
}
