using Springform.Engine;

namespace Springform.Game.UI.Layout;

/// <summary>Makes a layout child flexible: it takes a share of the free space in proportion to its flex factor.</summary>
public sealed class Expanded : Component
{
    [SerializeField] private int _flex = 1;

    /// <summary>0 or less: the child keeps its own size.</summary>
    public int Flex => _flex;

    /// <summary>Authoring tools and tests set the factor; a value below 0 is raised to 0.</summary>
    public void SetFlex(int flex) => _flex = flex < 0 ? 0 : flex;
}
