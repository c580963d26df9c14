using System.Globalization;
using Springform.Engine;

namespace Springform.Game.UI;

/// <summary>The two labels of a boost offer: its level ("3LVL") and its price.</summary>
public sealed class StartBoostItem : Component
{
    [SerializeField] private TextLabel? boostLevel;
    [SerializeField] private TextLabel? boostPrice;

    public void SetBoostLevel(int level) => boostLevel!.Text = level.ToString(CultureInfo.InvariantCulture) + "LVL";

    public void SetBoostPrice(int price) => boostPrice!.Text = price.ToString(CultureInfo.InvariantCulture);
}
