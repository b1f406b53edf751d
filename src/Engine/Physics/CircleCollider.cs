using System.Numerics;

namespace Vantorra.Engine.Physics;

/// <summary>A circle collider. The world radius is <see cref="Radius"/> times the larger of the object's world x and y scales.</summary>
public sealed class CircleCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius in the object's local units (0.5 by default); zero or more.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (!float.IsFinite(value) || value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A circle radius must be a finite number of zero or more.");
            radius = value;
            shapeChanged();
        }
    }

    internal override void ComputeShape(in Matrix3x2 m, out Shape shape)
    {
        scaledAxis(new Vector2(m.M11, m.M12), out float sx);
        scaledAxis(new Vector2(m.M21, m.M22), out float sy);
        shape = Shape.Circle(Vector2.Transform(Offset, m), radius * MathF.Max(sx, sy));
    }
}
