using System.Globalization;
using Springform.Engine;
using Springform.Game.Data;

namespace Springform.Game.UI;

/// <summary>Shows the saved coin balance on a label (the start screen's wallet).</summary>
public sealed class CoinBalance : Component
{
    [SerializeField] private TextLabel? _amount;
    private int _shown = -1;

    protected override void OnEnable() => Refresh();

    // The balance changes while the completed screen shows; the start screen of the next level reads it afresh.
    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (_amount is null || !AppData.IsCreated) return;
        int coins = AppData.User.Coins.Value;
        if (coins == _shown) return;
        _shown = coins;
        _amount.Text = coins.ToString(CultureInfo.InvariantCulture);
    }
}
