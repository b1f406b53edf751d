/*
 * Checks levelling by experience against a small requirement table, with the order of events, the
 * maximum level, bonus experience and restored values. The constructor gives the level its table,
 * which must happen before experience is added, and logs each event together with the values
 * visible at that moment. The tests then compare that log with the final level and experience.
 */
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Data;

namespace Vantorra.Game.Tests.Core.Utility;

public class LevelTests
{
    private readonly Level level = new Level();
    private readonly List<string> events = new List<string>();

    public LevelTests()
    {
        // The requirement for the next level sits at index level + 1: level 0 needs 10, level 1
        // needs 20 and level 2 needs 30. Level 3, the last index, is the maximum.
        level.Initalize(new XP_Table { requirement = new[] { 0, 10, 20, 30 } });
        level.levelChanged += () => events.Add($"level {level.lv} xp {level.xp}");
        level.xpChanged += () => events.Add($"xp {level.xp}");
    }

    [Fact]
    public void Level_events_see_the_new_level_before_the_experience_is_reduced()
    {
        // 35 covers 10, leaving 25, which covers 20, leaving 5. Each level event fires before its
        // cost is taken off, so listeners see 35 and 25; the experience event comes once, at the
        // end.
        level.AddXP(35, false);

        Assert.Equal(2, level.lv);
        Assert.Equal(5, level.xp);
        Assert.Equal(new[] { "level 1 xp 35", "level 2 xp 25", "xp 5" }, events);
    }

    [Fact]
    public void The_maximum_level_keeps_the_rest_and_then_ignores_experience()
    {
        level.AddXP(35, false);
        // 5 + 100 = 105 pays the last 30 and leaves 75, which stays stored although no further
        // level can use it.
        level.AddXP(100, false);
        Assert.Equal(3, level.lv);
        Assert.Equal(75, level.xp);
        Assert.True(level.isMaxLv);
        Assert.Equal(0, level.requirementXP);

        events.Clear();
        level.AddXP(5, true);
        Assert.Equal(75, level.xp);
        Assert.Empty(events);
    }

    [Theory]
    // increment, addBonus, bonus, expected lv, expected xp
    [InlineData(5, true, 6, 1, 1)]   // 5 + 6 reaches 10: the bonus counts and is kept
    [InlineData(5, false, 6, 0, 5)]  // without the bonus no level
    [InlineData(3, true, 6, 0, 3)]   // 3 + 6 misses: the stored experience leaves the bonus out
    [InlineData(9, true, 0, 0, 9)]
    [InlineData(10, false, 0, 1, 0)]
    public void BonusCountsTowardTheLevelTest(int increment, bool addBonus, int bonus, int lv, int xp)
    {
        // A zero bonus is not registered at all, so that row tests the flag with no bonus present.
        if (bonus != 0)
            level.AddBonusXP(bonus, StatModifier.SourceType.Trait, 1);

        level.AddXP(increment, addBonus);

        Assert.Equal(lv, level.lv);
        Assert.Equal(xp, level.xp);
    }

    [Fact]
    public void A_negative_increment_lowers_experience_but_never_below_zero_or_the_level()
    {
        // 12 pays the first 10 and leaves level 1 with 2. Taking off 1 leaves 1, and taking off 50
        // stops at 0 without giving the level back.
        level.AddXP(12, false);
        level.AddXP(-1, false);
        Assert.Equal((1, 1), (level.lv, level.xp));

        level.AddXP(-50, false);
        Assert.Equal((1, 0), (level.lv, level.xp));
    }

    [Fact]
    public void Bonus_experience_is_removed_by_source()
    {
        level.AddBonusXP(2, StatModifier.SourceType.Item, 1);
        level.AddBonusXP(3, StatModifier.SourceType.Item, 1);
        level.AddBonusXP(4, StatModifier.SourceType.Shrine, 1);
        Assert.Equal(9f, level.bonusXP.Value);

        // Source type and id together select what goes: both Item entries (2 + 3) leave with one
        // call, and the Shrine entry with the same id stays.
        level.RemoveBonusXP(StatModifier.SourceType.Item, 1);
        Assert.Equal(4f, level.bonusXP.Value);
    }

    [Fact]
    public void Restoring_sets_values_without_events_and_a_level_past_the_table_counts_as_maximum()
    {
        level.SetLevel(2);
        level.SetXP(7);
        Assert.Equal(30, level.requirementXP);
        Assert.Empty(events);

        // Level 9 lies beyond the table's last index, 3. It is accepted as given and treated as
        // the maximum, so the experience added next raises no event.
        level.SetLevel(9);
        Assert.True(level.isMaxLv);
        level.AddXP(10, false);
        Assert.Empty(events);
    }

    [Fact]
    public void Using_a_level_without_a_table_says_what_to_do()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => new Level().AddXP(1, false));
        Assert.Contains("Initalize", ex.Message);
    }
}
