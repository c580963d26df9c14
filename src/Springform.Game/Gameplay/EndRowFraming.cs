using System.Numerics;
using Springform.Engine;

namespace Springform.Game.Gameplay;

/// <summary>
/// Places the end camera so that the whole end row and the runner are in view: the runner (or the
/// row's first block, once the runner is on the row) near the bottom of the view and the far end of
/// the row near its top, looking down the track at a fixed angle. While the runner catches up with
/// the row the camera comes down and closer, so the blocks, their factors and the pieces landing on
/// them grow; from the first block on it holds still over the row. Lives on the camera object it
/// moves (a <see cref="VirtualCamera"/> without follow or look-at targets).
/// </summary>
public sealed class EndRowFraming : Component
{
    [SerializeField] private SceneObject? _runner;
    // Degrees below the horizon, and turned toward +z: the row seen a little from the side.
    [SerializeField] private float _pitch = 62f;
    [SerializeField] private float _yaw = 10f;
    // Where the runner's feet (or the row's near end) and the row's far end go on screen (-1 bottom,
    // 1 top): the far end just under the level's progress card.
    [SerializeField] private float _nearAt = -0.8f;
    [SerializeField] private float _farAt = 0.7f;

    private VirtualCamera? _camera;
    private CreateEndLevel? _row;

    protected override void Awake() => _camera = GetComponent<VirtualCamera>();

    protected override void LateUpdate() => Frame();

    private void Frame()
    {
        if (_camera is null || !_runner.IsAlive()) return;
        if (!_row.IsAlive()) _row = SceneManager.FindFirstActive<CreateEndLevel>();
        if (_row?.NearEnd is not { } rowStart || _row.FarEnd is not { } far) return;

        // Framed along the row's middle line: the track's width fits across, wherever the runner steered to.
        Vec3 near = rowStart with { X = MathF.Min(_runner!.Transform.Position.X, rowStart.X) };
        float pitch = _pitch * MathF.PI / 180f, yaw = _yaw * MathF.PI / 180f;
        Quaternion rotation = LookRotation.From(new Vec3(MathF.Cos(pitch) * MathF.Cos(yaw), -MathF.Sin(pitch), MathF.Cos(pitch) * MathF.Sin(yaw)));
        Transform.SetPositionAndRotation(Eye(near, far, rotation, _camera.FieldOfView, _nearAt, _farAt), rotation);
    }

    /// <summary>
    /// The eye that, looking along <paramref name="rotation"/>, shows <paramref name="low"/> at the height
    /// <paramref name="lowAt"/> of the view and <paramref name="high"/> at <paramref name="highAt"/>.
    /// </summary>
    public static Vec3 Eye(Vec3 low, Vec3 high, Quaternion rotation, float fieldOfView, float lowAt, float highAt)
    {
        Vec3 forward = Vec3.Transform(Vectors.Forward, rotation), up = Vec3.Transform(Vectors.Up, rotation);
        Vec3 right = Vec3.Cross(forward, up);
        float t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        // With the orientation fixed, a point's height on screen is linear in the eye's offsets along
        // forward (s) and up (u): (p.up - u) = at * t * (p.forward - s). Two points give two equations.
        float lf = Vec3.Dot(low, forward), lu = Vec3.Dot(low, up);
        float hf = Vec3.Dot(high, forward), hu = Vec3.Dot(high, up);
        float s = (t * (lowAt * lf - highAt * hf) - (lu - hu)) / (t * (lowAt - highAt));
        float u = lu - lowAt * t * (lf - s);
        // Centred across on a point nearer the low end: the view is narrowest there.
        float r = Vec3.Dot(Vec3.Lerp(low, high, 0.35f), right);
        return forward * s + up * u + right * r;
    }
}
