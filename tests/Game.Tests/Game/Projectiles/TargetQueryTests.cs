using System.Numerics;
using Vantorra.Engine.Physics;
using Vantorra.Game.Actors;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Tests.Game.Towers;

namespace Vantorra.Game.Tests.Game.Projectiles;

public class TargetQueryTests : HostedTest
{
    [Fact]
    public void An_area_query_appends_each_target_once_in_the_worlds_order_and_again_in_the_next_query()
    {
        var first = TowerArena.Enemy(new Vector2(0.5f, 0f));
        var twoBodies = TowerArena.Enemy(new Vector2(-0.5f, 0f));
        // A second body on the same target: its colliders are found twice, the target taken once.
        twoBodies.GameObject.AddComponent<CircleCollider>().Radius = 0.3f;
        var far = TowerArena.Enemy(new Vector2(9f, 0f));
        var results = new List<Targetable> { first };

        // What the list held before stays and does not count as found.
        int found = TargetQuery.OverlapCircle(Vector2.Zero, 1f, TowerArena.ENEMY_MASK, results);
        Assert.Equal(2, found);
        Assert.Equal(new Targetable[] { first, first, twoBodies }, results);

        // The box tells how many colliders it found, the bodies of one target each counted.
        results.Clear();
        Assert.Equal(3, TargetQuery.OverlapBox(Vector2.Zero, new Vector2(2f, 2f), 0f, TowerArena.ENEMY_MASK, results));
        Assert.Equal(new Targetable[] { first, twoBodies }, results);
        Assert.DoesNotContain(far, results);
    }
}
