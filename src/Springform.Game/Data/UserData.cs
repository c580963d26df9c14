using Springform.Game.Core;

namespace Springform.Game.Data;

/// <summary>The player's progress.</summary>
public class UserData
{
    /// <summary>The store key of <see cref="Level"/>.</summary>
    public const string LevelKey = "User_Level";

    /// <summary>
    /// The 1-based level number; the boot configuration may override what is read (not what is
    /// stored). A hand-edited number below 1 reads as 1.
    /// </summary>
    public DataItem<int> Level = new(Key("Level"), 1, _levelOverride);

    /// <summary>The store key of <see cref="Coins"/>.</summary>
    public const string CoinsKey = "User_Coins";

    /// <summary>The coin balance: every completed run's score is added to it.</summary>
    public DataItem<int> Coins = new(Key("Coins"), 0);

    private static string Key(string key) => "User_" + key;

    private static int _levelOverride(int stored)
    {
        AppConfig? config = AppConfig.Instance;
        return Math.Max(1, config is not null && config.OverrideLevel ? config.DebugLevel : stored);
    }
}
