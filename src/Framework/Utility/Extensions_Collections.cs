using Tinmarsh.Engine.Runtime;

namespace Tinmarsh.Orrery.Common.Utility;

public static partial class Extensions
{
    /// <summary>The index after <paramref name="currentIndex"/>, wrapping to 0; the list must not be empty.</summary>
    public static int GetNextIndexCircular<T>(this IReadOnlyList<T> list, int currentIndex) => (currentIndex + 1) % list.Count;

    /// <summary>A uniform index in [0, count) from the engine's shared generator.</summary>
    public static int GetRandomIndex<T>(this IReadOnlyList<T> list) => EngineRandom.Range(0, list.Count);

    /// <summary>A uniformly drawn element; fails on an empty list.</summary>
    public static T GetRandomItem<T>(this IReadOnlyList<T> list) => list[list.GetRandomIndex()];

    /// <summary>Removes the last element and returns it; fails on an empty list.</summary>
    public static T PopLast<T>(this List<T> list)
    {
        var last = list[^1];
        list.RemoveAt(list.Count - 1);
        return last;
    }

    /// <summary>Removes elements from the end until at most <paramref name="keepLength"/> are left.</summary>
    public static void TrimEnd<T>(this List<T> list, int keepLength)
    {
        if (list.Count > keepLength)
        {
            var keep = Math.Max(keepLength, 0);
            list.RemoveRange(keep, list.Count - keep);
        }
    }

    /// <summary>
    /// The elements in ascending order of their default comparison; equal elements keep their order. Called as
    /// <c>Extensions.Order(x)</c>: as an extension it would clash with the standard library's own <c>Order</c>.
    /// </summary>
    public static IEnumerable<T> Order<T>(IEnumerable<T> source) => source.OrderBy(static x => x);

    /// <summary>True when both sequences hold the same elements the same number of times, in any order.</summary>
    public static bool HasSameElementsWith<T>(this IEnumerable<T> first, IEnumerable<T> second) => Order(first).SequenceEqual(Order(second));

    /// <summary>The elements that are set, in order, evaluated lazily.</summary>
    public static IEnumerable<T> WhereNotNull<T>(this IEnumerable<T?> source)
        where T : class
    {
        foreach (var item in source)
        {
            if (item is not null)
            {
                yield return item;
            }
        }
    }

    /// <summary>
    /// The same <paramref name="item"/> <paramref name="count"/> times, lazily; throws <see
    /// cref="ArgumentOutOfRangeException"/> for a negative count.
    /// </summary>
    public static IEnumerable<T> Repeat<T>(this T item, int count) => Enumerable.Repeat(item, count);

    /// <summary>Lets a key-value pair be taken apart as <c>var (key, value) = pair</c>.</summary>
    public static void Deconstruct<TKey, TValue>(this KeyValuePair<TKey, TValue> pair, out TKey key, out TValue value)
    {
        key = pair.Key;
        value = pair.Value;
    }
}
