using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Achievements;
using Vantorra.Game.Defense;
using Vantorra.Game.Enemies;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.Tests.Game.Maps;
using static Vantorra.Game.Maps.Map;

namespace Vantorra.Game.Tests.Game.Enemies;

/// <summary>
/// A battle scene with the shipped enemy kinds: a wave of commons, an elite, a boss and a summoned unit walks a real
/// path; scripted hits kill some with credit, one is knocked out without credit, the fastest reaches the end. Life,
/// souls, kill counts, achievement reports and the live-enemy count are checked along the way, and every enemy is back
/// in its pool at the end.
/// </summary>
public sealed class EnemyWaveScenarioTests : HostedTest
{
    private readonly List<EnemyController> spawned = new List<EnemyController>();
    private readonly List<string> deaths = new List<string>();
    private LevelManager level = null!;

    private static readonly Vector2[] path = { new(-8, -3), new(-3, 3), new(3, -3), new(8, 2) };

    private void load()
    {
        MapDataConfiguration act = MapTestData.Act(6, 3, MapTestData.Node(MapNodeType.Wave, 4, 4));
        Host.LoadScene("EnemyWave", _ =>
        {
            new GameObject("Fader").AddComponent<Fader>();
            new GameObject("Pools").AddComponent<PoolManager>();
            new GameObject("Drops").AddComponent<DropManager>();
            new GameObject("Achievements").AddComponent<AchievementManager>();
            var start = EnemyFixture.Path(path);
            var go = new GameObject("Level", active: false);
            var waves = go.AddComponent<WaveManager>();
            waves.startNode = start;
            waves.enemySource = new EnemyRoster(ShippedContent.Database);
            go.AddComponent<LevelManager>().mapSource = new FixedMapSource { db = MapTestData.Db(act, act) };
            go.SetActive(true);
        });
        level = LevelManager.instance!;
        level.m_WaveManager.onSpawn += e =>
        {
            spawned.Add(e);
            e.died += (t, hunted) => deaths.Add($"{((EnemyController)t).enemyName} {(hunted ? "hunted" : "lost")}");
        };
        GameMaster.dropSoul = true;
    }

    private EnemyController spawn(int id)
    {
        level.m_WaveManager.Spawn(new EnemySpawnConfiguration(id));
        return spawned[^1];
    }

    private static void hit(EnemyController e, float damage, DamageType type = DamageType.Physical)
        => e.TakeDamage(damage, type, null, AttackType.Base, false);

    [Fact]
    public void A_wave_is_killed_with_and_without_credit_and_one_enemy_gets_through()
    {
        load();
        int life = level.life.currentLife;
        int souls = level.soul.value;
        var achievements = AchievementManager.instance!;
        EnemyController grubA = null!, grubB = null!, runner = null!, elite = null!, boss = null!, sprout = null!;

        Steps.Step("a first grub spawns", () => grubA = spawn(0))
             .Wait("half a second", 0.5)
             .Step("a grub, a runner, an elite, a boss and a summoned sprout spawn", () =>
             {
                 grubB = spawn(0);
                 runner = spawn(1);
                 elite = spawn(12);
                 boss = spawn(19);
                 sprout = spawn(31);
             })
             .Assert("six enemies are counted in", () => level.numOfEnemies == 6, () => $"{level.numOfEnemies} counted")
             .Assert("each starts with its kind's health",
                     () => (grubA.currentHP, runner.currentHP, elite.currentHP, boss.currentHP, sprout.currentHP) == (100, 60, 800, 2800, 30))
             .Wait("a second of walking", 1)
             .Assert("the enemies walk", () => grubA.Transform.Position2D.X > path[0].X + 0.5f);

        // Three hits of 40 kill a common; the third is clamped to what was left.
        hit(grubA, 40);
        hit(grubA, 40);
        Assert.Equal(20, grubA.currentHP);
        hit(grubA, 40);
        Assert.Equal(souls + 1, level.soul.value);
        Assert.Equal((1, 0, 0), (GameMaster.killWaveCount, GameMaster.killEliteCount, GameMaster.killBossCount));

        // Armour 20 takes a sixth: 1000 physical deals 833 to the elite's 800.
        hit(elite, 1000);
        Assert.True(elite.isDead);

        // The boss's reduction 0.1 and magical armour 50: 20000 magical deals 12000, enough for 2800.
        hit(boss, 20000, DamageType.Magical);
        Assert.True(boss.isDead);
        Assert.Equal(souls + 1 + 5 + 20, level.soul.value);
        Assert.Equal((1, 1, 1), (GameMaster.killWaveCount, GameMaster.killEliteCount, GameMaster.killBossCount));

        // A summoned unit and a knock-out give nothing.
        hit(sprout, 100, DamageType.True);
        grubB.ForceDie();
        Assert.Equal(souls + 26, level.soul.value);
        Assert.Equal(3, achievements.notifiedKillCount);
        Assert.Equal(6, level.numOfEnemies);

        // The dead fade for 0.7 s and wait 0.3 s before they count out; the runner still walks.
        Steps.Wait("the dead fade and wait", 1.1)
             .Assert("only the runner is left", () => level.numOfEnemies == 1, () => $"{level.numOfEnemies} counted")
             .Assert("no life was lost yet", () => level.life.currentLife == life)
             .Until("the runner is removed", () => runner.enemyRemoved, 60 * 30)
             .Assert("the runner reached the end of the path", () => runner.endPointReached);
        Assert.Equal(life - 1, level.life.currentLife);
        Assert.Equal(1, GameMaster.missUnitCount);
        Assert.Equal(0, level.numOfEnemies);
        Assert.Equal(souls + 26, level.soul.value);
        Assert.Equal(3, achievements.notifiedKillCount);
        Assert.Equal(new[]
        {
            "Mire Grub hunted", "Manaleech Shaman hunted", "Mudmother hunted", "Sprout Bud hunted", "Mire Grub lost", "Scurrywick lost",
        }, deaths);

        // Three seconds after its removal every enemy is parked in its pool again.
        Steps.Wait("three seconds after the last removal", 3.1);
        foreach (var e in spawned)
        {
            Assert.False(e.GameObject.ActiveSelf, $"{e.enemyName} is still out");
            var pool = e.GetComponent<Poolable>()!.pool!;
            Assert.Equal(pool.Count, pool.AvailableCount);
        }

        // A new wave reuses the parked copies.
        var again = spawn(1);
        Assert.Same(runner, again);
        Assert.Equal((60, false, 1), (again.currentHP, again.endPointReached, level.numOfEnemies));
    }
}
