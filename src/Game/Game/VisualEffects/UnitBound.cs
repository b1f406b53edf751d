using System.Numerics;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.VisualEffects;

/// <summary>A unit's box, against which effects are placed and scaled.</summary>
public class UnitBound : Component
{
    /// <summary>The box size of a standard unit, world units.</summary>
    public const float STANDARD_BOX_SIZE = 0.6f;

    protected BoxCollider? m_Collider;

    protected override void Awake() => m_Collider = GameObject.GetComponent<BoxCollider>();

    private BoxCollider box => m_Collider ??= GameObject.GetComponent<BoxCollider>()
        ?? throw new InvalidOperationException($"'{Name}' has a {nameof(UnitBound)} but no {nameof(BoxCollider)}.");

    /// <summary>The larger side of the box over the standard unit's box, so an effect fits the unit.</summary>
    public float scaleRatio
    {
        get
        {
            Vector2 size = box.Size;
            return MathF.Max(size.X, size.Y) / STANDARD_BOX_SIZE;
        }
    }

    /// <summary>A point on the box: pivot (-1, -1) is its lower left corner, (0, 0) its centre.</summary>
    public Vector2 GetPivotWorldPoint(Vector2 pivot)
    {
        Vector2 size = box.Size;
        return box.Offset + Transform.Position2D + new Vector2(pivot.X * size.X / 2, pivot.Y * size.Y / 2);
    }

    /// <summary>Switches the box on or off, only when its state differs.</summary>
    public void EnabledCollider(bool enabled)
    {
        if (box.Enabled != enabled)
            box.Enabled = enabled;
    }
}
