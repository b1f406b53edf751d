using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Miscellaneous;
using Vantorra.Game.Nodes;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Data;

namespace Vantorra.Game.Tests.Game.Towers;

/// <summary>
/// Shipped tower kinds on the grid against a wave of shipped enemies walking a path: the log of every tower's
/// attacks, shots, hits, mana and casts must follow the attack loop's order, and every pooled object must be back.
/// </summary>
public class TowerDuelTests : HostedTest
{
    private readonly record struct Entry(int frame, Tower tower, string what, HitInfo hit = default, Targetable? target = null, int mana = 0);

    private readonly List<Entry> log = new List<Entry>();
    private readonly CountingPoolManager pools;
    private readonly TowerManagement management;
    private readonly Node start;

    public TowerDuelTests()
        : base(seed: 7)
    {
        GameMaster.ResetForTests();
        DataGather.ResetFactors();
        GameMaster.levelMode = LevelMode.Base;
        GameMaster.baseModeDifficulty = BaseModeDifficulty.Normal;
        // Tough enough to reach every tower along the path.
        GameMaster.enemyHealthRatio = 3f;

        pools = new GameObject("Pools").AddComponent<CountingPoolManager>();
        var root = new GameObject("Towers", active: false);
        var gridObject = new GameObject("Grid", root.Transform);
        gridObject.Transform.Position2D = new Vector2(-5.2f, -3.25f);
        gridObject.AddComponent<Vantorra.Game.Towers.Placement.TowerPlacementGrid>().dimensions = new IntVector2(8, 5);
        management = root.AddComponent<TowerManagement>();
        root.SetActive(true);

        // The path runs left to right just above the grid's top row.
        var path = new GameObject("Path");
        Node? previous = null;
        foreach (var x in new[] { -9f, 0f, 9f })
        {
            var node = new GameObject($"Node {x}", path.Transform).AddComponent<Node>();
            node.Transform.Position2D = new Vector2(x, 3.9f);
            node.previousNode = previous;
            if (previous != null)
                previous.nextNode = node;
            previous = node;
            if (x == -9f)
                start = node;
        }

        start ??= previous!;
    }

    public override void Dispose()
    {
        GameMaster.ResetForTests();
        DataGather.ResetFactors();
        base.Dispose();
    }

    private Tower build(string kind, int x)
    {
        var data = TowerContent.Database.Get<TowerData>(kind);
        var tower = Poolable.TryGetPoolable<Tower>(data.tower!)!;
        tower.Initalize(management.grid, new IntVector2(x, 4));
        management.OnBuildTower(tower);
        var a = tower.towerLevel!.affector;
        a.attackStart += t => log.Add(new Entry((int)Host.FrameCount, tower, "attack", target: t));
        a.onFire += t => log.Add(new Entry((int)Host.FrameCount, tower, "fire", target: t));
        a.onHit += (t, h) => log.Add(new Entry((int)Host.FrameCount, tower, "hit", h, t));
        a.manaChanged += () => log.Add(new Entry((int)Host.FrameCount, tower, "mana", mana: a.currentMana));
        a.onCast += () => log.Add(new Entry((int)Host.FrameCount, tower, "cast"));
        a.castEnd += () => log.Add(new Entry((int)Host.FrameCount, tower, "castEnd"));
        return tower;
    }

    private EnemyController spawn(string kind, float xOffset)
    {
        var template = TowerContent.Database.GetTemplate($"enemies/{kind}/template");
        var enemy = Poolable.TryGetPoolable<EnemyController>(template)!;
        enemy.Initalize();
        enemy.Transform.Position2D = start.Transform.Position2D - new Vector2(xOffset, 0f);
        enemy.SetNode(start.nextNode);
        return enemy;
    }

    [Fact]
    public void A_wave_against_shipped_towers_follows_the_attack_order_and_leaves_every_pool_full()
    {
        var towers = new[]
        {
            // The melee ogre stands first along the path, or the others would leave it nothing to hit.
            build("towers/quake-ogre", 0), build("towers/volley-scout", 1), build("towers/lucky-bombardier", 2),
            build("towers/wellspring-acolyte", 3), build("towers/gale-dervish", 4), build("towers/penny-slinger", 5),
            build("towers/sanctum-pyreblade", 6), build("towers/phantom-quartet", 7),
        };
        management.TryAwake(LevelFlowState.Defend);
        var enemies = new List<EnemyController>();
        for (int i = 0; i < 10; i++)
            enemies.Add(spawn(i % 3 == 2 ? "shellback-beetle" : "mire-grub", i * 0.8f));

        // A cancelled cast has no event of its own: its pause (the delay timer) starting is logged as the cancel.
        var delays = new bool[towers.Length];
        void step()
        {
            Host.Step();
            for (int i = 0; i < towers.Length; i++)
            {
                bool delayed = towers[i].towerLevel!.affector.delayTimer > 0f;
                if (delayed && !delays[i])
                    log.Add(new Entry((int)Host.FrameCount, towers[i], "cancel"));
                delays[i] = delayed;
            }
        }

        for (int frame = 0; frame < 60 * 60 && !enemies.TrueForAll(e => e.enemyRemoved); frame++)
            step();
        Assert.True(enemies.TrueForAll(e => e.enemyRemoved));
        for (int frame = 0; frame < 240; frame++)
            step();
        management.TrySleep(LevelFlowState.Defend, 0);
        // Phantoms shoot at their decoy up to the sleep; their last piercing shots fly out their lifetime.
        Host.StepSeconds(3);

        checkOrder(towers);
        // Armoured beetles may get through; the soft grubs may not.
        Assert.All(enemies.Where(e => e.enemyData!.ID == 0), e => Assert.False(e.endPointReached));
        Assert.Contains(log, e => e.what == "hit" && e.hit.isCritical);
        Assert.Equal(2, GameMaster.buildCount[0]);
        Assert.Equal(0, pools.Outstanding(TowerContent.Database.GetTemplate("towers/projectiles/arrow")));
        Assert.Equal(0, pools.Outstanding(TowerContent.Database.GetTemplate("towers/projectiles/volley-arrow")));
        foreach (var name in new[] { "lob", "bolt", "bouncing-disc", "piercing-shot", "coin" })
            Assert.Equal(0, pools.Outstanding(TowerContent.Database.GetTemplate("towers/projectiles/" + name)));
        foreach (var kind in new[] { "mire-grub", "shellback-beetle" })
            Assert.Equal(0, pools.Outstanding(TowerContent.Database.GetTemplate($"enemies/{kind}/template")));
    }

    private void checkOrder(Tower[] towers)
    {
        int casts = 0, shotsOnBeetles = 0;
        foreach (var tower in towers)
        {
            var body = tower.towerLevel!;
            int full = body.towerStats.fullMana.IntValue;
            int gain = body.towerStats.gainMana.IntValue;
            int pendingAttacks = 0, attacks = 0, shots = 0, baseHits = 0, mana = body.towerStats.startingMana.IntValue;
            bool casting = false;
            // A summon's hits are its tower's basic hits too, but no attack of the tower started them.
            bool summons = body.affector.skillAgent is Vantorra.Game.Actors.Skills.TS_PhantomShotAgent or Vantorra.Game.Actors.Skills.TS_OrbAgent;
            foreach (var e in log)
            {
                if (e.tower != tower)
                    continue;
                switch (e.what)
                {
                    case "attack":
                        Assert.False(casting, "no basic attack starts during a cast");
                        pendingAttacks++;
                        attacks++;
                        break;
                    case "fire":
                        Assert.True(pendingAttacks > 0, "a shot leaves only after its attack started");
                        pendingAttacks = 0;
                        shots++;
                        break;
                    case "hit" when e.hit.attackType == AttackType.Base:
                        baseHits++;
                        // A bolt hits inside its shot, before the shot's event; a bounce hits up to three times.
                        Assert.True(summons || baseHits <= attacks * 3, "basic hits come from attacks");
                        if (e.target is EnemyController enemy && enemy.enemyData!.ID == 2)
                        {
                            shotsOnBeetles++;
                            // The beetle's physical armour of 100 halves physical hits; it has no magical armour.
                            int expected = e.hit.damageType == DamageType.Physical ? (int)(e.hit.hitDamage * 0.5f) : e.hit.hitDamage;
                            // The bomb's shake takes 10 off the magical armour for a while: a shaken beetle takes up to 100/90 of a magical hit.
                            int most = e.hit.damageType == DamageType.Magical ? (int)(expected * 100f / 90f) : expected;
                            Assert.InRange(e.hit.calculatedDamage, Math.Max(1, expected - 1), Math.Max(1, most));
                        }

                        break;
                    case "mana":
                        Assert.True(e.mana <= full);
                        // A trait may add its own mana on top of the gain (Celestial on a critical hit).
                        Assert.True(e.mana == body.towerStats.startingMana.IntValue || e.mana > mana || e.mana == full,
                            $"mana rises (by the gain, or a trait's bonus), reaches the cap or goes back to the start ({mana} -> {e.mana})");
                        mana = e.mana;
                        break;
                    case "cast":
                        Assert.False(casting);
                        Assert.Equal(body.towerStats.startingMana.IntValue, mana);
                        casting = true;
                        casts++;
                        break;
                    case "castEnd":
                    case "cancel":
                        Assert.True(casting, "every cast end or cancel closes a cast, and only one of them");
                        casting = false;
                        break;
                }
            }

            Assert.True(shots > 0, $"{tower.towerName} shot");
            Assert.False(casting, $"{tower.towerName} ended its last cast");
        }

        Assert.True(casts >= 1, "the volley scouts cast");
        Assert.True(shotsOnBeetles > 0);
    }
}
