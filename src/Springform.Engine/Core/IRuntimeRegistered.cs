namespace Springform.Engine;

/// <summary>Implemented by components that a subsystem tracks (colliders, animators, cameras...).</summary>
public interface IRuntimeRegistered
{
    void OnRegistered(Runtime runtime);
    void OnUnregistered(Runtime runtime);
}
