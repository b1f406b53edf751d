using System.Numerics;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Projectiles;

/// <summary>Turning flying objects toward a point.</summary>
public static class ProjectileAim
{
    /// <summary>The angle of the direction in degrees (atan2), -180 to 180.</summary>
    public static float AngleDegrees(Vector2 direction) => MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI);

    /// <summary>Rotates the transform about z toward the point.</summary>
    public static void Aim(Transform transform, Vector2 targetPoint)
    {
        transform.Rotation = AngleDegrees(targetPoint - transform.Position2D);
    }

    /// <summary>
    /// Rotates toward the point and mirrors vertically (scale (1, -1, 1)) when the angle lies outside -90..90 degrees,
    /// so the sprite is never upside down.
    /// </summary>
    public static void AimUpright(Transform transform, Vector2 targetPoint)
    {
        float angle = AngleDegrees(targetPoint - transform.Position2D);
        transform.Rotation = angle;
        transform.LocalScale = angle < -90f || angle > 90f ? new Vector3(1f, -1f, 1f) : Vector3.One;
    }
}
