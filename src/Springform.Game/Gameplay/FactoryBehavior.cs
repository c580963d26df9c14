using Springform.Engine;

namespace Springform.Game.Gameplay;

/// <summary>What a factory does to a piece passing it, and the templates it hands out.</summary>
public sealed class FactoryBehavior : Component
{
    public enum FactoryType
    {
        Ingredient = 0,
        CakeTop = 1,
        CakeUltimateTop = 2,
    }

    public FactoryType factoryType;
    public SceneObject? Ingredient;
    public SceneObject? CakeTop;
    public SceneObject? CakeUltimateTop;
}
