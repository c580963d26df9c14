using Springform.Engine;

namespace Springform.Game.Gameplay;

/// <summary>Builds the row of end blocks from one template, along world x.</summary>
public sealed class CreateEndLevel : Component
{
    [SerializeField] private SceneObject? endLevel;
    [SerializeField] private int AmountOfBlocks;
    [SerializeField] private float Offset;
    public int BlocksIntatiated;

    // Copies from one template would all share its kind; with this on, copy n gets the template's kind + n
    // (capped at x20), so the row climbs from x1 to x20.
    [SerializeField] private bool _raiseKindAlongRow;

    /// <summary>The end-block template and how many copies the row gets (read by content checks).</summary>
    public SceneObject? Template => endLevel;

    public int Amount => AmountOfBlocks;

    /// <summary>The middle of the near edge of the row's first block, once the row is built.</summary>
    public Vec3? NearEnd => _first.IsAlive() ? _first!.Transform.Position - new Vec3(Offset * 0.5f, 0f, 0f) : null;

    /// <summary>The middle of the far edge of the row's last block, once the row is built.</summary>
    public Vec3? FarEnd => _last.IsAlive() ? _last!.Transform.Position + new Vec3(Offset * 0.5f, 0f, 0f) : null;

    private SceneObject? _first;
    private SceneObject? _last;

    protected override void Start() => InstanciateEndOfLevel();

    private void InstanciateEndOfLevel()
    {
        if (endLevel is null) return;
        Vec3 origin = endLevel.Transform.Position;
        for (int n = 0; n < AmountOfBlocks; n++)
        {
            var at = new Vec3(origin.X + Offset * BlocksIntatiated, origin.Y, origin.Z);
            SceneObject block = SceneManager.Instantiate(endLevel, at, System.Numerics.Quaternion.Identity);
            Multiplier? m = _raiseKindAlongRow ? block.GetComponent<Multiplier>() : null;
            if (m is not null) m.multiplierType = (Multiplier.MultiplierType)Math.Min((int)m.multiplierType + BlocksIntatiated, (int)Multiplier.MultiplierType.x20);
            BlocksIntatiated++;
            _first ??= block;
            _last = block;
        }
    }
}
