using Springform.Engine;

namespace Springform.Game.Tests.UI.Screens;

/// <summary>Counts how often its object was activated.</summary>
public sealed class ActivationCounter : Component
{
    public int Enables;

    protected internal override void OnEnable() => Enables++;
}
