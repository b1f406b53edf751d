/*
 * Drives the frenzy and hunger gauges inside a skill arena battle and compares three views of the
 * same state: the static stack, the component's current level and the buff worn by the towers. The
 * constructor attaches both components to one object, and the tests then move the gauges through
 * raised increments, reported kills or real casts. Frenzy climbs from 0 to 100 and hunger falls
 * from 100 to 0, so their thresholds mirror each other. The stacks are static and outlive a test
 * instance, which is why Dispose resets them.
 */
using Vantorra.Engine.Scenes;
using Vantorra.Game.ContentChecks;
using Vantorra.Game.Enemies;
using Vantorra.Game.Survival;
using Vantorra.Game.Tests.Game.Actors.Skills;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Tests.Game.Survival;

/// <summary>
/// The two survival gauges with their shipped buffs in the skill arena's battle: how kills and casts move them, and
/// which buff every tower on the field wears at each crossing of their thresholds.
/// </summary>
public sealed class SurvivalGaugeTests : IDisposable
{
    private readonly SkillArena arena = new SkillArena();
    private readonly Frenzy frenzy;
    private readonly Hunger hunger;
    private readonly int frenzyId, hungerId;

    public SurvivalGaugeTests()
    {
        var settings = GameContent.Shared.Database.Get<SM_GaugeSettings>(SM_GaugeSettings.PATH);
        // The object starts inactive so that both buff lists are assigned before SetActive brings
        // the components to life.
        var go = new GameObject("Gauges", active: false);
        frenzy = go.AddComponent<Frenzy>();
        frenzy.frenzyBuff = settings.frenzyBuff;
        hunger = go.AddComponent<Hunger>();
        // Hunger's list is also named frenzyBuff, but it takes the hunger settings.
        hunger.frenzyBuff = settings.hungerBuff;
        go.SetActive(true);
        arena.host.Step();
        // The id of entry 0 serves for both levels: a gauge's buffs share one id and differ in
        // order, which is what worn reads.
        frenzyId = settings.frenzyBuff[0].buffID;
        hungerId = settings.hungerBuff[0].buffID;
    }

    public void Dispose()
    {
        arena.Dispose();
        Frenzy.ResetForTests();
        Hunger.ResetForTests();
    }

    // The order of the gauge's buff a tower wears (the level-1 buff has the higher order); -1 without one.
    private static int worn(Tower t, int id) => t.towerLevel!.affector.buffableEntity.GetTimedBuff(id)?.order ?? -1;

    /// <summary>
    /// Two towers, so that a buff reaching just one of them fails the checks over the whole field.
    /// </summary>
    private Tower[] field() => new[] { arena.Build("towers/fernshot-ranger", 1, 1), arena.Build("towers/fernshot-ranger", 5, 3) };

    [Fact]
    public void Ten_counted_kills_make_a_frenzy_point_and_summoned_ones_do_not_count()
    {
        // Nine base kills stop one short of a point. The thirty summoned ones would be worth three
        // points if they counted, and the boss kill is then the tenth.
        for (int i = 0; i < 9; i++)
            arena.level.IncrementKillUnitCount(EnemyData.EnemyTier.Base);
        for (int i = 0; i < 30; i++)
            arena.level.IncrementKillUnitCount(EnemyData.EnemyTier.Summon);
        Assert.Equal((0, 9), (Frenzy.frenzyStack, Frenzy.currentKillCount));
        arena.level.IncrementKillUnitCount(EnemyData.EnemyTier.Boss);
        Assert.Equal((1, 0), (Frenzy.frenzyStack, Frenzy.currentKillCount));

        // A real kill counts through the level's kill report too.
        for (int i = 0; i < 10; i++)
            SkillArena.Hit(arena.Spawn(0), 100_000);
        // The count was back at 0, so exactly ten real kills bring the second point.
        Assert.Equal(2, Frenzy.frenzyStack);
    }

    /// <summary>
    /// Level 0 spans 80 to 99 and level 1 is 100 alone. The last two rows pin the clamping: 50 +
    /// 500 stops at 100 and 0 - 5 stays at 0.
    /// </summary>
    public static TheoryData<int, int, int, int> FrenzySteps => new()
    {
        // from, increment, value after, buff worn after (-1 none, else the level)
        { 0, 79, 79, -1 },
        { 79, 1, 80, 0 },
        { 99, 1, 100, 1 },
        { 100, -5, 95, 0 },
        { 85, -15, 70, -1 },
        { 100, -100, 0, -1 },
        { 50, 500, 100, 1 },
        { 0, -5, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(FrenzySteps))]
    public void Frenzy_buffs_the_field_at_80_and_100_and_takes_the_buff_off_below_80(int from, int increment, int after, int level)
    {
        // The towers must stand before the first increment, because frenzy reaches towers at a
        // crossing and not when they are built.
        var towers = field();
        Frenzy.RaiseIncrease(from);
        Frenzy.RaiseIncrease(increment);
        Assert.Equal(after, Frenzy.frenzyStack);
        Assert.Equal(level, frenzy.currentLevel);
        Assert.All(towers, t => Assert.Equal(level, worn(t, frenzyId)));
        // One buff of the gauge at a time, whatever the way there.
        Assert.All(towers, t => Assert.Equal(level < 0 ? 0 : 1, t.towerLevel!.affector.buffableEntity.buffs.Count(b => b.buffID == frenzyId && !b.isFinished)));
    }

    [Fact]
    public void A_full_frenzy_ignores_more_points_but_a_negative_increment_lowers_it_and_its_stats_follow()
    {
        var tower = field()[0];
        float damage = tower.towerLevel!.towerStats.physicalDamage.Value;
        Frenzy.RaiseIncrease(100);
        float full = tower.towerLevel.towerStats.physicalDamage.Value;
        Assert.True(full > damage, $"the level-1 frenzy buff raises the damage ({damage} -> {full})");
        // Fifty kills would be worth five points, but the full gauge takes none.
        for (int i = 0; i < 50; i++)
            arena.level.IncrementKillUnitCount(EnemyData.EnemyTier.Base);
        // lastFrenzyStack is still 0, the value before the jump to 100, so the ignored kills did
        // not touch it. The drop to 70 below then moves it to 100.
        Assert.Equal((100, 0), (Frenzy.frenzyStack, frenzy.lastFrenzyStack));
        Frenzy.RaiseIncrease(-30);
        Assert.Equal((70, 100), (Frenzy.frenzyStack, frenzy.lastFrenzyStack));
        // 70 lies under the threshold of 80, so the buff comes off and the damage returns to
        // exactly its first value.
        Assert.Equal(damage, tower.towerLevel.towerStats.physicalDamage.Value);
    }

    [Fact]
    public void A_tower_built_at_a_frenzy_level_waits_for_the_next_crossing_but_one_built_at_a_hunger_level_is_buffed_at_once()
    {
        Frenzy.RaiseIncrease(85);
        // Hunger starts at 100, so this leaves 15, inside its level 0 just as 85 is for frenzy.
        Hunger.RaiseIncrease(-85);
        Assert.Equal((0, 0), (frenzy.currentLevel, hunger.currentLevel));
        var late = arena.Build("towers/fernshot-ranger", 2, 2);
        Assert.Equal((-1, 0), (worn(late, frenzyId), worn(late, hungerId)));

        // Both gauges now cross into level 1 (hunger 15 - 15 = 0, frenzy 85 + 15 = 100), and the
        // crossing gives the late tower its missing frenzy buff.
        Hunger.RaiseIncrease(-15);
        Frenzy.RaiseIncrease(15);
        Assert.Equal((1, 1), (worn(late, frenzyId), worn(late, hungerId)));
        var later = arena.Build("towers/fernshot-ranger", 3, 2);
        Assert.Equal((-1, 1), (worn(later, frenzyId), worn(later, hungerId)));
    }

    /// <summary>
    /// The scale runs downwards: level 0 spans 20 to 1, level 1 is 0 alone, and the value stays
    /// within 0 and 100.
    /// </summary>
    public static TheoryData<int, int, int, int> HungerSteps => new()
    {
        // from (as an increment from 100), increment, value after, buff worn after
        { 0, -79, 21, -1 },
        { -79, -1, 20, 0 },
        { -99, -1, 0, 1 },
        { -100, -1, 0, 1 },
        { -100, 5, 5, 0 },
        { -85, 30, 45, -1 },
        { -50, 500, 100, -1 },
    };

    [Theory]
    [MemberData(nameof(HungerSteps))]
    public void Hunger_buffs_the_field_at_20_and_0_and_food_takes_the_buff_off_above_20(int from, int increment, int after, int level)
    {
        var towers = field();
        Hunger.RaiseIncrease(from);
        Hunger.RaiseIncrease(increment);
        Assert.Equal(after, Hunger.hungerStack);
        Assert.Equal(level, hunger.currentLevel);
        Assert.All(towers, t => Assert.Equal(level, worn(t, hungerId)));
    }

    [Fact]
    public void Fifteen_casts_of_the_field_take_a_hunger_point_and_a_removed_tower_no_longer_counts()
    {
        var caster = arena.Build("towers/fernshot-ranger", 2, 4);
        var gone = arena.Build("towers/fernshot-ranger", 5, 4);
        var body = caster.towerLevel!.affector;
        int casts = 0;
        body.castEnd += () => casts++;
        // Read again at each refill, so a change of the mana stat is followed.
        int full() => (int)body.stat.fullMana.Value;

        arena.UntilUnderWave("the tower casts 15 times", () =>
        {
            // Refilling the mana at every check keeps the tower casting without waiting for its
            // regeneration.
            body.SetMana(full(), true);
            return casts >= 15;
        });
        Assert.Equal(99, Hunger.hungerStack);

        // The second tower is sold: its casts (raised here as its body reports them) no longer count.
        gone.Remove();
        Assert.Equal(1, hunger.countedTowers);
        // The count is compared with its value here, so the check does not depend on what earlier
        // casts left over.
        int before = Hunger.currentCastCount;
        arena.UntilUnderWave("one more cast of the standing tower", () =>
        {
            body.SetMana(full(), true);
            return casts >= 16;
        });
        Assert.Equal(before + 1, Hunger.currentCastCount);
        // One cast is far from the fifteen a further point takes, so the stack must not move.
        Assert.Equal(99, Hunger.hungerStack);
    }
}
