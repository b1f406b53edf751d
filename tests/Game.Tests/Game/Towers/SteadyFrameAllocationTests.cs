/*
 * Checks that a fight in full swing allocates nothing. TowerArena supplies a row of casting
 * scouts, a row of cannonball ogres and the enemies they shoot, and SteadyState.Measure runs the
 * host and returns the allocation figure. Total enemy health, read by the callback and again
 * afterwards, rules out a zero that comes from idle towers.
 */
using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Projectiles.Damagers;

namespace Vantorra.Game.Tests.Game.Towers;

public class SteadyFrameAllocationTests : HostedTest
{
    [Fact]
    public void A_steady_fight_of_towers_volleys_summons_and_pooled_shots_allocates_nothing()
    {
        var arena = new TowerArena();
        var volley = new TS_MultShotData
        {
            skillName = "Multshot",
            numOfTargets = 4,
            projectileTemplate = arena.arrow,
            damageInfo = new DamageInfo { damageType = DamageType.Physical, physicalDamageRate = 1f },
        };
        var scout = arena.TowerKind("Scout", 1, arena.Body("Scout", volley, null, TowerArena.Stats(damage: 1, fireRate: 3f, range: 6f, fullMana: 30, critChance: 0.3f)));
        var ogre = arena.TowerKind("Ogre", 4, arena.Body("Ogre", null, arena.cannonball, TowerArena.Stats(damage: 1, fireRate: 2f, range: 6f)));
        var grid = TowerArena.Grid(4, 2);
        for (int x = 0; x < 4; x++)
        {
            arena.Place(scout, grid, new IntVector2(x, 0));
            arena.Place(ogre, grid, new IntVector2(x, 1));
        }

        // Targets that stand still inside every range: no one enters or leaves, only shots, hits, mana and casts cycle.
        var enemies = new ArenaEnemy[12];
        for (int i = 0; i < enemies.Length; i++)
        {
            // Half of int.MaxValue is about 1.07 billion health, far more than one-damage shots
            // can remove, so no death changes the target lists.
            enemies[i] = TowerArena.Enemy(new Vector2(1f + i * 0.3f, 3.5f), health: int.MaxValue / 2);
            // Logging would grow each enemy's hit list, and that memory would count against the
            // fight.
            enemies[i].recordHits = false;
        }

        long healthBefore = 0;
        long allocated = SteadyState.Measure(Host, 30.0, beforeMeasured: () => healthBefore = totalHealth(enemies));

        Assert.Equal(0, allocated);
        // The measured window really was a fight: the shots kept landing.
        Assert.True(totalHealth(enemies) < healthBefore);
    }

    private static long totalHealth(ArenaEnemy[] enemies)
    {
        // Twelve enemies at about 1.07 billion sum to nearly 12.9 billion, which overflows an int.
        long sum = 0;
        foreach (var e in enemies)
            sum += e.currentHP;
        return sum;
    }
}
