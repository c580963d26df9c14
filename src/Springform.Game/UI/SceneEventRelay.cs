using Springform.Engine;

namespace Springform.Game.UI;

/// <summary>A UI action with nothing drawn yet: raising it runs the bindings the scene made on <see cref="onRaise"/>.</summary>
public sealed class SceneEventRelay : Component
{
    public SceneEvent onRaise = new();

    public void Raise() => onRaise.Invoke();
}
