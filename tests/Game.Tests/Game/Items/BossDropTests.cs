/*
 * Checks what a boss pays as its health falls and when it dies. load builds a scene with the
 * level, the drop manager and the inventories, boss spawns an enemy with a three-phase drop table,
 * and hitTo moves its health to a chosen fraction. The tests then compare the run's gold or the
 * treasures held with what they were before. load must come first in each test, since it creates
 * the level and the inventories that the checks and Dispose use.
 */
using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Demo;
using Vantorra.Engine.Content;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Defense;
using Vantorra.Game.Enemies;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.Tests.Game.Enemies;
using Vantorra.Game.Tests.Game.Maps;
using static Vantorra.Game.Maps.Map;

namespace Vantorra.Game.Tests.Game.Items;

/// <summary>A boss's phase drops as its health falls, and its treasure on death.</summary>
public sealed class BossDropTests : IDisposable
{
    private readonly HeadlessHost host = new(new Vantorra.Engine.RuntimeOptions { LogToConsole = false, Seed = 3 }, 0.02f);
    /// <summary>
    /// The content is fetched on first use and then shared by the tests of this class, while the
    /// host and scene are new for each test.
    /// </summary>
    private static readonly Lazy<ContentDatabase> items = new(() => Vantorra.Game.ContentChecks.GameContent.Shared.Database);
    private LevelManager level = null!;
    private InventoryManger inventories = null!;

    public BossDropTests() => GameMaster.ResetForTests();

    public void Dispose()
    {
        inventories.GameObject.SetActive(false);
        host.Dispose();
        GameMaster.ResetForTests();
    }

    private static ItemLibrary library => items.Value.Get<ItemLibrary>("items/library");

    private void load()
    {
        MapDataConfiguration act = MapTestData.Act(6, 3, MapTestData.Node(MapNodeType.Wave, 4, 4));
        host.LoadScene("Boss drops", _ =>
        {
            new GameObject("Fader").AddComponent<Fader>();
            new GameObject("Pools").AddComponent<PoolManager>();
            new GameObject("Drops").AddComponent<DropManager>();
            // The object stays inactive until both inventories are assigned, so the manager does
            // not start with them missing.
            var inv = new GameObject("Inventories", active: false);
            inventories = inv.AddComponent<InventoryManger>();
            inventories.equipmentInvetory = new GameObject("Equipment", inv.Transform).AddComponent<EquimentInventory>();
            inventories.tressureInventory = new GameObject("Treasures", inv.Transform).AddComponent<TreasureInventory>();
            inv.SetActive(true);
            var go = new GameObject("Level", active: false);
            go.AddComponent<WaveManager>().enemySource = new TestEnemySource();
            go.AddComponent<LevelManager>().mapSource = new FixedMapSource { db = MapTestData.Db(act, act) };
            go.SetActive(true);
        });
        level = LevelManager.instance!;
    }

    // Each phase pays a fixed gold amount (gold goes to the run at once without a coin template), so the gold says which paid.
    private static PhaseDropTable phase(float at, int gold)
        => new PhaseDropTable { notifyHealthPercent = at, dropPercents = new float[] { 100 }, goldMinMax = new IntMinMax(gold, gold) };

    /// <summary>
    /// The phases pay 1, 10 and 100, so each has its own digit in the total: 11 means the first two
    /// paid once, and 111 means all three did.
    /// </summary>
    private EnemyController boss(bool treasure)
    {
        var table = new BossDropTable
        {
            library = library,
            dropTreasure = treasure,
            treasureWeightedTier = new[] { new WeightedTier { tier = Tier.Rare, weight = 100 } },
            phaseDropTable = new[] { phase(0.75f, 1), phase(0.5f, 10), phase(0.25f, 100) },
        };
        var data = EnemyFixture.Data(tier: EnemyData.EnemyTier.Boss, hp: 1000);
        // EnemyFixture.Data uses one row object for every mode, so setting the table on statD sets
        // it on whichever row the current mode picks.
        data.statD!.dropTable = table;
        var template = Template.Build("Boss", b => b
            .Component<Poolable>()
            .Component<EnemyAnimator>()
            .Component<EnemyController>(e => e.enemyData = data)
            .Component<BossDropableItem>());
        // The path only gives the boss a node to start from; the host is not stepped after the
        // spawn, so the boss does not walk it.
        return EnemyFixture.Spawn<EnemyController>(template, EnemyFixture.Path(new Vector2(0, 0), new Vector2(0.01f, 0)));
    }

    /// <summary>
    /// ChangeHealth takes a difference, so the target is worked out first: from 1000, a fraction of
    /// 0.8 gives 800 - 1000 = -200. The call would heal if the target lay above the current health.
    /// </summary>
    private void hitTo(EnemyController e, float fraction) => e.ChangeHealth((int)(e.modifedStartingHealth * fraction) - e.currentHP);

    [Fact]
    public void Phases_pay_once_each_in_order_and_one_fall_may_pay_several()
    {
        load();
        int gold = level.gold.value;
        var e = boss(false);
        // 0.8 is still above the first threshold of 0.75, so nothing is paid.
        hitTo(e, 0.8f);
        Assert.Equal(gold, level.gold.value);
        // The fall from 0.8 to 0.3 passes both 0.75 and 0.5 and pays 1 + 10. The index then stands
        // at 2, the phase still to be paid.
        hitTo(e, 0.3f);
        Assert.Equal(gold + 11, level.gold.value);
        Assert.Equal(2, e.GetComponent<BossDropableItem>()!.currentPhaseIndex);
        // Healing lifts the boss from 300 to 800, so the next fall passes 0.75 a second time; a
        // phase already paid must not pay again.
        e.ChangeHealth(500);
        hitTo(e, 0.6f);
        Assert.Equal(gold + 11, level.gold.value);
        hitTo(e, 0.2f);
        Assert.Equal(gold + 111, level.gold.value);

        // Killed from full health in one hit: every phase pays, in order.
        var fresh = boss(false);
        // The second boss has its own phase progress and adds a full 111 to the 111 already paid,
        // which makes 222.
        fresh.TakeDamage(5000, DamageType.True, null, AttackType.Base, false);
        Assert.Equal(gold + 222, level.gold.value);
    }

    [Fact]
    public void The_death_treasure_is_one_not_held_and_none_once_every_candidate_is_held()
    {
        load();
        TreasureInventory held = inventories.tressureInventory!;
        ScriptableItem[] rare = library.rareTreasureItems;
        // The loop starts at 1, so the first rare treasure is the only one not held. With a single
        // candidate left, the random pick has a known result.
        for (int i = 1; i < rare.Length; i++)
            held.AddItem(rare[i]);

        boss(true).TakeDamage(5000, DamageType.True, null, AttackType.Base, false);
        Assert.Equal(rare.Length, held.itemCount);
        Assert.Same(rare[0], held.Items[^1].m_Item);

        // Now every rare treasure is held, so the second boss adds nothing and the count stays the
        // same.
        boss(true).TakeDamage(5000, DamageType.True, null, AttackType.Base, false);
        Assert.Equal(rare.Length, held.itemCount);
    }
}
