using System.Numerics;

namespace Vantorra.Engine.Physics;

/// <summary>A rectangle collider that turns with its object: <see cref="Size"/> along the object's local axes, scaled by its world scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 size = Vector2.One;

    /// <summary>Width and height in the object's local units (1 x 1 by default); each zero or more.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || value.X < 0 || value.Y < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box size must be finite, with no negative side.");
            size = value;
            shapeChanged();
        }
    }

    internal override void ComputeShape(in Matrix3x2 m, out Shape shape)
    {
        // A mirrored object keeps the same rectangle, so only the direction of the x axis and the lengths matter.
        var axisX = scaledAxis(new Vector2(m.M11, m.M12), out float sx);
        scaledAxis(new Vector2(m.M21, m.M22), out float sy);
        shape = Shape.Box(Vector2.Transform(Offset, m), axisX, new Vector2(size.X * sx * 0.5f, size.Y * sy * 0.5f));
    }
}
