using Kirvane.Engine.Mathematics;

namespace Kirvane.Game.Frame.Utils;

/// <summary>List and array helpers, including the game's own shuffle.</summary>
public static class ArrayExtensions
{
    /// <summary>
    /// As many random transpositions as the collection has elements (two indices drawn in turn from the shared
    /// generator, swapped when they differ). The draw sequence is part of the game's repeatable runs.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var n = list.Count;
        for (var k = 0; k < n; k++)
        {
            var i = Rng.Range(0, n);
            var j = Rng.Range(0, n);
            if (i != j)
            {
                (list[i], list[j]) = (list[j], list[i]);
            }
        }
    }

    public static T GetRandom<T>(this IList<T> list) => list[Rng.Range(0, list.Count)];

    public static T? GetLast<T>(this IList<T> list) => list.Count > 0 ? list[^1] : default;

    public static T Dequeue<T>(this IList<T> list)
    {
        var first = list[0];
        list.RemoveAt(0);
        return first;
    }

    /// <summary>Whether one of the first <paramref name="length"/> entries is that very object.</summary>
    public static bool ContainsElement<T>(this T[] array, T element, int length)
        where T : class
    {
        var n = Math.Min(length, array.Length);
        for (var i = 0; i < n; i++)
        {
            if (ReferenceEquals(array[i], element))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A uniformly chosen element of <paramref name="items"/> not in <paramref name="excludedItems"/>, or none.</summary>
    public static T? RandomElement<T>(this IList<T> items, ICollection<T> excludedItems)
    {
        var count = 0;
        foreach (var item in items)
        {
            if (!excludedItems.Contains(item))
            {
                count++;
            }
        }

        if (count == 0)
        {
            return default;
        }

        var pick = Rng.Range(0, count);
        foreach (var item in items)
        {
            if (!excludedItems.Contains(item) && pick-- == 0)
            {
                return item;
            }
        }

        return default;
    }
}
