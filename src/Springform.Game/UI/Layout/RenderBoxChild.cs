using Springform.Engine;

namespace Springform.Game.UI.Layout;

/// <summary>A child as the layout collected it: its rect and its flex factor (0 for a fixed-size child).</summary>
public sealed class RenderBoxChild
{
    public UIRect rt;
    public int flex;

    public RenderBoxChild(UIRect rt, int flex)
    {
        this.rt = rt;
        this.flex = flex;
    }
}
