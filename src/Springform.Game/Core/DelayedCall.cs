using System.Collections;
using Springform.Engine;

namespace Springform.Game.Core;

/// <summary>The routine behind the delayed calls: waits game seconds, then calls once.</summary>
internal static class DelayedCall
{
    public static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}
