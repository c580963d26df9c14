namespace Springform.Engine.Tests.Core;

/// <summary>A manager that finds it is not wanted (a duplicate) and removes its object as it wakes.</summary>
internal sealed class DestroyOnAwake : Component
{
    protected internal override void Awake() => SceneManager.Destroy(SceneObject);
}
