/*
 * Drives an Animator inside a headless runtime that advances a fixed 1/8 s per step, then checks
 * transforms, component members, the current state, the triggers and the log. Most tests get their
 * object and animator from Build, step the host, make a request and step again. That second step
 * matters: SetTrigger and Play only leave a request, which the next step carries out, and the step
 * that enters a state shows it at its starting time without adding the frame's own 1/8 s. Tint and
 * Gauge are targets for tracks that drive component members rather than the transform.
 */
using System.Numerics;
using Springform.Tests;

namespace Springform.Engine.Tests.Animation;

/// <summary>A component with a colour and a float, standing in for a renderer or a UI image.</summary>
public sealed class Tint : Component
{
    public ColorRgba Color { get; set; } = new(0.2f, 0.4f, 0.6f, 1f);

    /// <summary>
    /// A plain field, where Color is a property, so a track on each goes through a different kind
    /// of member.
    /// </summary>
    public float FillAmount;
}

/// <summary>One member of each kind a track can drive, every channel starting apart from the others.</summary>
public sealed class Gauge : Component
{
    /// <summary>
    /// Level is a lone float; the members below are structs, so setting one channel means keeping
    /// the rest of the value. No channel starts at 7, the value the test's track writes, so a write
    /// to the wrong channel shows.
    /// </summary>
    public float Level { get; set; } = 0.5f;
    public Vec2 Offset { get; set; } = new(1, 2);
    public Vector4 Mix { get; set; } = new(1, 2, 3, 4);
    public ColorRgba Tone { get; set; } = new(0.1f, 0.2f, 0.3f, 0.4f);
    public Vec3 Drift = new(1, 2, 3);
}

public sealed class AnimatorTests : IDisposable
{
    // Frames of 1/8 s: exact in binary, so times add up without rounding.
    private const double Frame = 0.125;

    private readonly HeadlessHost _host;

    /// <summary>
    /// xunit builds a new instance of this class for each test and each theory row, so every one
    /// starts with its own host, and a time scale or scene set in one does not carry over through
    /// it.
    /// </summary>
    public AnimatorTests()
    {
        // The test assembly is listed because Tint and Gauge, which are named by string in tracks,
        // are declared in it.
        _host = new HeadlessHost(new RuntimeOptions
        {
            AssetRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Motion"),
            ComponentAssemblies = [typeof(AnimatorTests).Assembly],
        }, Frame);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Idle (looping, x from 0 to 4 over 2 s) and Pop (once, y from 0 to 1 over 1 s); any state goes to Pop on "Go".</summary>
    private (SceneObject Obj, Animator Animator) Build()
    {
        Scene scene = _host.Runtime.CreateScene("Test");
        SceneObject obj = scene.CreateObject("Thing");
        var animator = new Animator();
        // Idle is added first and nothing here names a default state; the tests expect it to be
        // the one that plays. Its x rises 2 units per second, so one frame moves it by 0.25.
        var idle = new AnimatorState { Name = "Idle", Loop = true };
        idle.Tracks.Add(new AnimatorTrack { Property = "localPosition.x", Curve = AnimationCurve.Linear(0, 0, 2, 4) });
        var pop = new AnimatorState { Name = "Pop" };
        pop.Tracks.Add(new AnimatorTrack { Property = "localPosition.y", Curve = AnimationCurve.Linear(0, 0, 1, 1) });
        animator.States.Add(idle);
        animator.States.Add(pop);
        // No From is given, which lets this transition leave any state. Tests that need Idle left
        // alone when "Go" is set clear the list first.
        animator.Transitions.Add(new AnimatorTransition { To = "Pop", Trigger = "Go" });
        obj.AddComponent(animator);
        return (obj, animator);
    }

    [Fact]
    public void Default_state_plays_and_loops_on_game_time()
    {
        (SceneObject obj, Animator a) = Build();
        _host.Step(4); // 0.5 s
        Assert.Equal("Idle", a.CurrentStateName);
        // 4 frames x 0.125 s = 0.5 s, at 2 units per second.
        Assert.Equal(1f, obj.Transform.LocalPosition.X, 4);
        _host.Step(12); // 2.0 s: one full pass, back to the start of the range
        // The normalized time reads 1 here, not 0, although the sampled x has already wrapped to
        // the start.
        Assert.Equal(1f, a.NormalizedTime, 4);
        Assert.Equal(0f, obj.Transform.LocalPosition.X, 4);
        _host.Step(2); // 2.25 s
        Assert.Equal(0.5f, obj.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Trigger_starts_its_transition_once_and_is_consumed()
    {
        (SceneObject obj, Animator a) = Build();
        _host.Step();
        a.SetTrigger("Go");
        Assert.True(a.IsTriggerSet("Go"));
        _host.Step();
        Assert.Equal("Pop", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("Go"));
        // Still 0 after a whole step: the frame that takes the transition does not also advance
        // Pop.
        Assert.Equal(0f, obj.Transform.LocalPosition.Y, 4);
        _host.Step(4);
        Assert.Equal(0.5f, obj.Transform.LocalPosition.Y, 4);
        _host.Step(20); // a state that does not loop holds its end
        Assert.Equal(1f, obj.Transform.LocalPosition.Y, 4);
        // 24 frames after entry is 3 s in a state 1 s long. The sampled value stops at the curve's
        // end, but the normalized time goes on past 1.
        Assert.True(a.NormalizedTime > 1f);
    }

    [Fact]
    public void Trigger_that_no_transition_uses_stays_set_and_reset_clears_it()
    {
        (_, Animator a) = Build();
        // Without this, Build's any-state transition would consume the trigger on the next step.
        a.Transitions.Clear();
        _host.Step();
        a.SetTrigger("Go");
        _host.Step(3);
        Assert.True(a.IsTriggerSet("Go"));
        Assert.Equal("Idle", a.CurrentStateName);
        a.ResetTrigger("Go");
        Assert.False(a.IsTriggerSet("Go"));
    }

    [Fact]
    public void Transition_from_a_named_state_only_leaves_that_state()
    {
        (_, Animator a) = Build();
        a.Transitions.Clear();
        // Idle is playing, so a From of "Pop" does not match. The trigger must survive as well:
        // only a transition that is taken uses it up.
        a.Transitions.Add(new AnimatorTransition { From = "Pop", To = "Idle", Trigger = "Go" });
        _host.Step();
        a.SetTrigger("Go");
        _host.Step();
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.True(a.IsTriggerSet("Go"));
    }

    [Fact]
    public void Exit_time_transition_fires_when_the_state_passes_it()
    {
        (_, Animator a) = Build();
        a.Transitions.Add(new AnimatorTransition { From = "Pop", To = "Idle", ExitTime = 1f });
        _host.Step();
        a.SetTrigger("Go");
        // The first of the 8 steps only enters Pop at time 0, which leaves 7 x 0.125 = 0.875,
        // short of the exit time. The next step reaches exactly 1 and that is enough to leave.
        _host.Step(8); // 7 frames into Pop: 0.875
        Assert.Equal("Pop", a.CurrentStateName);
        _host.Step();
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void Play_jumps_at_the_next_evaluation_to_the_given_normalized_time()
    {
        (SceneObject obj, Animator a) = Build();
        _host.Step();
        a.Play("Pop", 0, 0.25f);
        // Play has been called but not yet evaluated, so the old state is still reported.
        Assert.Equal("Idle", a.CurrentStateName);
        _host.Step();
        Assert.Equal("Pop", a.CurrentStateName);
        Assert.Equal(0.25f, a.NormalizedTime, 5);
        Assert.Equal(0.25f, obj.Transform.LocalPosition.Y, 4);
        Assert.Equal(0.25f, a.GetCurrentStateInfo(0).NormalizedTime, 5);
        Assert.True(a.GetCurrentStateInfo().IsName("Pop"));
    }

    [Fact]
    public void Play_of_the_playing_state_keeps_its_time_unless_a_time_is_given()
    {
        (_, Animator a) = Build();
        _host.Step(4); // Idle at 0.5 s of 2
        a.Play("Idle");
        _host.Step();
        // The time ran on through the call: 5 frames are 0.625 s, and 0.625 / 2 = 0.3125. A
        // restart would have given 0 or one frame's worth.
        Assert.Equal(0.3125f, a.NormalizedTime, 5);
        // The state is also found under its layer-qualified name with layer -1. The explicit time
        // 0 is what makes this call restart a state that is already playing.
        a.Play("Base Layer.Idle", -1, 0f);
        _host.Step();
        Assert.Equal(0f, a.NormalizedTime, 5);
    }

    [Fact]
    public void Play_of_an_unknown_state_warns_and_changes_nothing()
    {
        (_, Animator a) = Build();
        _host.Step();
        a.Play("Nope");
        _host.Step();
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.True(_host.LogContains("no state named 'Nope'"));
    }

    [Theory]
    [InlineData(0f, 1f, AnimatorUpdateMode.Normal, 0f)]    // speed 0 freezes
    [InlineData(1f, 0f, AnimatorUpdateMode.Normal, 0f)]    // time scale 0 freezes
    [InlineData(2f, 1f, AnimatorUpdateMode.Normal, 0.5f)]  // double speed: 1 s of a 2 s state in 0.5 s
    [InlineData(1f, 0.5f, AnimatorUpdateMode.Normal, 0.125f)]
    [InlineData(1f, 0f, AnimatorUpdateMode.UnscaledTime, 0.25f)] // unscaled ignores the frozen clock
    public void Time_advance_follows_speed_time_scale_and_mode(float speed, float timeScale, AnimatorUpdateMode mode, float expectedNormalized)
    {
        (_, Animator a) = Build();
        a.Speed = speed;
        a.UpdateMode = mode;
        _host.Runtime.Clock.TimeScale = timeScale;
        // 0.5 s of real frames over Idle's 2 s gives 0.25 at normal rate; each row scales that.
        // With time scale 0.5, for example, 0.25 s / 2 = 0.125.
        _host.Step(4);
        Assert.Equal(expectedNormalized, a.NormalizedTime, 5);
    }

    [Fact]
    public void Deactivating_returns_to_the_default_state_and_clears_triggers()
    {
        (SceneObject obj, Animator a) = Build();
        a.Transitions.Add(new AnimatorTransition { To = "Pop", Trigger = "Other" });
        _host.Step();
        a.SetTrigger("Go");
        _host.Step(3);
        // No step follows before the deactivation, so this trigger is still pending when the
        // object goes inactive.
        a.SetTrigger("Other");
        Assert.Equal("Pop", a.CurrentStateName);
        obj.SetActive(false);
        // The reset happens within SetActive itself, with no step in between.
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal(0f, a.NormalizedTime);
        Assert.False(a.IsTriggerSet("Other"));
        obj.SetActive(true);
        // Had "Other" outlived the deactivation, this step would move the animator to Pop.
        _host.Step();
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void Setting_a_trigger_on_an_inactive_animator_is_ignored_with_a_warning()
    {
        (SceneObject obj, Animator a) = Build();
        _host.Step();
        obj.SetActive(false);
        a.SetTrigger("Go");
        obj.SetActive(true);
        // The trigger was dropped when it was set, not held until the object became active again.
        Assert.False(a.IsTriggerSet("Go"));
        Assert.True(_host.LogContains("trigger 'Go' ignored"));
    }

    [Fact]
    public void Animator_from_a_scene_file_drives_a_child_transform_a_colour_channel_and_a_float()
    {
        Scene scene = _host.LoadScene("Animated");
        SceneObject factory = scene.Find("/Factory")!;
        SceneObject body = factory.FindChild("Body")!;
        var tint = body.GetComponent<Tint>()!;
        var animator = factory.GetComponent<Animator>()!;
        _host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);
        animator.SetTrigger("Touched");
        _host.Step(); // enters Touched at time 0
        Assert.Equal(1f, body.Transform.LocalScale.Y, 4);
        Assert.Equal(1f, tint.Color.A, 4);
        _host.Step(2); // 0.25 s: the stepped alpha has jumped, the other channels are untouched
        Assert.Equal(1.5f, body.Transform.LocalScale.Y, 4);
        Assert.Equal(0f, tint.Color.A, 4);
        // Green keeps Tint's starting 0.4, which shows that driving alpha did not overwrite the
        // whole colour.
        Assert.Equal(0.4f, tint.Color.G, 4);
        Assert.Equal(0.25f, tint.FillAmount, 4);
        _host.Step(2);
        Assert.Equal(2f, body.Transform.LocalScale.Y, 4);
        Assert.Equal(1f, body.Transform.LocalScale.X, 4);
    }

    [Theory]
    [InlineData("Level", "7")]
    [InlineData("Offset.y", "<1, 7>")]
    [InlineData("Offset.X", "<7, 2>")]
    [InlineData("Mix.w", "<1, 2, 3, 7>")]
    [InlineData("Mix.z", "<1, 2, 7, 4>")]
    [InlineData("Tone.r", "ColorRgba { R = 7, G = 0.2, B = 0.3, A = 0.4 }")]
    [InlineData("Tone.B", "ColorRgba { R = 0.1, G = 0.2, B = 7, A = 0.4 }")]
    [InlineData("Tone.a", "ColorRgba { R = 0.1, G = 0.2, B = 0.3, A = 7 }")]
    [InlineData("Drift.z", "<1, 2, 7>")] // a field
    [InlineData("level", "7")] // names match in any case when no member matches exactly
    public void A_track_sets_its_one_channel_and_leaves_the_others(string property, string expected)
    {
        Scene scene = _host.Runtime.CreateScene("Test");
        SceneObject obj = scene.CreateObject("Meter");
        var gauge = obj.AddComponent<Gauge>();
        var animator = new Animator();
        var state = new AnimatorState { Name = "Hold" };
        // Both keys are 7, so the expected value does not depend on how many frames have run.
        state.Tracks.Add(new AnimatorTrack { Component = nameof(Gauge), Property = property, Curve = AnimationCurve.Linear(0, 7, 1, 7) });
        animator.States.Add(state);
        obj.AddComponent(animator);
        _host.Step(2);
        // "Offset.y" gives "Offset"; a name without a dot, such as "Level", comes back whole.
        string member = property.Split('.')[0];
        object? value = member switch
        {
            "Level" or "level" => gauge.Level,
            "Offset" => gauge.Offset,
            "Mix" => gauge.Mix,
            "Tone" => gauge.Tone,
            _ => gauge.Drift,
        };
        // The whole value is compared as text, so a disturbed neighbour fails the row too. The
        // invariant culture keeps the decimal point the same on every machine.
        Assert.Equal(expected, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
        // A track that could not be bound would be reported in the log, so no line there may
        // mention the component.
        Assert.False(_host.LogContains("Gauge"));
    }

    [Fact]
    public void Copies_animate_their_own_objects_with_their_own_data()
    {
        (SceneObject original, Animator a) = Build();
        // The copy is made before any step, so both animators start at time 0 and can be compared
        // after the same 4 frames.
        SceneObject copy = SceneManager.Instantiate(original);
        var b = copy.GetComponent<Animator>()!;
        Assert.NotSame(a.States[0], b.States[0]);
        // The copy's line goes down instead of up.
        b.States[0].Tracks[0].Curve.MoveKey(0, new Keyframe(0, 0, -2, -2));
        // From 0 to -4 over 2 s is a slope of -2, which the tangents repeat to keep the line
        // straight. At 0.5 s the copy is at -1 while the original is at 1; shared curves would put
        // both at the same x.
        b.States[0].Tracks[0].Curve.MoveKey(1, new Keyframe(2, -4, -2, -2));
        _host.Step(4);
        Assert.Equal(1f, original.Transform.LocalPosition.X, 4);
        Assert.Equal(-1f, copy.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Unbindable_track_is_reported_and_skipped()
    {
        (_, Animator a) = Build();
        // One track fails on its object path, the other on its channel, since a position has no w.
        // Both sit in the same state as the valid x track, which must still reach 1.
        a.States[0].Tracks.Add(new AnimatorTrack { Path = "Missing", Property = "localPosition.z", Curve = AnimationCurve.Linear(0, 0, 1, 1) });
        a.States[0].Tracks.Add(new AnimatorTrack { Property = "localPosition.w", Curve = AnimationCurve.Linear(0, 0, 1, 1) });
        _host.Step(4);
        Assert.True(_host.LogContains("no object at \"Missing\""));
        Assert.True(_host.LogContains("no float channel \"w\""));
        Assert.Equal(1f, a.SceneObject.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        (_, Animator a) = Build();
        // Warm-up: the first evaluations and the change to Pop happen before counting starts, so
        // one-time allocations there stay out of the measured frames.
        _host.Step(10);
        a.SetTrigger("Go");
        _host.Step(2);
        Allocations.AssertNone(() =>
        {
            // This counter covers only the calling thread, so allocations on other threads do not
            // enter the difference.
            long before = GC.GetAllocatedBytesForCurrentThread();
            _host.Step(100);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }, "100 frames of a playing animator");
    }
}
