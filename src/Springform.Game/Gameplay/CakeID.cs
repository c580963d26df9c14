using Springform.Engine;

namespace Springform.Game.Gameplay;

/// <summary>The identifier of one cake layer: what verification compares.</summary>
public sealed class CakeID : Component
{
    public CakeIdentifier cakeIdentifier;
    public ColorRgba[] cakeMaterials = [];
}
