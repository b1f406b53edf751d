using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Projectiles;

/// <summary>
/// Gives a pooled projectile or damager back to its pool at most once per trip out of the pool.
/// </summary>
/// <remarks>
/// This is the one place where a second return is skipped on purpose rather than treated as a fault: a damager that
/// returns its object after a hit and the projectile carrying it that returns it again on arrival are two owners of
/// one trip, and both go through here, so the pool sees exactly one return. Everywhere else the pool throws on a
/// second return. The guard re-arms when the object is handed out again.
/// </remarks>
public sealed class PooledRelease : Component, IPoolHooks
{
    private bool released;

    /// <summary>Whether the object was given back since it was last taken out.</summary>
    public bool IsReleased => released;

    void IPoolHooks.Prepare() => released = false;

    void IPoolHooks.Clean() => released = true;

    /// <summary>Returns the object to its pool, unless that already happened on this trip.</summary>
    public void Release()
    {
        if (released || IsDestroyed || GameObject.IsDestroyed)
            return;
        released = true;
        Poolable.TryPool(GameObject);
    }
}
