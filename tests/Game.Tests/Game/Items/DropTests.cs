/*
 * Runs a small level in a headless host and checks how loot tables roll, how gold is paid and what
 * becomes of a coin in flight. A test calls load first, because level and drops stay null until
 * the scene is built. Gold is paid at once when nobody listens to DropManager.goldDropped; a test
 * that subscribes announce collects the coins instead and sends them off with OnDrop. The event
 * and the game's statics outlive a test, so Dispose clears both.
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

/// <summary>Loot tables, coins and kill drops in a running level.</summary>
public sealed class DropTests : IDisposable
{
    private readonly HeadlessHost host = new(new Vantorra.Engine.RuntimeOptions { LogToConsole = false, Seed = 7 }, 0.02f);
    private readonly List<DropCurrency> announced = new List<DropCurrency>();
    private LevelManager level = null!;
    private DropManager drops = null!;

    public DropTests()
    {
        GameStatics.ResetForTests();
    }

    public void Dispose()
    {
        // The event is static, so a handler left on it would keep filling a finished test's list.
        // Removing one that was not added does nothing.
        DropManager.goldDropped -= announce;
        host.Dispose();
        GameStatics.ResetForTests();
    }

    private void announce(DropCurrency coin) => announced.Add(coin);

    private void load(bool withCoins)
    {
        MapDataConfiguration act = MapTestData.Act(6, 3, MapTestData.Node(MapNodeType.Wave, 4, 4));
        host.LoadScene("Drops", _ =>
        {
            new GameObject("Fader").AddComponent<Fader>();
            new GameObject("Pools").AddComponent<PoolManager>();
            // Created inactive so that goldTemplate is set before the manager becomes active. The
            // level object below follows the same order for its enemy and map sources.
            var d = new GameObject("Drops", active: false);
            drops = d.AddComponent<DropManager>();
            if (withCoins)
                drops.goldTemplate = Template.Build("Coin", b => b.Component<Poolable>().Component<DropCurrency>());
            d.SetActive(true);
            var go = new GameObject("Level", active: false);
            go.AddComponent<WaveManager>().enemySource = new TestEnemySource();
            go.AddComponent<LevelManager>().mapSource = new FixedMapSource { db = MapTestData.Db(act, act) };
            go.SetActive(true);
        });
        level = LevelManager.instance!;
    }

    /// <summary>
    /// Takes one chance in percent per possible item. A gold range with equal ends gives a fixed
    /// amount, so tests can expect exact totals.
    /// </summary>
    private static DropTable table(float[] percents, int minGold = 1, int maxGold = 1)
        => new DropTable { dropPercents = percents, goldMinMax = new IntMinMax(minGold, maxGold) };

    /// <summary>
    /// The additional chance raises each entry: 0 + 100 makes both entries of { 0, 0 } hit, while
    /// an empty table has no entry to raise and stays at 0. Fifty rolls per row would expose a
    /// result that still depends on chance.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 100, 100, 100 }, 0f, 3)]
    [InlineData(new float[] { 0, 0 }, 0f, 0)]
    [InlineData(new float[] { 0, 0 }, 100f, 2)]
    [InlineData(new float[0], 100f, 0)]
    public void Certain_and_impossible_chances_give_fixed_counts(float[] percents, float additional, int expected)
    {
        load(false);
        var t = table(percents);
        for (int i = 0; i < 50; i++)
            Assert.Equal(expected, t.GetDropItemCount(additional));
    }

    /// <summary>
    /// The 100 entry hits on every roll, the 0 entry on none, so the 50 entry alone decides between
    /// one and two.
    /// </summary>
    [Fact]
    public void A_table_of_100_50_and_0_drops_one_or_two_and_the_same_seed_repeats_the_counts()
    {
        load(false);
        var t = table(new float[] { 100, 50, 0 });
        host.Runtime.Random.InitState(7);
        var counts = new int[40];
        for (int i = 0; i < counts.Length; i++)
            counts[i] = t.GetDropItemCount(0);
        Assert.All(counts, c => Assert.InRange(c, 1, 2));
        Assert.Contains(1, counts);
        Assert.Contains(2, counts);

        // Puts the generator back to the state it had before the first series, so the second rolls
        // the same numbers.
        host.Runtime.Random.InitState(7);
        var again = new int[counts.Length];
        for (int i = 0; i < again.Length; i++)
            again[i] = t.GetDropItemCount(0);
        Assert.Equal(counts, again);
    }

    /// <summary>
    /// A coin template is loaded but nothing is subscribed to goldDropped, so the manager pays
    /// directly: 3 gold from the 3 to 3 range, times the second argument 2, makes 6.
    /// </summary>
    [Fact]
    public void A_gold_drop_without_a_display_adds_its_gold_at_once()
    {
        load(withCoins: true);
        int gold = level.gold.value;
        drops.DropItemAgent(table(new float[] { 100 }, 3, 3), 2, Vector2.Zero);
        Assert.Equal(gold + 6, level.gold.value);
    }

    /// <summary>
    /// With a listener the 5 gold becomes five coins worth 1 each, and the total does not move
    /// until they land, some time between 0.5 and 3 seconds after OnDrop.
    /// </summary>
    [Fact]
    public void Each_coin_is_announced_and_pays_one_gold_once_on_arrival()
    {
        load(withCoins: true);
        DropManager.goldDropped += announce;
        int gold = level.gold.value;
        drops.DropItemAgent(table(new float[] { 100 }, 5, 5), 1, new Vector2(1, 1));
        Assert.Equal(5, announced.Count);
        Assert.All(announced, c => Assert.Equal(1, c.value));
        Assert.Equal(gold, level.gold.value);

        foreach (var coin in announced)
            coin.OnDrop(new Vector2(6, 4), DropManager.AddGoldToRun);
        host.StepSeconds(0.5);
        Assert.Equal(gold, level.gold.value);
        host.StepSeconds(2.5);
        Assert.Equal(gold + 5, level.gold.value);
        Assert.All(announced, c => Assert.False(c.GameObject.ActiveSelf));

        // A coin that already paid pays nothing more.
        announced[0].Pay();
        announced[0].OnDrop(Vector2.Zero, DropManager.AddGoldToRun);
        host.StepSeconds(2);
        Assert.Equal(gold + 5, level.gold.value);
    }

    [Fact]
    public void A_coin_taken_out_of_play_in_the_air_still_pays_once()
    {
        load(withCoins: true);
        DropManager.goldDropped += announce;
        int gold = level.gold.value;
        drops.DropEffectGold(4, Vector2.Zero, spreadEffect: false);
        var coin = announced.Single();
        coin.OnDrop(new Vector2(5, 5), DropManager.AddGoldToRun);
        host.Step(2);
        // Deactivating the coin in flight pays its 4 gold at once. The two seconds that follow
        // cover the rest of the flight, which must not pay a second time.
        coin.GameObject.SetActive(false);
        Assert.Equal(gold + 4, level.gold.value);
        host.StepSeconds(2);
        Assert.Equal(gold + 4, level.gold.value);
    }

    [Fact]
    public void A_coin_removed_in_the_air_pays_once_and_goes_back_to_its_pool_once()
    {
        load(withCoins: true);
        DropManager.goldDropped += announce;
        int gold = level.gold.value;
        drops.DropEffectGold(3, Vector2.Zero, spreadEffect: true);
        var coin = announced.Single();
        coin.OnDrop(new Vector2(5, 5), DropManager.AddGoldToRun);
        host.Step(5);

        coin.Remove();

        Assert.Equal(gold + 3, level.gold.value);
        // Equal counts show that no copy is still out, and the log check at the end catches errors
        // raised along the way.
        var pool = coin.GetComponent<Poolable>()!.pool!;
        Assert.Equal(pool.Count, pool.AvailableCount);
        host.StepSeconds(2);
        Assert.Equal(gold + 3, level.gold.value);
        Assert.DoesNotContain(host.Runtime.Logger.RecentEntries(), e => e.Level >= Vantorra.Engine.Diagnostics.LogLevel.Error);
    }

    /// <summary>
    /// The table goes into the enemy's stat row before the template is built; null means no loot.
    /// The path is only 0.05 long, so an enemy left alone soon reaches its end.
    /// </summary>
    private EnemyController enemy(DropTable? dropTable)
    {
        var data = EnemyFixture.Data(hp: 100);
        var row = data.statD!;
        row.dropTable = dropTable;
        var template = Template.Build("Looter", b => b
            .Component<Poolable>()
            .Component<EnemyAnimator>()
            .Component<EnemyController>(e => e.enemyData = data)
            .Component<DropableItem>());
        return EnemyFixture.Spawn<EnemyController>(template, EnemyFixture.Path(new Vector2(0, 0), new Vector2(0.05f, 0)));
    }

    [Fact]
    public void Only_a_credited_death_drops_and_a_dying_enemy_drops_once()
    {
        load(withCoins: false);
        int gold = level.gold.value;
        var loot = table(new float[] { 100 }, 2, 2);

        var killed = enemy(loot);
        killed.TakeDamage(500, DamageType.True, null, AttackType.Base, false);
        Assert.Equal(gold + 2, level.gold.value);
        killed.OnDied(true);
        killed.TakeDamage(500, DamageType.True, null, AttackType.Base, false);
        killed.ForceDie();
        Assert.Equal(gold + 2, level.gold.value);

        // Three ends that pay nothing: a forced death, an escape and a kill without a table. One
        // check after them covers all three.
        enemy(loot).ForceDie();
        var escaped = enemy(loot);
        new StepRunner(host).Until("the enemy escapes at the path's end", () => escaped.endPointReached, 600);
        enemy(null).TakeDamage(500, DamageType.True, null, AttackType.Base, false);
        Assert.Equal(gold + 2, level.gold.value);

        // A pooled copy rolls again in its next life.
        host.StepSeconds(5);
        var reused = enemy(loot);
        reused.TakeDamage(500, DamageType.True, null, AttackType.Base, false);
        Assert.Equal(gold + 4, level.gold.value);
    }

    /// <summary>
    /// A single load must report the three faults together, each by its JSON path: the chance of -1
    /// at index 1, the weight of 0, and the minimum of 3 above the maximum of 1.
    /// </summary>
    [Fact]
    public void Content_checks_name_bad_chances_weights_and_gold_ranges()
    {
        const string json = """
            { "$type": "DropTable", "dropPercents": [ 10, -1 ], "goldWeight": 0, "goldMinMax": { "min": 3, "max": 1 } }
            """;
        var e = Assert.Throws<ContentLoadException>(() => ContentDatabase.LoadFiles(
            new[] { new KeyValuePair<string, string>("drops/bad.json", json) }, MapDataLoader.GameTypes()));
        Assert.Contains("$.dropPercents[1]", e.Message);
        Assert.Contains("$.goldWeight", e.Message);
        Assert.Contains("$.goldMinMax", e.Message);
    }
}
