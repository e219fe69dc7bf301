using System.Collections;
using Zubo.Engine;

namespace Zubo.Game.Core;

public static class ArrayExtensions
{
    private const int ExcludeTries = 11;

    /// <summary>A uniformly random element (drawn with <see cref="Rng"/>), or the default for an empty array.</summary>
    public static T? GetRandom<T>(this T[] array) => array.Length == 0 ? default : array[Rng.Range(0, array.Length)];

    /// <summary>A random element not equal to <paramref name="exclude"/>; after 11 failed draws, a warning and the last draw.</summary>
    public static T? GetRandom<T>(this T[] array, T exclude)
    {
        if (array.Length == 0) return default;
        var comparer = EqualityComparer<T>.Default;
        T drawn = default!;
        for (int i = 0; i < ExcludeTries; i++)
        {
            drawn = array[Rng.Range(0, array.Length)];
            if (!comparer.Equals(drawn, exclude)) return drawn;
        }
        Log.Warning("GetRandom: max tries reached");
        return drawn;
    }
}

public static class ListExtensions
{
    /// <summary>A uniformly random element (drawn with <see cref="Rng"/>), or the default for an empty list.</summary>
    public static T? GetRandom<T>(this List<T> list) => list.Count == 0 ? default : list[Rng.Range(0, list.Count)];

    /// <summary>
    /// A random element that <paramref name="exclude"/> does not contain, in at most
    /// <paramref name="maxTries"/> + 1 draws; after that, a warning and the last draw.
    /// </summary>
    public static T? GetRandom<T>(this List<T> list, ICollection<T> exclude, int maxTries)
    {
        if (list.Count == 0) return default;
        T drawn = default!;
        for (int i = 0; i <= maxTries; i++)
        {
            drawn = list[Rng.Range(0, list.Count)];
            if (!exclude.Contains(drawn)) return drawn;
        }
        Log.Warning("GetRandom: max tries reached");
        return drawn;
    }
}

public static class EnumerableExtensions
{
    /// <summary>True when the sequence is absent or has no element.</summary>
    public static bool IsNullOrEmpty(this IEnumerable? enumerable)
    {
        if (enumerable == null) return true;
        if (enumerable is ICollection collection) return collection.Count == 0;
        var enumerator = enumerable.GetEnumerator();
        try { return !enumerator.MoveNext(); }
        finally { (enumerator as IDisposable)?.Dispose(); }
    }
}
