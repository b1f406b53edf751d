namespace Vantorra.Engine.Physics;

/// <summary>
/// Implemented by a component that wants to know when a collider of its object starts touching another collider
/// (at least one of the two being a trigger, on layers that collide).
/// </summary>
public interface ITriggerEnterHandler
{
    /// <summary>A collider of this object started touching <paramref name="other"/>.</summary>
    void OnTriggerEnter(Collider other);
}

/// <summary>Implemented by a component that wants to know when a contact of a collider of its object ends.</summary>
public interface ITriggerExitHandler
{
    /// <summary>
    /// A collider of this object stopped touching <paramref name="other"/>: they moved apart, or one of them was disabled,
    /// deactivated or destroyed (then <paramref name="other"/> may be on its way out; test it with <c>IsAlive</c>).
    /// </summary>
    void OnTriggerExit(Collider other);
}
