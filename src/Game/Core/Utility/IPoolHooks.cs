namespace Vantorra.Core.Utility;

/// <summary>
/// The paired hooks of a pooled object. A pool calls <see cref="Prepare"/> on every hand-out and <see cref="Clean"/>
/// on every return, so each trip out of the pool starts from the same state and leaves nothing behind.
/// </summary>
/// <remarks>
/// <para>What <see cref="Clean"/> undoes is exactly what the trip may have changed: references to other objects (an
/// attacker, a target, a callback), flags of the trip and looks the trip changed. What the caller sets up for each
/// use (position, values, timers) stays the caller's job.</para>
/// <para><see cref="Prepare"/> runs before the reset action and before the object is activated, so its enable hooks
/// see the prepared state; <see cref="Clean"/> runs after the object was deactivated, so its disable hooks still
/// see the state of the trip.</para>
/// <para>On a scene object, the hooks of every component on the copy's root object are run by its
/// <see cref="Poolable"/>, in component order. A plain copy (no pool manager, or no marker) starts fresh and is
/// destroyed at its end, so it never sees either hook.</para>
/// </remarks>
public interface IPoolHooks
{
    /// <summary>The object is being handed out: reset what a previous trip may have left.</summary>
    void Prepare();

    /// <summary>The object is back in its pool: drop references and undo what the trip changed.</summary>
    void Clean();
}
