using Springform.Engine;

namespace Springform.Game.Core;

/// <summary>
/// Base of the managers that exist once per level scene. <see cref="Instance"/> finds the active
/// component of type T on demand and remembers it until it is destroyed (for example by a scene
/// reload); it never creates one and never removes duplicates.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? _instance;

    public static T? Instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed || !Runtime.HasCurrent || !ReferenceEquals(_instance.SceneObject.Scene?.Runtime, Runtime.Current))
                _instance = Runtime.HasCurrent ? SceneManager.FindFirstActive<T>() : null;
            return _instance;
        }
    }
}
