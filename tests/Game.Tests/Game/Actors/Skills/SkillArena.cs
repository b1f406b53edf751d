using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Defense;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.Miscellaneous;
using Vantorra.Game.Nodes;
using Vantorra.Game.Tests.Game.Maps;
using Vantorra.Game.Tests.Game.Towers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;
using Vantorra.Game.Towers.Data;
using static Vantorra.Game.Maps.Map;

namespace Vantorra.Game.Tests.Game.Actors.Skills;

/// <summary>
/// A battle of shipped towers and enemies for skill duels: the level and its wave manager (spawning the shipped
/// enemy kinds), the scene's registry, the main grid with the tower service, and a long path that starts at the top
/// left, runs right just above the grid's top row, down the right side and back left below the grid. The level stays
/// in its intro: enemies come only from the duel's own spawns.
/// </summary>
public sealed class SkillArena : IDisposable
{
    /// <summary>The path's corners; the first stretch runs along y 3.9, 1.3 above the centres of the grid's top row.</summary>
    public static readonly Vector2[] PATH = { new(-9f, 3.9f), new(9f, 3.9f), new(9f, -4.6f), new(-9f, -4.6f) };

    public readonly HeadlessHost host;
    public readonly CountingPoolManager pools;
    public readonly LevelManager level;
    public readonly TowerManagement management;
    public readonly Node start;
    public readonly List<EnemyController> spawned = new List<EnemyController>();

    /// <summary>Every hit each tower reported, in order.</summary>
    public readonly List<(Tower tower, Targetable target, HitInfo hit)> hits = new();

    public SkillArena(int seed = 7)
    {
        GameMaster.ResetForTests();
        DataGather.ResetFactors();
        Vantorra.Game.Actors.Skills.Helpers.EnemySkillCasts.Reset();
        GameMaster.levelMode = LevelMode.Base;
        GameMaster.baseModeDifficulty = BaseModeDifficulty.Normal;
        host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, Seed = seed }, 1f / 60f);
        CountingPoolManager? p = null;
        Node? first = null;
        TowerManagement? towers = null;
        MapDataConfiguration act = MapTestData.Act(6, 3, MapTestData.Node(MapNodeType.Wave, 4, 4));
        host.LoadScene("SkillArena", _ =>
        {
            new GameObject("Fader").AddComponent<Fader>();
            p = new GameObject("Pools").AddComponent<CountingPoolManager>();
            first = pathThrough(PATH);
            var finder = new GameObject("Finder").AddComponent<FinderObject>();
            finder.startNode = first;
            var go = new GameObject("Level", active: false);
            var waves = go.AddComponent<WaveManager>();
            waves.startNode = first;
            waves.enemySource = new EnemyRoster(TowerContent.Database);
            go.AddComponent<LevelManager>().mapSource = new FixedMapSource { db = MapTestData.Db(act, act) };
            go.SetActive(true);

            var root = new GameObject("Towers", active: false);
            var gridObject = new GameObject("Grid", root.Transform);
            gridObject.Transform.Position2D = new Vector2(-5.2f, -3.25f);
            gridObject.AddComponent<Vantorra.Game.Towers.Placement.TowerPlacementGrid>().dimensions = new IntVector2(8, 5);
            towers = root.AddComponent<TowerManagement>();
            root.SetActive(true);
        });
        pools = p!;
        start = first!;
        management = towers!;
        level = LevelManager.instance!;
        level.m_WaveManager.onSpawn += spawned.Add;
        steps = new StepRunner(host);
        // The level sets up its run (life, gold) on its first frame.
        host.Step();
    }

    private static Node pathThrough(Vector2[] points) => Vantorra.Game.Tests.Game.Enemies.EnemyFixture.Path(points);

    public WaveManager waves => level.m_WaveManager;

    /// <summary>Builds a shipped tower kind on a cell (x, y) and logs its hits.</summary>
    public Tower Build(string kind, int x, int y = 4)
    {
        var data = TowerContent.Database.Get<TowerData>(kind);
        var tower = Poolable.TryGetPoolable<Tower>(data.tower!)!;
        tower.Initalize(management.grid, new IntVector2(x, y));
        management.OnBuildTower(tower);
        tower.towerLevel!.affector.onHit += (t, h) => hits.Add((tower, t, h));
        return tower;
    }

    /// <summary>A shipped enemy kind at the start of the path, as the wave clock spawns it.</summary>
    public EnemyController Spawn(int id)
    {
        waves.Spawn(new EnemySpawnConfiguration(id));
        return spawned[^1];
    }

    /// <summary>A shipped enemy kind at a point, walking toward the node (none: it stands still).</summary>
    public EnemyController SpawnAt(int id, Vector2 at, Node? node) => waves.Spawn(new EnemySpawnConfiguration(id), at, node, false)!;

    /// <summary>The path's node at the index (0 is the start).</summary>
    public Node NodeAt(int index)
    {
        Node n = start;
        for (int i = 0; i < index; i++)
            n = n.nextNode!;
        return n;
    }

    /// <summary>A hit of the given value without an attacker (a scripted blow).</summary>
    public static void Hit(Targetable t, float damage) => t.TakeDamage(damage, DamageType.True, null, AttackType.Base, false);

    /// <summary>Hits the tower reported of one attack type.</summary>
    public List<HitInfo> HitsOf(Tower tower, AttackType type)
        => hits.Where(h => h.tower == tower && h.hit.attackType == type).Select(h => h.hit).ToList();

    /// <summary>The duel's named steps: a wait that runs out fails with its name and frame.</summary>
    public readonly StepRunner steps;

    /// <summary>
    /// A named wait until the condition holds (a failure after <paramref name="maxSeconds"/>), spawning an enemy of
    /// the kind every <paramref name="interval"/> seconds meanwhile; <paramref name="detail"/> adds what was seen to a failure.
    /// </summary>
    public StepRunner UntilUnderWave(string name, Func<bool> condition, int id = 0, float interval = 0.7f, int maxSeconds = 90, Func<string>? detail = null)
    {
        int every = Math.Max(1, (int)(interval * 60f));
        int frame = 0;
        return steps.Until(name, () =>
        {
            if (frame++ % every == 0)
                Spawn(id);
            return condition();
        }, 60 * maxSeconds, detail);
    }

    /// <summary>Makes the enemy hard to kill, so a duel's casts land on it before it dies.</summary>
    public static void Tough(EnemyController e, int health = 100_000)
    {
        e.startingHP = health;
        e.SetCurrentHealth(health);
    }

    /// <summary>
    /// <see cref="UntilUnderWave"/> with every enemy of the wave made tough (<see cref="Tough"/>) as it comes.
    /// </summary>
    public StepRunner UntilUnderToughWave(string name, Func<bool> condition, int maxSeconds = 90, int health = 100_000, int id = 0, float interval = 0.7f)
    {
        int seen = 0;
        return UntilUnderWave(name, () =>
        {
            for (; seen < spawned.Count; seen++)
                Tough(spawned[seen], health);
            return condition();
        }, id: id, interval: interval, maxSeconds: maxSeconds);
    }

    /// <summary>Ends the duel: the enemies killed, the towers removed, and after that every pooled object back.</summary>
    public void EndAndCheckPools(params Tower[] towers) => EndAndCheckPools(4, towers);

    /// <summary><see cref="EndAndCheckPools(Tower[])"/> waiting the seconds after the towers are gone.</summary>
    public void EndAndCheckPools(double seconds, params Tower[] towers)
    {
        foreach (var e in spawned)
        {
            if (!e.enemyRemoved && !e.isDying)
                Hit(e, 1_000_000);
        }

        Settle();
        foreach (var t in towers)
            t.Remove();
        host.StepSeconds(seconds);
        Assert.True(pools.Outstanding() == 0, pools.OutstandingList());
    }

    /// <summary>Steps until every spawned enemy is removed and back in its pool, then a little more for shots to land.</summary>
    public void Settle(double seconds = 5)
    {
        host.StepUntil(() => spawned.TrueForAll(e => e.enemyRemoved), 60 * 200);
        host.StepSeconds(seconds);
    }

    public void Dispose()
    {
        host.Dispose();
        GameMaster.ResetForTests();
        DataGather.ResetFactors();
    }
}
