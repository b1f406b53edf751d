using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine;
using Vantorra.Engine.Content;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.Miscellaneous;
using Vantorra.Game.Nodes;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.Towers.Placement;

namespace Vantorra.Game.Bench;

/// <summary>The board of a stress defend: how many towers and enemies, and over how large a grid.</summary>
/// <param name="Name">The name the benchmark shows.</param>
/// <param name="Density">Towers and enemies per board cell, relative to the 40 towers and 200 enemies of an 8×5 grid.</param>
/// <param name="Spread">How many times wider and taller the board is (1: the 8×5 grid; 2: 16×10 with four times the crowd).</param>
public sealed record StressBoard(string Name, int Density, int Spread)
{
    public static readonly StressBoard X1 = new StressBoard("1x", 1, 1);
    public static readonly StressBoard X2 = new StressBoard("2x", 2, 1);
    public static readonly StressBoard X4 = new StressBoard("4x", 4, 1);
    public static readonly StressBoard X4Spread = new StressBoard("4x spread", 1, 2);

    public static readonly StressBoard[] All = { X1, X2, X4, X4Spread };

    public int GridWidth => 8 * Spread;

    public int GridHeight => 5 * Spread;

    public int Towers => 40 * Density * Spread * Spread;

    public int Enemies => 200 * Density * Spread * Spread;

    public static StressBoard Named(string name)
    {
        foreach (var b in All)
        {
            if (b.Name == name)
                return b;
        }

        throw new ArgumentException($"No stress board '{name}'; boards: {string.Join(", ", All.Select(b => b.Name))}.", nameof(name));
    }

    public override string ToString() => Name;
}

/// <summary>
/// A stress defend built from the shipped content: a grid of towers (every authored kind in turn, stacked on the
/// cells when the board is denser than one a cell) and a crowd of enemies walking a closed loop over the board.
/// Enemies die to the towers at a steady pace and each one that dies is replaced at once at a corner of the loop, so
/// after the warm-up every frame is a steady frame with shots, hits, deaths, spawns and pooled copies cycling.
/// </summary>
public sealed class DefendStress : IDisposable
{
    /// <summary>Enemy health scale of the stress: an enemy lasts a few seconds under fire.</summary>
    public const float ENEMY_HEALTH_RATIO = 1f;

    private static readonly string[] kinds =
    {
        "towers/penny-slinger", "towers/volley-scout", "towers/duskstep-blade", "towers/lucky-bombardier", "towers/wellspring-acolyte", "towers/glyph-sage",
        "towers/gale-dervish", "towers/quake-ogre", "towers/sanctum-pyreblade", "towers/phantom-quartet",
    };

    private static readonly string[] plain_kinds = { "mire-grub", "shellback-beetle", "scurrywick" };

    /// <summary>Common enemy kinds that carry a skill each (a threshold, a resistance, a death listener, a timer).</summary>
    public static readonly string[] SKILLED_KINDS = { "berserk-tusker", "quillhog-brute", "slag-golem", "sigil-moth", "omen-crow", "powderkeg-imp" };

    /// <summary>
    /// The bosses and elites whose skills raise barriers, call dragons, grow walls, charge shadows, mutate, cast
    /// spells, fell stars, summon the dead and skulls, and erupt. The stress has no level, so the skills that summon
    /// through the level's waves (and the earth wall's fill) take no effect on this board: their agents are made,
    /// restarted and timed all the same. The shrine's priest and the twin lord are left out: both look for the end of
    /// the path, and the stress's path is a closed loop with none.
    /// </summary>
    /// <summary>The boss crowd's health scale: a boss lasts long enough for its first casts, and the crowd still dies and is replaced.</summary>
    public const float BOSS_HEALTH_RATIO = 0.05f;

    /// <summary>The health scale of a crowd of the given kinds: the boss crowd's for <see cref="BOSS_KINDS"/>, else the stress's own.</summary>
    public static float HealthRatioFor(string[]? kinds) => ReferenceEquals(kinds, BOSS_KINDS) ? BOSS_HEALTH_RATIO : ENEMY_HEALTH_RATIO;

    public static readonly string[] BOSS_KINDS =
    {
        "harvester-of-husks", "wyrmcall-herald", "mudmother", "umbral-shepherd", "brood-tyrant", "riftbinder-magus",
        "skyfall-oracle", "bone-choirmaster", "marrow-king", "caldera-behemoth",
    };

    private readonly string[] enemyKinds;

    private readonly Vector2[] corners;
    private readonly Node[] nodes;
    private readonly Template[] enemyTemplates;

    /// <param name="enemyKinds">The enemy kinds of the crowd, in turn (three plain kinds by default).</param>
    public DefendStress(StressBoard board, float frameTime, float enemyHealthRatio = ENEMY_HEALTH_RATIO, string[]? enemyKinds = null)
    {
        this.enemyKinds = enemyKinds ?? plain_kinds;
        Board = board;
        Host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, Seed = 3 }, frameTime);
        GameStatics.ResetForTests();
        GameMaster.levelMode = LevelMode.Base;
        GameMaster.baseModeDifficulty = BaseModeDifficulty.Normal;
        GameMaster.enemyHealthRatio = enemyHealthRatio;

        var content = load();
        Content = content;
        // The board's room, told before anything is made, as a level's load does: every tower's range has room for
        // the whole crowd. The finders are counted once the towers stand.
        BattleRoom.Set(0, board.Enemies);
        PhysicsLayers.Apply(Host.Runtime.Physics);
        new GameObject("Pools").AddComponent<PoolManager>();
        var root = new GameObject("Towers", active: false);
        var gridObject = new GameObject("Grid", root.Transform);
        float cell = 1.3f;
        gridObject.Transform.Position2D = new Vector2(-board.GridWidth * cell / 2, -board.GridHeight * cell / 2);
        gridObject.AddComponent<TowerPlacementGrid>().dimensions = new IntVector2(board.GridWidth, board.GridHeight);
        Management = root.AddComponent<TowerManagement>();
        root.SetActive(true);

        // The towers' pools, and those of every shot, effect and summon their skills take, made now as a level's
        // load makes them, not in the frame of a first cast.
        var pools = PoolManager.instance!;
        var towerTemplates = new List<Template?>();
        foreach (string kind in kinds)
            towerTemplates.Add(content.Get<TowerData>(kind).tower);
        pools.Prewarm(towerTemplates);

        for (int i = 0; i < board.Towers; i++)
        {
            var data = content.Get<TowerData>(kinds[i % kinds.Length]);
            var tower = Poolable.TryGetPoolable<Tower>(data.tower!)!;
            tower.Initalize(Management.grid, new IntVector2(i % board.GridWidth, i / board.GridWidth % board.GridHeight));
            Towers.Add(tower);
        }

        int finders = 0;
        foreach (var tower in Towers)
            finders += tower.GameObject.GetComponentsInChildren<Targetter>(includeInactive: true).Length;
        BattleRoom.Set(finders, board.Enemies);
        // The crowd's cells over the board, with room for half of it bunched in one (the corners, where the
        // replacements come in).
        var extent = new Vector2(5f * board.Spread + 2f, 3f * board.Spread + 2f);
        Host.Runtime.Physics.ReserveCells(PhysicsLayers.ENEMY, trigger: true, -extent, extent, BattleRoom.enemies / 2);
        // A cell under the stacked towers lies in every range around it, and the shots crowd where the enemies do.
        Host.Runtime.Physics.ReserveCells(PhysicsLayers.TOWER_RANGE, trigger: true, -extent, extent, BattleRoom.targetFinders);
        Host.Runtime.Physics.ReserveCells(PhysicsLayers.PROJECTILE, trigger: true, -extent, extent, BattleRoom.enemies / 2);
        Vantorra.Game.Actors.Buffs.ScriptableBuff.WarmAll(content);

        // A closed loop over the board: the last node leads back to the first.
        float hx = 4.5f * board.Spread, hy = 2.5f * board.Spread;
        corners = new[] { new Vector2(-hx, -hy), new Vector2(hx, -hy), new Vector2(hx, hy), new Vector2(-hx, hy) };
        var path = new GameObject("Path");
        nodes = new Node[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            nodes[i] = new GameObject($"Node {i}", path.Transform).AddComponent<Node>();
            nodes[i].Transform.Position2D = corners[i];
        }

        for (int i = 0; i < nodes.Length; i++)
        {
            nodes[i].nextNode = nodes[(i + 1) % nodes.Length];
            nodes[i].previousNode = nodes[(i + nodes.Length - 1) % nodes.Length];
        }

        enemyTemplates = new Template[this.enemyKinds.Length];
        for (int i = 0; i < this.enemyKinds.Length; i++)
            enemyTemplates[i] = content.GetTemplate($"enemies/{this.enemyKinds[i]}/template");

        // The enemy pools are made at a first battle size, as a level's load makes them: the crowd of each kind and
        // twice as many going through their deaths (a dead one is given back after its death has played). The
        // warm-up then sizes them to the fight.
        int enemies = board.Enemies;
        pools.Prewarm(enemyTemplates);
        foreach (var template in enemyTemplates)
            pools.Reserve(template, enemies);

        for (int i = 0; i < enemies; i++)
        {
            int side = i % nodes.Length;
            float t = (i / nodes.Length) / (float)(enemies / nodes.Length + 1);
            Enemies.Add(spawn(i, Vector2.Lerp(corners[side], corners[(side + 1) % corners.Length], t), nodes[(side + 1) % nodes.Length]));
        }

        new GameObject("Respawner").AddComponent<StressRespawner>().Stress = this;
    }

    public StressBoard Board { get; }

    public HeadlessHost Host { get; }

    public ContentDatabase Content { get; }

    public TowerManagement Management { get; }

    public List<Tower> Towers { get; } = new List<Tower>();

    /// <summary>The live crowd: a dead enemy's place is taken by its replacement.</summary>
    public List<EnemyController> Enemies { get; } = new List<EnemyController>();

    /// <summary>Enemies that died (and were replaced) so far.</summary>
    public long Deaths { get; private set; }

    /// <summary>
    /// Runs until every pool, list and buffer has reached its steady size, then gives every pool room above the most
    /// copies it had out at once.
    /// </summary>
    /// <remarks>
    /// How many enemies are dying or waiting to go back at a time is an outcome of the fight (a dead enemy returns to
    /// its pool only after its fade and a 3 s wait, so at the 4x density the quickest kind has seven copies out for
    /// each live one), and so are the death effects they leave: the warm-up measures it, and the pools are made half
    /// above it (the spread board's crowd still thickens a little after the warm-up), so the measured frames never
    /// grow one. Each copy out may wait on a delayed call or two (a death's wait, a return to its pool), and each of
    /// its components may run frame hooks: the runtime gets room for two calls per copy and for every component of
    /// every copy.
    /// </remarks>
    public void WarmUp(double seconds = 20)
    {
        Host.StepSeconds(seconds);
        var pools = PoolManager.instance!;
        var peaks = new List<(Template Template, int Peak)>();
        foreach (var (template, pool) in pools.Pools)
            peaks.Add((template, pool.PeakInUseCount));
        int copies = 0, components = 0;
        foreach (var (template, peak) in peaks)
        {
            var pool = pools.Reserve(template, peak + peak / 2 + 4);
            copies += pool.Count;
            if (pool.Made.Count > 0)
                components += pool.Count * pool.Made[0].GameObject.GetComponentsInChildren<Component>(includeInactive: true).Length;
        }

        Host.Runtime.ReserveDelayedCalls(2 * copies);
        Host.Runtime.Physics.ReserveColliders(2 * copies + 1024);
        // Every component of every copy may run its frame hooks at once, beside the towers' and the board's.
        Host.Runtime.ReserveFrameHooks(components + 4096);
    }

    /// <summary>Replaces every dead enemy of the crowd with a fresh one from its pool, at a corner of the loop.</summary>
    internal void ReplaceDead()
    {
        for (int i = 0; i < Enemies.Count; i++)
        {
            var e = Enemies[i];
            if (!e.isDead && !e.isDying && !e.enemyRemoved)
                continue;
            int side = (int)(Deaths % nodes.Length);
            Deaths++;
            Enemies[i] = spawn(i, corners[side], nodes[(side + 1) % nodes.Length]);
        }
    }

    private EnemyController spawn(int index, Vector2 at, Node next)
    {
        var enemy = Poolable.TryGetPoolable<EnemyController>(enemyTemplates[index % enemyTemplates.Length])!;
        enemy.Initalize();
        enemy.Transform.Position2D = at;
        enemy.SetNode(next);
        return enemy;
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetForTests();
    }

    private static ContentDatabase load()
        => MapDataLoader.LoadFolders(null, [.. Vantorra.Game.Actors.Skills.Helpers.SkillContent.CONTENT_FOLDERS]);
}

/// <summary>Keeps the stress crowd at its size: every frame, each dead enemy is replaced.</summary>
public sealed class StressRespawner : Component
{
    public DefendStress? Stress;

    protected override void Update() => Stress?.ReplaceDead();
}
