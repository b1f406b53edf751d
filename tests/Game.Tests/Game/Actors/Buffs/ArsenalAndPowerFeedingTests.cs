/*
 * Checks two buffs: B_Arsenal, which follows a tower's ordinary hit with a list of further hits,
 * and B_PowerFeeding, which adds time to a running summon. The constructor places one tower and
 * builds the damager template that the Arsenal tests use. Those tests deal the first hit by hand
 * and step the host to let the series play out, while the summon test ticks the buffs directly so
 * that no other clock moves.
 */
using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Physics;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Tests.Game.Towers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;
using Vantorra.Game.Towers.Animation;

namespace Vantorra.Game.Tests.Game.Actors.Buffs;

public class ArsenalAndPowerFeedingTests : HostedTest
{
    private readonly TowerArena arena;
    private readonly TowerLevel tower;
    private readonly Template damager;

    /// <summary>
    /// A frame of 0.05 s puts four steps between two follow-up hits. The tower's range of 0.5 keeps
    /// it from shooting the enemies placed 40 units away, so every recorded hit comes from the test
    /// or from Arsenal.
    /// </summary>
    public ArsenalAndPowerFeedingTests()
        : base(frameTime: 0.05f)
    {
        arena = new TowerArena();
        var body = arena.Body("Armoury", null, null, TowerArena.Stats(range: 0.5f));
        tower = arena.Place(arena.TowerKind("Armoury", 3, body), null, new IntVector2(0, 0)).towerLevel!;
        damager = Template.Build("Arsenal", b => b.Component<Poolable>(p => p.initialPoolCapacity = 2).Component<ArsenalDamager>());
    }

    /// <summary>
    /// With statAffect off the tower's own stats leave the number alone, so the tests can expect
    /// the exact damage listed.
    /// </summary>
    private static DamageInfo raw(int d) => new DamageInfo { damage = d, statAffect = false, damageType = DamageType.Physical };

    /// <summary>
    /// Each read builds a new asset. Its 10 s duration outlasts the 1.5 s that the series test
    /// watches.
    /// </summary>
    private B_Arsenal arsenal => new B_Arsenal { buffID = 90, Duration = 10f, damageInfoList = new[] { raw(5), raw(6), raw(7) }, damagerTemplate = damager };

    /// <summary>
    /// With 21 health the first hit of 10 leaves 11, then 5 leaves 6 and 6 leaves 0, so the enemy
    /// is dead before the 7 is due. A first hit of type Effect_Base starts no series.
    /// </summary>
    public static TheoryData<int, AttackType, int[], float[]> Cases => new()
    {
        // enemy health, the first hit's type, the follow-up damages, the seconds at which they land
        { 10000, AttackType.Base, new[] { 5, 6, 7 }, new[] { 0f, 0.2f, 0.4f } },
        { 21, AttackType.Base, new[] { 5, 6 }, new[] { 0f, 0.2f } },
        { 10000, AttackType.Effect_Base, new int[0], new float[0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void One_ordinary_hit_is_followed_by_the_listed_hits_a_fifth_of_a_second_apart(int health, AttackType first, int[] damages, float[] at)
    {
        tower.affector.buffableEntity.AddBuff(arsenal.InitializeBuff(tower.GameObject, null));
        var enemy = TowerArena.Enemy(new Vector2(40f, 0f), health);
        var times = new List<float>();
        enemy.TakeDamage(10, DamageType.Physical, tower.affector, first, false);
        // Skips the hit dealt by hand, which is already in the list.
        int seen = 1;
        // New hits are noted before each step, so a follow-up timed at 0 has landed within
        // TakeDamage itself.
        for (float t = 0; t < 1.5f; t += 0.05f)
        {
            for (; seen < enemy.hits.Count; seen++)
                times.Add(t);
            Host.Step();
        }

        var followUps = enemy.hits.Skip(1).ToList();
        Assert.Equal(damages, followUps.Select(h => h.hitDamage));
        // Follow-ups carry a type of their own and set off no further series; otherwise the damage
        // list above would be longer.
        Assert.All(followUps, h => Assert.Equal(AttackType.Effect_Adjective, h.attackType));
        Assert.Equal(at.Length, times.Count);
        // Compared to two decimals because t is a running sum of floats.
        for (int i = 0; i < at.Length; i++)
            Assert.Equal(at[i], times[i], 2);
        // Every damager taken from the pool has been given back, also when the enemy died early.
        Assert.Equal(0, arena.pools.Outstanding(damager));
    }

    [Fact]
    public void After_its_end_Arsenal_starts_no_more_series()
    {
        tower.affector.buffableEntity.AddBuff(arsenal.InitializeBuff(tower.GameObject, null));
        tower.affector.buffableEntity.RemoveBuff(90);
        var enemy = TowerArena.Enemy(new Vector2(40f, 0f));
        enemy.TakeDamage(10, DamageType.Physical, tower.affector, AttackType.Base, false);
        // One second is well past the 0.4 s at which a full series would end.
        Host.StepSeconds(1);
        Assert.Single(enemy.hits);
    }

    [Fact]
    public void Power_feeding_lengthens_a_running_summon_once_and_leaves_a_finished_one_alone()
    {
        // The targetter and animator are looked up on each spawned instance, "." being its root,
        // so copies do not share them.
        var template = Template.Build("Summon", b => b.Layer(9)
            .Component<Poolable>(p => p.initialPoolCapacity = 1)
            .Component<CircleCollider>(c => c.IsTrigger = true)
            .Component<Targetter>()
            .Component<Summons>((s, i) =>
            {
                s.targetter = i.Component<Targetter>(".");
                s.animator = i.Component<TowerAnimator>("Visual");
                s.projectileTemplate = arena.arrow;
            })
            .Child("Visual", v => v.Component<TowerAnimator>(an => an.attackClip = TowerArena.AttackClip())));
        var summon = Poolable.TryGetPoolable<Summons>(template)!;
        var feed = new B_PowerFeeding { buffID = 91, Duration = 1f, incrementTime = 3f };

        summon.buffableEntity.AddBuff(feed.InitializeBuff(summon.GameObject, null)); // not summoned yet: nothing to lengthen
        Assert.Equal(0f, summon.summonTimer);

        summon.SetSummonTime(5f);
        summon.Summon(tower.affector, TowerArena.Stats(), TowerArena.ENEMY_MASK);
        summon.buffableEntity.AddBuff(feed.InitializeBuff(summon.GameObject, null));
        // The 5 s set before summoning plus incrementTime of 3.
        Assert.Equal(8f, summon.summonTimer);
        // Runs past the buff's own 1 s and so ends it. Only buffs are ticked, so the summon's
        // timer does not count down meanwhile.
        summon.buffableEntity.BuffsTick(1.5f);
        Assert.Equal(8f, summon.summonTimer); // its end takes nothing back
    }
}
