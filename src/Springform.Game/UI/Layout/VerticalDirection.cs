/*
 * A choice of two vertical directions; unset fields default to Down.
 */
namespace Springform.Game.UI.Layout;

public enum VerticalDirection
{
    Down = 0,
    Up = 1,
}
