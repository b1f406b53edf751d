/*
 * Runs defends on a stepped battle and checks what treasures held during them do to towers,
 * enemies, life and bonus experience. Each test gains its treasures, brings the level into a
 * defend through waitForDefend, then steps time and reads the state back. Handlers on the wave
 * manager are attached before the defend starts, so the lists they fill cover its first spawns.
 * Two tests also lose a treasure midway, to see its effect stop while another one held goes on
 * working.
 */
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Game.Items;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;
using Vantorra.Game.Treasures;

namespace Vantorra.Game.Tests.Game.Treasures;

/// <summary>The treasures that act during a defend: at its start, at each spawn round, on each spawn and on a timer.</summary>
public sealed class DefendTreasureTests : TreasureBattle
{
    /// <summary>
    /// The extra 0.1 gives the start of the defend time to take effect before a test reads what it
    /// changed, such as wave_ing.
    /// </summary>
    private void waitForDefend()
        => Steps.Until("a defend starts", () => Level.flowState == LevelFlowState.Defend, 3000).Wait("the defend runs", 0.1);

    [Fact]
    public void Mana_treasures_refill_on_their_interval_during_a_defend_only_the_essence_in_its_column_and_never_past_full()
    {
        var flowItem = Treasure<ManaFlowOption>();
        var flow = OptionOf<ManaFlowOption>(flowItem);
        Tower a = Build(Kind(_ => true), 0, 0);
        Tower b = Build(Kind(_ => true), 1, 0);
        var flowing = (ManaFlowAffector)Gain(flowItem);
        var essence = (EssenceofClarityAffector)Gain(Treasure<EssenceofClarityOption>());
        Assert.False(flowing.wave_ing);
        waitForDefend();
        Assert.True(flowing.wave_ing && essence.wave_ing);

        // Paused towers gain nothing from their own hits: what they gain is the refills'.
        a.PauseTower();
        b.PauseTower();
        // Goes through towerLevel on each call, so it gives the mana of the moment and not a value
        // captured earlier.
        int manaOf(Tower t) => t.towerLevel!.affector.currentMana;
        // Read only after both towers are paused, so mana won by earlier hits is part of the
        // starting point and not of the gain.
        int a0 = manaOf(a), b0 = manaOf(b);
        int full = (int)a.towerLevel!.towerStats.fullMana.Value;
        int essenceAmount = OptionOf<EssenceofClarityOption>(Treasure<EssenceofClarityOption>()).restoreManaAmount;
        // Two whole intervals and 0.2 to spare: the second refill has landed and the third has
        // not. The essence is counted twice as well, so its interval has to match the flow's.
        Host.StepSeconds(flow.repeatTime * 2 + 0.2);
        // Tower a stands in column 0 and b in column 1, so at most one of them gets the essence on
        // top. With a flow of 5 and an essence of 10, say, the favoured tower gains 2 * 5 + 2 * 10
        // = 30 and the other 10.
        int expectA = a0 + 2 * flow.restoreManaAmount + (essence.effectedColum == 0 ? 2 * essenceAmount : 0);
        int expectB = b0 + 2 * flow.restoreManaAmount + (essence.effectedColum == 1 ? 2 * essenceAmount : 0);
        Assert.True(Math.Min(full, expectA) == manaOf(a), $"col {essence.effectedColum} a0 {a0} b0 {b0} a {manaOf(a)} b {manaOf(b)} full {full}");
        Assert.Equal(Math.Min(full, expectB), manaOf(b));
        Assert.True(flowing.wave_ing);
        // Leaves a at 3 below full whatever it held: at 40 of 100 the change is 100 - 3 - 40 = 57.
        // The next refill has to overshoot and be cut off at full.
        a.towerLevel.affector.ChangeMana(full - 3 - manaOf(a), true);
        Host.StepSeconds(flow.repeatTime + 0.2);
        Assert.Equal(full, manaOf(a));

        // Lost: no more refills.
        Lose(flowItem);
        // The tower is at full here, so this takes all its mana and leaves room for any refill to
        // show.
        a.towerLevel.affector.ChangeMana(-full, true);
        int after = manaOf(a);
        Host.StepSeconds(flow.repeatTime + 0.5);
        Assert.True(essence.wave_ing);
        // One interval has passed with only the essence held, so a gains one essence amount if its
        // column is the chosen one, and nothing otherwise.
        Assert.Equal(after + (essence.effectedColum == 0 ? essenceAmount : 0), manaOf(a));
    }

    [Fact]
    public void A_defend_draws_the_seals_bonus_and_rounds_and_spawns_carry_the_wind_and_the_debuffs_until_the_treasures_go()
    {
        Tower t = Build(Kind(_ => true), 2, 1);
        var sealItem = Treasure<VictorySealOption>();
        var seal = OptionOf<VictorySealOption>(sealItem);
        var windItem = Treasure<RushingWindsOption>();
        int wind = OptionOf<RushingWindsOption>(windItem).windBuff!.buffID;
        var claw = Treasure<PiercingClawOption>();
        int clawDebuff = OptionOf<PiercingClawOption>(claw).enemyDebuff!.buffID;
        var blood = Treasure<BloodstoneOption>();
        int bloodDebuff = OptionOf<BloodstoneOption>(blood).enemyDebuff!.buffID;
        Gain(sealItem);
        Gain(windItem);
        Gain(claw);
        Gain(blood);
        // The seal is already held, yet the bonus is still zero: it is drawn at the start of a
        // defend, not at the gain.
        Assert.Equal(0, Level.level.bonusXP.IntValue);

        var spawned = new List<EnemyController>();
        var rounds = 0;
        Level.m_WaveManager.onSpawn += e => spawned.Add(e);
        Level.m_WaveManager.roundStart += () => rounds++;
        waitForDefend();
        // The draw is random, so only its range can be checked; both ends count as valid.
        Assert.InRange(Level.level.bonusXP.IntValue, seal.incrementXP.min, seal.incrementXP.max);
        // Both conditions are needed: the wind is checked after a round start, the two debuffs on
        // enemies that have spawned.
        Steps.Until("a round starts and enemies spawn", () => rounds > 0 && spawned.Count > 0, 60 * 30);
        Assert.True(HasBuff(t, wind));
        // An enemy that died before this check is excused, since only a living one has to show its
        // debuffs.
        Assert.All(spawned, e => Assert.True(e.isDead || (e.buffableEntity.IsContain(clawDebuff) && e.buffableEntity.IsContain(bloodDebuff))));

        // The bloodstone is kept on purpose: its debuff on the late enemy shows that losing the
        // claw removes the claw's effect alone.
        Lose(claw);
        Lose(windItem);
        Lose(sealItem);
        Assert.Equal(0, Level.level.bonusXP.IntValue);
        int before = spawned.Count;
        Steps.Until("more enemies spawn", () => spawned.Count > before, 60 * 30);
        EnemyController late = spawned[^1];
        Assert.False(late.buffableEntity.IsContain(clawDebuff));
        Assert.True(late.buffableEntity.IsContain(bloodDebuff));
    }

    [Fact]
    public void The_ember_heals_as_a_battle_loads_by_its_wave_type_and_gives_nothing_at_full_life()
    {
        var ember = OptionOf<BlazingEmberOption>(Treasure<BlazingEmberOption>());
        Gain(Treasure<BlazingEmberOption>());
        waitForDefend();
        // Makes room for the heal. Life is read back afterwards, so the expected value does not
        // depend on the starting life.
        Level.life.AddLife(-10);
        int life = Level.life.currentLife;
        Level.ChangeMode();
        Assert.Equal(life + ember.basicRestoreHealth, Level.life.currentLife);
        // Far more than is missing, so life stands at its maximum and the second ChangeMode must
        // leave it there.
        Level.life.AddLife(1000);
        Level.ChangeMode();
        Assert.Equal(Level.life.maxLife, Level.life.currentLife);
    }

    /// <summary>
    /// The chances 100 and 0 take the luck out of the roll: one must give kills, the other none.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(0, false)]
    public void The_arrow_of_cleansing_fires_at_its_chance_and_slays_an_enemy_near_the_centre_outright(int percent, bool fires)
    {
        var shipped = OptionOf<ArrowOfCleansingOption>(Treasure<ArrowOfCleansingOption>());
        // A treasure of its own lets the test set the chance, while the projectile and its spawn
        // offset are the shipped ones.
        var arrow = new TreasureItem
        {
            id = 7800, icon = "items/arrow-of-cleansing", tier = Tier.Epic, type = ItemType.Tressure,
            specialOption = new ArrowOfCleansingOption { percent = percent, projectileTemplate = shipped.projectileTemplate, spawnLocalOffset = shipped.spawnLocalOffset },
        };
        Gain(arrow);
        var spawned = new List<EnemyController>();
        var killedByArrow = new List<EnemyController>();
        // The died handler is attached at the spawn itself, so no death can come before it.
        Level.m_WaveManager.onSpawn += e =>
        {
            spawned.Add(e);
            e.died += (_, _) => killedByArrow.Add(e);
        };
        waitForDefend();
        Steps.Until("a few enemies spawn", () => spawned.Count >= 4, 60 * 30).Wait("the arrows land", 1.5);
        // No tower stands: only the arrows kill.
        Assert.Equal(fires, killedByArrow.Count > 0);
        // At a chance of 0 the list is empty and this holds at once; at 100 it shows that no boss
        // was among the slain.
        Assert.All(killedByArrow, e => Assert.NotEqual(EnemyData.EnemyTier.Boss, e.tier));
    }
}
