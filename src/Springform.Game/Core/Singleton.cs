using Springform.Engine;

namespace Springform.Game.Core;

/// <summary>
/// Base of the managers that exist once per level scene. <see cref="Instance"/> finds the active
/// component of type T on demand and remembers it until it is destroyed (for example by a scene
/// reload); it never creates one and never removes duplicates. The remembered component is a cache
/// shared by every runtime: it is checked against the current runtime before it is used.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? _instance;

    public static T? Instance
    {
        get
        {
            // One read of the field: another thread's runtime may replace it meanwhile.
            T? found = _instance;
            Runtime? current = Runtime.CurrentOrNull;
            if (found is null || found.IsDestroyed || current is null || !ReferenceEquals(found.SceneObject.Scene?.Runtime, current))
            {
                found = current is null ? null : SceneManager.FindFirstActive<T>();
                _instance = found;
            }
            return found;
        }
    }
}
