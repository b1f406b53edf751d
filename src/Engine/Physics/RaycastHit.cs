using System.Numerics;

namespace Vantorra.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
/// <param name="Collider">The collider hit.</param>
/// <param name="Point">The world point where the ray entered it (the origin when the ray starts inside).</param>
/// <param name="Distance">Distance from the origin to <paramref name="Point"/>, world units.</param>
public readonly record struct RaycastHit(Collider Collider, Vector2 Point, float Distance);
