namespace Vantorra.Core.Utility;

/// <summary>
/// A last-in-first-out store of reusable objects made by a factory. <see cref="Get()"/> hands out the most recently
/// returned element and grows the pool by exactly one when none is free; the pool never shrinks and resets nothing
/// unless given a reset action.
/// </summary>
/// <remarks>
/// <para>The contract: every element is either handed out (in use) or free. <see cref="Get()"/> marks it in use and
/// runs its <see cref="IPoolHooks.Prepare"/>; <see cref="Return"/> marks it free and runs its
/// <see cref="IPoolHooks.Clean"/>. Returning an element that is free already, or one the pool never made, throws: a
/// double return is a fault of the caller, and an object that may be given back from two places guards its own
/// return (see <c>PooledRelease</c>).</para>
/// <para>Every operation but <see cref="ReturnAll()"/> takes constant time; <see cref="ReturnAll()"/> is linear in the
/// number of elements made.</para>
/// </remarks>
public class Pool<T> where T : class
{
    /// <summary>Makes a new element.</summary>
    protected Func<T?> m_Factory;

    /// <summary>The default reset run on every <see cref="Get()"/>; optional.</summary>
    protected readonly Action<T>? m_Reset;

    /// <summary>Elements free to hand out; the last one goes first.</summary>
    protected readonly List<T> m_Available = new List<T>();

    /// <summary>Every element the pool ever made, in order of making.</summary>
    protected readonly List<T> m_All = new List<T>();

    // PERF: whether each element is handed out, by identity, so a return checks membership in constant time instead
    // of scanning both lists.
    private readonly Dictionary<T, bool> m_InUse = new Dictionary<T, bool>(ReferenceEqualityComparer.Instance);

    public Pool(Func<T?> factory)
        : this(factory, null, 0)
    {
    }

    public Pool(Func<T?> factory, int initialCapacity)
        : this(factory, null, initialCapacity)
    {
    }

    /// <exception cref="ArgumentNullException">No factory.</exception>
    public Pool(Func<T?> factory, Action<T>? reset, int initialCapacity)
    {
        m_Factory = factory ?? throw new ArgumentNullException(nameof(factory));
        m_Reset = reset;
        Grow(initialCapacity);
    }

    /// <summary>Every element made so far, handed out or free.</summary>
    public int Count => m_All.Count;

    /// <summary>Elements free to hand out.</summary>
    public int AvailableCount => m_Available.Count;

    /// <summary>Elements handed out and not yet returned.</summary>
    public int InUseCount => m_All.Count - m_Available.Count;

    /// <summary>Every element made so far (handed out or free), in order of making.</summary>
    public IReadOnlyList<T> Made => m_All;

    /// <summary>The most elements that were handed out at once so far.</summary>
    public int PeakInUseCount { get; private set; }

    /// <summary>Whether the item is this pool's and handed out.</summary>
    public bool IsInUse(T item) => m_InUse.TryGetValue(item, out bool inUse) && inUse;

    /// <summary>Takes a free element (growing by one when none is free) and runs the default reset on it.</summary>
    public virtual T Get() => Get(m_Reset);

    /// <summary>
    /// Takes a free element (growing by one when none is free), marks it in use, prepares it
    /// (<see cref="IPoolHooks.Prepare"/>) and runs the given reset on it.
    /// </summary>
    /// <exception cref="InvalidOperationException">The factory made nothing.</exception>
    public virtual T Get(Action<T>? resetOverride)
    {
        if (m_Available.Count == 0)
        {
            AddNewElement();
            if (m_Available.Count == 0)
                throw new InvalidOperationException("Failed to grow pool");
        }

        int last = m_Available.Count - 1;
        T element = m_Available[last];
        m_Available.RemoveAt(last);
        m_InUse[element] = true;
        if (InUseCount > PeakInUseCount)
            PeakInUseCount = InUseCount;
        (element as IPoolHooks)?.Prepare();
        resetOverride?.Invoke(element);
        return element;
    }

    /// <summary>Whether the pool made the item (handed out or free).</summary>
    public virtual bool Contains(T item) => m_InUse.ContainsKey(item);

    /// <summary>Gives back an element that is handed out; it is marked free and cleaned (<see cref="IPoolHooks.Clean"/>).</summary>
    /// <exception cref="InvalidOperationException">The item is not this pool's, or it is already free; the pool is unchanged.</exception>
    public virtual void Return(T item)
    {
        if (!IsInUse(item))
            throw new InvalidOperationException($"Trying to return an item to a pool that does not contain it: {item}, {this}");
        release(item);
    }

    /// <summary>Gives back every element that is handed out.</summary>
    public virtual void ReturnAll() => ReturnAll(null);

    /// <summary>Gives back every element that is handed out, in order of making, running the action on each first.</summary>
    /// <remarks>One pass over the elements made: each is looked up in constant time.</remarks>
    public virtual void ReturnAll(Action<T>? preReturn)
    {
        for (int i = 0; i < m_All.Count; i++)
        {
            T element = m_All[i];
            if (!IsInUse(element))
                continue;
            preReturn?.Invoke(element);

            // The action may have given the element back itself.
            if (IsInUse(element))
                release(element);
        }
    }

    /// <summary>Makes the given number of new free elements.</summary>
    protected void Grow(int amount)
    {
        for (int i = 0; i < amount; i++)
            AddNewElement();
    }

    protected virtual void ReturnToPoolInternal(T element) => m_Available.Add(element);

    // Marked free before it is parked, so a second return from inside its own disable hooks fails like any other.
    private void release(T element)
    {
        m_InUse[element] = false;
        ReturnToPoolInternal(element);
        (element as IPoolHooks)?.Clean();
    }

    /// <summary>Makes one element with the factory and keeps it free; returns it, or null when the factory made nothing.</summary>
    protected virtual T? AddNewElement()
    {
        T? element = m_Factory();
        if (element == null)
            return null;
        if (!m_InUse.TryAdd(element, false))
            throw new InvalidOperationException($"The factory of {this} gave {element} a second time; a factory makes a new element on every call.");
        m_All.Add(element);
        // Room for every element free at once, also when many are handed out now: their return grows nothing.
        m_Available.EnsureCapacity(m_All.Count);
        m_Available.Add(element);
        return element;
    }

    /// <summary>A factory that makes nothing, used only while a subclass installs its own.</summary>
    protected static T? DummyFactory() => null;

    internal void GrowBy(int amount) => Grow(amount);

    /// <summary>The element made last, or null.</summary>
    internal T? LastMade => m_All.Count > 0 ? m_All[^1] : null;

    public override string ToString() => $"{GetType().Name} ({m_Available.Count} of {m_All.Count} free)";
}
