using System.Globalization;

namespace Springform.Game.Core;

public static class AppIntExtensions
{
    /// <summary>At least two digits: 7 gives "07", 12 gives "12", −3 gives "-03".</summary>
    public static string IntToTwoDigits(this int n) => n.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>A number from 0 up to <paramref name="n"/> (excluded), from the shared generator.</summary>
    public static int Random(this int n) => AppRandom.Range(n);

    /// <summary>A number from 0 to <paramref name="f"/> (both included), from the shared generator.</summary>
    public static float Random(this float f) => AppRandom.Range(f);
}
