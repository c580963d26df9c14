using Springform.Engine;

namespace Springform.Game.Core;

/// <summary>
/// Keeps one manager of a kind across scene loads: the first marks its object to survive them, and
/// the copy that a reloaded scene brings along removes itself.
/// </summary>
internal static class SurvivingManager
{
    /// <summary>
    /// True when <paramref name="self"/> is the one to keep; its object is then marked to survive scene
    /// loads. False when another live manager of its type has been kept already (<paramref name="isKept"/>):
    /// this one is disabled at once, so that no look-up finds it before its object is gone, and its
    /// object is destroyed.
    /// </summary>
    public static bool Keep<T>(T self, Func<T, bool> isKept) where T : Component
    {
        List<T> all = SceneManager.FindAll<T>(includeInactive: true);
        for (int i = 0; i < all.Count; i++)
        {
            T other = all[i];
            if (ReferenceEquals(other, self) || !isKept(other) || other.IsDestroyed || other.SceneObject.IsDestroyed) continue;
            self.Enabled = false;
            SceneManager.Destroy(self.SceneObject);
            return false;
        }
        SceneManager.DontDestroyOnLoad(self.SceneObject);
        return true;
    }
}
