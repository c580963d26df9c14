namespace Springform.Game.Core;

/// <summary>
/// The game's shared random generator. It starts from a fixed seed so that a run replays the
/// same way; <see cref="Seed"/> restarts it.
/// </summary>
public static class AppRandom
{
    public const int DefaultSeed = 12345;

    // 2^24 steps: every step is an exact float fraction, and both 0 and 1 can come out.
    private const int FloatSteps = 1 << 24;

    private static Random _random = new(DefaultSeed);

    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>Uniform in 0 … <paramref name="maxExclusive"/> − 1; 0 when <paramref name="maxExclusive"/> is 0 or below.</summary>
    public static int Range(int maxExclusive) => maxExclusive <= 0 ? 0 : _random.Next(maxExclusive);

    /// <summary>Uniform from 0 to <paramref name="maxInclusive"/>, both ends included (a negative bound gives the range below 0).</summary>
    public static float Range(float maxInclusive) => _random.Next(FloatSteps + 1) / (float)FloatSteps * maxInclusive;
}
