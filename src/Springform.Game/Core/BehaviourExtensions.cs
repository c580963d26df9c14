using Springform.Engine;

namespace Springform.Game.Core;

public static class BehaviourExtensions
{
    /// <summary>
    /// Calls <paramref name="action"/> once after <paramref name="delay"/> of game time, unless the
    /// component's object is deactivated or destroyed first. Unlike the scene-object variant it does
    /// not check the object first: the engine declines (with a warning) to start it on an inactive one.
    /// Not an extension, so that <c>component.CallWithDelay(...)</c> names the checked variant unambiguously.
    /// </summary>
    public static void CallWithDelay(Component component, float delay, Action action) =>
        component.StartRoutine(DelayedCall.After(delay, action));
}
