using Springform.Engine;

namespace Springform.Game.Gameplay;

/// <summary>Moves a saw around a loop of waypoints; at each waypoint it stands still for one frame while it turns to the next.</summary>
public sealed class SawBehavior : Component
{
    public SceneObject[] Range = [];
    public float Speed;
    public int current;

    protected override void Update()
    {
        if (Range.Length == 0) return;
        Vec3 target = Range[current].Transform.Position;
        Vec3 here = Transform.Position;
        if (Vec3.DistanceSquared(here, target) >= 1e-10f)
        {
            Transform.Position = Vectors.MoveTowards(here, target, Speed * Time.DeltaTime);
            return;
        }
        current = (current + 1) % Range.Length;
    }
}
