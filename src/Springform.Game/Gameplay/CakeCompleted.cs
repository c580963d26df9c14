/*
 * Labels a scene object with one of three cake kinds; it is plain data without behaviour.
 */
using Springform.Engine;

namespace Springform.Game.Gameplay;

/// <summary>Marks a finished model cake.</summary>
public sealed class CakeCompleted : Component
{
    public enum CompletedCakeIdentifier
    {
        Cake1 = 0,
        Cake2 = 1,
        Cake3 = 2,
    }

    public CompletedCakeIdentifier CompletedCake;
}
