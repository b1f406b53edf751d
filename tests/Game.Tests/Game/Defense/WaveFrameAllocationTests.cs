using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Defense;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Game.UI;

namespace Vantorra.Game.Tests.Game.Defense;

/// <summary>
/// The base-mode battle in a defend that never runs dry: a board of towers, and a spawner that sends common enemies
/// of three kinds down the path every 0.8 s on top of the authored wave, a pace the board keeps up with (faster, the
/// crowd and its pools keep growing, which is no steady state). Spawns, hits, damage numbers, deaths, souls, coins and
/// their flights, death fades and pool returns cycle the whole time.
/// </summary>
public sealed class WaveFrameAllocationTests : BattleFixture
{
    private const double measured_seconds = 60.0;

    /// <summary>Spawns one enemy at the path's start every interval of game time, taking the configurations in turn.</summary>
    private sealed class SteadySpawner : Component
    {
        public WaveManager? waves;
        public EnemySpawnConfiguration[] configs = Array.Empty<EnemySpawnConfiguration>();
        public float interval = 0.8f;
        public int spawned;
        private float untilNext;

        protected override void Update()
        {
            untilNext -= Time.DeltaTime;
            if (untilNext > 0)
                return;
            untilNext += interval;
            waves!.Spawn(configs[spawned % configs.Length]);
            spawned++;
        }
    }

    /// <summary>
    /// A player who keeps only a few items: whenever an inventory holds more than <see cref="keep"/>, the oldest is
    /// thrown away (its slot goes back to its pool). Without it every dropped item adds a slot for good, and a defend
    /// with loot has no steady state.
    /// </summary>
    private sealed class ItemKeeper : Component
    {
        public int keep = 4;
        public int discarded;

        protected override void Update()
        {
            if (!Vantorra.Game.Items.InventoryManger.instanceExists)
                return;
            var inventories = Vantorra.Game.Items.InventoryManger.instance!;
            trim(inventories.equipmentInvetory);
            trim(inventories.tressureInventory);
        }

        private void trim(Vantorra.Game.Items.Inventory? inventory)
        {
            while (inventory != null && inventory.itemCount > keep)
            {
                inventory.RemoveItem(0);
                discarded++;
            }
        }
    }

    [Fact]
    public void Warm_frames_of_a_defend_with_spawns_and_deaths_allocate_nothing()
    {
        WaitForDefend();
        // A board of Glyph Sages, named rather than taken by place among the buildable kinds (more kinds come with
        // their skills): their hits put no buff on an enemy, and each buff put on is a record of its own.
        Vantorra.Game.Towers.Data.TowerData glyphSage = Shop.towerLibrary.GetTowers(Tier.Rare).First(k => k.ContentPath == "towers/glyph-sage");
        for (int x = 0; x < Grid.dimensions.x; x++)
        {
            for (int y = 0; y < Grid.dimensions.y; y++)
                Grant(glyphSage, x, y);
        }

        var spawner = new GameObject("Spawner").AddComponent<SteadySpawner>();
        var keeper = new GameObject("Items").AddComponent<ItemKeeper>();
        spawner.waves = Level.m_WaveManager;
        // Three kinds in turn (a grub, a runner and an armoured beetle), so three pools cycle.
        spawner.configs = new[] { new EnemySpawnConfiguration(0), new EnemySpawnConfiguration(2), new EnemySpawnConfiguration(1) };

        // Warm up until the authored rounds are out (their notices and shop redraws make text) and then until
        // several windows in a row read zero: every pool, list and buffer has reached its size.
        int killsBefore = 0, soulsBefore = 0, spawnsBefore = 0, missedBefore = 0;
        long allocated = SteadyState.Measure(Host, measured_seconds,
            ready: () => Level.m_WaveManager.waveState == WaveManager.WaveState.AllEnemiesSpawned,
            // Longer windows than the default: loot makes rarer peaks (coins arriving together, a crowd of pick-ups)
            // that a window must have seen before it counts as zero.
            windowSeconds: 20.0,
            afterWindow: () => Assert.True(Level.flowState == LevelFlowState.Defend, $"the defend ended ({Level.flowState})"),
            beforeMeasured: () =>
            {
                killsBefore = GameMaster.killWaveCount;
                soulsBefore = Level.soul.value;
                spawnsBefore = spawner.spawned;
                missedBefore = GameMaster.missUnitCount;
            });

        Assert.True(allocated == 0, $"{measured_seconds} s of a warm defend allocated {allocated} B");

        // The window really was a wave: enemies kept coming and dying, and the defend went on.
        Assert.Equal(LevelFlowState.Defend, Level.flowState);
        Assert.True(spawner.spawned - spawnsBefore >= 70, $"{spawner.spawned - spawnsBefore} spawns");
        Assert.True(GameMaster.killWaveCount - killsBefore >= 60, $"{GameMaster.killWaveCount - killsBefore} kills");

        // The kills dropped loot from their tables: gold coins, and items the player kept a few of.
        Assert.True(keeper.discarded > 0, "no item dropped");

        // The towers hold the path: the window is about spawns and deaths, not the life counter's text.
        Assert.Equal(missedBefore, GameMaster.missUnitCount);
        Assert.True(Level.soul.value > soulsBefore, "the kills paid souls");
    }
}
