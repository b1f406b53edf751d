using System.Runtime.InteropServices;

namespace Vantorra.Engine.Events;

/// <summary>
/// The listeners of an event with no arguments, kept in a list: the backing store of an event whose listeners are
/// joined again and again (a pooled unit's health bar and skills at each of its lives).
/// </summary>
/// <remarks>
/// <para>PERF: a plain C# event combines delegates, so every subscription to an event that already has a listener
/// allocates a new delegate and its invocation list. Here adding and removing allocate nothing once the list has
/// grown; give each listener one cached delegate (a field holding the bound method) so equal listeners are found.</para>
/// <para>It behaves as a delegate event, as <see cref="ListenerList{T1, T2}"/> does: listeners run in the order they
/// were added; one added twice runs twice; removing drops its last addition and ignores one never added; a raise calls
/// the listeners present when it began, even those removed during it, and none added during it; an exception stops
/// the raise and reaches the caller. A combined delegate is kept as one listener and is removed only as a whole.</para>
/// </remarks>
public sealed class ActionListenerList
{
    private readonly List<Action> listeners;

    public ActionListenerList()
        : this(0)
    {
    }

    /// <summary>A list with room for <paramref name="capacity"/> listeners before it first grows.</summary>
    public ActionListenerList(int capacity)
    {
        listeners = new List<Action>(capacity);
    }

    public int Count => listeners.Count;

    /// <summary>Adds a listener; null is ignored.</summary>
    public void Add(Action? listener)
    {
        if (listener != null)
            listeners.Add(listener);
    }

    /// <summary>Removes the last addition of an equal listener; returns whether there was one.</summary>
    public bool Remove(Action? listener)
    {
        if (listener == null)
            return false;
        var listed = CollectionsMarshal.AsSpan(listeners);
        for (int i = listed.Length - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(listed[i], listener) && !listed[i].Equals(listener))
                continue;
            listeners.RemoveAt(i);
            return true;
        }

        return false;
    }

    public void Clear() => listeners.Clear();

    /// <summary>Calls every listener present now, in order.</summary>
    public void Raise()
    {
        int n = listeners.Count;
        if (n == 0)
            return;
        if (n == 1)
        {
            listeners[0]();
            return;
        }

        // A copy, so listeners may add and remove (themselves or others) while the raise walks it.
        var snapshot = takeSnapshot(n);
        try
        {
            listeners.CopyTo(snapshot);
            for (int i = 0; i < n; i++)
                snapshot[i]();
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            snapshots!.Push(snapshot);
        }
    }

    // PERF: the copies of the raises under way on this thread, kept for the next raises (one per level of raises
    // inside raises); see ListenerList{T1, T2} for why not the shared array pool.
    [ThreadStatic]
    private static Stack<Action[]>? snapshots;

    /// <summary>A free copy with room for n listeners (and for the whole room of this list), made only when none is free or large enough.</summary>
    private Action[] takeSnapshot(int n)
    {
        var free = snapshots ??= new Stack<Action[]>();
        if (free.Count > 0 && free.Peek().Length >= n)
            return free.Pop();
        if (free.Count > 0)
            free.Pop(); // outgrown: a larger one takes its place
        return new Action[Math.Max(n, listeners.Capacity)];
    }
}
