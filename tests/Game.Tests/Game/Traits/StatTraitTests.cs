/*
 * Checks traits that turn some changing quantity into stat modifiers on their tower. The tests
 * change that quantity through mana, levels, items or neighbouring towers, then read either the
 * final stat value or the sum of the modifiers with the Trait source. No test steps the host, so a
 * bonus has to be updated within the call that changes its input. Removing the input must take the
 * bonus back without leaving a remainder.
 */
using Vantorra.Core.Abilities;
using Vantorra.Game.Items;
using Vantorra.Game.Tests.Game.Towers;
using Vantorra.Game.Towers;
using Vantorra.Game.Traits;

namespace Vantorra.Game.Tests.Game.Traits;

/// <summary>The traits whose bonus is a stat that follows mana, level, full mana, items or the number of like towers.</summary>
public class StatTraitTests : HostedTest
{
    private readonly TraitArena field;

    public StatTraitTests()
    {
        field = new TraitArena();
    }

    /// <summary>
    /// The part of a stat that comes from traits, without the base value or item bonuses.
    /// </summary>
    private static float trait(TowerLevel body, Ability a) => sum(body.towerStats[a], StatModifier.SourceType.Trait);

    /// <summary>
    /// Adds the raw modifier values whatever their type, so flat and percentage amounts are not
    /// told apart. A stat without matching modifiers gives 0.
    /// </summary>
    private static float sum(ActorStat stat, StatModifier.SourceType source)
    {
        float s = 0;
        foreach (var m in stat.StatModifiers)
        {
            if (m.sourceType == source)
                s += m.value;
        }

        return s;
    }

    /// <summary>
    /// Just full steps of manaTick count: 25 mana holds two steps of 10, so the bonus is 2 x 3 = 6,
    /// and 9 mana holds none.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(25, 6)]
    [InlineData(100, 30)]
    public void Lunar_gives_kv0_damage_per_full_mana_step(int mana, float bonus)
    {
        var body = TraitArena.Body(field.Place(field.Kind(new TT_Moon { ID = 5, keyValues = new[] { 3f }, manaTick = 10 }, TowerArena.Stats(damage: 10, fullMana: 100)), 0, 0));
        body.affector.SetMana(mana, true);
        Assert.Equal(bonus, trait(body, Ability.PhysicalDamage));
        Assert.Equal(10 + bonus, body.towerStats.physicalDamage.Value);

        body.affector.CastSkill(); // the cast spends the mana: the bonus goes at once
        Assert.Equal(10f, body.towerStats.physicalDamage.Value);
    }

    /// <summary>
    /// LevelUp adds levels and does not set them: after 1 and then 2 the tower is at level 3, so
    /// the bonus reads 0, 2 and 6. The base gain of 10 and the last bonus make 16.
    /// </summary>
    [Fact]
    public void Grove_gives_level_times_kv0_mana_gain()
    {
        var tower = field.Place(field.Kind(new TT_Wood { ID = 13, keyValues = new[] { 2f } }, TowerArena.Stats(gainMana: 10)), 0, 0);
        var body = TraitArena.Body(tower);
        var seen = new List<float> { trait(body, Ability.GainMana) };
        tower.LevelUp(1);
        seen.Add(trait(body, Ability.GainMana));
        tower.LevelUp(2);
        seen.Add(trait(body, Ability.GainMana));
        Assert.Equal(new float[] { 0, 2, 6 }, seen);
        Assert.Equal(16f, body.towerStats.gainMana.Value);

        tower.Remove();
        Assert.Equal(0f, trait(body, Ability.GainMana));
    }

    /// <summary>
    /// The increment is full mana x kv0 / 100: 80 gives 0.4. The item's 20 raises full mana to 100
    /// and the increment to 0.5, so the trait follows the current stat and not just the base value.
    /// </summary>
    [Fact]
    public void Arcana_gives_full_mana_times_kv0_hundredths_of_skill_damage_and_follows_full_mana()
    {
        var body = TraitArena.Body(field.Place(field.Kind(new TT_Wizard { ID = 12, keyValues = new[] { 0.5f } }, TowerArena.Stats(fullMana: 80)), 0, 0));
        Assert.Equal(0.4f, body.towerStats.skillDamageIncrement.Value, 4);
        body.towerStats.AddStat(new AbilityInfo(Ability.FullMana, 20, StatModifier.StatModType.Flat), StatModifier.SourceType.Item, 1);
        Assert.Equal(0.5f, body.towerStats.skillDamageIncrement.Value, 4);
        body.towerStats.RemoveStat(Ability.FullMana, StatModifier.SourceType.Item, 1);
        Assert.Equal(0.4f, body.towerStats.skillDamageIncrement.Value, 4);
    }

    // Full mana 80, 96, 110, 130 by level, kv0 0.33: the increment is (full mana x 0.33, cut) / 100 at the level reached.
    [Theory]
    [InlineData("merged once", 1, false, 0.31f)]
    [InlineData("merged twice", 2, false, 0.36f)]
    [InlineData("merged three times", 3, false, 0.42f)]
    [InlineData("restored at level 2", 2, true, 0.36f)]
    public void Arcana_follows_the_full_mana_of_the_level_reached(string step, int level, bool restored, float increment)
    {
        var levels = new ActorBaseStats[4];
        int[] fullMana = { 80, 96, 110, 130 };
        for (int i = 0; i < levels.Length; i++)
            levels[i] = TowerArena.Stats(fullMana: fullMana[i]);
        var kind = field.Kind(new TT_Wizard { ID = 12, keyValues = new[] { 0.33f } }, levels);
        var tower = field.Place(kind, 0, 0);
        Assert.Equal(0.26f, TraitArena.Body(tower).towerStats.skillDamageIncrement.Value, 4);
        if (restored)
        {
            // Restoring builds the tower at level 0 and raises it to the saved level in one step.
            tower.LevelUp(level);
        }
        else
        {
            for (int i = 0; i < level; i++)
            {
                // The partner is a new tower of the same kind. It is removed after the merge so
                // that the next round can use the cell (1, 0) again.
                var partner = field.Place(kind, 1, 0);
                tower.CombineTower(partner);
                partner.Remove();
            }
        }

        var body = TraitArena.Body(tower);
        Assert.Equal(level, tower.currentLevel);
        Assert.True(MathF.Abs(increment - body.towerStats.skillDamageIncrement.Value) < 1e-4f, $"{step}: {body.towerStats.skillDamageIncrement.Value}");
        // The affector keeps the increment as a whole number, before the division by 100.
        Assert.Equal((int)(fullMana[level] * 0.33f), ((TT_WizardAffector)body.traitAffector!).lastIncrement);
    }

    /// <summary>
    /// The same item equipped twice counts as two. The bonus is a share of the base: two items give
    /// 20 percent, so 1 becomes 1.2 and 10 becomes 12.
    /// </summary>
    [Fact]
    public void Gale_gives_fire_rate_and_mana_gain_per_item_and_drops_them_when_the_items_are_rolled_back()
    {
        var body = TraitArena.Body(field.Place(field.Kind(new TT_Wind { ID = 11, keyValues = new[] { 0.1f } }, TowerArena.Stats(fireRate: 1f, gainMana: 10)), 0, 0));
        var item = new EquipmentItem { id = 1 };
        body.EquipItem(item, false);
        body.EquipItem(item, false);
        Assert.Equal((1.2f, 12f), (body.towerStats.fireRate.Value, body.towerStats.gainMana.Value));

        // Taking every item off at once raises only the roll-back; the bonus goes with the items.
        body.equiableEntity.RollbackAllItems();
        Assert.Equal((1f, 10f), (body.towerStats.fireRate.Value, body.towerStats.gainMana.Value));
        // A single item after the roll-back gives 10 percent. If the count had not gone back to 0,
        // this would read 1.3.
        body.EquipItem(item, false);
        Assert.Equal((1.1f, 11f), (body.towerStats.fireRate.Value, body.towerStats.gainMana.Value));
    }

    /// <summary>
    /// A tower does not count itself: with 1, 2, 4 and 7 towers there are 0, 1, 3 and 6 others, and
    /// the last is capped at maxCount 5, giving 0, 10, 30 and 50. Each key value belongs to the
    /// ability at the same index, so critical chance reaches 5 x 0.02 = 0.1.
    /// </summary>
    [Fact]
    public void Chorus_gives_kv_times_the_other_towers_up_to_max_and_follows_removals()
    {
        var chorus = new TT_Resonance { ID = 9, keyValues = new[] { 10f, 0.02f }, abilityTypes = new[] { Ability.PhysicalDamage, Ability.CriticalChance }, maxCount = 5 };
        var kind = field.Kind(chorus);
        var towers = new List<Tower>();
        var seen = new List<float>();
        foreach (int n in new[] { 1, 2, 4, 7 })
        {
            while (towers.Count < n)
                towers.Add(field.Place(kind, towers.Count, 0));
            seen.Add(trait(TraitArena.Body(towers[0]), Ability.PhysicalDamage));
            // Towers placed earlier must be refreshed when a new one arrives, so all of them show
            // the same bonus.
            Assert.All(towers, t => Assert.Equal(seen[^1], trait(TraitArena.Body(t), Ability.PhysicalDamage)));
        }

        Assert.Equal(new float[] { 0, 10, 30, 50 }, seen);
        Assert.Equal(0.1f, trait(TraitArena.Body(towers[0]), Ability.CriticalChance), 4);

        // Six towers remain, so there are still 5 others and the capped bonus stays at 50. The
        // next removal leaves 4 others and brings it down to 40.
        towers[6].Remove();
        Assert.Equal(50f, trait(TraitArena.Body(towers[0]), Ability.PhysicalDamage));
        towers[5].Remove();
        Assert.Equal(40f, trait(TraitArena.Body(towers[0]), Ability.PhysicalDamage));
        // The helper counts the standing towers themselves, 5 here, and not the 4 others that the
        // bonus uses.
        Assert.Equal(5, field.management.fieldTraitHelper.resonanceTowerCount);
    }
}
