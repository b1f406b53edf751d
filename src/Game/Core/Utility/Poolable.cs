using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;

namespace Vantorra.Core.Utility;

/// <summary>
/// Marks a template as pooled. Callers take copies with <see cref="TryGetPoolable{T}(Template)"/> and give them back
/// with <see cref="TryPool"/>; without the marker, or without a <see cref="PoolManager"/> in the scene, objects are
/// plainly copied and destroyed instead, so every caller works either way.
/// </summary>
/// <remarks>
/// <para>The contract of a pooled copy: it is in use (<see cref="inUse"/>) from its hand-out to its return. On every
/// hand-out the <see cref="IPoolHooks.Prepare"/> of each component on the copy's root object runs, on every return its
/// <see cref="IPoolHooks.Clean"/>; what the hooks do not reset, the pool hands out as it was returned, and the caller
/// sets up whatever its use needs (position, parent, values).</para>
/// <para>A copy is given back once per hand-out: <see cref="TryPool"/> of a copy that is already free throws. A copy
/// that two owners may give back (a shot and the damager on it) guards its return itself.</para>
/// </remarks>
public class Poolable : Component, IPoolHooks
{
    /// <summary>How many copies the template's pool makes when it is created.</summary>
    public int initialPoolCapacity = 10;

    /// <summary>The pool that handed out this copy; set on every hand-out.</summary>
    public Pool<Poolable>? pool;

    // The hooks of the other components on this object, found when the pool makes the copy (or at the first hand-out
    // of a copy made otherwise), so a battle frame's hand-out of a fresh copy makes nothing.
    private IPoolHooks[]? m_Hooks;

    /// <summary>Whether the copy is handed out by its pool and not yet given back.</summary>
    public bool inUse { get; private set; }

    /// <summary>
    /// How many times the pool has handed the copy out. A holder that notes it at its hand-out can tell later whether
    /// the copy is still its own or has gone back and been handed to someone else.
    /// </summary>
    public int handOuts { get; private set; }

    /// <summary>
    /// A copy of the template's component T: pooled when the template is marked and a pool manager exists. Null when
    /// the copy has no T on its root object (the copy is given back at once).
    /// </summary>
    public static T? TryGetPoolable<T>(Template template) where T : class
    {
        GameObject copy = TryGetPoolable(template);
        T? component = copy.GetComponent<T>();
        if (component == null)
            TryPool(copy);
        return component;
    }

    /// <summary>A copy of the template: pooled when the template is marked and a pool manager exists, else a plain copy.</summary>
    public static GameObject TryGetPoolable(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (IsPooledTemplate(template) && PoolManager.instanceExists)
            return PoolManager.instance!.GetPoolable(template).GameObject;
        return template.Instantiate();
    }

    /// <summary>Gives a copy back to its pool, or destroys it (at the end of the frame) when it was not pooled.</summary>
    /// <exception cref="InvalidOperationException">The copy is pooled and already free (a second return).</exception>
    public static void TryPool(GameObject gameObject)
    {
        if (!gameObject.IsAlive())
            return;
        var p = gameObject.GetComponent<Poolable>();
        if (p != null && p.pool != null && PoolManager.instanceExists)
            p.Repool();
        else
            EngineObject.Destroy(gameObject);
    }

    /// <summary>Whether the template's root carries the marker.</summary>
    public static bool IsPooledTemplate(Template template)
    {
        // PERF: an index loop; a foreach over the read-only list boxes its enumerator on every hand-out.
        var components = template.Root.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (typeof(Poolable).IsAssignableFrom(components[i].Type))
                return true;
        }

        return false;
    }

    /// <summary>Moves the copy back under the pool manager (keeping its local values) and returns it to its pool.</summary>
    /// <exception cref="InvalidOperationException">The copy is already free.</exception>
    protected virtual void Repool()
    {
        // Checked before the move, so a second return leaves the free copy where it is.
        if (!inUse)
            throw new InvalidOperationException($"Trying to return an item to a pool that does not contain it: {this}, {pool}");
        Transform.SetParent(PoolManager.instance!.Transform);

        // Free from here on: a return from inside the copy's own disable hooks is a second return.
        inUse = false;
        pool!.Return(this);
    }

    void IPoolHooks.Prepare()
    {
        inUse = true;
        handOuts++;
        var hooks = m_Hooks ??= findHooks();
        for (int i = 0; i < hooks.Length; i++)
            hooks[i].Prepare();
    }

    void IPoolHooks.Clean()
    {
        inUse = false;
        var hooks = m_Hooks ??= findHooks();
        for (int i = 0; i < hooks.Length; i++)
            hooks[i].Clean();
    }

    /// <summary>Finds the hooks of the copy's components now, ahead of its first hand-out.</summary>
    internal void FindHooks() => m_Hooks ??= findHooks();

    private IPoolHooks[] findHooks()
    {
        var found = new List<IPoolHooks>();
        GameObject.GetComponents(found);
        found.Remove(this);
        return found.ToArray();
    }
}
