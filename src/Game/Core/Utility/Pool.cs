namespace Vantorra.Core.Utility;

/// <summary>
/// A last-in-first-out store of reusable objects made by a factory. <see cref="Get()"/> hands out the most recently
/// returned element and grows the pool by exactly one when none is free; the pool never shrinks and resets nothing
/// unless given a reset action.
/// </summary>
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

    /// <summary>Takes a free element (growing by one when none is free) and runs the default reset on it.</summary>
    public virtual T Get() => Get(m_Reset);

    /// <summary>Takes a free element (growing by one when none is free) and runs the given reset on it.</summary>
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
        resetOverride?.Invoke(element);
        return element;
    }

    /// <summary>Whether the pool made the item (handed out or free).</summary>
    public virtual bool Contains(T item) => m_All.Contains(item);

    /// <summary>Gives back an element that is handed out.</summary>
    /// <exception cref="InvalidOperationException">The item is not this pool's, or it is already free.</exception>
    public virtual void Return(T item)
    {
        if (m_All.Contains(item) && !m_Available.Contains(item))
        {
            ReturnToPoolInternal(item);
            return;
        }

        throw new InvalidOperationException($"Trying to return an item to a pool that does not contain it: {item}, {this}");
    }

    /// <summary>Gives back every element that is handed out.</summary>
    public virtual void ReturnAll() => ReturnAll(null);

    /// <summary>Gives back every element that is handed out, in order of making, running the action on each first.</summary>
    public virtual void ReturnAll(Action<T>? preReturn)
    {
        for (int i = 0; i < m_All.Count; i++)
        {
            T element = m_All[i];
            if (m_Available.Contains(element))
                continue;
            preReturn?.Invoke(element);
            ReturnToPoolInternal(element);
        }
    }

    /// <summary>Makes the given number of new free elements.</summary>
    protected void Grow(int amount)
    {
        for (int i = 0; i < amount; i++)
            AddNewElement();
    }

    protected virtual void ReturnToPoolInternal(T element) => m_Available.Add(element);

    /// <summary>Makes one element with the factory and keeps it free; returns it, or null when the factory made nothing.</summary>
    protected virtual T? AddNewElement()
    {
        T? element = m_Factory();
        if (element == null)
            return null;
        m_All.Add(element);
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
