using Springform.Engine;

namespace Springform.Game.UI.Layout;

/// <summary>Lays its children out from top to bottom.</summary>
public sealed class Column : RenderBox
{
    public Column()
    {
        direction = RectAxis.Vertical;
        driven = this;
    }
}
