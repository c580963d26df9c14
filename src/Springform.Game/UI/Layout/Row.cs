using Springform.Engine;

namespace Springform.Game.UI.Layout;

/// <summary>Lays its children out from left to right.</summary>
public sealed class Row : RenderBox
{
    public Row()
    {
        direction = RectAxis.Horizontal;
        driven = this;
    }
}
