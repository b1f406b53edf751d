/*
 * Runs a finder through a whole wave and compares it with plain geometry after the frames. Eight
 * enemies, taken from one template, walk from x = -8 to x = 8 along y = 0 past a tower at (0, 1).
 * The acquiredTarget handler checks each choice at the moment it is made, inside Host.Step, while
 * the loop checks the listing between steps. Both share the range and the counters, and the
 * counters prove at the end that the checks had something to work on.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Demo;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Enemies;
using Vantorra.Game.Nodes;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Tests.Game.Towers;

/// <summary>
/// Enemies walk a straight path past a finder whose range grows and then shrinks while they pass. At every frame the
/// finder's list holds exactly the enemies inside its circle, and every choice it makes is the nearest, the farthest
/// or (by the random pick) one of the listed enemies.
/// </summary>
public class TargetterScenarioTests : HostedTest
{
    public enum Choice
    {
        Nearest,
        Farthest,
        Random,
    }

    /// <summary>
    /// Shared by the enemy template and the expected border, which must agree for the listing check
    /// to hold.
    /// </summary>
    private const float enemy_radius = 0.2f;

    [Theory]
    [InlineData(Choice.Nearest)]
    [InlineData(Choice.Farthest)]
    [InlineData(Choice.Random)]
    public void The_finder_follows_enemies_in_and_out_of_a_changing_range(Choice choice)
    {
        new GameObject("Pools").AddComponent<PoolManager>();
        var start = node(new Vector2(-8, 0));
        start.nextNode = node(new Vector2(8, 0));

        // Stays inactive until its collider and search option are in place, so the finder never
        // wakes half configured.
        var tower = new GameObject("Tower", active: false);
        tower.Transform.Position2D = new Vector2(0, 1);
        tower.AddComponent<CircleCollider>();
        var finder = tower.AddComponent<Targetter>();
        // Random is not a search option here: that case searches by Nearest and tests
        // GetRandomTarget separately in the loop.
        finder.searchOption = choice == Choice.Farthest ? Targetter.SearchOption.Farthest : Targetter.SearchOption.Nearest;
        tower.SetActive(true);
        float range = 2f;
        finder.SetRange(range);

        var enemies = new List<EnemyController>();
        var template = TestEnemySource.BuildTemplate(TestEnemySource.DataOf(1), enemy_radius);
        int acquisitions = 0, losses = 0, randomPicks = 0;
        // Comparing squared distances keeps the same order as real ones. The comparisons allow
        // equality, since the chosen target is itself in the list and others may tie with it.
        finder.acquiredTarget += t =>
        {
            acquisitions++;
            var listed = finder.GetAllTargets();
            Assert.Contains(t, listed);
            foreach (var other in listed)
            {
                float dt = Vector2.DistanceSquared(tower.Transform.Position2D, t.position);
                float d = Vector2.DistanceSquared(tower.Transform.Position2D, other.position);
                if (choice == Choice.Farthest)
                    Assert.True(dt >= d, $"{t.Name} at {dt} is not the farthest ({other.Name} at {d})");
                else
                    Assert.True(dt <= d, $"{t.Name} at {dt} is not the nearest ({other.Name} at {d})");
            }
        };
        finder.lostTarget += () => losses++;

        // Enemies start at frames 0, 60 and so on up to 420. The 1320 frames must outlast the last
        // walk, because the end requires each enemy to be removed.
        for (int frame = 0; frame < 60 * 22; frame++)
        {
            if (frame % 60 == 0 && enemies.Count < 8)
                enemies.Add(spawn(template, start));
            if (frame == 60 * 5)
                finder.SetRange(range = 4f);
            // The path passes 1 unit from the tower, so even this range still catches enemies: the
            // border is 1.2, reached at about 0.66 either side of x = 0.
            if (frame == 60 * 9)
                finder.SetRange(range = 1f);
            Host.Step();

            // A new radius counts from the next fixed step.
            bool settling = frame is >= 60 * 5 and < 60 * 5 + 3 or >= 60 * 9 and < 60 * 9 + 3;
            foreach (var e in enemies)
            {
                if (settling)
                    break;
                if (e.enemyRemoved)
                    continue;
                float distance = Vector2.Distance(tower.Transform.Position2D, e.Transform.Position2D);
                // Two circles touch when their centres are closer than the sum of their radii:
                // range 2 lists an enemy from 2.2 away.
                float border = range + enemy_radius;
                // Within 0.05 of the border, rounding or the moment of the physics step may decide
                // either way, so neither answer is asserted.
                if (MathF.Abs(distance - border) < 0.05f)
                    continue;
                Assert.True((distance < border) == finder.GetAllTargets().Contains(e),
                    $"frame {frame}: enemy at distance {distance} with range {range} listed {finder.GetAllTargets().Contains(e)}");
            }

            if (choice == Choice.Random && finder.TargetsCount > 0)
            {
                Assert.Contains(finder.GetRandomTarget()!, finder.GetAllTargets());
                randomPicks++;
            }

            var current = finder.currentTarget;
            if (current != null)
                Assert.Contains(current, finder.GetAllTargets());
        }

        // The range change mid-way both added enemies (growing) and dropped the current one (shrinking).
        Assert.True(acquisitions >= 3, $"{acquisitions} acquisitions");
        Assert.True(losses >= 2, $"{losses} losses");
        if (choice == Choice.Random)
            Assert.True(randomPicks > 100);
        Assert.All(enemies, e => Assert.True(e.enemyRemoved));
        Assert.Equal(0, finder.TargetsCount);
    }

    private static Node node(Vector2 at)
    {
        var go = new GameObject("Node");
        go.Transform.Position2D = at;
        return go.AddComponent<Node>();
    }

    private static EnemyController spawn(Vantorra.Engine.Content.Template template, Node start)
    {
        var e = Poolable.TryGetPoolable<EnemyController>(template)!;
        e.SetNode(start);
        e.Initalize();
        // Position and speed are written after Initalize, so nothing it sets can replace them.
        e.Transform.Position2D = start.Transform.Position2D;
        e.stat.speed.baseValue = 1.3f;
        return e;
    }
}
