using System.Numerics;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Projectiles;

/// <summary>Straight flight to a fixed point, shared by the home-base shot and the health pack.</summary>
internal static class HomingFlight
{
    /// <summary>Moves toward the point by at most the step, never past it.</summary>
    public static void Step(Transform transform, Vector2 point, float step)
    {
        var from = transform.Position2D;
        var delta = point - from;
        float length = delta.Length();
        transform.Position2D = length <= step ? point : from + delta / length * step;
    }

    public static void Release(Component c)
    {
        var release = c.GetComponent<PooledRelease>() ?? c.GameObject.AddComponent<PooledRelease>();
        release.Release();
    }
}
