/*
 * Runs shipped towers in a SkillArena and compares what their skills did with worked numbers. A
 * typical test builds towers, takes the skill agent from a tower's affector, steps the simulation
 * until a condition holds, and then reads the agent, the buffs, the stats and the hits the arena
 * recorded. Handlers on onCast and onHit are attached before the stepping they watch, since they
 * hear only later events. Some tests replace or remove the skill, or drive a damager or agent by
 * hand, to isolate one rule. The duels close with EndAndCheckPools, given the towers still
 * standing, while the tests that run a damager directly ask the pools for its outstanding count.
 */
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Enemies;
using Vantorra.Game.Items;
using Vantorra.Game.Tests.Game.Towers;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Totems;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;
using Vantorra.Game.VisualEffects;
using static Vantorra.Game.Actors.StatusEffectEntity;

namespace Vantorra.Game.Tests.Game.Actors.Skills;

/// <summary>
/// The shipped towers of the totem, field, pull, self-buff, shadow, arsenal, firefly and holy flame skills cast
/// against shipped enemies: each duel waits for the cast, measures what it did against the skill's numbers and ends
/// with every pooled object back in its pool.
/// </summary>
public sealed class TotemSkillDuelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so recorded hits, enemies and
    /// pool counts do not carry over from one case to the next.
    /// </summary>
    private readonly SkillArena arena = new SkillArena();

    public void Dispose() => arena.Dispose();

    /// <summary>Under a wave of tough grubs until the tower has cast <paramref name="count"/> times.</summary>
    private void untilCast(Tower tower, int count = 1, int maxSeconds = 90)
    {
        // Counting starts at zero here, so casts made before the call do not count. The handler is
        // not detached afterwards, and each call adds a counter of its own.
        int n = 0;
        tower.towerLevel!.affector.onCast += () => n++;
        arena.UntilUnderToughWave($"{tower.towerName} casts", () => n >= count, maxSeconds);
    }

    /// <summary>
    /// The damage must match exactly, which is how a skill's hits are told from others of the same
    /// type; a hit whose damage was changed by anything, such as a critical, is left out. The list
    /// is built at the call, so later hits need a new call.
    /// </summary>
    private List<HitInfo> hitsOf(Tower tower, AttackType type, int damage)
        => arena.HitsOf(tower, type).Where(h => h.hitDamage == damage).ToList();

    [Fact]
    public void Chime_Keeper_plants_a_totem_at_itself_that_speeds_its_neighbours_for_6_seconds_and_the_haste_comes_off_after()
    {
        var keeper = arena.Build("towers/chime-keeper", 3);
        var near = arena.Build("towers/volley-scout", 4);
        var far = arena.Build("towers/quartz-archer", 6);
        var agent = (TS_SpawnTotemAgent)keeper.towerLevel!.affector.skillAgent!;
        var nearAttack = near.towerLevel!.affector;
        // Read before the first cast, so it is the unbuffed rate that both the 15 % rise and the
        // return to normal are measured against.
        float rate = nearAttack.stat.fireRate.Value;
        arena.UntilUnderToughWave("the chime totem stands", () => agent.lastTotem is { isPlaced: true });
        var totem = (LightroomTotem)agent.lastTotem!;
        Assert.Equal(keeper.towerLevel.affector.targetter.Transform.Position2D, totem.Transform.Position2D);
        arena.host.Step(2);

        // 15 % faster for the keeper and its neighbour; the archer two cells away is outside the chimes.
        Assert.Equal(rate * 1.15f, nearAttack.stat.fireRate.Value, 3);
        Assert.True(keeper.towerLevel.affector.buffableEntity.IsContain(2001));
        Assert.False(far.towerLevel!.affector.buffableEntity.IsContain(2001));
        Assert.Contains(near, totem.towers);

        // The totem outlives its agent: with the skill gone no second totem comes to muddle its end.
        keeper.towerLevel.affector.RemoveSkill();
        // Starts at 2 for the two steps already taken since the totem was seen standing. At 60
        // steps a second, 6 s is 360 frames, and the range below accepts 348 to 366.
        int frames = 2;
        arena.steps.Until("the totem's time runs out", () => { frames++; return !totem.isPlaced; }, 60 * 8);
        Assert.InRange(frames / 60f, 5.8f, 6.1f);
        // The haste is still on when the totem has gone, because it is a timed buff on the tower
        // with its own remaining time and is not stripped by the totem's end.
        Assert.True(nearAttack.buffableEntity.IsContain(2001));
        // The last chime's haste (1.5 s) runs out by itself.
        arena.host.StepSeconds(1.6);
        // 1.6 s is just longer than the 1.5 s the last haste can have left.
        Assert.False(nearAttack.buffableEntity.IsContain(2001));
        Assert.Equal(rate, nearAttack.stat.fireRate.Value, 3);
        arena.EndAndCheckPools(8, keeper, near, far);
    }

    [Fact]
    public void Sporecap_Druid_drops_its_cloud_where_the_target_was_when_the_cast_began_and_it_poisons_for_10_every_half_second()
    {
        var druid = arena.Build("towers/sporecap-druid", 3);
        var attack = druid.towerLevel!.affector;
        var agent = (TS_SpawnTotemAgent)attack.skillAgent!;
        Vector2 atStart = default;
        Targetable? aimed = null;
        // Vector2 is a value type, so atStart keeps the position of this moment while
        // aimed.position goes on changing as the grub walks. The difference between the two is
        // what the later checks rest on.
        attack.onCast += () => { aimed = attack.m_TrackingTarget; atStart = aimed!.position; };
        arena.UntilUnderToughWave("the spore cloud is down", () => agent.lastTotem is { isPlaced: true });
        var cloud = agent.lastTotem!;

        // The grub walked on between the cast's start and its effect; the cloud stands where it was.
        Assert.Equal(atStart, agent.targetPosition);
        Assert.Equal(atStart, cloud.Transform.Position2D);
        Assert.NotEqual(atStart, aimed!.position);
        arena.UntilUnderToughWave("a grub is poisoned", () => hitsOf(druid, AttackType.Effect_Adjective, 10).Count >= 2, 10);
        // hitsOf has already filtered on type and damage, so this adds only that the poison is
        // magical.
        Assert.All(hitsOf(druid, AttackType.Effect_Adjective, 10), h => Assert.Equal(DamageType.Magical, h.damageType));
        Assert.Contains(arena.spawned, e => e.buffableEntity.IsContain(2005));
        arena.EndAndCheckPools(8, druid);
    }

    [Fact]
    public void Glyph_Sage_field_hits_every_grub_inside_for_20_each_second_then_lifts_after_5_seconds()
    {
        var sage = arena.Build("towers/glyph-sage", 3);
        var agent = (TS_ArcaneFieldAgent)sage.towerLevel!.affector.skillAgent!;
        arena.UntilUnderToughWave("the field is down", () => agent.lastTotem is { isPlaced: true });
        var field = (ArcaneFieldTotem)agent.lastTotem!;
        // Counted from the step after the field was seen down, so 5 s is about 300 frames and the
        // range below accepts 294 to 306.
        int frames = 0;
        var inside = new HashSet<Targetable>();
        arena.UntilUnderToughWave("the field lifts", () =>
        {
            // The grubs in range are gathered on each step, because they walk in and out while the
            // field lies. The set ends up holding every grub seen inside, and the field's hits are
            // later checked against it.
            frames++;
            foreach (var t in field.targetsInRange)
                inside.Add(t);
            return !field.isPlaced;
        }, 10);

        // Ticks at 1, 2, 3, 4 and 5 s after it was put down, each a magical 20 × (1 + the increment the Arcana trait
        // gives from full mana) on every grub inside.
        Assert.InRange(frames / 60f, 4.9f, 5.1f);
        Assert.NotEmpty(inside);
        // The increment comes from a trait, so it is read from the tower and not written down as a
        // number. The product is then cut to a whole number to suit the exact match in hitsOf: an
        // increment of 0.33 would give 26.6 and so 26.
        float increment = sage.towerLevel!.affector.stat.skillDamageIncrement.Value;
        // With an increment of zero the expected damage would be plain 20, and the test would say
        // nothing about the increment being applied.
        Assert.True(increment > 0f);
        var ticks = hitsOf(sage, AttackType.Effect, (int)(20f * (1f + increment)));
        Assert.NotEmpty(ticks);
        Assert.All(ticks, h => Assert.Equal(DamageType.Magical, h.damageType));
        // Looks at all of the sage's Effect hits, whatever their damage, so a tick on a grub
        // outside the field would show here.
        Assert.All(arena.hits.Where(h => h.tower == sage && h.hit.attackType == AttackType.Effect), h => Assert.Contains(h.target, inside));
        arena.EndAndCheckPools(8, sage);
    }

    [Fact]
    public void An_arcane_field_drops_a_grub_that_died_inside_and_goes_when_its_tower_is_gone()
    {
        var sage = arena.Build("towers/glyph-sage", 3);
        var agent = (TS_ArcaneFieldAgent)sage.towerLevel!.affector.skillAgent!;
        // The pattern fails on null, on a field not yet placed and on an empty one, so the first
        // grub in range can be taken right after.
        arena.UntilUnderToughWave("a grub stands in the field", () => agent.lastTotem is ArcaneFieldTotem { isPlaced: true, targetsInRange.Count: > 0 });
        var field = (ArcaneFieldTotem)agent.lastTotem!;
        var dead = field.targetsInRange[0];
        // Counted before the grub is killed. If the next tick still struck it, the count would
        // rise and the comparison below would fail.
        int before = arena.hits.Count(h => h.target == dead && h.hit.attackType == AttackType.Effect);
        SkillArena.Hit(dead, 1_000_000);
        // The field ticks once a second, which is 60 steps, so 70 steps are enough to reach the
        // next tick, where the dead grub is dropped from the list.
        arena.steps.Until("the next tick", () => !field.targetsInRange.Contains(dead), 70);
        Assert.Equal(before, arena.hits.Count(h => h.target == dead && h.hit.attackType == AttackType.Effect));

        sage.Remove();
        arena.steps.Until("the field goes at the tick after its tower", () => !field.isPlaced, 70);
        // No tower is passed, since the sage has already been removed.
        arena.EndAndCheckPools(8);
    }

    [Fact]
    public void Knotroot_Hermit_roots_under_its_target_holding_the_grubs_that_step_in_and_the_thorns_hit_for_30()
    {
        var hermit = arena.Build("towers/knotroot-hermit", 3);
        var agent = (TS_RootKnotAgent)hermit.towerLevel!.affector.skillAgent!;
        EnemyController? held = null;
        arena.UntilUnderToughWave("a grub is held by the root", () =>
        {
            // Assigned inside the condition, so held is still the rooted grub when the wait ends.
            // It stays null while no grub carries the buff.
            held = arena.spawned.FirstOrDefault(e => e.buffableEntity.IsContain(2013));
            return held != null && agent.lastTotem != null;
        });
        Assert.True(held!.statusEntity.IsEffect(StatusEffect.Restraint));
        // The root goes under the target's feet.
        Assert.True(Vector2.Distance(agent.lastTotem!.Transform.Position2D, held.Transform.Position2D) < 1.2f);
        arena.UntilUnderToughWave("the thorns hit", () => hitsOf(hermit, AttackType.Effect, 30).Count > 0, 3);
        Assert.All(hitsOf(hermit, AttackType.Effect, 30), h => Assert.Equal(DamageType.Magical, h.damageType));
        // Held 1.5 s, then it walks again.
        arena.host.StepSeconds(1.6);
        // The 1.6 s come on top of the time spent waiting for the thorns, so the grub has been
        // followed for longer than its 1.5 s hold.
        Assert.False(held.statusEntity.IsEffect(StatusEffect.Restraint));
        arena.EndAndCheckPools(8, hermit);
    }

    [Fact]
    public void Dune_Bulwark_hits_the_grubs_round_its_target_for_24_and_pulls_each_in_with_a_force_of_twice_its_distance()
    {
        var bulwark = arena.Build("towers/dune-bulwark", 3);
        var agent = (TS_SandWallAgent)bulwark.towerLevel!.affector.skillAgent!;
        // Two pulled grubs are needed to show that the crash strikes a group and not the target
        // alone, so the wait passes over casts that caught one.
        arena.UntilUnderToughWave("the sand comes down on two or more", () => agent.lastPulls.Count >= 2, 120);
        // 14 × 1.0 + 10, physical, to every grub of the circle.
        var crash = hitsOf(bulwark, AttackType.Effect, 24);
        // The crash hits of earlier casts are in the list as well, while lastPulls covers the last
        // cast alone, hence at least as many and not exactly as many.
        Assert.True(crash.Count >= agent.lastPulls.Count);
        Assert.All(crash, h => Assert.Equal(DamageType.Physical, h.damageType));
        foreach (var (enemy, distance, force) in agent.lastPulls)
        {
            // A grub 0.8 away is pulled with a force of 1.6. The next line caps the distance at
            // 1.8.
            Assert.Equal(2f * distance, force, 4);
            Assert.True(distance <= 1.3f + 0.5f);
        }

        // The pull lasts a tenth of a second.
        var pulled = agent.lastPulls.Where(p => p.distance > 0.01f).Select(p => p.enemy).FirstOrDefault();
        // A grub at the very centre has no distance and so gets no force, which makes it useless
        // for the Forced check. If every pulled grub stood there, this part is skipped.
        if (pulled != null)
        {
            Assert.True(pulled.statusEntity.IsEffect(StatusEffect.Forced));
            // 0.15 s is 9 steps, against 6 for a pull of a tenth of a second.
            arena.host.StepSeconds(0.15);
            Assert.False(pulled.statusEntity.IsEffect(StatusEffect.Forced));
        }

        arena.EndAndCheckPools(8, bulwark);
    }

    [Fact]
    public void Focus_Adept_shoots_30_percent_faster_for_4_seconds_with_a_piercing_bolt_of_12_beside_every_shot()
    {
        var adept = arena.Build("towers/focus-adept", 3);
        var attack = adept.towerLevel!.affector;
        float rate = attack.stat.fireRate.Value;
        // Kept to compare by reference: the focus swaps the affector's projectile template for
        // another and has to put this same object back.
        var own = attack.projectileTemplate;
        untilCast(adept);
        // onCast is raised before the skill takes effect, so the buff gets up to a second to
        // appear.
        arena.steps.Until("the focus takes hold", () => attack.buffableEntity.IsContain(2017), 60);
        Assert.Equal(rate * 1.3f, attack.stat.fireRate.Value, 3);
        Assert.NotSame(own, attack.projectileTemplate);
        arena.UntilUnderToughWave("bolts of 12 hit", () => hitsOf(adept, AttackType.Effect, 12).Count >= 2, 5);
        Assert.All(hitsOf(adept, AttackType.Effect, 12), h => Assert.Equal(DamageType.Magical, h.damageType));
        // Both buffs must be gone before the rate and the template are compared with their
        // starting values. The limit of 300 steps leaves a second over the focus's 4 s.
        arena.steps.Until("the focus ends", () => !attack.buffableEntity.IsContain(2017) && !attack.buffableEntity.IsContain(2021), 60 * 5);
        Assert.Equal(rate, attack.stat.fireRate.Value, 3);
        Assert.Same(own, attack.projectileTemplate);
        arena.EndAndCheckPools(8, adept);
    }

    [Fact]
    public void Nightveil_Dancer_adds_a_half_hit_to_every_basic_hit_and_its_cast_sharpens_every_Lunar_tower_with_one_mark_each()
    {
        var dancer = arena.Build("towers/nightveil-dancer", 3);
        var second = arena.Build("towers/duskstep-blade", 5);
        var blade = arena.Build("towers/duskstep-blade", 1);
        var scout = arena.Build("towers/volley-scout", 7);
        var agent = (TS_ShadowBladeAgent)dancer.towerLevel!.affector.skillAgent!;
        // The pools count outstanding objects by template, so the templates are taken from the
        // skill's own data.
        var data = (TS_ShadowBladeData)agent.skillData;
        untilCast(dancer);
        arena.steps.Until("the cast's effect", () => agent.lastBuffed > 0, 60);

        // The dancer and the two dusk blades are Lunar; the scout is not: one small mark at each, one veil at the caster.
        Assert.Equal(3, agent.lastBuffed);
        foreach (var t in new[] { dancer, second, blade })
            Assert.True(t.towerLevel!.affector.buffableEntity.IsContain(2037), t.towerName);
        Assert.False(scout.towerLevel!.affector.buffableEntity.IsContain(2037));
        Assert.Equal(3, arena.pools.Outstanding(data.subFxTemplate));
        Assert.Equal(1, arena.pools.Outstanding(data.fxTemplate));

        // Every basic hit on a live grub brings a shadow hit of half the tower's attack; the shadow hits bring none.
        var basic = arena.HitsOf(dancer, AttackType.Base);
        var shadow = arena.HitsOf(dancer, AttackType.Effect);
        // Each shadow hit must equal half of some basic hit. A set is enough, because basic hits
        // can differ in damage and the pairing itself is not checked.
        var halves = basic.Select(h => h.hitDamage / 2).ToHashSet();
        Assert.NotEmpty(shadow);
        Assert.All(shadow, h => Assert.Contains(h.hitDamage, halves));
        // For 10 basic hits there must be 9 or 10 shadow hits. If shadow hits brought shadow hits
        // of their own, the count would run past that of the basic ones.
        Assert.InRange(shadow.Count, basic.Count - 1, basic.Count);
        arena.EndAndCheckPools(8, dancer, second, blade, scout);
    }

    /// <summary>A stand-in for the run's equipment inventory.</summary>
    private sealed class FakeHolder : IEquipmentHolder
    {
        private int count;

        /// <summary>
        /// A larger value raises addItem, and a smaller or equal one raises itemRemoved. Setting
        /// the count it already has therefore still notifies the agent, which the first row of the
        /// arsenal test does with 3 items.
        /// </summary>
        public int itemCount
        {
            get => count;
            set
            {
                bool more = value > count;
                // Stored before either event is raised, so a handler that reads itemCount sees the
                // new number.
                count = value;
                if (more)
                    addItem?.Invoke();
                else
                    itemRemoved?.Invoke();
            }
        }

        public event Action? addItem;

        public event Action? itemRemoved;

        /// <summary>
        /// An event is null once its last handler is taken off, so this turns false only when the
        /// agent has let go of both events.
        /// </summary>
        public bool subscribed => addItem != null || itemRemoved != null;
    }

    /// <summary>
    /// Builds a quartermaster whose skill agent listens to a FakeHolder, so a test can set the
    /// number of items directly.
    /// </summary>
    private (Tower tower, TS_ArsenalAgent agent, FakeHolder holder) quartermaster(int items)
    {
        var tower = arena.Build("towers/gearwind-quartermaster", 3);
        var attack = tower.towerLevel!.affector;
        // Read while the shipped agent is still in place, because RemoveSkill takes that agent off
        // the affector.
        var data = (TS_ArsenalData)attack.skillAgent!.skillData;
        attack.RemoveSkill();
        var holder = new FakeHolder();
        // Set before the agent exists, so no event reaches it and it has to read the starting
        // count itself.
        holder.itemCount = items;
        var agent = new TS_ArsenalAgent(data, tower.towerLevel.GameObject, holder);
        attack.SetSkill(agent);
        return (tower, agent, holder);
    }

    [Fact]
    public void Arsenal_holds_one_passive_stack_per_item_held_and_none_without_items_or_without_an_inventory()
    {
        // No inventory in the scene: the shipped agent keeps no passive.
        var plain = arena.Build("towers/gearwind-quartermaster", 1);
        Assert.False(plain.towerLevel!.affector.buffableEntity.IsContain(2029));
        // The value -1 differs from the 0 that an inventory without items gives, so the two cases
        // can be told apart.
        Assert.Equal(-1, ((TS_ArsenalAgent)plain.towerLevel.affector.skillAgent!).lastItemCount);

        var (tower, agent, holder) = quartermaster(3);
        var attack = tower.towerLevel!.affector;
        // Each stack adds 4 % to an attack of 28: 3 items give 31.36, 2 give 30.24 and 5 give
        // 33.6. The counts fall to zero and then rise, so the passive has to shrink, vanish and
        // come back.
        foreach (var (items, stacks, damage) in new[] { (3, 3, 28f * 1.12f), (2, 2, 28f * 1.08f), (0, 0, 28f), (5, 5, 28f * 1.2f) })
        {
            holder.itemCount = items;
            // With no items there is no such buff at all, so null is read as zero stacks.
            var passive = attack.buffableEntity.GetTimedBuff(2029);
            Assert.Equal(stacks, passive?.effectStacks ?? 0);
            Assert.Equal(damage, attack.stat.physicalDamage.Value, 3);
            Assert.Equal(items, agent.lastItemCount);
        }

        // A level change removes the agent: the passive goes with it and the holder is let go.
        attack.RemoveSkill();
        Assert.False(attack.buffableEntity.IsContain(2029));
        // An agent that stayed subscribed would go on reacting to item changes after it had left
        // the tower.
        Assert.False(holder.subscribed);
        Assert.Equal(28f, attack.stat.physicalDamage.Value, 3);
        arena.EndAndCheckPools(8, plain, tower);
    }

    [Fact]
    public void Under_the_Arsenal_buff_a_basic_hit_is_followed_by_hits_of_12_12_and_17_at_0_02_and_04_seconds()
    {
        var (tower, _, _) = quartermaster(0);
        var attack = tower.towerLevel!.affector;
        // The handler captures the variable and not its value, so each hit is stamped with the
        // step it fell in. Only differences between stamps are used.
        int frame = 0;
        var log = new List<(int frame, Targetable target, HitInfo hit)>();
        attack.onHit += (t, h) => log.Add((frame, t, h));
        untilCast(tower);
        arena.steps.Until("the arsenal is on", () => attack.buffableEntity.IsContain(2033), 60);
        // Drops the basic hits made before the buff was on, since these bring no follow-ups and
        // would be taken for the start of a series.
        log.Clear();
        arena.UntilUnderToughWave("a basic hit and its follow-ups", () =>
        {
            frame++;
            // Finds the first basic hit, or -1 if there is none yet, and then counts the
            // follow-ups on the same grub from that step on. Hits on other grubs belong to other
            // series.
            int b = log.FindIndex(l => l.hit.attackType == AttackType.Base);
            return b >= 0 && log.Count(l => l.frame >= log[b].frame && l.target == log[b].target && l.hit.attackType == AttackType.Effect_Adjective) >= 3;
        }, 5);

        var first = log.First(l => l.hit.attackType == AttackType.Base);
        // Limited to three, because a later basic hit on the same grub can already have added
        // follow-ups of its own.
        var follow = log.Where(l => l.target == first.target && l.frame >= first.frame && l.hit.attackType == AttackType.Effect_Adjective).Take(3).ToList();
        // 28 × 0.3 + 4, twice, then 28 × 0.4 + 6; × 1.5 on a critical roll.
        int[] expected = { 12, 12, 17 };
        // Each follow-up has its own window of steps after the basic hit: 0 to 1 for the first, 11
        // to 13 for the second and 23 to 25 for the third. Math.Max keeps the first window from
        // starting below zero.
        for (int i = 0; i < 3; i++)
        {
            // The exact damages are 12.4 and 17.2, or 18.6 and 25.8 on a critical, while the whole
            // numbers here give 12, 17, 18 and 25. The tolerance of one covers what rounding
            // loses.
            int want = follow[i].hit.isCritical ? (int)(expected[i] * 1.5f) : expected[i];
            Assert.InRange(follow[i].hit.hitDamage, want - 1, want + 1);
            Assert.Equal(DamageType.Physical, follow[i].hit.damageType);
            // 0.2 s is 12 frames of 1/60 s, give or take the frame the series started in.
            Assert.InRange(follow[i].frame - first.frame, Math.Max(0, 12 * i - 1), 12 * i + 1);
        }

        arena.EndAndCheckPools(8, tower);
    }

    [Fact]
    public void An_Arsenal_series_stops_when_its_grub_dies()
    {
        var (tower, _, _) = quartermaster(0);
        var attack = tower.towerLevel!.affector;
        untilCast(tower);
        arena.steps.Until("the arsenal is on", () => attack.buffableEntity.IsContain(2033), 60);
        var log = new List<(Targetable target, HitInfo hit)>();
        // Set once, at the first basic hit on an enemy, and afterwards used to separate that
        // grub's hits from those on the rest of the wave.
        EnemyController? victim = null;
        attack.onHit += (t, h) =>
        {
            log.Add((t, h));
            // The second follow-up leaves the grub at 1 health; a scripted blow then kills it.
            if (victim == null && h.attackType == AttackType.Base && t is EnemyController e)
            {
                victim = e;
                e.SetCurrentHealth(40);
            }
        };
        arena.UntilUnderToughWave("a grub is marked", () => victim != null, 10);
        arena.steps.Until("two follow-ups", () => log.Count(l => l.target == victim && l.hit.attackType == AttackType.Effect_Adjective) >= 2, 30);
        // The follow-ups may already have killed the grub, and then the blow is left out. Either
        // way it is dead before the wait below.
        if (!victim!.isDead)
            SkillArena.Hit(victim, 1_000);
        // The third follow-up would be due 0.2 s after the second, so half a second is long enough
        // for a series that kept running to deliver it.
        arena.host.StepSeconds(0.5);
        Assert.Equal(2, log.Count(l => l.target == victim && l.hit.attackType == AttackType.Effect_Adjective));
        arena.EndAndCheckPools(8, tower);
    }

    [Fact]
    public void Lantern_Shepherd_fireflies_circle_it_at_1_to_1_5_and_a_blue_one_of_a_tower_without_criticals_stays_blue()
    {
        var shepherd = arena.Build("towers/lantern-shepherd", 3);
        var attack = shepherd.towerLevel!.affector;
        // Takes away exactly the chance the tower has at this moment, which leaves zero. The blue
        // firefly takes its critical chance from the tower, so it starts with none.
        attack.stat.AddStat(Ability.CriticalChance, new StatModifier(-attack.stat.criticalChance.Value, StatModifier.StatModType.Flat, StatModifier.SourceType.Buff, 91));
        // Lowers the mana needed for a cast, so casts come more often and both kinds are likelier
        // to fly at once. Each modifier has its own number, by which a single one can be removed
        // again.
        attack.stat.AddStat(Ability.FullMana, new StatModifier(-80f, StatModifier.StatModType.Flat, StatModifier.SourceType.Buff, 92));
        var agent = (TS_FireFlyAgent)attack.skillAgent!;
        var radii = new HashSet<int>();
        Summons? blue = null, red = null;
        arena.UntilUnderToughWave("a red and a blue firefly fly", () =>
        {
            // One of each kind flying at the same time (an earlier one may have ended before the other kind came).
            blue = null;
            red = null;
            foreach (var f in agent.fireflies.members)
            {
                // Radii are kept as whole tenths, 1.3 becoming 13, so the set stays small and the
                // range check below reads 10 to 15.
                radii.Add((int)MathF.Round(f.GetComponent<EllipseMovement>()!.radius * 10f));
                if (agent.IsBlue(f))
                    blue ??= f;
                else
                    red ??= f;
            }

            return blue != null && red != null;
        }, 60);

        Assert.All(radii, r => Assert.InRange(r, 10, 15));
        var centre = attack.targetter.Transform.Position2D;
        var orbit = blue!.GetComponent<EllipseMovement>()!;
        Assert.Equal(centre, orbit.target);
        // The path is an ellipse whose short half-axis is 0.6 of the long one, so a radius of 1.5
        // allows distances from 0.9 to 1.5, plus a little for rounding.
        Assert.InRange(Vector2.Distance(centre, blue.Transform.Position2D), orbit.radius * 0.6f - 0.01f, orbit.radius + 0.01f);
        // Red 20, blue 16 with the tower's critical chance (none here) and rate.
        Assert.Equal(20f, red!.stat.physicalDamage.Value, 3);
        Assert.Equal(16f, blue.stat.physicalDamage.Value, 3);
        Assert.Equal(0f, blue.stat.criticalChance.baseValue);

        // A stat change of the tower: each keeps its kind and its damage follows.
        attack.stat.AddStat(Ability.SkillDamageIncrement, new StatModifier(0.5f, StatModifier.StatModType.Flat, StatModifier.SourceType.Buff, 93));
        Assert.True(agent.IsBlue(blue));
        // The increment of 0.5 scales fireflies already in the air: 16 × 1.5 is 24 and 20 × 1.5 is
        // 30.
        Assert.Equal(24f, blue.stat.physicalDamage.Value, 3);
        Assert.Equal(30f, red.stat.physicalDamage.Value, 3);
        arena.EndAndCheckPools(8, shepherd);
    }

    [Fact]
    public void Sanctum_Pyreblade_strikes_a_lone_grub_in_range_eight_times_for_30_and_its_sword_goes_after_the_cast()
    {
        var angel = arena.Build("towers/sanctum-pyreblade", 3, 2);
        var attack = angel.towerLevel!.affector;
        var agent = (TS_HolyFlameAgent)attack.skillAgent!;
        var grub = arena.SpawnAt(0, attack.targetter.Transform.Position2D + new Vector2(1.2f, 0f), null);
        SkillArena.Tough(grub);
        HolyFlameSwordFX? sword = null;
        // Assigned inside the condition, so the sword can still be examined after the agent has
        // cleared its own reference.
        arena.steps.Until("the sword is up", () => (sword = agent.sword) != null, 60 * 40);
        Assert.True(sword!.isHeld);
        var flames = sword.GameObject.GetComponentInChildren<Vantorra.Engine.Rendering.ParticleSystem>()!;
        Assert.True(flames.IsPlaying && flames.Looping);
        // The pattern does not match null, so the wait goes on until a damager has been started
        // and has finished.
        arena.steps.Until("the strikes are over", () => agent.lastDamager is { isRunning: false }, 60 * 3);

        var strikes = arena.hits.Where(h => h.tower == angel && h.hit.attackType == AttackType.Effect).ToList();
        Assert.Equal(8, strikes.Count);
        Assert.All(strikes, h => Assert.Same(grub, h.target));
        // A critical strike deals 30 × 1.5 = 45.
        Assert.All(strikes, h => Assert.Equal(h.hit.isCritical ? 45 : 30, h.hit.hitDamage));
        Assert.Equal(8, agent.lastDamager!.hits);
        Assert.Null(agent.sword);
        Assert.False(flames.IsPlaying || flames.Looping);
        arena.host.StepSeconds(1.1);
        // The agent drops the sword as soon as the strikes are over, but the object still has a
        // fade to finish, which must be done 1.1 s later.
        Assert.False(sword.isFading);
        SkillArena.Hit(grub, 1_000_000);
        arena.EndAndCheckPools(8, angel);
    }

    [Fact]
    public void A_holy_flame_step_that_draws_a_place_left_empty_deals_nothing_and_takes_no_time()
    {
        var angel = arena.Build("towers/sanctum-pyreblade", 3, 2);
        var attack = angel.towerLevel!.affector;
        // Without its skill the tower cannot cast holy flame itself, so the damager started by
        // hand below is the only source of these strikes.
        attack.RemoveSkill();
        var centre = attack.targetter.Transform.Position2D;
        var stays = arena.SpawnAt(0, centre + new Vector2(1.2f, 0f), null);
        var goes = arena.SpawnAt(0, centre + new Vector2(-1.2f, 0f), null);
        SkillArena.Tough(stays);
        SkillArena.Tough(goes);
        // Gives the targetter time to notice both grubs. The damager counts its places when it
        // starts, so both must be in range by then.
        arena.host.StepSeconds(0.5);
        Assert.Equal(2, attack.targetter.TargetsCount);
        var data = TowerContent.Database.Get<TS_HolyFlameData>("skills/holy-flame/level-0");
        var d = Poolable.TryGetPoolable<HolyFlameDamager>(data.damager)!;
        d.OnEffect(angel.towerLevel!, 30f);
        // The series counted two places and struck once; one grub then leaves the range for good.
        int struckBefore = arena.hits.Count(h => h.target == goes);
        goes.Remove();
        int frames = 0;
        arena.steps.Until("the series ends", () => { frames++; return !d.isRunning; }, 60 * 3);

        // Every step that drew the empty second place went by at once: only the hits waited.
        Assert.InRange(d.hits, 1, 7);
        // Allows nine steps for each hit and one over: 5 hits may take 46 steps. An empty step
        // that waited like a hit would push the series past this.
        Assert.True(frames <= d.hits * 9 + 1, $"{d.hits} hits took {frames} frames");
        Assert.Equal(struckBefore, arena.hits.Count(h => h.target == goes));
        Assert.Equal(0, arena.pools.Outstanding(data.damager));
    }

    [Fact]
    public void A_holy_flame_damager_with_no_grub_in_range_goes_back_at_once()
    {
        var angel = arena.Build("towers/sanctum-pyreblade", 3, 2);
        var data = TowerContent.Database.Get<TS_HolyFlameData>("skills/holy-flame/level-0");
        var d = Poolable.TryGetPoolable<HolyFlameDamager>(data.damager)!;
        d.OnEffect(angel.towerLevel!, 30f);
        // No step is run after OnEffect, so the damager must have found no target and returned
        // itself to the pool within the call.
        Assert.False(d.isRunning);
        Assert.Equal(0, d.hits);
        Assert.Equal(0, arena.pools.Outstanding(data.damager));
    }

    /// <summary>
    /// The columns and rows give the allowed cells, 8 × 5 = 40 for a single cell and 7 × 4 = 28 for
    /// a block of two by two, which needs one more cell each way. The shift leads from the block's
    /// centre back to a cell centre.
    /// </summary>
    [Theory]
    [InlineData(TS_SpawnTotemData.SpawnLocationType.RandomTile, 8, 5, 0f)]
    [InlineData(TS_SpawnTotemData.SpawnLocationType.RandomTile2x2, 7, 4, 0.65f)]
    public void A_totem_on_a_random_cell_lands_on_every_allowed_cell_centre(TS_SpawnTotemData.SpawnLocationType type, int columns, int rows, float shift)
    {
        var keeper = arena.Build("towers/chime-keeper", 3);
        var shipped = TowerContent.Database.Get<TS_SpawnTotemData>("skills/spawn-totem/level-0");
        // Built by hand so the location type can vary, while the totem and its buff are the
        // shipped ones.
        var data = new TS_SpawnTotemData { skillName = "SpawnTotem", totemTemplate = shipped.totemTemplate, totemBuff = shipped.totemBuff, spawnLocationType = type };
        var agent = (TS_SpawnTotemAgent)data.InitalizeSkill(keeper.towerLevel!.GameObject);
        var grid = arena.management.grid;
        var seen = new HashSet<(int, int)>();
        // If 40 cells are equally likely, 600 draws miss one of them about once in 100,000 runs.
        for (int i = 0; i < 600; i++)
        {
            var p = agent.GetSpawnLocation(type) - new Vector2(shift, shift);
            var c = grid.WorldToGrid(p);
            // Turning the point into a cell and back must give the same point, which holds only
            // for a cell centre.
            Assert.True(Vector2.Distance(grid.GridToWorld(c), p) < 1e-4f, $"{p} is no cell centre");
            Assert.InRange(c.x, 0, columns - 1);
            Assert.InRange(c.y, 0, rows - 1);
            seen.Add((c.x, c.y));
        }

        // The draws were all within the ranges, so this many different cells means that none was
        // left out.
        Assert.Equal(columns * rows, seen.Count);
        Assert.Equal(keeper.towerLevel.affector.targetter.Transform.Position2D, agent.GetSpawnLocation(TS_SpawnTotemData.SpawnLocationType.Owner));
        // This agent was never set on the affector, so the test has to end it itself.
        agent.Removed();
    }
}
