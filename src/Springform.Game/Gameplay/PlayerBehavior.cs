using Springform.Engine;

namespace Springform.Game.Gameplay;

/// <summary>Stops a path follower when the runner has exactly two active children (bindable from the scene).</summary>
public sealed class PlayerBehavior : Component
{
    public AlligneCake? alligneCake;
    public SceneObject? ObjectWithFollower;

    public void StopMovement()
    {
        // Nothing sets the reference in the scene; fall back to the runner's stack.
        alligneCake ??= GameController.Instance?.player?.GetComponent<AlligneCake>();
        if (alligneCake is null || alligneCake.ActiveChildrensList1.Count != 2) return;
        PathFollower? follower = ObjectWithFollower?.GetComponent<PathFollower>();
        if (follower is not null) follower.Speed = 0f;
    }
}
