/*
 * Compares positions and Euler angles within a tolerance, because values that pass through
 * rotations pick up float rounding errors.
 */
namespace Springform.Engine.Tests.Serialization;

internal static class TransformAssert
{
    public static void Near(Vec3 expected, Vec3 actual, float tolerance = 1e-4f)
    {
        if (Vec3.Distance(expected, actual) > tolerance) Assert.Fail($"Expected {expected}, found {actual}.");
    }

    /// <summary>Angles in degrees, compared on the circle (359.99999 is 0).</summary>
    public static void AnglesNear(Vec3 expected, Vec3 actual, float tolerance = 1e-2f)
    {
        static float Gap(float a, float b)
        {
            // The remainder drops whole turns, and the shorter way round is then taken: 359
            // against 1 gives 358, and min(358, 2) is 2.
            float d = MathF.Abs(a - b) % 360f;
            return MathF.Min(d, 360f - d);
        }
        if (Gap(expected.X, actual.X) > tolerance || Gap(expected.Y, actual.Y) > tolerance || Gap(expected.Z, actual.Z) > tolerance)
            Assert.Fail($"Expected angles {expected}, found {actual}.");
    }
}
