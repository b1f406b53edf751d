using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;

namespace Vantorra.Core.Utility;

/// <summary>
/// Marks a template as pooled. Callers take copies with <see cref="TryGetPoolable{T}(Template)"/> and give them back
/// with <see cref="TryPool"/>; without the marker, or without a <see cref="PoolManager"/> in the scene, objects are
/// plainly copied and destroyed instead, so every caller works either way.
/// </summary>
/// <remarks>The pool hands out copies as they were returned: the caller re-initialises whatever it needs.</remarks>
public class Poolable : Component
{
    /// <summary>How many copies the template's pool makes when it is created.</summary>
    public int initialPoolCapacity = 10;

    /// <summary>The pool that handed out this copy; set on every hand-out.</summary>
    public Pool<Poolable>? pool;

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
        Transform.SetParent(PoolManager.instance!.Transform);
        pool!.Return(this);
    }
}
