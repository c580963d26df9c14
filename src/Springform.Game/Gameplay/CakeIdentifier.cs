/*
 * Names the layer kinds that VerifyCake compares, index by index, for equality.
 */
namespace Springform.Game.Gameplay;

public enum CakeIdentifier
{
    PieceOne = 0,
    PieceTwo = 1,
    PieceThree = 2,
}
