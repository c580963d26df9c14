/*
 * Selects how RenderBox spaces children; any flexible child forces start-edge placement.
 */
namespace Springform.Game.UI.Layout;

public enum MainAxisAlignment
{
    Start = 0,
    End = 1,
    Center = 2,
    SpaceBetween = 3,
    SpaceAround = 4,
    SpaceEvenly = 5,
}
