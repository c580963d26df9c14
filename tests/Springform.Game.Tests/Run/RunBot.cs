using Springform.Engine;
using Springform.Game.Gameplay;

namespace Springform.Game.Tests.Run;

/// <summary>
/// A scripted player for whole-run tests: holds the press and drags so that the runner heads for
/// the lane the script names at each stretch of the track. It reads the runner's position the way
/// a player looks at the screen, and acts only through the pointer.
/// </summary>
internal sealed class RunBot
{
    private readonly (float FromX, float LaneZ)[] _script;
    private float _pointerX = 270f;

    public RunBot(params (float FromX, float LaneZ)[] script) => _script = script;

    /// <summary>
    /// A run of level 1 that meets every kind of event: the factories, the recipe's flavours for the
    /// mould (sponge, choco, berry), a swerve into the first obstacle and one into the patrolling
    /// saw, then the choco tops on the left and the berry crowns in the middle.
    /// </summary>
    public static RunBot Level1() => new(
        (0, 0), (23, 1.3f), (28, 0), (33, -1.3f), (39.5f, 1.8f), (64, 0), (92, 1.8f), (121, 0.7f));

    public void BeforeFrame(HeadlessHost host, SceneObject runner)
    {
        float x = runner.Transform.Position.X;
        float lane = 0f;
        foreach ((float fromX, float laneZ) in _script)
            if (x >= fromX) lane = laneZ;
        float z = runner.Transform.Position.Z;
        // Screen right is world -z: drag right to go to lower z.
        float error = z - lane;
        float step = Math.Clamp(error * 12f, -8f, 8f);
        _pointerX = Math.Clamp(_pointerX + step, 10f, 530f);
        host.PointerDown(new Vec2(_pointerX, 300f));
    }
}
