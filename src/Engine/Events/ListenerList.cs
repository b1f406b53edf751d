using System.Runtime.InteropServices;

namespace Vantorra.Engine.Events;

/// <summary>
/// The listeners of an event with two arguments, kept in a list: the backing store of an event whose listeners come
/// and go every frame.
/// </summary>
/// <remarks>
/// <para>PERF: a plain C# event combines delegates, so every subscription to an event that already has a listener
/// allocates a new delegate and its invocation list. Here adding and removing allocate nothing once the list has
/// grown; give each listener one cached delegate (a field holding the bound method) so equal listeners are found.</para>
/// <para>It behaves as a delegate event: listeners run in the order they were added; one added twice runs twice;
/// removing drops its last addition and ignores one never added; a raise calls the listeners present when it began,
/// even those removed during it, and none added during it; an exception stops the raise and reaches the caller.
/// A combined delegate is kept as one listener and is removed only as a whole.</para>
/// </remarks>
public sealed class ListenerList<T1, T2>
{
    private readonly List<Action<T1, T2>> listeners;
    // PERF: each listener's target beside it. Two equal delegates have the same target, so a removal asks only the
    // listeners of the same target whether they equal the one removed: a unit in many ranges has as many listeners,
    // and each range leaving it removes its own.
    private readonly List<object?> targets;

    public ListenerList()
        : this(0)
    {
    }

    /// <summary>A list with room for <paramref name="capacity"/> listeners before it first grows.</summary>
    public ListenerList(int capacity)
    {
        listeners = new List<Action<T1, T2>>(capacity);
        targets = new List<object?>(capacity);
    }

    public int Count => listeners.Count;

    /// <summary>Adds a listener; null is ignored.</summary>
    public void Add(Action<T1, T2>? listener)
    {
        if (listener == null)
            return;
        listeners.Add(listener);
        targets.Add(listener.Target);
    }

    /// <summary>Removes the last addition of an equal listener; returns whether there was one.</summary>
    public bool Remove(Action<T1, T2>? listener)
    {
        if (listener == null)
            return false;
        object? target = listener.Target;
        var listed = CollectionsMarshal.AsSpan(listeners);
        var targetOf = CollectionsMarshal.AsSpan(targets);
        for (int i = listed.Length - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(listed[i], listener) && (!ReferenceEquals(targetOf[i], target) || !listed[i].Equals(listener)))
                continue;
            listeners.RemoveAt(i);
            targets.RemoveAt(i);
            return true;
        }

        return false;
    }

    public void Clear()
    {
        listeners.Clear();
        targets.Clear();
    }

    /// <summary>Calls every listener present now, in order.</summary>
    public void Raise(T1 first, T2 second)
    {
        int n = listeners.Count;
        if (n == 0)
            return;
        if (n == 1)
        {
            listeners[0](first, second);
            return;
        }

        // A copy, so listeners may add and remove (themselves or others) while the raise walks it.
        var snapshot = takeSnapshot(n);
        try
        {
            listeners.CopyTo(snapshot);
            for (int i = 0; i < n; i++)
                snapshot[i](first, second);
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            snapshots!.Push(snapshot);
        }
    }

    // PERF: the copies of the raises under way on this thread, kept for the next raises (one per level of raises
    // inside raises). Not the shared array pool: that one gives its arrays up after a full collection or a while
    // unused, and a battle's next death would then make one.
    [ThreadStatic]
    private static Stack<Action<T1, T2>[]>? snapshots;

    /// <summary>A free copy with room for n listeners (and for the whole room of this list), made only when none is free or large enough.</summary>
    private Action<T1, T2>[] takeSnapshot(int n)
    {
        var free = snapshots ??= new Stack<Action<T1, T2>[]>();
        if (free.Count > 0 && free.Peek().Length >= n)
            return free.Pop();
        if (free.Count > 0)
            free.Pop(); // outgrown: a larger one takes its place
        return new Action<T1, T2>[Math.Max(n, listeners.Capacity)];
    }
}
