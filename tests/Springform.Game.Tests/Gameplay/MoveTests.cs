/*
 * Checks how Move turns touch drags into a change of the steered object's local y. Each test
 * places a pointer on the headless host and steps a frame, so the drag seen in a frame is the
 * difference between two successive pointer positions. Move keeps a value from one drag step to
 * the next, which makes the order and number of frames part of every expected result. SteerFixture
 * supplies the steered object under a raised parent.
 */
using Springform.Engine;
using Springform.Game.Gameplay;

namespace Springform.Game.Tests.Gameplay;

public sealed class MoveTests
{
    private static readonly Vec2 Start = new(200f, 300f);

    // One frame of a moving touch: y' = y + (drag stored by the step before) × gain × 0.1, then the
    // new drag × 0.3 is stored; a step past the limit is dropped. Horizontal runs the step twice per frame.
    [Theory]
    [InlineData(Move.OrientationEnum.Vertical, 5f, 1f, 0f, new[] { 4f, 10f }, 0.6f, 3f)]
    [InlineData(Move.OrientationEnum.All, 5f, 1f, 0f, new[] { 4f, 10f }, 0.6f, 3f)]
    [InlineData(Move.OrientationEnum.Vertical, 5f, 1f, 0f, new[] { 10f }, 0f, 3f)]
    [InlineData(Move.OrientationEnum.Horizontal, 5f, 10f, 0f, new[] { 10f }, 1.5f, 3f)]
    [InlineData(Move.OrientationEnum.Horizontal, 5f, 10f, 0f, new[] { 4f, 10f }, 2.7f, 3f)]
    [InlineData(Move.OrientationEnum.Horizontal, 5f, 1f, 0f, new[] { 10f }, 0f, 3f)] // the second step would reach 1.5
    [InlineData(Move.OrientationEnum.Vertical, 5f, 1f, 0.5f, new[] { 4f, 10f }, 0.5f, 3f)] // 1.1 is past the limit
    [InlineData(Move.OrientationEnum.Vertical, 5f, 1f, -0.5f, new[] { -4f, -10f }, -0.5f, -3f)]
    [InlineData(Move.OrientationEnum.Vertical, 1f, 1f, 0.95f, new[] { 10f / 3f, 10f / 3f }, 0.95f, 1f)] // +0.1 from 0.95 is dropped, not clamped
    [InlineData(Move.OrientationEnum.Vertical, 0f, 1f, 0.2f, new[] { 4f, 10f }, 0.2f, 3f)] // gain 0: steering stopped
    public void Drag_steps_move_the_local_y_within_the_limit(Move.OrientationEnum orientation, float gain, float limit, float startY, float[] drags, float expectedY, float stored)
    {
        using var f = new SteerFixture(orientation, gain, limit, startY);

        f.Host.PointerDown(Start);
        f.Host.Step(); // began: no step
        Vec2 at = Start;
        // Vertical, gain 5, drags 4 and 10: the first frame adds 0 and stores 1.2, the second adds
        // 1.2 × 5 × 0.1 = 0.6 and stores 3. The last drag therefore shows only in the stored
        // value.
        foreach (float d in drags)
        {
            at += new Vec2(d, 0f);
            f.Host.PointerDown(at);
            f.Host.Step();
        }

        // Horizontal with the same drags and limit 10: the first frame's two steps give 0, then
        // 0.6; the second frame's give 1.2 with the old 1.2, then 2.7 with the new 3.
        Assert.Equal(expectedY, f.Steered.Transform.LocalPosition.Y, 4);
        Assert.Equal(stored, f.Move.MoveDirection, 4);
    }

    [Fact]
    public void The_step_changes_only_local_y_and_does_not_use_game_time()
    {
        using var f = new SteerFixture(Move.OrientationEnum.Vertical, 5f, 1f, 0f);
        f.Steered.Transform.LocalPosition = new Vec3(3f, 0f, -2f);
        // With game time frozen, a step scaled by delta time would leave y at 0 instead of 0.6.
        Time.TimeScale = 0f;

        f.Host.PointerDown(Start);
        f.Host.Step();
        // The x drags are again 4 and 10, while y moves by 7 and then -10; the result matches a
        // purely sideways drag only if vertical finger movement is ignored.
        f.Host.PointerDown(Start + new Vec2(4f, 7f));
        f.Host.Step();
        f.Host.PointerDown(Start + new Vec2(14f, -3f));
        f.Host.Step();

        Assert.Equal(3f, f.Steered.Transform.LocalPosition.X);
        Assert.Equal(0.6f, f.Steered.Transform.LocalPosition.Y, 4);
        Assert.Equal(-2f, f.Steered.Transform.LocalPosition.Z);
        Assert.Equal(5.6f, f.Steered.Transform.Position.Y, 4); // the parent stands at y 5
    }

    [Fact]
    public void Touches_that_do_not_move_change_nothing_and_a_new_drag_applies_the_value_left_from_the_last()
    {
        using var f = new SteerFixture(Move.OrientationEnum.Vertical, 5f, 1f, 0f);
        f.Host.PointerDown(Start);
        f.Host.Step();
        f.Host.PointerDown(Start + new Vec2(4f, 0f));
        f.Host.Step();
        Assert.Equal(1.2f, f.Move.MoveDirection, 4);

        // A still finger must neither apply the stored 1.2 again nor overwrite it with a zero
        // drag; lifting it must not clear it either.
        f.Host.Step(3); // held still
        f.Host.PointerUp();
        f.Host.Step(); // ended
        f.Host.Step(2); // no touch
        // The finger lands 86 units from its last place. Counted as a drag, that would store 25.8
        // and apply the old 1.2 at once.
        f.Host.PointerDown(Start + new Vec2(90f, 0f));
        f.Host.Step(); // began, far from where the last drag ended
        Assert.Equal(0f, f.Steered.Transform.LocalPosition.Y);
        Assert.Equal(1.2f, f.Move.MoveDirection, 4);

        // The drag is 10, measured from the new touch: the leftover 1.2 moves y by 0.6, and 3 is
        // stored for the next step.
        f.Host.PointerDown(Start + new Vec2(100f, 0f));
        f.Host.Step();
        Assert.Equal(0.6f, f.Steered.Transform.LocalPosition.Y, 4);
        Assert.Equal(3f, f.Move.MoveDirection, 4);
    }

    /// <summary>A steered object under a parent at y 5, in a running headless game.</summary>
    private sealed class SteerFixture : IDisposable
    {
        public SteerFixture(Move.OrientationEnum orientation, float gain, float limit, float startY)
        {
            Host = new HeadlessHost(GameAssembly.CreateOptions());
            Scene scene = Host.Runtime.CreateScene("Steer");
            SceneObject parent = scene.CreateObject("SteerFrame");
            // The raised parent makes local and world y differ, so code that wrote the world
            // position would be caught.
            parent.Transform.Position = new Vec3(0f, 5f, 0f);
            Steered = new SceneObject("Steering");
            // Kept inactive until orientation, gain and limit are set, so Move does not start
            // running with default values.
            Steered.SetActive(false);
            Steered.SetParent(parent, worldPositionStays: false);
            Steered.Transform.LocalPosition = new Vec3(0f, startY, 0f);
            Move = Steered.AddComponent<Move>();
            Move.Orientation = orientation;
            Move.SpeedHorizontal = gain;
            RunFixture.Set(Move, "LimitMoveHorizontal", limit);
            Steered.SetActive(true);
        }

        public HeadlessHost Host { get; }
        public SceneObject Steered { get; }
        public Move Move { get; }

        public void Dispose() => Host.Dispose();
    }
}
