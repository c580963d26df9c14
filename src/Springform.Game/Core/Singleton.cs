using Springform.Engine;

namespace Springform.Game.Core;

/// <summary>
/// Base of the managers that exist once per level scene. <see cref="Instance"/> finds the active
/// component of type T on demand and remembers it (per runtime) until it is destroyed, for example
/// by a scene reload; it never creates one and never removes duplicates.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    public static T? Instance
    {
        get
        {
            if (Runtime.CurrentOrNull is not { } runtime) return null;
            Remembered slot = runtime.Service<Remembered>();
            if (slot.Instance is null || slot.Instance.IsDestroyed) slot.Instance = SceneManager.FindFirstActive<T>();
            return slot.Instance;
        }
    }

    private sealed class Remembered
    {
        public T? Instance;
    }
}
