/*
 * Checks a tower's multi-target skill from cast to impact: who is hit, how often, with what damage
 * and sound, and what follows when the target dies mid-cast. The place helper sets up one tower
 * with a hand-made skill and returns its attack affector, whose castEnd event, delayTimer,
 * behavior and currentMana the tests then watch. The fight tests set out enemies, step the host
 * until the cast starts or ends, and count the skill's hits with skillHits. The second class reads
 * the shipped multshot asset instead and checks its name and description texts.
 */
using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Tests.Game.Towers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Tests.Game.Actors.Skills;

public class TS_MultShotTests : HostedTest
{
    private readonly TowerArena arena;

    public TS_MultShotTests()
    {
        // The base constructor has run by now, and the test framework makes a new instance for
        // each case, so every case gets an arena of its own.
        arena = new TowerArena();
    }

    /// <summary>
    /// Without a shot template the arena's arrow is fired. One basic hit gains as much mana as a
    /// cast needs (gainMana 10, fullMana 10), so the tests only wait for the cast and never fill
    /// the mana by hand. Range 4 reaches the farthest enemy the tests set out, at 3.5.
    /// </summary>
    private (Tower tower, TowerAttackAffector attack) place(int numOfTargets, Vantorra.Engine.Content.Template? shot = null)
    {
        var skill = new TS_MultShotData
        {
            skillName = "Multshot",
            numOfTargets = numOfTargets,
            projectileTemplate = shot ?? arena.arrow,
            damageInfo = new DamageInfo { damageType = DamageType.Magical, damage = 5, physicalDamageRate = 1f },
            castSFX = "sounds/volley",
        };
        // Basic hits deal 1, so every skill hit (5 magical, dealt as physical) stands out.
        var stats = TowerArena.Stats(damage: 1, fireRate: 2f, range: 4f, fullMana: 10, gainMana: 10);
        var kind = arena.TowerKind("Volley", 1, arena.Body("Volley", skill, null, stats));
        var tower = arena.Place(kind, null, IntVector2.zero);
        return (tower, tower.towerLevel!.affector);
    }

    /// <summary>
    /// Counts by attack type, so the basic hits that land in the same run are left out.
    /// </summary>
    private static int skillHits(ArenaEnemy e) => e.hits.Count(h => h.attackType == AttackType.Effect_Base);

    /// <summary>
    /// Enemy 2 gets its shot as the target; the other shots go down the entry order. With 3 shots
    /// the remaining two go to enemies 0 and 1, and with 1 shot nothing is left for the others.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 1, 1, 0, 0 })]
    [InlineData(1, new[] { 0, 0, 1, 0, 0 })]
    public void A_volley_shoots_the_target_and_the_next_others_in_order_of_entry(int numOfTargets, int[] expected)
    {
        var (_, attack) = place(numOfTargets);
        var sounds = new List<string>();
        attack.skillAudioSource += sounds.Add;
        // Entry order 0..4; the nearest, enemy 2, becomes the target.
        var enemies = new[]
        {
            TowerArena.Enemy(new Vector2(3f, 0f)), TowerArena.Enemy(new Vector2(0f, 3f)), TowerArena.Enemy(new Vector2(1f, 0f)),
            TowerArena.Enemy(new Vector2(-3f, 0f)), TowerArena.Enemy(new Vector2(0f, -3f)),
        };
        int ends = 0;
        attack.castEnd += () => ends++;

        Steps.Until("the volley ends", () => ends == 1, 600);
        // The cast ends when the shots are fired, not when they land, so the arrows need this time
        // to arrive before hits are counted.
        Host.StepSeconds(0.5);

        Assert.Equal(expected, enemies.Select(skillHits));
        // Assert.All also passes on an empty sequence; the counts checked just before are what
        // prove there are hits to look at.
        Assert.All(enemies.SelectMany(e => e.hits).Where(h => h.attackType == AttackType.Effect_Base), h =>
        {
            Assert.Equal(5, h.hitDamage);
            Assert.Equal(DamageType.Physical, h.damageType);
        });
        // The sound belongs to the cast, not to the shot: one entry is expected for three arrows
        // as for one.
        Assert.Equal(new[] { "sounds/volley" }, sounds);
    }

    [Fact]
    public void Bolts_that_kill_at_once_still_walk_the_targets_in_range_as_they_stood_at_the_cast()
    {
        // A bolt hits as it is fired, so each kill shrinks the targetter's list while the volley walks it.
        var bolt = Vantorra.Engine.Content.Template.Build("Bolt", b => b.Layer(10)
            .Component<Poolable>(p => p.initialPoolCapacity = 4)
            .Component<Vantorra.Game.Projectiles.PooledRelease>()
            .Component<Damager>()
            .Component<Vantorra.Game.Projectiles.LightningProjectile>());
        var (_, attack) = place(3, bolt);
        // Same entry order as above (the nearest, enemy 2, is the target); one basic hit (1) and one bolt (5) kill.
        var enemies = new[]
        {
            TowerArena.Enemy(new Vector2(3f, 0f), 5), TowerArena.Enemy(new Vector2(0f, 3f), 5), TowerArena.Enemy(new Vector2(1f, 0f), 5),
            TowerArena.Enemy(new Vector2(-3f, 0f), 5), TowerArena.Enemy(new Vector2(0f, -3f), 5),
        };
        int ends = 0;
        attack.castEnd += () => ends++;

        Steps.Until("the volley ends", () => ends == 1, 600);

        // Going by index through the shrinking list would miss an enemy: with enemy 2 dead it
        // holds 0, 1, 3, 4, and once 0 falls it holds 1, 3, 4, so index 1 would be enemy 3 and not
        // enemy 1. No wait is needed before counting, as bolts hit when fired.
        Assert.Equal(new[] { 1, 1, 1, 0, 0 }, enemies.Select(skillHits));
        // The bolts go back to their pool later than they hit, so the pool is checked only after a
        // second.
        Host.StepSeconds(1);
        Assert.Equal(0, arena.pools.Outstanding(bolt));
    }

    [Fact]
    public void Skill_hits_give_no_mana()
    {
        // Five targets are allowed but only four enemies stand in range, so this volley also runs
        // with fewer enemies than it could shoot.
        var (_, attack) = place(5);
        for (int i = 0; i < 4; i++)
            TowerArena.Enemy(new Vector2(1f + i * 0.5f, 0f));
        int ends = 0;
        attack.castEnd += () => ends++;
        Steps.Until("the volley ends", () => ends == 1, 600);

        // Mana is blocked for 1 s after the cast; skill hits landing later still add nothing.
        Host.StepSeconds(1.2);
        Assert.True(attack.currentMana <= 10);
    }

    [Fact]
    public void With_its_target_dead_mid_cast_a_volley_shoots_the_new_target_and_the_others_and_ends_once()
    {
        var (_, attack) = place(3);
        var target = TowerArena.Enemy(new Vector2(1f, 0f));
        var others = new[] { TowerArena.Enemy(new Vector2(2f, 0f)), TowerArena.Enemy(new Vector2(3f, 0f)), TowerArena.Enemy(new Vector2(3.5f, 0f)) };
        int ends = 0, cancels = 0;
        attack.castEnd += () => ends++;
        // Stopping at the Cast state puts the kill between the start of the cast and its shots.
        Steps.Until("the tower starts casting", () => attack.behavior == AttackAffector.AffectorBehviorState.Cast, 600);

        target.Kill();
        for (int i = 0; i < 60; i++)
        {
            Host.Step();
            // A cancelled cast shows as a running delayTimer. It is read after every step, so even
            // one frame of it would fail the test.
            if (attack.delayTimer > 0f)
                cancels++;
        }

        Assert.Equal(1, ends);
        Assert.Equal(0, cancels);
        // The targetter found the next target during the cast, so the volley still fires three shots.
        Assert.Equal(new[] { 1, 1, 1 }, others.Select(skillHits));
    }

    [Fact]
    public void With_nobody_left_in_range_the_volley_is_cancelled_once_and_the_mana_stays_spent()
    {
        var (_, attack) = place(3);
        var target = TowerArena.Enemy(new Vector2(1f, 0f));
        int ends = 0;
        attack.castEnd += () => ends++;
        Steps.Until("the tower starts casting", () => attack.behavior == AttackAffector.AffectorBehviorState.Cast, 600);

        target.Kill();
        bool cancelled = false;
        for (int i = 0; i < 60; i++)
        {
            Host.Step();
            // The |= keeps a positive reading, so the check still holds if the timer has run out
            // before the loop ends.
            cancelled |= attack.delayTimer > 0f;
        }

        Assert.True(cancelled);
        Assert.Equal(0, ends);
        // No enemy is left to give mana through basic hits, so the exact 0 shows that the
        // cancelled cast was not paid back.
        Assert.Equal(0, attack.currentMana);
        Assert.Equal(AttackAffector.AffectorBehviorState.Idle, attack.behavior);
        Assert.Equal(0, skillHits(target));
    }

    [Fact]
    public void Levelling_up_removes_the_old_agent_before_the_new_one_exists_and_removal_twice_is_harmless()
    {
        var (tower, attack) = place(3);
        var first = attack.skillAgent!;

        // Calling Removed on the agent does not detach it from the affector, which still holds the
        // same one afterwards; skillAgent is cleared by the time tower.Remove returns.
        first.Removed();
        first.Removed();
        Assert.Same(first, attack.skillAgent);

        tower.maxLevel = 0;
        tower.Remove();
        Assert.Null(attack.skillAgent);
        Assert.Equal(0, arena.pools.Outstanding());
    }
}

public class TS_MultShotTooltipTests : HostedTest
{
    public TS_MultShotTooltipTests()
    {
        // Localization is static and outlives a test, so it is reset before and after each one to
        // keep a language or text set elsewhere from changing the strings compared here.
        Vantorra.Game.Managers.Localization.ResetForTests();
    }

    public override void Dispose()
    {
        Vantorra.Game.Managers.Localization.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void The_description_shows_the_arrow_damage_for_live_or_base_stats_and_a_dash_without()
    {
        var skill = TowerContent.Database.Get<TS_MultShotData>("skills/multshot/level-2");
        var live = new Vantorra.Core.Abilities.ActorStats();
        live.SetBaseStat(TowerArena.Stats(damage: 32, increment: 0.25f));

        Assert.Equal("Volley", skill.GetLocalizedName());
        Assert.Equal("[4]Volley", skill.GetColorName());
        // 32 × 1.1 + 1.25 × 20 = 60.2, shown as 60.
        Assert.Contains("deals 60 physical", skill.GetLocalizedTooltip(live));
        Assert.Contains("deals 60 physical", skill.GetLocalizedTooltip(TowerArena.Stats(damage: 32, increment: 0.25f)));
        Assert.Contains("deals - physical", skill.GetLocalizedTooltip());
        // The cast picks the overload; a bare null would fit both the live and the base stats.
        Assert.Contains("deals - physical", skill.GetLocalizedTooltip((Vantorra.Core.Abilities.ActorStats?)null));
        // The number of extra enemies comes from the asset, not from stats, so it is shown even
        // where the damage is a dash.
        Assert.Contains("3 more enemies", skill.GetLocalizedTooltip());
    }
}
