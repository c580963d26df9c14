/*
 * Moves a rig that carries a RunnerPose on a headless host and checks the run and idle states, the
 * lean into turns, the squash after a knock, and that these hold still while time is stopped. The
 * constructor builds rig, model and body and steps once; Drive then shifts the rig and steps, and
 * the tests read the outcome from the pose and the transforms. xUnit makes a new instance, and so
 * a new host, for each case.
 */
using System.Numerics;
using Springform.Engine;
using Springform.Game.Gameplay;

namespace Springform.Game.Tests.Gameplay;

public sealed class RunnerPoseTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly HeadlessHost _host = new(GameAssembly.CreateOptions(), frameSeconds: Frame);
    private readonly SceneObject _rig;
    private readonly RunnerPose _pose;
    private readonly SceneObject _body;

    // A rig carrying a model whose animator bobs its body while running and holds it still at idle.
    public RunnerPoseTests()
    {
        Scene scene = _host.Runtime.CreateScene("Pose");
        _rig = scene.CreateObject("Rig");
        SceneObject model = scene.CreateObject("Model");
        model.SetParent(_rig);
        _body = scene.CreateObject("Body");
        _body.SetParent(model);
        Animator animator = model.AddComponent<Animator>();
        var bob = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 0.3f), new Keyframe(0.5f, 0f));
        var idle = new AnimatorState { Name = "Idle", Loop = true };
        idle.Tracks.Add(new AnimatorTrack { Path = "Body", Property = "localPosition.y", Curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0f)) });
        animator.States.Add(idle);
        var run = new AnimatorState { Name = "Run", Loop = true };
        run.Tracks.Add(new AnimatorTrack { Path = "Body", Property = "localPosition.y", Curve = bob });
        animator.States.Add(run);
        animator.DefaultState = "Idle";
        _pose = model.AddComponent<RunnerPose>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The pose is given no speed: the rig is shifted by velocity times the frame length before
    /// each step, so 6 units a second is 0.1 a frame.
    /// </summary>
    private void Drive(Vec3 velocity, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _rig.Transform.Position += velocity * Frame;
            _host.Step();
        }
    }

    private Vec3 ModelUp => Vec3.Transform(Vec3.UnitY, _pose.Transform.Rotation);

    [Fact]
    public void Going_forward_plays_the_run_loop_and_stopping_goes_back_to_idle()
    {
        Drive(new Vec3(6f, 0f, 0f), 20);
        Assert.True(_pose.IsRunning);
        // 20 frames are a third of a second, between the curve's peak at 0.25 s and its return to
        // 0 at 0.5 s, so the body should still be raised.
        Assert.True(_body.Transform.LocalPosition.Y > 0.05f, $"body at {_body.Transform.LocalPosition.Y}: no bob");

        Drive(Vec3.Zero, 5);
        Assert.False(_pose.IsRunning);
        Assert.Equal(0f, _body.Transform.LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(-4f)]
    public void Steering_sideways_leans_the_top_into_the_turn_and_straightening_up_again(float sideways)
    {
        Drive(new Vec3(6f, 0f, sideways), 40);
        Assert.True(MathF.Abs(_pose.LeanDegrees) > 5f, $"lean {_pose.LeanDegrees}");
        // The model's up vector must tip to the side the rig moves to: at -4 its z is negative.
        Assert.Equal(MathF.Sign(sideways), MathF.Sign(ModelUp.Z));

        Drive(new Vec3(6f, 0f, 0f), 60);
        Assert.True(MathF.Abs(_pose.LeanDegrees) < 0.5f, $"still leaning {_pose.LeanDegrees}");
    }

    [Fact]
    public void A_knock_out_squashes_the_model_keeping_its_volume_then_it_springs_back_to_full_size()
    {
        _pose.Knocked();
        float lowest = 1f;
        for (int i = 0; i < 8; i++)
        {
            _host.Step();
            Vec3 s = _pose.Transform.LocalScale;
            lowest = MathF.Min(lowest, s.Y);
            // X is squared to stand for both widths: at a height of 0.8 each must be about 1.118.
            Assert.Equal(1f, s.X * s.X * s.Y, 3);
        }
        Assert.True(lowest < 0.8f, $"lowest {lowest}");

        _host.Step(30);
        // Exact equality: the spring must settle on 1, not just come near it.
        Assert.Equal(Vec3.One, _pose.Transform.LocalScale);
    }

    [Fact]
    public void The_pose_freezes_while_game_time_is_stopped()
    {
        Drive(new Vec3(6f, 0f, 4f), 20);
        _pose.Knocked();
        // Leaves the knock part way, so a pose that ignored the stopped time would change during
        // the ten steps below.
        _host.Step(3);
        (float lean, Vec3 scale, Vec3 body) before = (_pose.LeanDegrees, _pose.Transform.LocalScale, _body.Transform.LocalPosition);

        Time.TimeScale = 0f;
        _host.Step(10);

        Assert.Equal(before, (_pose.LeanDegrees, _pose.Transform.LocalScale, _body.Transform.LocalPosition));
    }
}
