using Springform.Engine;

namespace Springform.Game.Gameplay;

/// <summary>Colours an end block and its plates after its multiplier kind, so the row reads from x1 to x20 at a glance.</summary>
public sealed class MultiplierPaint : Component
{
    private static readonly ColorRgba[] BlockColors =
    [
        new(0.55f, 0.78f, 0.95f), new(0.45f, 0.85f, 0.65f), new(0.75f, 0.90f, 0.40f), new(0.98f, 0.85f, 0.35f),
        new(0.98f, 0.66f, 0.30f), new(0.95f, 0.45f, 0.35f), new(0.88f, 0.35f, 0.60f), new(0.65f, 0.40f, 0.90f),
    ];

    protected override void Start()
    {
        Multiplier? m = GetComponent<Multiplier>();
        MeshRenderer? block = GetComponent<MeshRenderer>();
        if (m is null || block is null) return;
        int kind = Math.Clamp((int)m.multiplierType, 0, BlockColors.Length - 1);
        block.Color = BlockColors[kind];
    }
}
