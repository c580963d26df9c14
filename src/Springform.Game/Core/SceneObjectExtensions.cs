using Springform.Engine;

namespace Springform.Game.Core;

public static class SceneObjectExtensions
{
    /// <summary>"/" and each name from the root down: /Root/Mid/Leaf (the engine's own path).</summary>
    public static string FullPath(this SceneObject sceneObject) => sceneObject.Path;

    /// <summary>
    /// Adds a component that <paramref name="onInit"/> sets up before its creation callbacks run:
    /// the object is held inactive meanwhile, then gets its own active mark back.
    /// </summary>
    public static T AddComponentWithInit<T>(this SceneObject sceneObject, Action<T>? onInit) where T : Component, new()
    {
        bool wasActive = sceneObject.ActiveSelf;
        sceneObject.SetActive(false);
        T component = sceneObject.AddComponent<T>();
        onInit?.Invoke(component);
        sceneObject.SetActive(wasActive);
        return component;
    }

    /// <summary>
    /// Calls <paramref name="action"/> once after <paramref name="delayInSeconds"/> of game time,
    /// unless the component's object is deactivated or destroyed first. Does nothing when the
    /// object is not active now.
    /// </summary>
    public static void CallWithDelay(this Component component, float delayInSeconds, Action action)
    {
        if (!component.SceneObject.ActiveInHierarchy) return;
        component.StartRoutine(DelayedCall.After(delayInSeconds, action));
    }
}
