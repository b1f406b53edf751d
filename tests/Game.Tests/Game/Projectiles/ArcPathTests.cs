/*
 * Checks the curved flight of a shot: ArcPath.Begin picks the arc height from the distance, and
 * repeated Step calls return the curved position while VirtualLinearPosition follows the straight
 * line.
 */
using System.Numerics;
using Vantorra.Game.Projectiles;

namespace Vantorra.Game.Tests.Game.Projectiles;

public class ArcPathTests
{
    /// <summary>
    /// The threshold of 2 belongs to the high arc: 1.99 gives 0.1 and exactly 2 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.1f)]
    [InlineData(1.99f, 0.1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(4f, 0.5f)]
    public void Short_shots_use_the_low_arc(float distance, float expectedHeight)
    {
        var path = ArcPath.Begin(Vector2.Zero, new Vector2(distance, 0f), 1, ArcPath.DEFAULT_DISTANCE_THRESHOLD, 0.1f, 0.5f);
        Assert.Equal(expectedHeight, path.ArcHeight);
    }

    [Fact]
    public void A_sideways_shot_lifts_by_the_arc_height_at_the_middle_and_lands_on_the_line()
    {
        var target = new Vector2(4f, 0f);
        var path = ArcPath.Begin(Vector2.Zero, target, 1, 2f, 0.1f, 0.5f);
        float highest = 0f;
        Vector2 last = Vector2.Zero;
        // Forty steps of 0.1 cover the 4 units to the target, so the last position is the landing
        // point.
        for (int i = 0; i < 40; i++)
        {
            last = path.Step(target, 0.1f);
            highest = MathF.Max(highest, last.Y);
        }

        Assert.InRange(highest, 0.45f, 0.5f);
        Assert.Equal(4f, path.VirtualLinearPosition.X, 3);
        Assert.Equal(0f, last.Y, 2);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_near_vertical_shot_bulges_slightly_toward_the_turrets_facing(int facing)
    {
        var target = new Vector2(0f, 4f);
        var path = ArcPath.Begin(Vector2.Zero, target, facing, 2f, 0.1f, 0.5f);
        float sideways = 0f;
        // Twenty steps of 0.1 stop at 2 of 4 units, the middle, where the bulge is widest.
        for (int i = 0; i < 20; i++)
            sideways = path.Step(target, 0.1f).X;

        // k = d.y × facing is above 0.75, so it is cut to a tenth: a bulge of at most 0.05 units.
        Assert.Equal(facing, MathF.Sign(sideways));
        Assert.InRange(MathF.Abs(sideways), 0.01f, 0.05f);
    }
}
