/*
 * Sets where RenderBox anchors children across its axis; Stretch resizes them, centred.
 */
namespace Springform.Game.UI.Layout;

public enum CrossAxisAlignment
{
    Center = 0,
    Start = 1,
    End = 2,
    Stretch = 3,
}
