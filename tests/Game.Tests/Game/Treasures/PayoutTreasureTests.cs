/*
 * Checks when payout treasures give gold, life or experience, and how much. Gain adds a treasure
 * to the inventory and returns its affector; a test then either runs a defend through the level or
 * calls the affector's own hooks, WaveStart, WaveEnded and StateFlowChanged. Gold, life and
 * experience are read before and after, and the difference is compared with the amounts in the
 * treasure's option. The level, inventory and library come from the base class, and WaveStart has
 * to come before the life changes and WaveEnded it is meant to cover.
 */
using Vantorra.Core.Utility;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Treasures;

namespace Vantorra.Game.Tests.Game.Treasures;

/// <summary>The treasures that pay gold, life or experience on a condition around the defends and screens.</summary>
public sealed class PayoutTreasureTests : TreasureBattle
{
    [Fact]
    public void The_sack_pays_after_a_defend_without_a_tower_built_and_towers_built_between_defends_do_not_count()
    {
        TreasureItem item = Treasure<HSoGCOption>();
        int reward = OptionOf<HSoGCOption>(item).rewardGold;
        Assert.Equal(4, reward);
        var sack = (HSoGCAffector)Gain(item);
        int gold = Level.gold.value;

        // A real defend: the tower bought during it is counted through the build hook.
        Steps.Until("a defend starts", () => Level.flowState == LevelFlowState.Defend, 3000);
        Assert.True(sack.wave_ing);
        Build(Kind(_ => true), 0, 0);
        Assert.Equal(1, sack.buildCount);
        // Read after the build, so whatever the build did to the gold stays out of the comparison.
        // WaveEnded is then called on the sack alone, and with buildCount at 1 it must add
        // nothing.
        int paid = Level.gold.value;
        sack.WaveEnded();
        Assert.Equal(paid, Level.gold.value);

        // Built on the board between defends: the next defend without a build pays.
        Build(Kind(_ => true), 1, 0);
        sack.WaveStart();
        sack.WaveEnded();
        Assert.Equal(paid + reward, Level.gold.value);
        Assert.True(paid >= gold);
    }

    [Fact]
    public void Through_the_defend_events_the_sack_and_the_pigeon_pay_while_held_and_nothing_once_lost()
    {
        TreasureItem sack = Treasure<HSoGCOption>(), pigeon = Treasure<PigeonStatueOption>();
        int reward = OptionOf<HSoGCOption>(sack).rewardGold;
        IntMinMax range = OptionOf<PigeonStatueOption>(pigeon).incrementLife;
        // Leaves room under the maximum, so that a restore is not cut short by the clamp.
        Level.life.AddLife(-6);
        (int gold, int life) defend()
        {
            // A tenth of the souls, in whole numbers, counts as gold already owed, so gold paid
            // for souls at the end of the defend cancels out: 50 gold and 37 souls give a baseline
            // of 53. Without treasures the result must then be 0.
            int gold = Level.gold.value + Level.soul.value / 10, life = Level.life.currentLife;
            Level.m_WaveManager.WaveStart();
            // The pigeon restores only if life fell during the defend, so one life is taken here
            // and allowed for in the result: from 20 to 19, then a restore of 2 to 21, gives 21 -
            // 19 = 2.
            Level.life.AddLife(-1);
            Level.WaveCompleted();
            return (Level.gold.value - gold, Level.life.currentLife - (life - 1));
        }

        Assert.Equal((0, 0), defend());
        Gain(sack);
        Gain(pigeon);
        (int gold, int life) held = defend();
        Assert.Equal(reward, held.gold);
        Assert.InRange(held.life, range.min, range.max);
        Lose(sack);
        Lose(pigeon);
        Assert.Equal((0, 0), defend());
    }

    /// <summary>
    /// The order of the changes decides: -1 then 1 ends level with the start but dipped below it,
    /// so it restores, while 1 then -1 also ends level and never dipped.
    /// </summary>
    public static TheoryData<int[], bool> LifeCourses => new TheoryData<int[], bool>
    {
        // life changes during the defend, restored
        { new int[0], false },
        { new[] { -1 }, true },
        { new[] { -1, 1 }, true },
        { new[] { 2 }, false },
        { new[] { 1, -1 }, false },
    };

    [Theory]
    [MemberData(nameof(LifeCourses))]
    public void The_pigeon_restores_after_a_defend_in_which_life_fell_below_its_start_even_when_healed_back(int[] changes, bool restores)
    {
        var pigeon = (PigeonStatueAffector)Gain(Treasure<PigeonStatueOption>());
        IntMinMax range = OptionOf<PigeonStatueOption>(Treasure<PigeonStatueOption>()).incrementLife;
        Level.life.AddLife(-6);
        pigeon.WaveStart();
        foreach (int c in changes)
            Level.life.AddLife(c);
        // Read after the changes and before WaveEnded, so the difference holds the restore alone.
        int life = Level.life.currentLife;
        pigeon.WaveEnded();
        if (restores)
            Assert.InRange(Level.life.currentLife - life, range.min, range.max);
        else
            Assert.Equal(life, Level.life.currentLife);
        Assert.False(pigeon.isWaveState);
    }

    [Fact]
    public void The_pigeon_draws_each_amount_of_its_range_restores_nothing_for_0_to_0_and_clamps_at_the_maximum()
    {
        // Both ends of the range can be drawn: 1 to 3 must yield 1, 2 and 3. The items are made
        // here because the test needs ranges of its own choosing.
        var wide = new TreasureItem { id = 7950, icon = "items/pigeon-statue", tier = Tier.Common, type = ItemType.Tressure, specialOption = new PigeonStatueOption { incrementLife = new IntMinMax(1, 3) } };
        var none = new TreasureItem { id = 7951, icon = "items/pigeon-statue", tier = Tier.Common, type = ItemType.Tressure, specialOption = new PigeonStatueOption() };
        var pigeon = (PigeonStatueAffector)Gain(wide);
        var seen = new HashSet<int>();
        // If the draw is even, 60 rounds miss one of the three amounts about once in ten billion
        // runs. Each round takes 10 life first to make room and adds 100 at the end, which the
        // clamp turns into a full refill.
        for (int i = 0; i < 60; i++)
        {
            Level.life.AddLife(-10);
            pigeon.WaveStart();
            Level.life.AddLife(-1);
            int life = Level.life.currentLife;
            pigeon.WaveEnded();
            seen.Add(Level.life.currentLife - life);
            Level.life.AddLife(100);
        }

        Assert.Equal(new HashSet<int> { 1, 2, 3 }, seen);
        Lose(wide);

        var zero = (PigeonStatueAffector)Gain(none);
        pigeon.WaveStart();
        zero.WaveStart();
        Level.life.AddLife(-1);
        int before = Level.life.currentLife;
        zero.WaveEnded();
        Assert.Equal(before, Level.life.currentLife);

        // Losing 1 from full and getting it back clamps at the maximum.
        Level.life.AddLife(100);
        Gain(wide);
        var back = (PigeonStatueAffector)Inventory.GetTreasureAffector(wide.id)!;
        back.WaveStart();
        Level.life.AddLife(-1);
        back.WaveEnded();
        // One below the maximum, a restore of 2 or 3 would overshoot, so life has to stop exactly
        // at the maximum.
        Assert.Equal(Level.life.maxLife, Level.life.currentLife);
    }

    [Fact]
    public void The_cloak_gives_its_experience_on_every_entry_into_an_event_and_nothing_on_other_screens()
    {
        TreasureItem item = Treasure<SagesCloakOption>();
        int xp = OptionOf<SagesCloakOption>(item).incrementXP;
        Assert.True(xp > 0);
        var cloak = (SagesCloakAffector)Gain(item);
        (int lv, int xp) total() => (Level.level.lv, Level.level.xp);
        // Level and experience are compared as a pair, because a gain that raises the level can
        // leave the experience number alone looking unchanged or smaller.
        var start = total();
        // The first argument is the state being left and the second the one entered, so leaving an
        // event must not pay; only the call below enters one.
        foreach (LevelFlowState other in new[] { LevelFlowState.MapBoard, LevelFlowState.Shop, LevelFlowState.Treasure, LevelFlowState.Rest, LevelFlowState.Defend })
            cloak.StateFlowChanged(LevelFlowState.Event, other);
        Assert.Equal(start, total());
        cloak.StateFlowChanged(LevelFlowState.MapBoard, LevelFlowState.Event);
        Assert.NotEqual(start, total());
    }

    /// <summary>
    /// The names are matched against the option's type name in ByOption; nameof makes a renamed
    /// option fail to compile here instead of failing the lookup.
    /// </summary>
    public static TheoryData<string> Kinds => new TheoryData<string>
    {
        nameof(GrantBuffTowerOption), nameof(VipersFangOption), nameof(WarDrumOption), nameof(ElixirofAgilityOption), nameof(EnchantedJellyOption),
        nameof(HawkRingOption), nameof(CleansingRingOption), nameof(WinterGlovesOption), nameof(WitchsHatOption), nameof(SkulloftheFoolOption),
        nameof(UPSOption), nameof(StatueAwakensOption), nameof(HSoGCOption), nameof(PigeonStatueOption), nameof(SagesCloakOption),
        nameof(OracleSphereOption), nameof(LuckyDuckyOption), nameof(MirrorofDuplicationOption), nameof(AncientHammerOption),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_is_offered_and_saves_its_item_id_alone_and_a_restored_one_is_held_again(string optionType)
    {
        TreasureItem item = ByOption(optionType);
        Assert.Same(item, Library.GetITreasureItem(item.id));
        AS_TreasureInfo record = Gain(item).GetAutoSaveTreasureInfo();
        Assert.Equal(item.id, record.itemId);
        Assert.Null(record.boolValues);
        Assert.Null(record.intValues);
        Assert.Null(record.floatValues);
        Assert.Null(record.vectorValues);
        // The item is lost before the restore, so the affector found afterwards can only have come
        // from the saved record.
        Lose(item);
        Assert.Empty(Inventory.RestoreTreasures(new[] { record }, Library));
        Assert.NotNull(Inventory.GetTreasureAffector(item.id));
        Lose(item);
    }
}
