using System.Runtime.CompilerServices;

namespace Vantorra.Engine.Physics;

/// <summary>Something that sorts by a pair of places in the world's order: the first side's, then the second's.</summary>
internal interface IPairOrdered
{
    long FirstOrder { get; }
    long SecondOrder { get; }
}

/// <summary>Sorts a step's events and a collider's ended contacts into pair order.</summary>
/// <remarks>PERF: made for each kind of item, so a comparison is two inline reads of the item's own places, with no
/// call through a delegate. The pairs are distinct, so any correct sort gives the one order.</remarks>
internal static class PairOrder
{
    private const int small = 16;

    public static void Sort<T>(Span<T> items) where T : struct, IPairOrdered
    {
        int depth = 2 * (int)Math.Log2(Math.Max(items.Length, 1)) + 2;
        sort(items, depth);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool less<T>(in T a, in T b) where T : struct, IPairOrdered
        => a.FirstOrder < b.FirstOrder || (a.FirstOrder == b.FirstOrder && a.SecondOrder < b.SecondOrder);

    private static void sort<T>(Span<T> items, int depth) where T : struct, IPairOrdered
    {
        while (items.Length > small)
        {
            if (depth-- == 0)
            {
                heapSort(items);
                return;
            }

            int p = partition(items);
            // The smaller side by recursion, the larger in the loop: the stack stays shallow.
            if (p < items.Length - p - 1)
            {
                sort(items[..p], depth);
                items = items[(p + 1)..];
            }
            else
            {
                sort(items[(p + 1)..], depth);
                items = items[..p];
            }
        }

        insertionSort(items);
    }

    /// <summary>Splits around the median of the first, middle and last; returns the pivot's final place.</summary>
    private static int partition<T>(Span<T> items) where T : struct, IPairOrdered
    {
        int hi = items.Length - 1, mid = hi >> 1;
        if (less(items[mid], items[0])) (items[mid], items[0]) = (items[0], items[mid]);
        if (less(items[hi], items[0])) (items[hi], items[0]) = (items[0], items[hi]);
        if (less(items[hi], items[mid])) (items[hi], items[mid]) = (items[mid], items[hi]);
        // The pivot waits just before the last (which is not below it) while the rest is split.
        (items[mid], items[hi - 1]) = (items[hi - 1], items[mid]);
        var pivot = items[hi - 1];
        int i = 0, j = hi - 1;
        while (true)
        {
            while (less(items[++i], pivot))
            {
            }

            while (less(pivot, items[--j]))
            {
            }

            if (i >= j)
                break;
            (items[i], items[j]) = (items[j], items[i]);
        }

        (items[i], items[hi - 1]) = (items[hi - 1], items[i]);
        return i;
    }

    private static void insertionSort<T>(Span<T> items) where T : struct, IPairOrdered
    {
        for (int i = 1; i < items.Length; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && less(item, items[j]))
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }

    private static void heapSort<T>(Span<T> items) where T : struct, IPairOrdered
    {
        int n = items.Length;
        for (int i = n / 2 - 1; i >= 0; i--)
            siftDown(items, i, n);
        for (int end = n - 1; end > 0; end--)
        {
            (items[0], items[end]) = (items[end], items[0]);
            siftDown(items, 0, end);
        }
    }

    private static void siftDown<T>(Span<T> items, int root, int n) where T : struct, IPairOrdered
    {
        while (true)
        {
            int child = 2 * root + 1;
            if (child >= n)
                return;
            if (child + 1 < n && less(items[child], items[child + 1]))
                child++;
            if (!less(items[root], items[child]))
                return;
            (items[root], items[child]) = (items[child], items[root]);
            root = child;
        }
    }
}
