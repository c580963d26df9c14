using Springform.Engine;
using Springform.Game.Core;

namespace Springform.Game.Gameplay;

/// <summary>Can detach the runner's path follower from its path (bindable from the scene).</summary>
public sealed class PathManager : Singleton<PathManager>
{
    public PathFollower? DefaultPath;

    public void StopFollow()
    {
        if (DefaultPath is not null) DefaultPath.Path = null;
    }
}
