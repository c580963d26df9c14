using System.Globalization;
using Springform.Engine;

namespace Springform.Game.Gameplay;

/// <summary>Prints an end block's factor ("x1" … "x20") on its label, so the row shows what each block is worth.</summary>
public sealed class MultiplierLabel : Component
{
    [SerializeField] private WorldLabel? _label;

    // The row is built before the first frame and each copy gets its kind then; reading the kind
    // (not the factor the block sets in its own Start) does not depend on which Start runs first.
    protected override void Start()
    {
        Multiplier? m = GetComponent<Multiplier>();
        WorldLabel? label = _label ?? GetComponentInChildren<WorldLabel>();
        if (m is null || label is null) return;
        int factor = Multiplier.FactorOf(m.multiplierType);
        label.Text = factor > 0 ? "x" + factor.ToString(CultureInfo.InvariantCulture) : "";
    }
}
