/*
 * Covers the treasures that own an object on the field: puzzle box, magic lamp, soul platter,
 * monolith, spiral totem and spike trap. Most tests gain a treasure, cast the returned affector
 * and follow the object it placed, driving it with kills, gold changes, waves or taps. Side-grid
 * objects take the first free cell and give it back when they are lost or opened, so occupancy is
 * checked along with the counts. Drops are seen only through static events, which DropCounter
 * listens to for as long as it lives. Further cases cover a full grid, unusable restore records, a
 * resumed level and the boss rush.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Enemies;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Nodes;
using Vantorra.Game.Totems;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.Treasures;

namespace Vantorra.Game.Tests.Game.Treasures;

/// <summary>The treasures that put an object on the field: the side-grid objects, the spiral totem and the spike trap.</summary>
public sealed class BoardObjectTreasureTests : TreasureBattle
{
    private SidePlacementGrid right => TowerManagement.instance!.rightSideGrid!;

    /// <summary>
    /// Goes by the object's position in the world, so it can confirm independently that an object
    /// stands on the cell its affector names.
    /// </summary>
    private static IntVector2 cellOf(SidePlacementGrid grid, Component c) => grid.WorldToGrid(c.Transform.Position2D);

    /// <summary>
    /// Reaches the value by adding the difference, so it is an ordinary gold change: a lamp already
    /// on the field would draw from it. The tests call it before they gain the lamp.
    /// </summary>
    private void setGold(int value) => Level.gold.AddValue(value - Level.gold.value);

    /// <summary>
    /// Reports kills straight to the level, without spawning or fighting anything.
    /// </summary>
    private void kill(int n)
    {
        for (int i = 0; i < n; i++)
            Level.IncrementKillUnitCount(EnemyData.EnemyTier.Base);
    }

    // Counts the coins and item pick-ups dropped while it is alive.
    private sealed class DropCounter : IDisposable
    {
        public int coins, items;
        public readonly List<ScriptableItem> dropped = new List<ScriptableItem>();
        /// <summary>
        /// Both handlers are kept in fields because Dispose has to unsubscribe the same delegates;
        /// a new lambda there would remove nothing.
        /// </summary>
        private readonly Action<DropCurrency> coin;
        private readonly Action<DropItem> item;

        public DropCounter()
        {
            coin = _ => coins++;
            item = d =>
            {
                items++;
                dropped.Add(d.item!);
            };
            // The events are static and outlive a test, hence the using at each place that creates
            // a counter. Drops made before this point are not seen.
            DropManager.goldDropped += coin;
            InventoryManger.dropItem += item;
        }

        public void Dispose()
        {
            DropManager.goldDropped -= coin;
            InventoryManger.dropItem -= item;
        }
    }

    // A drop table whose every roll is exactly one coin, so the rolls of an opening can be counted.
    private static DropTable oneCoinPerRoll() => new DropTable { goldWeight = 1, goldMinMax = new IntMinMax(1, 1) };

    [Fact]
    public void The_puzzle_box_takes_the_first_free_cell_counts_every_kill_and_pays_one_roll_per_full_count_keeping_the_rest()
    {
        // Only the template comes from the shipped option. Count and drop table are set here, so
        // the numbers below do not depend on game balance.
        var shipped = OptionOf<PuzzleBoxOption>(Treasure<PuzzleBoxOption>());
        var option = new PuzzleBoxOption { puzzleBoxTemplate = shipped.puzzleBoxTemplate, targetCount = 200, dropTable = oneCoinPerRoll() };

        // Cell (0, 0) already holds something: the box takes (0, 1), x outer and y inner.
        right.Occupy(new IntVector2(0, 0));
        var box = (PuzzleBoxAffector)option.Initalize(175);
        // The affector is made by hand and is not in the inventory, so the effect that places the
        // box has to be started explicitly.
        box.OnEffect();
        PuzzleBox obj = box.puzzleBox!;
        Assert.Equal(new IntVector2(0, 1), box.currentTile);
        Assert.Equal(new IntVector2(0, 1), cellOf(right, obj));
        Assert.True(right.IsOccupied(0, 1));
        Assert.Equal("0/200", obj.monsterCountLabel!.Text);

        // Not full: a tap does nothing.
        kill(199);
        using var drops = new DropCounter();
        obj.OnTouch();
        Assert.Equal((199, 0), (obj.killCount, drops.coins));
        Assert.False(obj.isActivating);

        // 450 kills of any tier: full, the glow on; a tap pays 2 rolls and shows the 50 left over.
        Level.IncrementKillUnitCount(EnemyData.EnemyTier.Elite);
        Level.IncrementKillUnitCount(EnemyData.EnemyTier.Boss);
        // 199 + 1 Elite + 1 Boss + 249 = 450, with each tier counting as one kill.
        kill(249);
        Assert.Equal("450/200", obj.monsterCountLabel.Text);
        Assert.True(obj.isActivating && obj.activateParticle!.ActiveSelf);
        // 450 / 200 gives 2 whole rolls of one coin each, and 450 - 2 × 200 = 50 stays on the
        // counter.
        obj.OnTouch();
        Assert.Equal(2, drops.coins);
        Assert.Equal("50/200", obj.monsterCountLabel.Text);
        Assert.False(obj.isActivating || obj.activateParticle.ActiveSelf);

        // The box stays and counts on; a second tap while not full pays nothing.
        obj.OnTouch();
        // 50 kept + 150 = 200: full again, though nothing is paid until the next tap.
        kill(150);
        Assert.Equal(2, drops.coins);
        Assert.True(obj.isActivating);
        Host.StepSeconds(0.5);
        // After half a second any scaling played on the visuals must have ended at the normal
        // size.
        Assert.Equal(Vector3.One, obj.visuals!.Transform.LocalScale);
    }

    [Fact]
    public void Losing_a_board_object_frees_its_cell_at_once_for_the_next_and_the_object_stops_counting()
    {
        TreasureItem boxItem = Treasure<PuzzleBoxOption>(), lampItem = Treasure<MagicLampOption>(), platterItem = Treasure<SoulPlatterOption>();
        // Without gold the lamp draws nothing, so it stays an empty object that merely occupies
        // its cell.
        setGold(0);
        var box = (PuzzleBoxAffector)Gain(boxItem);
        var lamp = (MagicLampAffector)Gain(lampItem);
        Assert.Equal(new IntVector2(0, 0), box.currentTile);
        Assert.Equal(new IntVector2(0, 1), lamp.currentTile);
        PuzzleBox obj = box.puzzleBox!;
        kill(3);
        Assert.Equal(3, obj.killCount);

        // Cell and object must be released in the same call; the checks run without stepping the
        // host in between.
        Lose(boxItem);
        Assert.Null(box.puzzleBox);
        Assert.False(right.IsOccupied(0, 0));
        Assert.False(obj.isPlaced);
        // The test still holds the removed box, and its count stays at 3, which shows that it no
        // longer listens for kills.
        kill(5);
        Assert.Equal(3, obj.killCount);

        // (0, 1) is still the lamp's, so the platter gets the cell the box gave up.
        var platter = (SoulPlatterAffector)Gain(platterItem);
        Assert.Equal(new IntVector2(0, 0), platter.currentTile);
        Assert.Equal(new IntVector2(0, 0), cellOf(right, platter.soulPlatter!));
    }

    [Fact]
    public void On_a_full_side_grid_the_treasures_are_held_without_objects_and_save_and_restore_without_them()
    {
        IntVector2 d = right.GetDimensions();
        // Fills the whole side grid, which leaves no cell for the four gains below.
        for (int x = 0; x < d.x; x++)
        {
            for (int y = 0; y < d.y; y++)
                right.Occupy(new IntVector2(x, y));
        }

        var box = (PuzzleBoxAffector)Gain(Treasure<PuzzleBoxOption>());
        var lamp = (MagicLampAffector)Gain(Treasure<MagicLampOption>());
        var platter = (SoulPlatterAffector)Gain(Treasure<SoulPlatterOption>());
        var monolith = (MonolithsGraspAffector)Gain(Treasure<MonolithsGraspOption>());
        Assert.Null(box.puzzleBox);
        Assert.Null(lamp.lamp);
        Assert.Null(platter.soulPlatter);
        Assert.Null(monolith.monolithsGrasp);
        // Holding a treasure does not depend on its object: all four are in the inventory although
        // none could be placed.
        Assert.Equal(4, Inventory.ItemIds().Count);

        // Saving a box that never stood writes its id alone (a save on every map board would otherwise fail).
        AS_TreasureInfo boxRecord = box.GetAutoSaveTreasureInfo();
        Assert.Null(boxRecord.intValues);
        Assert.Null(boxRecord.vectorValues);
        Assert.Null(lamp.GetAutoSaveTreasureInfo().vectorValues);
        Assert.Null(monolith.GetAutoSaveTreasureInfo().vectorValues);
        // Kills and gold changes still reach the level while these treasures are held; with no
        // object to update, neither call may throw.
        kill(10);
        Level.gold.AddValue(50);
    }

    /// <summary>
    /// Each row is one record handed to all five treasures. For the side-grid ones the vector is a
    /// cell, and none of the rows names a usable one.
    /// </summary>
    public static TheoryData<string, List<int>?, List<bool>?, List<Vector2>?> RecordsWithoutAnObject => new()
    {
        { "empty lists", new List<int>(), new List<bool>(), new List<Vector2>() },
        { "no lists", null, null, null },
        { "a count without a cell", new List<int> { 150 }, new List<bool> { false }, null },
        { "a cell off the grid", new List<int> { 150 }, new List<bool> { false }, new List<Vector2> { new Vector2(9, 0) } },
        { "a negative cell", new List<int> { 3 }, new List<bool> { false }, new List<Vector2> { new Vector2(-1, 2) } },
    };

    [Theory]
    [MemberData(nameof(RecordsWithoutAnObject))]
    public void A_restore_record_without_a_usable_object_places_nothing_and_the_treasure_stays_held_and_losable(
        string why, List<int>? ints, List<bool>? flags, List<Vector2>? cells)
    {
        // The spiral map sits last because items[4] is checked apart: it reads the vector as a
        // world position, so (9, 0) and (-1, 2), useless as cells, still give it a totem.
        TreasureItem[] items = { Treasure<PuzzleBoxOption>(), Treasure<MagicLampOption>(), Treasure<SoulPlatterOption>(), Treasure<MonolithsGraspOption>(), Treasure<SpiralMapOption>() };
        // This overload restores from a record instead of placing afresh, so the first free cell
        // is not used as a fallback.
        foreach (TreasureItem item in items)
            Inventory.AddItem(item, new AS_TreasureInfo { itemId = item.id, intValues = ints, boolValues = flags, vectorValues = cells });
        Assert.True(items.Length == Inventory.ItemIds().Count, why);
        for (int x = 0; x < right.GetDimensions().x; x++)
        {
            for (int y = 0; y < right.GetDimensions().y; y++)
                Assert.False(right.IsOccupied(x, y), $"{why}: cell {x},{y}");
        }

        // A spiral map restored without a position has no totem; losing it must not fail either.
        if (cells is { Count: > 0 })
            Assert.NotNull(((SpiralMapAffector)Inventory.GetTreasureAffector(items[4].id)!).m_Totem);
        else
            Assert.Null(((SpiralMapAffector)Inventory.GetTreasureAffector(items[4].id)!).m_Totem);
        Assert.Null(((PuzzleBoxAffector)Inventory.GetTreasureAffector(items[0].id)!).puzzleBox);
        // Losing has to work without an object too, and must leave the inventory empty.
        foreach (TreasureItem item in items)
            Lose(item);
        Assert.Empty(Inventory.ItemIds());
    }

    /// <summary>
    /// The lamp leaves a reserve of 10 gold and holds up to 35. From 50 it could take 40 but stops
    /// at 35, leaving 15; from 12 it takes 2; at 10 or below it takes nothing.
    /// </summary>
    public static TheoryData<int, int, int, bool> LampDraws => new()
    {
        // gold at gain, taken, gold left, full
        { 50, 35, 15, true },
        { 12, 2, 10, false },
        { 11, 1, 10, false },
        { 10, 0, 10, false },
        { 4, 0, 4, false },
    };

    [Theory]
    [MemberData(nameof(LampDraws))]
    public void The_lamp_takes_the_gold_above_its_reserve_up_to_its_target_at_once(int gold, int taken, int left, bool full)
    {
        setGold(gold);
        var lamp = (MagicLampAffector)Gain(Treasure<MagicLampOption>());
        MagicLamp obj = lamp.lamp!;
        Assert.Equal((taken, left, full), (obj.goldCount, Level.gold.value, obj.isActivating));
        Assert.Equal($"{taken}/35", obj.goldCountLabel!.Text);

        // The next change of the gold draws again, never past the target.
        Level.gold.AddValue(40);
        // What it had plus the gold now above the reserve, capped at 35. Starting from 12: 2 + (10
        // + 40 - 10) = 42, capped to 35. Starting from 4: 0 + (4 + 40 - 10) = 34, one short of
        // full.
        int expected = Math.Min(35, taken + Math.Max(0, left + 40 - 10));
        Assert.Equal(expected, obj.goldCount);
        // Gold is only moved: whatever the lamp gained in this draw is missing from the player's
        // total.
        Assert.Equal(left + 40 - (expected - taken), Level.gold.value);
    }

    [Fact]
    public void A_full_lamp_tapped_drops_three_different_treasures_not_held_then_is_gone_and_its_cell_free()
    {
        TreasureItem lampItem = Treasure<MagicLampOption>();
        // Held beforehand, so that the check against held treasures has something besides the lamp
        // to exclude.
        Gain(Treasure<PuzzleBoxOption>());
        setGold(30);
        var lamp = (MagicLampAffector)Gain(lampItem);
        MagicLamp obj = lamp.lamp!;
        Assert.Equal(20, obj.goldCount);
        // A tap at 20 of 35 must not open the lamp; it stays on its cell.
        obj.OnTouch();
        Assert.True(obj.isPlaced);
        // 10 left + 90 = 100, of which the lamp takes its missing 15, so 85 remain.
        Level.gold.AddValue(90);
        Assert.Equal(85, Level.gold.value);
        Assert.True(obj.isActivating);
        Assert.Equal("35/35", obj.goldCountLabel!.Text);

        // Full: it takes nothing more.
        Level.gold.AddValue(5);
        Assert.Equal(90, Level.gold.value);

        using var drops = new DropCounter();
        // Taken before the tap, so the drops are compared with what was held when the lamp chose
        // them.
        List<int> heldBefore = Inventory.ItemIds();
        obj.OnTouch();
        Assert.Equal(3, drops.items);
        // Three distinct ids: the draws of one opening must not repeat each other.
        Assert.Equal(3, drops.dropped.Select(i => i.id).Distinct().Count());
        Assert.All(drops.dropped, i => Assert.Equal(ItemType.Tressure, i.type));
        Assert.All(drops.dropped, i => Assert.DoesNotContain(i.id, heldBefore));
        Assert.True(lamp.opend);
        Assert.Null(lamp.lamp);
        Assert.False(obj.isPlaced);
        // currentTile keeps the old cell after the opening, which is why it can still be used to
        // ask the grid.
        Assert.False(right.IsOccupied(lamp.currentTile.x, lamp.currentTile.y));

        // Gone: the gold is left alone, and the record says opened without a cell.
        int goldAfterOpening = Level.gold.value;
        Level.gold.AddValue(20);
        Assert.Equal(goldAfterOpening + 20, Level.gold.value);
        // Opened and without a cell is the form from which a continued run knows not to place the
        // lamp again.
        AS_TreasureInfo record = lamp.GetAutoSaveTreasureInfo();
        Assert.Equal(new List<bool> { true }, record.boolValues);
        Assert.Null(record.vectorValues);
    }

    [Fact]
    public void In_the_boss_rush_a_full_lamp_draws_from_the_boss_rush_pool_and_skips_the_draws_that_find_nothing_left()
    {
        // Set before the lamp is gained and opened, so its draws come from the boss rush pool.
        GameMaster.levelMode = LevelMode.BossRush;
        // 70 gold lie above the reserve of 10, more than the 35 needed, so the lamp is full on
        // arrival.
        setGold(80);
        var lamp = (MagicLampAffector)Gain(Treasure<MagicLampOption>());
        Assert.True(lamp.lamp!.isActivating);
        using var drops = new DropCounter();
        lamp.lamp.OnTouch();

        // The pool holds fewer treasures than the lamp's three draws: each is dropped once and the lamp still opens.
        var pool = Library.bossRushTreasureItems.Select(i => i.id).ToList();
        // With fewer than three treasures in the pool, the draws past its end are skipped instead
        // of failing or repeating one.
        Assert.Equal(Math.Min(3, pool.Count), drops.items);
        Assert.All(drops.dropped, i => Assert.Contains(i.id, pool));
        Assert.Equal(drops.items, drops.dropped.Select(i => i.id).Distinct().Count());
        Assert.True(lamp.opend);
    }

    [Fact]
    public void A_lamp_placed_in_a_resumed_level_waits_for_the_next_change_of_gold_and_one_tapped_after_the_level_is_won_stays_shut()
    {
        setGold(50);
        // Marks the level as resumed. Without it, 50 gold would fill the lamp during the gain;
        // here it takes nothing at first.
        GameMaster.continueGamePlay = true;
        var lamp = (MagicLampAffector)Gain(Treasure<MagicLampOption>());
        Assert.Equal((0, 50), (lamp.lamp!.goldCount, Level.gold.value));
        // A single coin is enough to trigger the draw, which then counts the whole total: 51 - 35
        // = 16.
        Level.gold.AddValue(1);
        Assert.Equal((35, 16), (lamp.lamp.goldCount, Level.gold.value));

        // The lamp is full by now, so only the won level can be what keeps it shut.
        Level.ChangeFlowState(LevelFlowState.Win);
        using var drops = new DropCounter();
        lamp.lamp.OnTouch();
        Assert.Equal(0, drops.items);
        Assert.NotNull(lamp.lamp);
    }

    [Fact]
    public void The_platter_counts_only_defends_it_saw_start_that_no_enemy_got_through_and_full_pays_two_treasures()
    {
        var waves = Level.m_WaveManager;
        var platter = (SoulPlatterAffector)Gain(Treasure<SoulPlatterOption>());
        SoulPlatter obj = platter.soulPlatter!;

        // A defend that ends without the platter seeing it start (it was gained during it) does not count.
        Level.WaveCompleted();
        Assert.Equal(0, obj.clearWaveCount);

        // This wave is seen from its start, but one enemy gets through, so its end adds nothing
        // either.
        waves.WaveStart();
        Level.EnemyMissed(EnemyData.EnemyTier.Base);
        Level.WaveCompleted();
        Assert.Equal("0/5", obj.clearWaveCountLabel!.Text);

        // Three clean waves, start and end both reported; only this pair raises the count, to 3 of
        // 5.
        for (int i = 0; i < 3; i++)
        {
            waves.WaveStart();
            Level.WaveCompleted();
        }

        Assert.Equal("3/5", obj.clearWaveCountLabel.Text);
        using var drops = new DropCounter();
        // A tap below the target pays nothing and leaves the count alone.
        obj.OnTouch();
        Assert.Equal(0, drops.items);
        // Three more would make 6, but the count stops at 5.
        for (int i = 0; i < 3; i++)
        {
            waves.WaveStart();
            Level.WaveCompleted();
        }

        Assert.Equal("5/5", obj.clearWaveCountLabel.Text);
        Assert.True(obj.isActivating);
        // Unlike the puzzle box, a full platter is used up: it pays two different treasures, is
        // marked opened and its object is gone.
        obj.OnTouch();
        Assert.Equal(2, drops.items);
        Assert.NotEqual(drops.dropped[0].id, drops.dropped[1].id);
        Assert.True(platter.opend);
        Assert.Null(platter.soulPlatter);
    }

    public static TheoryData<string, Tier, ItemType, bool, int> MonolithDrops => new()
    {
        // what is dropped, its tier and type, on the monolith's cell, the Common items it gives (-1: untouched)
        { "an Uncommon item", Tier.Uncommon, ItemType.Equipment, true, 2 },
        { "a Rare item", Tier.Rare, ItemType.Equipment, true, 3 },
        { "a Legendary item", Tier.Legendary, ItemType.Equipment, true, 6 },
        { "a Common item", Tier.Common, ItemType.Equipment, true, -1 },
        { "a set item", Tier.Rare, ItemType.SetEquipment, true, -1 },
        { "a consumable", Tier.Rare, ItemType.Consumable, true, -1 },
        { "a Rare item beside it", Tier.Rare, ItemType.Equipment, false, -1 },
    };

    [Theory]
    [MemberData(nameof(MonolithDrops))]
    public void The_monolith_turns_an_equipment_item_dropped_on_its_cell_into_common_items_and_stays(string what, Tier tier, ItemType type, bool onCell, int gives)
    {
        var monolith = (MonolithsGraspAffector)Gain(Treasure<MonolithsGraspOption>());
        MonolithsGrasp obj = monolith.monolithsGrasp!;
        // Takes the first shipped item of that tier and type. The throw gives a clear reason if
        // the content ever has none, instead of a null further down.
        ScriptableItem item = Array.Find(allItems(), i => i.tier == tier && i.type == type)
                              ?? throw new InvalidOperationException($"no shipped {tier} {type}");
        // usedItem is how the monolith reports that the item was consumed, so it must fire once
        // per success and not at all for a refusal.
        int used = 0;
        UI.usedItem += () => used++;
        // The small offset stays inside the monolith's cell, which shows that the cell decides and
        // not an exact hit on its centre. The other point is a full grid size away, in the next
        // cell.
        Vector2 point = right.GridToWorld(monolith.currentTile) + (onCell ? new Vector2(0.2f, -0.2f) : new Vector2(right.gridSize, 0f));
        using var drops = new DropCounter();
        obj.TryEffect(item, point);
        if (gives < 0)
        {
            // A refused item must neither drop anything nor be reported as used.
            Assert.True((0, 0) == (drops.items, used), what);
            return;
        }

        Assert.True(gives == drops.items, what);
        Assert.All(drops.dropped, i => Assert.Equal((Tier.Common, ItemType.Equipment), (i.tier, i.type)));
        Assert.Equal(1, used);
        // The monolith is not used up, so a second item gives the same number again and doubles
        // the total.
        obj.TryEffect(item, point);
        Assert.Equal(2 * gives, drops.items);
        Assert.NotNull(monolith.monolithsGrasp);
    }

    /// <summary>
    /// Joins the library's pools into one array, so a row can ask for any tier and type without
    /// knowing which pool holds it.
    /// </summary>
    private ScriptableItem[] allItems()
    {
        var all = new List<ScriptableItem>();
        foreach (var (_, pool) in Library.Pools())
            all.AddRange(pool);
        return all.ToArray();
    }

    [Fact]
    public void The_spiral_totem_stands_on_a_cell_of_the_board_buffs_the_tower_there_and_goes_with_the_treasure()
    {
        TreasureItem item = Treasure<SpiralMapOption>();
        var map = (SpiralMapAffector)Gain(item);
        Totem totem = map.m_Totem!;
        // The tower is checked for the first buff on the totem's list.
        int buff = totem.buffList[0].buffID;
        IntVector2 cell = Grid.WorldToGrid(map.randomTilePosition);
        // Converting to a cell and back returns the same point, so the position lies exactly on a
        // cell and was not picked freely.
        Assert.Equal(Grid.GridToWorld(cell), map.randomTilePosition);
        Assert.Equal(map.randomTilePosition, totem.Transform.Position2D);
        Assert.True(totem.isPlaced);

        // A tower built on its cell gets the totem's buff, and keeps getting it while the treasure is held.
        Tower tower = Build(Kind(_ => true), cell.x, cell.y);
        // Gives the totem time to hand its buff to the tower, which was built after it.
        Host.StepSeconds(1.2);
        Assert.True(HasBuff(tower, buff));
        // The saved vector is the world position itself, not a cell as with the side-grid objects.
        Assert.Equal(new List<Vector2> { map.randomTilePosition }, map.GetAutoSaveTreasureInfo().vectorValues);

        Lose(item);
        Assert.False(totem.isPlaced);
        Assert.Null(map.m_Totem);
        // Longer than the wait above: the buff already on the tower needs time to run out once
        // nothing renews it.
        Host.StepSeconds(2.5);
        Assert.False(HasBuff(tower, buff));
    }

    /// <summary>
    /// Zero and negative counts stay on the start node. A count past the end stops at the last
    /// node: 3 steps on a path of 2 end at index 1.
    /// </summary>
    public static TheoryData<int, int, int> NodeWalks => new()
    {
        // path length, nodes to walk, index of the node the trap stands on
        { 5, 3, 3 },
        { 2, 3, 1 },
        { 5, 0, 0 },
        { 5, -2, 0 },
        { 1, 4, 0 },
    };

    [Theory]
    [MemberData(nameof(NodeWalks))]
    public void The_trap_stands_the_counted_nodes_down_the_path_or_on_the_last_one(int length, int count, int expected)
    {
        var nodes = new Node[length];
        for (int i = 0; i < length; i++)
            nodes[i] = new GameObject("Node " + (char)('A' + i)).AddComponent<Node>();
        // Links the nodes into a chain; the last one keeps no next node, and that is where the
        // walk has to stop.
        for (int i = 0; i + 1 < length; i++)
            nodes[i].nextNode = nodes[i + 1];
        Assert.Same(nodes[expected], SpikeTrapAffector.NodeAfter(nodes[0], count));
    }

    [Fact]
    public void The_spike_trap_hurts_and_slows_the_enemies_walking_over_it_until_the_treasure_goes()
    {
        TreasureItem item = Treasure<SpikeTrapOption>();
        var option = OptionOf<SpikeTrapOption>(item);
        var trap = (SpikeTrapAffector)Gain(item);
        Node start = FinderObject.instance!.startNode!;
        // The expected node is worked out with the same walk from the level's start node; the walk
        // itself is tested on its own above.
        Assert.Same(SpikeTrapAffector.NodeAfter(start, option.spawnNodeCount), trap.trapNode);
        Assert.Equal(trap.trapNode!.Transform.Position2D, trap.spike!.Transform.Position2D);
        Assert.Equal(option.damageInfo!.GetCalculatedDamage(), trap.spike.damage);

        EnemyController? first = null;
        // Keeps the first enemy only; later spawns leave the variable as it is.
        Level.m_WaveManager.onSpawn += e => first ??= e;
        Steps.Until("an enemy spawns", () => first != null, 60 * 60);
        // Taken as soon as the enemy has spawned, so any later loss of health shows against it.
        float full = first!.currentHP;
        // Death also ends the wait, so a hit that kills does not leave it running to the limit.
        Steps.Until("the enemy steps on the trap", () => first.isDead || first.currentHP < full, 60 * 60);
        // No tower is built in this test; being within 1 unit of the trap ties the lost health to
        // it.
        Assert.InRange(Vector2.Distance(first.position, trap.spike.Transform.Position2D), 0f, 1f);
        // Some damage, but no more than the trap deals in one go, so it has not struck twice by
        // the time of the check.
        Assert.InRange(full - first.currentHP, 1f, trap.spikeDamage);
        Assert.True(first.buffableEntity.IsContain(option.trapBuff!.buffID));

        Lose(item);
        Assert.Null(trap.spike);
    }
}
