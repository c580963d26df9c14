using Springform.Engine;

namespace Springform.Game.Core;

/// <summary>
/// The game's random generator, one per runtime. It starts from a fixed seed so that a run replays
/// the same way; <see cref="Seed"/> restarts it.
/// </summary>
public static class AppRandom
{
    public const int DefaultSeed = 12345;

    // 2^24 steps: every step is an exact float fraction, and both 0 and 1 can come out.
    private const int FloatSteps = 1 << 24;

    private static Generator G => Runtime.Current.Service<Generator>();

    public static void Seed(int seed) => G.Random = new Random(seed);

    /// <summary>Uniform in 0 … <paramref name="maxExclusive"/> − 1; 0 when <paramref name="maxExclusive"/> is 0 or below.</summary>
    public static int Range(int maxExclusive) => maxExclusive <= 0 ? 0 : G.Random.Next(maxExclusive);

    /// <summary>Uniform from 0 to <paramref name="maxInclusive"/>, both ends included (a negative bound gives the range below 0).</summary>
    public static float Range(float maxInclusive) => G.Random.Next(FloatSteps + 1) / (float)FloatSteps * maxInclusive;

    private sealed class Generator
    {
        public Random Random = new(DefaultSeed);
    }
}
