using System.Diagnostics;

namespace Springform.Game.Core;

/// <summary>Array growth by copying (the input is never changed) and an in-place shuffle.</summary>
public static class AppArrayExtensions
{
    public static T[] Append<T>(this T[]? array, T item, bool onStart = false)
    {
        if (array is null) return [item];
        var result = new T[array.Length + 1];
        Array.Copy(array, 0, result, onStart ? 1 : 0, array.Length);
        result[onStart ? 0 : array.Length] = item;
        return result;
    }

    /// <summary>Adds <paramref name="qtd"/> copies of <paramref name="item"/> at the start or the end.</summary>
    public static T[] AppendMany<T>(this T[]? array, T item, int qtd, bool onStart = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(qtd);
        array ??= [];
        var result = new T[array.Length + qtd];
        Array.Copy(array, 0, result, onStart ? qtd : 0, array.Length);
        Array.Fill(result, item, onStart ? 0 : array.Length, qtd);
        return result;
    }

    /// <summary>A copy with <paramref name="item"/> at <paramref name="index"/> (0 … length; length appends).</summary>
    public static T[] Insert<T>(this T[]? array, T item, int index)
    {
        if (array is null) return [item];
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, array.Length);
        var result = new T[array.Length + 1];
        Array.Copy(array, 0, result, 0, index);
        result[index] = item;
        Array.Copy(array, index, result, index + 1, array.Length - index);
        return result;
    }

    /// <summary>Shuffles in place with a fresh generator seeded from the clock (not the shared one).</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        // The high-resolution timestamp, so calls in quick succession still differ.
        long ticks = Stopwatch.GetTimestamp();
        Shuffle(list, new Random(unchecked((int)ticks ^ (int)(ticks >> 32))));
    }

    /// <summary>Fisher–Yates from the end: each step swaps the last unshuffled slot with any slot up to it.</summary>
    internal static void Shuffle<T>(IList<T> list, Random rng)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = rng.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
