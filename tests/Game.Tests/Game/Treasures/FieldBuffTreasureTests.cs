/*
 * Checks treasures whose effect lasts while they are held, on towers, enemies, another treasure or
 * summons. The tests mostly read a starting value, gain the treasure, look for the change, lose it
 * and look for the old value; some build a tower or let enemies spawn in between, to see how late
 * arrivals are treated. TierReach and StatBuffs feed two of the theories with option type names,
 * which ByOption turns into items. Buffs are recognised by their buffID, on towers through HasBuff
 * and on enemies through IsContain.
 */
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Enemies;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;
using Vantorra.Game.Treasures;

namespace Vantorra.Game.Tests.Game.Treasures;

/// <summary>The treasures that keep buffs on a tier or a band of towers, raise another treasure, or lengthen summons.</summary>
public sealed class FieldBuffTreasureTests : TreasureBattle
{
    /// <summary>
    /// Each treasure is paired with all three tiers and reaches exactly one, so the rows also prove
    /// where a buff must not go. The option named here must be a FieldBuffOption, as the test casts
    /// to it.
    /// </summary>
    public static TheoryData<string, Tier, bool> TierReach => new TheoryData<string, Tier, bool>
    {
        // option, tier of the towers, reached
        { nameof(WarDrumOption), Tier.Common, true },
        { nameof(WarDrumOption), Tier.Uncommon, false },
        { nameof(WarDrumOption), Tier.Rare, false },
        { nameof(ElixirofAgilityOption), Tier.Common, false },
        { nameof(ElixirofAgilityOption), Tier.Uncommon, true },
        { nameof(ElixirofAgilityOption), Tier.Rare, false },
        { nameof(EnchantedJellyOption), Tier.Common, false },
        { nameof(EnchantedJellyOption), Tier.Uncommon, false },
        { nameof(EnchantedJellyOption), Tier.Rare, true },
    };

    [Theory]
    [MemberData(nameof(TierReach))]
    public void A_tier_treasure_buffs_the_towers_of_its_tier_standing_and_bought_later_and_they_keep_it_through_a_level_up(string optionType, Tier tier, bool reached)
    {
        TreasureItem item = ByOption(optionType);
        int id = ((FieldBuffOption)item.specialOption!).fieldBuff!.buffID;
        Tower standing = Build(Kind(d => d.towerGrade == tier), 0, 0);
        Gain(item);
        // Built after the gain and of another kind than the first tower, so the buff has to follow
        // the tier and not one tower kind. The tier needs at least two kinds for this.
        Tower bought = Build(Kind(d => d.towerGrade == tier && d.id != standing.towerData!.id), 1, 1);
        // Comparing pairs checks both towers at once, and a failure shows which of the two is
        // wrong.
        Assert.Equal((reached, reached), (HasBuff(standing, id), HasBuff(bought, id)));

        standing.LevelUp(1);
        Host.Step();
        // Looked up again after the level-up and one step: a reached tower keeps the buff, and an
        // unreached one must not pick it up.
        Assert.Equal(reached, HasBuff(standing, id));
        Lose(item);
        Assert.Equal((false, false), (HasBuff(standing, id), HasBuff(bought, id)));
    }

    public static TheoryData<string, Vantorra.Core.Abilities.Ability> StatBuffs => new TheoryData<string, Vantorra.Core.Abilities.Ability>
    {
        { nameof(DragonStatueOption), Vantorra.Core.Abilities.Ability.PhysicalDamage },
        { nameof(GrantBuffTowerOption), Vantorra.Core.Abilities.Ability.GainMana },
        { nameof(VipersFangOption), Vantorra.Core.Abilities.Ability.CriticalChance },
        { nameof(WarDrumOption), Vantorra.Core.Abilities.Ability.PhysicalDamage },
        { nameof(HawkRingOption), Vantorra.Core.Abilities.Ability.Range },
    };

    [Theory]
    [MemberData(nameof(StatBuffs))]
    public void A_buff_treasure_changes_the_stat_of_the_towers_attack_while_held_and_puts_it_back_when_lost(string optionType, Vantorra.Core.Abilities.Ability ability)
    {
        TreasureItem item = ByOption(optionType);
        // The tower has to suit all the rows: it is Common because the war drum reaches only that
        // tier, and its column 2 has to be one of the hawk ring's middle columns.
        Tower t = Build(Kind(d => d.towerGrade == Tier.Common), 2, 1);
        float before = t.towerLevel!.towerStats[ability].Value;
        Gain(item);
        // Only a rise is asked for, not an amount, so the treasures' numbers can change without
        // breaking this.
        Assert.True(t.towerLevel.towerStats[ability].Value > before, $"{optionType} left {ability} at {before}");
        Lose(item);
        // Compared to four decimals, as adding and removing a buff on a float may leave a tiny
        // remainder.
        Assert.Equal(before, t.towerLevel.towerStats[ability].Value, 4);
    }

    /// <summary>
    /// The left column fits (width - 1) / 2 rounded down: 8 gives 3, 7 gives 3, 5 gives 2. The
    /// right one is always the next, so widths 2 and 1 both give 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(8, 3)]
    [InlineData(7, 3)]
    [InlineData(5, 2)]
    [InlineData(2, 0)]
    [InlineData(1, 0)]
    public void The_hawk_ring_picks_the_two_middle_columns_of_a_grid_of_any_width(int width, int left)
    {
        Assert.Equal((left, left + 1), HawkRingAffector.MiddleColumns(width));
    }

    [Fact]
    public void The_cleansing_ring_raises_the_arrow_while_both_are_held_and_a_returning_arrow_is_raised_again()
    {
        TreasureItem ring = Treasure<CleansingRingOption>();
        var option = OptionOf<CleansingRingOption>(ring);
        TreasureItem arrowItem = Treasure<ArrowOfCleansingOption>();
        // The ring finds its arrow by item id, so the two shipped items must agree on it.
        Assert.Equal(arrowItem.id, option.targetTreasureId);
        TreasureItem other = Treasure<DragonStatueOption>();
        // Fetched anew on each call, because an arrow that is lost and gained again comes back
        // with a fresh affector.
        ArrowOfCleansingAffector arrow() => (ArrowOfCleansingAffector)Inventory.GetTreasureAffector(arrowItem.id)!;

        // Gained with the arrow already held: raised at once; an unrelated loss leaves it.
        Gain(arrowItem);
        Gain(other);
        Assert.Equal(0, arrow().additionalPercent);
        Gain(ring);
        Assert.Equal(option.addPercent, arrow().additionalPercent);
        Lose(other);
        Assert.Equal(option.addPercent, arrow().additionalPercent);

        // The arrow lost and gained again while the ring is held: a fresh arrow, raised at its gain.
        Lose(arrowItem);
        // With no arrow held the ring must not count one as raised; the arrow gained next starts
        // from its own chance and has to be raised again.
        Assert.False(((CleansingRingAffector)Inventory.GetTreasureAffector(ring.id)!).changedAdditionalPercent);
        Gain(arrowItem);
        Assert.Equal(option.addPercent, arrow().additionalPercent);

        // The ring's loss puts the arrow back to its own chance.
        Lose(ring);
        Assert.Equal(0, arrow().additionalPercent);

        // A restored run, ring first and arrow after: the arrow is raised when its record comes.
        Lose(arrowItem);
        // The ring comes back while no arrow is held, so it has nothing to raise yet; the raise
        // has to happen when the arrow is added.
        Inventory.AddItem(ring, new Vantorra.Game.AutoSave.AS_TreasureInfo { itemId = ring.id });
        Inventory.AddItem(arrowItem, new Vantorra.Game.AutoSave.AS_TreasureInfo { itemId = arrowItem.id });
        Assert.Equal(option.addPercent, arrow().additionalPercent);
    }

    [Fact]
    public void Winter_gloves_lost_during_a_defend_leave_the_enemies_their_cold_and_take_the_towers_debuff_back()
    {
        TreasureItem gloves = Treasure<WinterGlovesOption>();
        var option = OptionOf<WinterGlovesOption>(gloves);
        Tower t = Build(Kind(_ => true), 2, 1);
        // The debuff changes the attack's stats: a buff given to the tower's own object changed nothing.
        Vantorra.Core.Abilities.ActorStats actor = t.towerLevel!.towerStats;
        float rate = actor.fireRate.Value;
        Gain(gloves);
        // The gloves slow the tower as soon as they are gained, before any defend; their debuff on
        // enemies is checked at the spawns below.
        Assert.True(actor.fireRate.Value < rate);
        var spawned = new List<EnemyController>();
        Level.m_WaveManager.onSpawn += spawned.Add;
        Steps.Until("a defend starts", () => Level.flowState == LevelFlowState.Defend, 3000)
            .Until("enemies spawn", () => spawned.Count >= 2, 60 * 30);
        Assert.All(spawned, e => Assert.True(e.buffableEntity.IsContain(option.enemyDebuff!.buffID)));
        float slowed = spawned[0].stat.speed.Value;
        Assert.True(slowed < spawned[0].stat.speed.baseValue);

        Lose(gloves);
        Assert.Equal(rate, actor.fireRate.Value, 4);
        // Losing the gloves frees the towers at once but leaves the enemies already chilled as
        // they are; only later spawns come without the debuff.
        Assert.True(spawned[0].buffableEntity.IsContain(option.enemyDebuff!.buffID));
        int before = spawned.Count;
        Steps.Until("another enemy spawns", () => spawned.Count > before, 60 * 30);
        Assert.False(spawned[^1].buffableEntity.IsContain(option.enemyDebuff.buffID));
    }

    [Fact]
    public void A_summon_started_while_the_witchs_hat_is_held_lasts_its_value_longer_and_after_the_loss_its_own_time()
    {
        TreasureItem hat = Treasure<WitchsHatOption>();
        float value = OptionOf<WitchsHatOption>(hat).value;
        // Pins the shipped value, since the 7 expected below is 5 + 2.
        Assert.Equal(2f, value);
        Summons summon = new GameObject("Summon").AddComponent<Summons>();
        summon.SetSummonTime(5f);
        Assert.Equal(5f, summon.summonTime);

        Gain(hat);
        summon.SetSummonTime(5f);
        Assert.Equal(7f, summon.summonTime);
        Lose(hat);
        // The extra time is added when SetSummonTime is called, so the same summon gets 5, then 7,
        // then 5 again, depending on whether the hat is held at that call.
        summon.SetSummonTime(5f);
        Assert.Equal(5f, summon.summonTime);
    }
}
