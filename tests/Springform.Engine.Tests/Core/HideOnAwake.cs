namespace Springform.Engine.Tests.Core;

/// <summary>The common "panel hides itself when it wakes" pattern.</summary>
internal sealed class HideOnAwake : Component
{
    protected internal override void Awake() => SceneObject.SetActive(false);
}
