using Vantorra.Engine.Randomness;

namespace Vantorra.Core.Utility;

/// <summary>Weighted selection, shuffles and index stepping over lists. Draws go through the shared generator.</summary>
public static class IListExtensions
{
    // The float-weight selection keeps a private stream, so its draws do not shift the shared generator's sequence.
    private static readonly GameRandom s_SharedRandom = new GameRandom(0);

    /// <summary>The element at <see cref="WeightedSelectionIndex{T}(IList{T}, int, Func{T, int})"/>.</summary>
    public static T WeightedSelection<T>(this IList<T> list, int weightSum, Func<T, int> getElementWeight)
        => list[list.WeightedSelectionIndex(weightSum, getElementWeight)];

    /// <summary>The element at <see cref="WeightedSelectionIndex{T}(IList{T}, float, Func{T, float})"/>.</summary>
    public static T WeightedSelection<T>(this IList<T> list, float weightSum, Func<T, float> getElementWeight)
        => list[list.WeightedSelectionIndex(weightSum, getElementWeight)];

    /// <summary>
    /// Draws an index with the given weights against the caller's weight sum. A sum below the real one favours the
    /// first elements; a larger one can run past the end. Elements of weight 0 are never chosen.
    /// </summary>
    /// <exception cref="ArgumentException">The sum is not positive, or the draw ran past the last element.</exception>
    /// <exception cref="InvalidOperationException">The list is empty.</exception>
    public static int WeightedSelectionIndex<T>(this IList<T> list, int weightSum, Func<T, int> getElementWeight)
    {
        if (weightSum <= 0)
            throw new ArgumentException("WeightSum should be a positive value", nameof(weightSum));

        int r = GameRandom.Shared.Range(0, weightSum);
        if (list.Count == 0)
            throw new InvalidOperationException("Cannot perform selection on an empty collection");

        for (int i = 0; i < list.Count; i++)
        {
            int w = getElementWeight(list[i]);
            if (r < w)
                return i;
            r -= w;
        }

        throw new ArgumentException("Weighted selection exceeded indexable range. Is your weightSum correct?", nameof(weightSum));
    }

    /// <inheritdoc cref="WeightedSelectionIndex{T}(IList{T}, int, Func{T, int})"/>
    /// <remarks>Draws from the private generator of this class, compared in double precision.</remarks>
    public static int WeightedSelectionIndex<T>(this IList<T> list, float weightSum, Func<T, float> getElementWeight)
    {
        if (!(weightSum > 0))
            throw new ArgumentException("WeightSum should be a positive value", nameof(weightSum));

        double r = nextDouble() * weightSum;
        if (list.Count == 0)
            throw new InvalidOperationException("Cannot perform selection on an empty collection");

        for (int i = 0; i < list.Count; i++)
        {
            double w = getElementWeight(list[i]);
            if (r < w)
                return i;
            r -= w;
        }

        throw new ArgumentException("Weighted selection exceeded indexable range. Is your weightSum correct?", nameof(weightSum));
    }

    /// <summary>A new array with the elements in random order (inside-out Fisher-Yates); the list is unchanged.</summary>
    public static T[] Shuffle<T>(this IList<T> list)
    {
        var result = new T[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            int a = GameRandom.Shared.Range(0, i + 1);
            if (a != i)
                result[i] = result[a];
            result[a] = list[i];
        }

        return result;
    }

    /// <summary>Shuffles the list in place (Fisher-Yates); fewer than two elements draw nothing.</summary>
    public static void ShuffleSelf<T>(this IList<T> list)
    {
        int n = list.Count;
        if (n < 2)
            return;
        for (int i = 0; i < n - 1; i++)
        {
            int r = GameRandom.Shared.Range(i, n);
            (list[i], list[r]) = (list[r], list[i]);
        }
    }

    /// <summary>Steps the index forward; returns whether it moved to a valid new position (wrapping to 0 when asked).</summary>
    public static bool Next<T>(this IList<T> list, ref int currentIndex, bool wrap)
    {
        int n = list.Count;
        if (n == 0)
            return false;
        currentIndex++;
        if (currentIndex < n)
            return true;
        if (wrap)
        {
            currentIndex = 0;
            return true;
        }

        currentIndex = n - 1;
        return false;
    }

    /// <summary>Steps the index back; returns whether it moved to a valid new position (wrapping to the end when asked).</summary>
    public static bool Prev<T>(this IList<T> list, ref int currentIndex, bool wrap)
    {
        int n = list.Count;
        if (n == 0)
            return false;
        currentIndex--;
        if (currentIndex >= 0)
            return true;
        if (wrap)
        {
            currentIndex = n - 1;
            return true;
        }

        currentIndex = 0;
        return false;
    }

    // [0, 1) from the top 53 bits of two draws.
    private static double nextDouble()
    {
        ulong hi = s_SharedRandom.NextUInt() >> 5;
        ulong lo = s_SharedRandom.NextUInt() >> 6;
        return ((hi << 26) + lo) * (1.0 / (1UL << 53));
    }
}
