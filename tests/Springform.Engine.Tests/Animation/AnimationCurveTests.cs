/*
 * Checks how AnimationCurve evaluates, wraps time and keeps its keys in order. The table of cases
 * feeds one theory that builds a curve from raw key rows and compares a single evaluated value.
 * The facts cover what the table cannot: the indices returned by adding and moving keys, the slope
 * a key gets when added by value, and the wrap modes of a new curve.
 */
namespace Springform.Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// As a tangent, an infinite slope of either sign makes the segment stepped: the left key's
    /// value holds until the right key's time.
    /// </summary>
    private const float Inf = float.PositiveInfinity;

    // Keys as (time, value, in, out); expected values worked out by hand from the Hermite basis.
    public static TheoryData<string, float[][], WrapMode, WrapMode, float, float> Cases => new()
    {
        { "tangents scaled by the segment length", [[0, 0, 0, 1], [2, 0, -1, 0]], WrapMode.ClampForever, WrapMode.ClampForever, 0.5f, 0.375f },
        { "flat ends, quarter way", [[0, 0, 0, 0], [1, 1, 0, 0]], WrapMode.ClampForever, WrapMode.ClampForever, 0.25f, 0.15625f },
        { "at a key time", [[0, 0, 0, 0], [1, 1, 0, 0], [2, 5, 0, 0]], WrapMode.ClampForever, WrapMode.ClampForever, 1f, 1f },
        { "stepped out-tangent holds", [[0, 0, 0, Inf], [1, 1, 0, 0]], WrapMode.ClampForever, WrapMode.ClampForever, 0.99f, 0f },
        { "stepped out-tangent jumps at the key", [[0, 0, 0, Inf], [1, 1, 0, 0]], WrapMode.ClampForever, WrapMode.ClampForever, 1f, 1f },
        { "stepped in-tangent holds", [[0, 3, 0, 0], [1, 1, -Inf, 0]], WrapMode.ClampForever, WrapMode.ClampForever, 0.5f, 3f },
        // (0,0)-(2,4) flat: 0.625 at t 0.5 and 3.375 at t 1.5, so a mirror and a repeat differ.
        { "post loop, one range on", [[0, 0, 0, 0], [2, 4, 0, 0]], WrapMode.ClampForever, WrapMode.Loop, 2.5f, 0.625f },
        { "post loop, two ranges on", [[0, 0, 0, 0], [2, 4, 0, 0]], WrapMode.ClampForever, WrapMode.Loop, 4.5f, 0.625f },
        { "post ping-pong mirrors", [[0, 0, 0, 0], [2, 4, 0, 0]], WrapMode.ClampForever, WrapMode.PingPong, 2.5f, 3.375f },
        { "post ping-pong comes back", [[0, 0, 0, 0], [2, 4, 0, 0]], WrapMode.ClampForever, WrapMode.PingPong, 4.5f, 0.625f },
        { "pre loop uses the pre mode", [[0, 0, 0, 0], [2, 4, 0, 0]], WrapMode.Loop, WrapMode.Clamp, -0.5f, 3.375f },
        { "pre ping-pong", [[0, 0, 0, 0], [2, 4, 0, 0]], WrapMode.PingPong, WrapMode.Clamp, -0.5f, 0.625f },
        { "post once holds the last value", [[0, 0, 0, 0], [2, 4, 0, 0]], WrapMode.Loop, WrapMode.Once, 3f, 4f },
        { "post clamp-forever holds", [[0, 0, 0, 0], [2, 4, 0, 0]], WrapMode.Loop, WrapMode.ClampForever, 3f, 4f },
        { "post default holds", [[0, 0, 0, 0], [2, 4, 0, 0]], WrapMode.Loop, WrapMode.Default, 3f, 4f },
        { "pre clamp holds the first value", [[0, 0, 0, 0], [2, 4, 0, 0]], WrapMode.Clamp, WrapMode.Loop, -3f, 0f },
        { "loop on a range not starting at 0", [[1, 0, 0, 0], [3, 4, 0, 0]], WrapMode.ClampForever, WrapMode.Loop, 3.5f, 0.625f },
        { "empty", [], WrapMode.Loop, WrapMode.Loop, 3f, 0f },
        { "one key, before", [[1, 7, 0, 0]], WrapMode.Loop, WrapMode.Loop, -5f, 7f },
        { "one key, after", [[1, 7, 0, 0]], WrapMode.PingPong, WrapMode.PingPong, 9f, 7f },
    };

    /// <summary>
    /// Worked example, first row: the segment is 2 long, so time 0.5 is u = 0.25. The out-tangent
    /// adds 0.140625 * 2 * 1 and the in-tangent -0.046875 * 2 * -1, together 0.375; without the
    /// factor 2 it would be half that.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluate(string name, float[][] keys, WrapMode pre, WrapMode post, float t, float expected)
    {
        // The name is there to label the row in the test output; the discard marks it as used.
        _ = name;
        var curve = new AnimationCurve { PreWrapMode = pre, PostWrapMode = post };
        // Row order is time, value, in-tangent, out-tangent. An empty row set adds no key, and
        // such a curve evaluates to 0.
        foreach (float[] k in keys) curve.AddKey(new Keyframe(k[0], k[1], k[2], k[3]));
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void Keys_stay_sorted_and_one_per_time()
    {
        var curve = new AnimationCurve();
        Assert.Equal(0, curve.AddKey(new Keyframe(2, 20)));
        Assert.Equal(0, curve.AddKey(new Keyframe(0, 0)));
        Assert.Equal(1, curve.AddKey(new Keyframe(1, 10)));
        // A time already taken is refused with -1, and the key there keeps its value of 10.
        Assert.Equal(-1, curve.AddKey(new Keyframe(1, 99)));
        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(10f, curve[1].Value);

        // Moving the first key past the last re-sorts; moving onto an occupied time is refused.
        Assert.Equal(2, curve.MoveKey(0, new Keyframe(3, 30)));
        Assert.Equal([1f, 2f, 3f], curve.Keys.Select(k => k.Time));
        // After the re-sort, index 0 is the key at time 1. The refused move must leave it in
        // place, neither overwriting the key at time 2 nor dropping one.
        Assert.Equal(-1, curve.MoveKey(0, new Keyframe(2, 0)));
        Assert.Equal(10f, curve[0].Value);
        Assert.Equal(3, curve.Length);
    }

    [Fact]
    public void AddKey_by_value_gets_the_slope_between_its_neighbours()
    {
        // The new key (1, 1) lies off the line between its neighbours, so the expected slope (4 -
        // 0) / (2 - 0) = 2 differs from the one-sided slopes 1 and 3.
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(2, 4));
        int i = curve.AddKey(1, 1);
        Assert.Equal(1, i);
        Assert.Equal(2f, curve[1].InTangent);
        Assert.Equal(2f, curve[1].OutTangent);
    }

    [Fact]
    public void A_new_curve_clamps_forever()
    {
        var curve = new AnimationCurve();
        Assert.Equal(WrapMode.ClampForever, curve.PreWrapMode);
        Assert.Equal(WrapMode.ClampForever, curve.PostWrapMode);
        // Two names for one enum value, so a curve cannot tell Once from Clamp.
        Assert.Equal(WrapMode.Once, WrapMode.Clamp);
    }
}
