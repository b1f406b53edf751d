/*
 * Runs the totem kinds, the wall and the elliptic orbit on the skill arena's board and checks whom
 * they affect, when and for how long. Most tests build a template in code, take a copy from the
 * pool, place it and advance the arena by frames or seconds before they look at buffs, health or
 * positions. Buff times and totem times are chosen to differ, so that one running out can be told
 * from the other. The arena is shared by the helpers of a test and disposed with it.
 */
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Physics;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Miscellaneous;
using Vantorra.Game.Tests.Game.Actors.Skills;
using Vantorra.Game.Totems;

namespace Vantorra.Game.Tests.Game.Totems;

/// <summary>The totem kinds, the wall and the orbit, on the skill arena's board with shipped towers and enemies.</summary>
public sealed class TotemTests : IDisposable
{
    private readonly SkillArena arena = new SkillArena();

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// Builds a buff that adds 50 percent to the fire rate, so a rate of 2 becomes 3. The tests use
    /// different ids, because the presence of a buff is looked up by its id.
    /// </summary>
    private static B_ModifyActorStat haste(int id, ScriptableBuff.BuffPersistence persistence = ScriptableBuff.BuffPersistence.Volatile, float duration = 3f) => new B_ModifyActorStat
    {
        buffID = id, Duration = duration, persistence = persistence,
        modifyAbility = new[] { new AbilityInfo { type = Ability.FireRate, value = 0.5f, modType = StatModifier.StatModType.PercentAdd } },
    };

    /// <summary>
    /// Builds a pooled totem with a circular trigger, whose radius decides which colliders it
    /// touches. The optional action sets the totem's own values while the template is being built,
    /// so the copies start out with them.
    /// </summary>
    private static Template totem<T>(string name, int layer, float radius, Action<T>? configure = null) where T : Totem, new()
        => Template.Build(name, b => b.Layer(layer)
            .Component<Poolable>(p => p.initialPoolCapacity = 2)
            .Component<CircleCollider>(c => { c.Radius = radius; c.IsTrigger = true; })
            .Component<T>(t => configure?.Invoke(t)));

    /// <summary>
    /// Takes a copy from the pool and initialises it without a caster before it is moved to its
    /// place. A test that needs a caster has to do these steps itself.
    /// </summary>
    private T place<T>(Template template, Vector2 at) where T : Totem
    {
        var t = Poolable.TryGetPoolable<T>(template)!;
        t.InitalizeTotem(null);
        t.Transform.Position = new Vector3(at, 0f);
        return t;
    }

    private Vector2 cell(int x, int y) => arena.management.grid.GridToWorld(new Vantorra.Core.Utility.IntVector2(x, y));

    [Fact]
    public void A_totem_of_5_seconds_goes_back_to_its_pool_in_the_first_frame_after_5_seconds()
    {
        var template = totem<Totem>("Five", PhysicsLayers.TOTEM, 0.5f, t => t.totemDuration = 5f);
        var t = place<Totem>(template, cell(0, 0));
        // 300 frames of 1/60 s: the timer reaches 5 on the 300th and the 301st returns it.
        arena.host.Step(300);
        Assert.True(t.isPlaced);
        arena.host.Step(1);
        Assert.False(t.isPlaced);
        // No copy is outstanding any more, so the totem really went back and was not merely marked
        // as no longer placed.
        Assert.Equal(0, arena.pools.Outstanding(template));
    }

    [Fact]
    public void A_tower_standing_in_a_totem_gets_its_buffs_and_they_run_out_after_the_totem_is_gone()
    {
        var tower = arena.Build("towers/volley-scout", 2, 2);
        var attack = tower.towerLevel!.affector;
        // Read before the totem is placed, so that the later values can be compared with the
        // unbuffed rate.
        float rate = attack.stat.fireRate.Value;
        // The totem lives 1 s and its buff 2 s, which leaves a stretch in which the totem is gone
        // and the buff still works.
        var template = totem<Totem>("Haste", PhysicsLayers.TOTEM, 0.5f, t => { t.totemDuration = 1f; t.buff = new ScriptableBuff[] { haste(4101, duration: 2f) }; });
        place<Totem>(template, cell(2, 2));
        arena.host.Step(2);
        Assert.True(attack.buffableEntity.IsContain(4101));
        Assert.Equal(rate * 1.5f, attack.stat.fireRate.Value, 3);
        // Just over 1.2 s after placing, the totem is back in its pool but the buff remains. One
        // more second makes about 2.2 s, past the buff's 2 s, and the rate returns to its old
        // value.
        arena.host.StepSeconds(1.2);
        Assert.Equal(0, arena.pools.Outstanding(template));
        Assert.True(attack.buffableEntity.IsContain(4101));
        arena.host.StepSeconds(1);
        Assert.False(attack.buffableEntity.IsContain(4101));
        Assert.Equal(rate, attack.stat.fireRate.Value, 3);
    }

    [Fact]
    public void A_node_totem_buffs_only_the_tower_on_its_own_cell_again_every_second_and_takes_its_persistent_buffs_back_when_it_leaves_or_the_totem_goes()
    {
        var on = arena.Build("towers/volley-scout", 3, 2);
        var beside = arena.Build("towers/quartz-archer", 4, 2);
        // One buff of each persistence on the same totem: the persistent one is tied to the
        // tower's stay, the volatile one to its own countdown.
        var lasting = haste(4102, ScriptableBuff.BuffPersistence.Persistent);
        var passing = haste(4103, duration: 5f);
        // The area reaches well into the neighbour's cell, whose collider touches it.
        var template = totem<NodeTotem>("Node", PhysicsLayers.TOTEM, 0.9f, t => { t.isPersistent = true; t.buff = new ScriptableBuff[] { lasting, passing }; });
        var node = place<NodeTotem>(template, cell(3, 2));
        arena.host.Step(2);
        var here = on.towerLevel!.affector.buffableEntity;
        var there = beside.towerLevel!.affector.buffableEntity;
        Assert.Same(on, node.m_Tower);
        Assert.True(here.IsContain(4102) && here.IsContain(4103));
        Assert.False(there.IsContain(4102) || there.IsContain(4103));

        // The volatile one is given again each second: its countdown starts over.
        arena.host.StepSeconds(2.5);
        // Given only once, the 5 s buff would have about 2.5 s left by now. More than 3 s left
        // proves that it was renewed in the meantime.
        Assert.True(here.GetTimedBuff(4103)!.duration > 3f);

        // The tower carried off its cell: the persistent buff comes off at once, the volatile one runs its course.
        var home = on.Transform.Position2D;
        on.Transform.Position2D = home + new Vector2(0f, -3f);
        arena.host.Step(2);
        Assert.False(here.IsContain(4102));
        Assert.True(here.IsContain(4103));
        Assert.Null(node.m_Tower);

        // Back on it, and the totem removed by its owner: the same.
        on.Transform.Position2D = home;
        arena.host.Step(2);
        Assert.True(here.IsContain(4102));
        // No frame is stepped after this call, so the persistent buff, the tower reference and the
        // pooled copy must all be settled within the removal itself.
        node.Remove();
        Assert.False(here.IsContain(4102));
        Assert.True(here.IsContain(4103));
        Assert.Null(node.m_Tower);
        Assert.Equal(0, arena.pools.Outstanding(template));
    }

    [Fact]
    public void A_node_totem_on_an_empty_cell_gives_nothing_even_when_a_neighbour_touches_it()
    {
        var beside = arena.Build("towers/volley-scout", 4, 2);
        var template = totem<NodeTotem>("Empty Node", PhysicsLayers.TOTEM, 0.9f, t => { t.totemDuration = 3f; t.buff = new ScriptableBuff[] { haste(4104) }; });
        var node = place<NodeTotem>(template, cell(3, 2));
        // Two seconds cover more than one of the totem's one-second rounds, so neither the arrival
        // nor a later round may reach the neighbour.
        arena.host.StepSeconds(2);
        Assert.Null(node.m_Tower);
        Assert.False(beside.towerLevel!.affector.buffableEntity.IsContain(4104));
    }

    [Fact]
    public void A_lightroom_totem_buffs_a_tower_at_once_when_it_comes_and_every_tower_inside_at_each_second_of_its_timer()
    {
        var first = arena.Build("towers/volley-scout", 3, 2);
        // The buff lasts 0.5 s, half the totem's one-second interval. It therefore runs out
        // between two rounds, which makes every renewal visible.
        var template = totem<LightroomTotem>("Lightroom", PhysicsLayers.TOTEM, 1.5f, t => { t.totemDuration = 10f; t.buff = new ScriptableBuff[] { haste(4105, duration: 0.5f) }; });
        var room = place<LightroomTotem>(template, cell(3, 2));
        arena.host.Step(2);
        var a = first.towerLevel!.affector.buffableEntity;
        Assert.True(a.IsContain(4105));

        // A second tower built at 0.4 s is buffed at once, and the first with it (its half second starts over); both
        // again at the totem's first second, and with nobody new they would have run out before the next.
        arena.host.StepSeconds(0.4);
        var second = arena.Build("towers/quartz-archer", 4, 2);
        arena.host.Step(2);
        var b = second.towerLevel!.affector.buffableEntity;
        Assert.Equal(new[] { first, second }, room.towers);
        Assert.True(b.IsContain(4105));
        // The first tower has been inside for nearly 0.47 s, so without a fresh start its buff
        // would be almost over.
        Assert.True(a.GetTimedBuff(4105)!.duration > 0.45f);
        // This brings the time since placing to about 1.02 s, just after the first round. The
        // buffs given when the second tower came would have ended near 0.95 s, so only the round
        // can explain them.
        arena.host.StepSeconds(0.55);
        Assert.True(a.GetTimedBuff(4105)!.duration > 0.45f && b.GetTimedBuff(4105)!.duration > 0.45f, $"{room.repeatTimer} {a.GetTimedBuff(4105)?.duration} {b.GetTimedBuff(4105)?.duration}");
        // At about 1.52 s the buffs from the first round have ended, and at about 2.07 s the
        // second round has given them again.
        arena.host.StepSeconds(0.5);
        Assert.False(a.IsContain(4105) || b.IsContain(4105));
        arena.host.StepSeconds(0.55);
        Assert.True(a.IsContain(4105) && b.IsContain(4105));

        // A tower sold inside leaves the list.
        second.Remove();
        arena.host.StepSeconds(1);
        Assert.Equal(new[] { first }, room.towers);
        room.Remove();
        Assert.Empty(room.towers);
    }

    [Fact]
    public void A_targetable_totem_buffs_the_enemies_that_walk_in_and_nothing_without_a_caster()
    {
        var tower = arena.Build("towers/volley-scout", 0, 0);
        var slow = new B_ModifyActorStat
        {
            buffID = 4106, Duration = 5f, isDebuff = true,
            modifyAbility = new[] { new AbilityInfo { type = Ability.Speed, value = -0.5f, modType = StatModifier.StatModType.PercentAdd } },
        };
        // This totem sits on the field layer and not on the totem layer, because it is meant to
        // meet walking enemies and not towers.
        var template = Template.Build("Snare", b => b.Layer(PhysicsLayers.FIELD)
            .Component<Poolable>(p => p.initialPoolCapacity = 2)
            .Component<CircleCollider>(c => { c.Radius = 0.6f; c.IsTrigger = true; })
            .Component<TargetableTotem>(t => { t.totemDuration = 30f; t.buff = new ScriptableBuff[] { slow }; }));
        var withCaster = Poolable.TryGetPoolable<TargetableTotem>(template)!;
        // The tower's affector is the caster here. The second copy has none, which is the one
        // difference in set-up between them besides the place.
        withCaster.InitalizeTotem(tower.towerLevel!.affector);
        withCaster.Transform.Position = new Vector3(-6f, SkillArena.PATH[0].Y, 0f);
        var without = place<TargetableTotem>(template, new Vector2(-8f, SkillArena.PATH[0].Y));
        var e = arena.Spawn(0);
        // The enemy gets far more health than it needs, so the tower on the board cannot kill it
        // before it has passed both totems.
        e.startingHP = 100_000;
        e.SetCurrentHealth(100_000);
        // The totem without a caster reaches from -8.6 to -7.4, so at -7.3 the enemy's centre has
        // crossed all of it and must still be without the buff.
        arena.steps.Until("the grub walks past x -8", () => e.Transform.Position2D.X > -7.3f, 60 * 20);
        Assert.False(e.buffableEntity.IsContain(4106));
        arena.steps.Until("the grub walks into the snare", () => e.buffableEntity.IsContain(4106), 60 * 20);
        // The snare's circle ends at -5.4. The small margin up to -5.2 shows that the buff came
        // inside it and not somewhere further along the path.
        Assert.True(e.Transform.Position2D.X < -5.2f);
        withCaster.Remove();
        without.Remove();
        Assert.Equal(0, arena.pools.Outstanding(template));
    }

    [Fact]
    public void A_wall_ends_a_knock_back_of_an_enemy_that_slides_into_it()
    {
        var e = arena.Spawn(0);
        e.startingHP = 100_000;
        e.SetCurrentHealth(100_000);
        arena.host.StepSeconds(1);
        var wall = new Vantorra.Engine.Scenes.GameObject("Wall") { Layer = PhysicsLayers.FIELD };
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector2(0.4f, 2f);
        box.IsTrigger = true;
        wall.AddComponent<Wall>();
        // The wall stands 0.6 behind the enemy and is 0.4 wide, so its near face is 0.4 away from
        // the enemy's centre and the slide has room to begin.
        wall.Transform.Position2D = e.Transform.Position2D - new Vector2(0.6f, 0f);
        // Pushed back toward the wall for a long time: the wall stops the slide.
        e.AddForce(new Vector2(-1f, 0f), 3f, 5f);
        Assert.True(e.statusEntity.IsEffect(StatusEffectEntity.StatusEffect.Forced));
        arena.steps.Until("the slide ends at the wall", () => !e.statusEntity.IsEffect(StatusEffectEntity.StatusEffect.Forced), 60 * 2);
        // The enemy may overlap the wall a little when it stops, but it must not have slid out on
        // the far side.
        Assert.True(e.Transform.Position2D.X > wall.Transform.Position2D.X - 0.5f);
    }

    /// <summary>
    /// The walker starts at 200 and stands at 100, so 15 percent of 200 adds 30 and gives 130; 15
    /// percent of the current health would give only 115. The boss stays at 100.
    /// </summary>
    [Theory]
    [InlineData(0, 130)]
    [InlineData(27, 100)]
    public void The_challenge_totem_heals_a_walker_by_15_percent_of_its_starting_health_but_never_a_boss(int kind, int after)
    {
        var template = Template.Build("Challenge", b => b.Layer(PhysicsLayers.FIELD)
            .Component<CircleCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; })
            .Component<BR_ChallengeModeTotem>());
        var totem = template.Instantiate();
        var e = arena.SpawnAt(kind, new Vector2(-3f, SkillArena.PATH[0].Y), arena.NodeAt(1));
        e.modifedStartHealth = false;
        e.startingHP = 200;
        e.SetCurrentHealth(100);
        // The totem stands 1.5 ahead with a radius of 0.5, so the enemy enters it by walking and
        // does not start inside. The exact result afterwards also shows that one passage heals
        // once.
        totem.Transform.Position2D = e.Transform.Position2D + new Vector2(1.5f, 0f);
        arena.steps.Until("the enemy walks through the totem", () => e.Transform.Position2D.X > totem.Transform.Position2D.X + 0.8f, 60 * 10);
        Assert.Equal(after, e.currentHP);
    }

    [Fact]
    public void An_orbit_of_radius_3_runs_on_half_axes_3_and_1_8_at_one_radian_a_second()
    {
        var go = new Vantorra.Engine.Scenes.GameObject("Orbiter");
        var orbit = go.AddComponent<EllipseMovement>();
        var centre = new Vector2(1f, -1f);
        orbit.Setup(centre, 3f);
        // The height is 0.6 of the width, so a radius of 3 gives 1.8.
        Assert.Equal(3f, orbit.calculatedWidth, 4);
        Assert.Equal(1.8f, orbit.calculatedHeight, 4);
        // The starting angle is not fixed, so the test keeps it and compares only the advance: 1
        // after one second.
        float a0 = orbit.angle;
        Assert.InRange(a0, 0f, 360f);
        arena.host.StepSeconds(1);
        Assert.Equal(a0 + 1f, orbit.angle, 2);
        // The object stands on the ellipse at the angle it had at the last step.
        var p = go.Transform.Position2D - centre;
        // A point on the ellipse satisfies x²/9 + y²/3.24 = 1, whatever the starting angle was.
        Assert.Equal(1f, p.X * p.X / 9f + p.Y * p.Y / (1.8f * 1.8f), 3);
        go.SetActive(false);
        // Switching the object off also stops the orbit.
        Assert.False(orbit.move);
    }
}
