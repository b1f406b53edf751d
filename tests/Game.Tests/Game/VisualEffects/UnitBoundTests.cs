/*
 * Checks how UnitBound works out its scale ratio and pivot points from the BoxCollider on the same
 * object, and how it switches that box. The helper unit builds the object on the host that
 * HostedTest provides.
 */
using System.Numerics;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Tests.Game.VisualEffects;

public class UnitBoundTests : HostedTest
{
    /// <summary>
    /// The object stays inactive until the box has its size and offset, so UnitBound becomes active
    /// with the final values in place.
    /// </summary>
    private UnitBound unit(Vector2 size, Vector2 offset, Vector2 position)
    {
        var go = new GameObject("unit", active: false);
        go.Transform.Position2D = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Offset = offset;
        var bound = go.AddComponent<UnitBound>();
        go.SetActive(true);
        return bound;
    }

    /// <summary>
    /// The standard side is 0.6, so a box of 0.3 by 0.9 gives 0.9 / 0.6 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 0.6f, 2f)]
    [InlineData(0.6f, 0.6f, 1f)]
    [InlineData(0.3f, 0.9f, 1.5f)]
    public void Scale_ratio_is_the_larger_side_over_the_standard_box(float w, float h, float ratio)
        => Assert.Equal(ratio, unit(new Vector2(w, h), Vector2.Zero, Vector2.Zero).scaleRatio, 4);

    /// <summary>
    /// A pivot runs from -1 to 1 across the box with 0 at its centre: size (1, 2) and pivot (1, 1)
    /// give (0.5, 1).
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f, 1f)]
    [InlineData(-1f, -1f, -0.5f, -1f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void Pivot_points_lie_on_the_box(float px, float py, float x, float y)
        => Assert.Equal(new Vector2(x, y), unit(new Vector2(1, 2), Vector2.Zero, Vector2.Zero).GetPivotWorldPoint(new Vector2(px, py)));

    /// <summary>
    /// Position, offset and half size add up: x is 3 + 0 + 0.5 and y is 3 + 1 + 1.
    /// </summary>
    [Fact]
    public void Pivot_points_follow_the_object_and_the_box_offset()
        => Assert.Equal(new Vector2(3.5f, 5f), unit(new Vector2(1, 2), new Vector2(0, 1), new Vector2(3, 3)).GetPivotWorldPoint(new Vector2(1, 1)));

    [Fact]
    public void Enabled_collider_switches_the_box()
    {
        var b = unit(Vector2.One, Vector2.Zero, Vector2.Zero);
        b.EnabledCollider(false);
        Assert.False(b.GameObject.GetComponent<BoxCollider>()!.Enabled);
        b.EnabledCollider(true);
        Assert.True(b.GameObject.GetComponent<BoxCollider>()!.Enabled);
    }
}
