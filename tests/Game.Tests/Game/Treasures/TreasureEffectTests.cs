/*
 * Plays treasures against a real battle grid: towers are built on cells, a treasure is gained and
 * lost, and the towers' trait key values, stats and buffs are read around those steps. Baselines
 * are taken before the gain, since the expected values are sums on top of them. Towers built while
 * a treasure is held are checked as well, as they take their effects when they are built rather
 * than at the gain. The later tests cover what a treasure does once (gold, life), how it counts
 * other treasures, and the records that save and restore it.
 */
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.Treasures;

namespace Vantorra.Game.Tests.Game.Treasures;

/// <summary>Each held treasure's effect on the field, measured before the gain, while held and after the loss.</summary>
public sealed class TreasureEffectTests : TreasureBattle
{
    /// <summary>
    /// Option types go in by name and ByOption finds the treasure that carries them. A name listed
    /// here must belong to a TraitBoosterOption, because the test casts to that type.
    /// </summary>
    public static TheoryData<string> Boosters => new TheoryData<string>
    {
        nameof(ArcaneTomeOption), nameof(CrimsonLiquidOption), nameof(EyeofthestormOption), nameof(FourleafCloverOption), nameof(GoldenEggOption),
        nameof(HunterBadgeOption), nameof(MoonstoneOption), nameof(RaindropOption), nameof(TripleRingsOption), nameof(WarBannerOption),
    };

    /// <summary>
    /// Three towers split the cases: one of the trait standing before the gain, one of another
    /// trait as a control, and one of the trait built while the treasure is held.
    /// </summary>
    [Theory]
    [MemberData(nameof(Boosters))]
    public void A_booster_raises_key_value_0_of_its_trait_on_towers_standing_and_built_later_and_takes_exactly_that_back(string optionType)
    {
        TreasureItem item = ByOption(optionType);
        var option = (TraitBoosterOption)item.specialOption!;
        Tower before = Build(KindOfTrait(option.targetTraitId), 0, 0);
        Tower other = Build(Kind(d => d.trait != null && d.trait.ID != option.targetTraitId), 1, 0);
        // Asks the trait affector anew at each call, so the same function gives the baseline and
        // the later values.
        float key(Tower t) => t.towerLevel!.traitAffector!.CalculateFinalKeyValue(0);
        float b0 = key(before), o0 = key(other);

        Gain(item);
        // This tower has no reading without the treasure, so it is held against b0; that works
        // only while both towers start from the same key value 0.
        Tower after = Build(KindOfTrait(option.targetTraitId), 2, 0);
        Assert.Equal(b0 + option.value, key(before), 4);
        Assert.Equal(b0 + option.value, key(after), 4);
        Assert.Equal(o0, key(other), 4);

        // A second source on the same key stays when this one goes.
        before.towerLevel!.traitAffector!.IncreaseAdditionalKeyValue(1f, 0, StatModifier.SourceType.Item, 9999);
        // With b0 at 10 and a value of 5, the first tower reads 15, then 16 with the second
        // source, and must read 11 here. A loss that cleared the whole key would give 10.
        Lose(item);
        Assert.Equal(b0 + 1f, key(before), 4);
        Assert.Equal(b0, key(after), 4);
        Assert.Equal(o0, key(other), 4);
    }

    [Fact]
    public void The_constellation_stone_raises_every_resonance_key_and_its_loss_puts_the_towers_stats_back_as_they_were()
    {
        TreasureItem item = Treasure<ConstellationStoneOption>();
        var option = OptionOf<ConstellationStoneOption>(item);
        Tower a = Build(KindOfTrait(option.targetTraitId), 0, 0);
        Tower b = Build(KindOfTrait(option.targetTraitId), 1, 1);
        float[] stats(Tower t)
        {
            // The length is the number behind ReductionRate, so the abilities numbered below it
            // are read and ReductionRate itself is not. Reordering the enum changes what the test
            // covers.
            var s = new float[(int)Ability.ReductionRate];
            for (int i = 0; i < s.Length; i++)
                s[i] = t.towerLevel!.towerStats[(Ability)i].Value;
            return s;
        }

        // Two baselines are kept, so option.values may hold at most two entries before the loop
        // below runs out of range.
        float[] k0 = { a.towerLevel!.traitAffector!.CalculateFinalKeyValue(0), a.towerLevel.traitAffector.CalculateFinalKeyValue(1) };
        float[] before = stats(a);

        Gain(item);
        for (int k = 0; k < option.values.Length; k++)
            Assert.Equal(k0[k] + option.values[k], a.towerLevel.traitAffector.CalculateFinalKeyValue(k), 4);
        // One differing stat is enough here. Without this check, the comparison after the loss
        // would also pass for a treasure that never touched the stats.
        Assert.NotEqual(before, stats(a));

        Lose(item);
        // Compared without a tolerance: the loss has to give back the very same floats, so even a
        // small rounding remainder fails.
        Assert.Equal(before, stats(a));
        Assert.Equal(k0[0], b.towerLevel!.traitAffector!.CalculateFinalKeyValue(0), 4);
    }

    /// <summary>
    /// Rows with false pin the cells a treasure must leave out. The later tower stands in the same
    /// column on another row, so a row's answer has to hold for its whole column: ArtofWarOption
    /// reaches columns 0 and 4 but not 2 and 3.
    /// </summary>
    public static TheoryData<string, int, int, bool> BuffReach => new TheoryData<string, int, int, bool>
    {
        // option, cell x, cell y, reached
        { nameof(DragonStatueOption), 2, 1, true },
        { nameof(GreenAppleOption), 2, 1, true },
        { nameof(IronBraceletOption), 2, 1, true },
        { nameof(MagicPowderOption), 2, 1, true },
        { nameof(SpellScrollOption), 2, 1, true },
        { nameof(ThimbleOption), 2, 1, true },
        { nameof(BloodstoneOption), 2, 1, true },
        { nameof(ArtofWarOption), 0, 1, true },
        { nameof(ArtofWarOption), 4, 2, true },
        { nameof(ArtofWarOption), 2, 1, false },
        { nameof(ArtofWarOption), 3, 0, false },
        { nameof(GrantBuffTowerOption), 2, 1, true },
        { nameof(VipersFangOption), 4, 0, true },
        { nameof(CleansingRingOption), 1, 2, true },
        { nameof(WinterGlovesOption), 0, 0, true },
        // The main grid is five columns wide: the middle pair is 2 and 3.
        { nameof(HawkRingOption), 2, 1, true },
        { nameof(HawkRingOption), 3, 0, true },
        { nameof(HawkRingOption), 1, 2, false },
        { nameof(HawkRingOption), 4, 1, false },
    };

    /// <summary>
    /// Finds the buff whose id the reach test looks for. Options in BuffReach without an arm of
    /// their own, such as VipersFangOption, have to match the FieldBuffOption arm; an option that
    /// matches none throws, so a new kind of buff treasure needs an arm here.
    /// </summary>
    private static ScriptableBuff fieldBuff(TreasureSpecialOption o) => o switch
    {
        DragonStatueOption x => x.dragonBuff!,
        GreenAppleOption x => x.appleBuff!,
        IronBraceletOption x => x.ironBuff!,
        MagicPowderOption x => x.magicPowderBuff!,
        SpellScrollOption x => x.spellBuff!,
        ThimbleOption x => x.thimbleBuff!,
        BloodstoneOption x => x.towerDebuff!,
        ArtofWarOption x => x.artOfWarBuff!,
        ReplicatingSeedOption x => x.seedBuff!,
        CursedRelicOption x => x.cursedDebuff!,
        FieldBuffOption x => x.fieldBuff!,
        _ => throw new ArgumentException(o.GetType().Name),
    };

    [Theory]
    [MemberData(nameof(BuffReach))]
    public void A_buff_treasure_reaches_its_towers_standing_and_built_later_and_takes_the_buff_back_when_lost(string optionType, int x, int y, bool reached)
    {
        TreasureItem item = ByOption(optionType);
        int id = fieldBuff(item.specialOption!).buffID;
        TowerData kind = Kind(_ => true);
        Tower standing = Build(kind, x, y);
        // Rules out a tower that carries the buff by itself, which would make the check after the
        // gain meaningless.
        Assert.False(HasBuff(standing, id));

        Gain(item);
        Assert.Equal(reached, HasBuff(standing, id));
        // Next row of the same column, wrapping at the top: on a grid three rows high, y 2 gives
        // row 0. The cell is free as long as the grid has more than one row.
        int laterY = (y + 1) % Grid.GetDimensions().y;
        // Another kind than the standing tower, so the reach is shown to follow the cell and not
        // the kind.
        Tower later = Build(Kind(d => d.id != kind.id), x, laterY);
        Assert.Equal(reached, HasBuff(later, id));

        Lose(item);
        Assert.False(HasBuff(standing, id));
        Assert.False(HasBuff(later, id));
    }

    [Fact]
    public void The_replicating_seed_buffs_only_common_towers_and_a_common_tower_keeps_it_when_it_levels_up()
    {
        TreasureItem item = Treasure<ReplicatingSeedOption>();
        int id = OptionOf<ReplicatingSeedOption>(item).seedBuff!.buffID;
        Tower common = Build(Kind(d => d.towerGrade == Tier.Common), 0, 0);
        // Any tier other than Common will do, despite the variable's name.
        Tower rare = Build(Kind(d => d.towerGrade != Tier.Common), 1, 0);
        Gain(item);
        Assert.True(HasBuff(common, id));
        Assert.False(HasBuff(rare, id));

        // The buff must still be there after the level changes, with no new gain to hand it out; a
        // step is run before looking.
        common.LevelUp(1);
        Host.Step();
        Assert.True(HasBuff(common, id));
        Lose(item);
        Assert.False(HasBuff(common, id));
    }

    [Fact]
    public void The_cursed_relic_pays_its_gold_once_and_a_restored_relic_keeps_the_debuff_without_paying_again()
    {
        TreasureItem item = Treasure<CursedRelicOption>();
        var option = OptionOf<CursedRelicOption>(item);
        Tower t = Build(Kind(_ => true), 1, 1);
        // Read before the gain, so the single payment shows as a difference: from 100 gold with
        // earnGold 50, the count is 150 after the gain, after the loss and after the restore.
        int gold = Level.gold.value;

        Gain(item);
        Assert.Equal(gold + option.earnGold, Level.gold.value);
        Assert.True(HasBuff(t, option.cursedDebuff!.buffID));
        AS_TreasureInfo record = Inventory.GetTreasureAffector(item.id)!.GetAutoSaveTreasureInfo();
        Assert.Equal(item.id, record.itemId);
        Assert.Null(record.intValues);
        Lose(item);
        Assert.False(HasBuff(t, option.cursedDebuff.buffID));
        Assert.Equal(gold + option.earnGold, Level.gold.value);

        // Passing a record makes this a restore rather than a gain: the debuff comes back and the
        // gold stays put.
        Inventory.AddItem(item, record);
        Assert.Equal(gold + option.earnGold, Level.gold.value);
        Assert.True(HasBuff(t, option.cursedDebuff.buffID));
    }

    [Fact]
    public void The_great_flame_swaps_buff_and_debuff_with_full_life_and_a_gain_that_fills_the_life_gives_its_buff_once()
    {
        // A buff that adds an instance at every application shows how often it was given.
        var buff = new B_ModifyActorStat { buffID = 7701, persistence = ScriptableBuff.BuffPersistence.Persistent, allowDuplicates = true, modifyAbility = new[] { new AbilityInfo(Ability.PhysicalDamage, 1, StatModifier.StatModType.Flat) } };
        var debuff = new B_ModifyActorStat { buffID = 7702, persistence = ScriptableBuff.BuffPersistence.Persistent, isDebuff = true, modifyAbility = new[] { new AbilityInfo(Ability.PhysicalDamage, -1, StatModifier.StatModType.Flat) } };
        // The restore of 5 lies between the two shortfalls used below, too small for the first and
        // large enough for the second.
        var flame = new TreasureItem { id = 7700, icon = "items/great-flame", tier = Tier.Rare, type = ItemType.Tressure, specialOption = new GreatFlameOption { restoreHealthAmount = 5, flameBuff = buff, flameDebuff = debuff } };
        Tower t = Build(Kind(_ => true), 2, 2);

        // Below full by more than the restore: the debuff.
        Level.life.AddLife(-8);
        // Life 8 short gets 5 back and is still 3 short, so the debuff applies.
        Gain(flame);
        Assert.Equal((0, 1), (BuffCount(t, 7701), BuffCount(t, 7702)));
        Level.life.AddLife(100);
        Assert.Equal((1, 0), (BuffCount(t, 7701), BuffCount(t, 7702)));
        Level.life.AddLife(-1);
        Assert.Equal((0, 1), (BuffCount(t, 7701), BuffCount(t, 7702)));
        Lose(flame);
        Assert.Equal((0, 0), (BuffCount(t, 7701), BuffCount(t, 7702)));

        // Filled by its own restore: the buff once, not once from the life change and again from the gain.
        Level.life.AddLife(-3);
        // The earlier loss of 1 and this loss of 3 leave life 4 short, which the restore of 5
        // covers. The life change and the gain could each give the buff, and since it allows
        // duplicates, giving it twice would count 2.
        Gain(flame);
        Assert.Equal(Level.life.maxLife, Level.life.currentLife);
        Assert.Equal((1, 0), (BuffCount(t, 7701), BuffCount(t, 7702)));
    }

    [Fact]
    public void Abra_gives_skill_damage_per_treasure_held_up_to_its_cap_and_follows_gains_and_losses()
    {
        TreasureItem abra = Treasure<AbraOption>();
        var option = OptionOf<AbraOption>(abra);
        Tower t = Build(Kind(_ => true), 0, 2);
        float skill() => t.towerLevel!.towerStats.skillDamageIncrement.Value;
        float s0 = skill();

        Gain(abra);
        // Abra counts itself, so holding it alone already gives one increment.
        Assert.Equal(s0 + option.incrementSkillDamage, skill(), 4);
        TreasureItem other = Treasure<ThimbleOption>();
        Gain(other);
        Assert.Equal(s0 + 2 * option.incrementSkillDamage, skill(), 4);
        Tower later = Build(Kind(_ => true), 1, 2);
        // Measured from this tower's own base value, as s0 belongs to the first tower.
        Assert.Equal(later.towerLevel!.towerStats.skillDamageIncrement.baseValue + 2 * option.incrementSkillDamage, later.towerLevel.towerStats.skillDamageIncrement.Value, 4);
        Lose(other);
        Assert.Equal(s0 + option.incrementSkillDamage, skill(), 4);

        // Twenty held count as the cap.
        for (int i = 0; i < 19; i++)
            Inventory.AddItem(new TreasureItem { id = 8000 + i, icon = "items/abra", tier = Tier.Common, type = ItemType.Tressure });
        // Abra and the 19 fillers make 20 held, so maxCount must not be above 20 for this to pass.
        // The fillers have no option, which shows that any held treasure counts.
        Assert.Equal(option.maxCount, ((AbraAffector)Inventory.GetTreasureAffector(abra.id)!).treasureCount);
        Assert.Equal(s0 + option.maxCount * option.incrementSkillDamage, skill(), 3);
        // The whole bonus goes with Abra, although the 19 fillers are still held.
        Lose(abra);
        Assert.Equal(s0, skill(), 4);
    }

    [Fact]
    public void A_treasure_without_state_saves_its_id_alone_and_the_essence_saves_and_restores_its_column()
    {
        TreasureItem essence = Treasure<EssenceofClarityOption>();
        TreasureItem moon = Treasure<MoonstoneOption>();
        // The order of the gains matters: records follow it, so records[0] is the moonstone's and
        // records[1] the essence's.
        Gain(moon);
        var made = (EssenceofClarityAffector)Gain(essence);
        Assert.NotNull(made.effectFX);
        List<AS_TreasureInfo> records = Inventory.GetAutoSaveTreasureInfos();
        Assert.Equal(new[] { moon.id, essence.id }, records.ConvertAll(r => r.itemId));
        Assert.True(records[0] is { intValues: null, boolValues: null, floatValues: null, vectorValues: null });
        Assert.Equal(new List<int> { made.effectedColum }, records[1].intValues);

        Lose(essence);
        Lose(moon);
        Assert.Empty(Inventory.Affectors);
        // The unknown id stands between two good records, to show that it is reported and does not
        // stop the one after it from being restored.
        var skipped = Inventory.RestoreTreasures(new[] { records[0], new AS_TreasureInfo { itemId = 99999 }, records[1] }, Library);
        Assert.Equal(new List<int> { 99999 }, skipped);
        Assert.Equal(new List<int> { moon.id, essence.id }, Inventory.ItemIds());
        // The lost affector still holds its column and serves as the expected value for the new
        // one.
        Assert.Equal(made.effectedColum, ((EssenceofClarityAffector)Inventory.GetTreasureAffector(essence.id)!).effectedColum);

        // A record without its column restores unmarked.
        Lose(essence);
        // A missing column must not lead to a fresh pick: the column stays 0 and no effect is
        // made.
        Inventory.AddItem(essence, new AS_TreasureInfo { itemId = essence.id });
        var bare = (EssenceofClarityAffector)Inventory.GetTreasureAffector(essence.id)!;
        Assert.Equal(0, bare.effectedColum);
        Assert.Null(bare.effectFX);
    }
}
