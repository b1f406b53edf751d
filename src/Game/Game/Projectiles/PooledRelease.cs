using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Projectiles;

/// <summary>
/// Gives a pooled projectile or damager back to its pool at most once per trip out of the pool.
/// </summary>
/// <remarks>
/// A damager that returns its object after a hit and the projectile carrying it that returns it again on arrival
/// both go through here, so the pool sees exactly one return; the pool itself treats a second return as a fault.
/// The guard re-arms when the object is taken out again (enabled).
/// </remarks>
public sealed class PooledRelease : Component
{
    private bool released;

    /// <summary>Whether the object was given back since it was last taken out.</summary>
    public bool IsReleased => released;

    protected override void OnEnable() => released = false;

    /// <summary>Returns the object to its pool, unless that already happened on this trip.</summary>
    public void Release()
    {
        if (released || IsDestroyed || GameObject.IsDestroyed)
            return;
        released = true;
        Poolable.TryPool(GameObject);
    }
}
