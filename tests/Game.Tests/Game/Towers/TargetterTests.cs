using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Tests.Game.Towers;

/// <summary>A still target with a small trigger body; a killing hit raises its death.</summary>
public sealed class StillTarget : Targetable
{
    public static StillTarget Make(Vector2 at, string name = "Target")
    {
        var go = new GameObject(name, active: false);
        go.Transform.Position2D = at;
        go.AddComponent<CircleCollider>().Radius = 0.1f;
        var t = go.AddComponent<StillTarget>();
        t.startingHP = 10;
        go.SetActive(true);
        t.InitalizeActor();
        t.InitHP();
        return t;
    }

    public override bool TakeDamage(float damage, DamageType damageType, AttackAffector? affector, AttackType attackType, bool critical)
    {
        if (isDead)
            return false;
        ChangeHealth(-(int)damage);
        if (isDead)
        {
            GetComponent<CircleCollider>()!.Enabled = false;
            RaiseDied(true);
        }

        return true;
    }

    public override void Remove()
    {
    }
}

public class TargetterTests : HostedTest
{
    private readonly List<string> events = new List<string>();

    private Targetter makeTargetter(float range, Targetter.SearchOption option = Targetter.SearchOption.Nearest, bool turret = true)
    {
        var go = new GameObject("Tower", active: false);
        go.AddComponent<CircleCollider>().Radius = range;
        var t = go.AddComponent<Targetter>();
        t.searchOption = option;
        if (turret)
            t.turret = new GameObject("Turret", go.Transform).Transform;
        go.SetActive(true);
        t.acquiredTarget += x => events.Add("acquired " + x.Name);
        t.lostTarget += () => events.Add("lost");
        t.targetEntersRange += x => events.Add("enters " + x.Name);
        t.targetExitsRange += x => events.Add("exits " + x.Name);
        return t;
    }

    [Theory]
    [InlineData(Targetter.SearchOption.Nearest, "near")]
    [InlineData(Targetter.SearchOption.Farthest, "far")]
    public void The_chosen_target_is_kept_until_it_dies_then_the_next_is_acquired(Targetter.SearchOption option, string first)
    {
        var finder = makeTargetter(4f, option);
        var near = StillTarget.Make(new Vector2(2, 0), "near");
        var far = StillTarget.Make(new Vector2(0, 3), "far");
        Host.Step(2);
        Assert.Equal(new[] { "enters near", "enters far" }, events);
        Host.StepSeconds(0.4);
        Assert.Equal("acquired " + first, events[^1]);

        // A newcomer closer or farther than the current target does not replace it.
        StillTarget.Make(new Vector2(0.5f, 0), "newcomer");
        StillTarget.Make(new Vector2(-3.5f, 0), "edge");
        Host.StepSeconds(1);
        Assert.Equal(first, finder.currentTarget!.Name);

        var current = finder.currentTarget!;
        current.TakeDamage(100, DamageType.True, null, AttackType.Base, false);
        Assert.Equal(new[] { "exits " + first, "lost" }, events.GetRange(events.Count - 2, 2));
        Assert.DoesNotContain(current, finder.GetAllTargets());
        Host.StepSeconds(0.05);
        string expectedNext = option == Targetter.SearchOption.Nearest ? "newcomer" : "edge";
        Assert.Equal("acquired " + expectedNext, events[^1]);
        Assert.Equal(3, finder.TargetsCount);
    }

    [Fact]
    public void Equal_distances_go_to_the_target_that_entered_last()
    {
        var finder = makeTargetter(4f);
        StillTarget.Make(new Vector2(2, 0), "a");
        Host.Step(2);
        StillTarget.Make(new Vector2(-2, 0), "b");
        Host.Step(2);
        Assert.Equal("b", finder.GetNearestTargetable()!.Name);
        Assert.Equal("b", finder.GetFarthestTargetable()!.Name);
    }

    [Fact]
    public void An_invincible_target_is_dropped_but_stays_listed_and_a_finder_without_a_turret_keeps_it()
    {
        var finder = makeTargetter(4f);
        var a = StillTarget.Make(new Vector2(1, 0), "a");
        var b = StillTarget.Make(new Vector2(3, 0), "b");
        Host.StepSeconds(0.5);
        Assert.Same(a, finder.currentTarget);
        a.statusEntity.ApplyEffect(StatusEffectEntity.StatusEffect.Invincible);
        Host.Step();
        Assert.Contains("lost", events);
        Assert.Contains(a, finder.GetAllTargets());
        Host.StepSeconds(0.5);
        Assert.Same(b, finder.currentTarget);

        events.Clear();
        var noTurret = makeTargetter(4f, turret: false);
        Host.StepSeconds(0.5);
        Assert.Same(b, noTurret.currentTarget);
        b.statusEntity.ApplyEffect(StatusEffectEntity.StatusEffect.Invincible);
        Host.StepSeconds(0.5);
        Assert.Same(b, noTurret.currentTarget);
    }

    [Fact]
    public void An_empty_finder_finds_nothing_and_raises_nothing()
    {
        var finder = makeTargetter(2f);
        Host.StepSeconds(1);
        Assert.Null(finder.GetNearestTargetable());
        Assert.Null(finder.GetFarthestTargetable());
        Assert.Null(finder.GetRandomTarget());
        Assert.Null(finder[0]);
        Assert.Empty(events);
    }

    [Fact]
    public void Random_picks_cover_every_listed_target()
    {
        var finder = makeTargetter(4f);
        var targets = new[] { StillTarget.Make(new Vector2(1, 0), "a"), StillTarget.Make(new Vector2(0, 1), "b"), StillTarget.Make(new Vector2(-1, 0), "c") };
        Host.Step(2);
        var counts = new Dictionary<Targetable, int>();
        for (int i = 0; i < 3000; i++)
        {
            var t = finder.GetRandomTarget()!;
            counts[t] = counts.GetValueOrDefault(t) + 1;
        }

        Assert.All(targets, t => Assert.InRange(counts[t], 850, 1150));
    }

    [Theory]
    [InlineData(Targetter.RotationOption.HorizonFlip, 0f, -1f)]
    [InlineData(Targetter.RotationOption.HorizonFlip, -2f, 1f)]
    [InlineData(Targetter.RotationOption.HorizonFlip, 2f, -1f)]
    public void A_flipping_turret_faces_its_target(Targetter.RotationOption rotation, float targetX, float expectedScaleX)
    {
        var finder = makeTargetter(4f);
        finder.rotationOption = rotation;
        finder.AimTurret(new Vector2(targetX, 1));
        Assert.Equal(expectedScaleX, finder.turret!.LocalScale.X);
        finder.AimTurret(new Vector2(targetX, 1));
        Assert.Equal(expectedScaleX, finder.turret!.LocalScale.X);
    }

    [Fact]
    public void A_topdown_turret_points_its_x_axis_at_the_target()
    {
        var finder = makeTargetter(4f);
        finder.rotationOption = Targetter.RotationOption.Topdown;
        finder.AimTurret(new Vector2(0, 2));
        Assert.Equal(90f, finder.turret!.Rotation, 3);
        finder.AimTurret(new Vector2(-1, -1));
        Assert.Equal(-135f, finder.turret!.Rotation, 3);
    }

    [Fact]
    public void Reset_forgets_targets_and_listeners()
    {
        var finder = makeTargetter(4f);
        var a = StillTarget.Make(new Vector2(1, 0), "a");
        Host.StepSeconds(0.5);
        finder.ResetTargetter();
        events.Clear();
        Assert.Equal(0, finder.TargetsCount);
        Assert.Null(finder.currentTarget);
        a.TakeDamage(100, DamageType.True, null, AttackType.Base, false);
        Host.Step();
        Assert.Empty(events);
    }

    [Fact]
    public void A_hidden_and_shown_attacker_lists_each_target_once_and_lets_an_out_of_range_one_go()
    {
        var finder = makeTargetter(3f);
        var near = StillTarget.Make(new Vector2(1, 0), "near");
        var other = StillTarget.Make(new Vector2(0, 2), "other");
        Host.Step(2);
        Host.StepSeconds(0.4);
        Assert.Same(near, finder.currentTarget);

        // Carried away by a drag: hidden, the target moves out of range meanwhile, then the tower is put back.
        finder.GameObject.SetActive(false);
        Assert.Equal("lost", events[^1]);
        Assert.Null(finder.currentTarget);
        Assert.Equal(0, finder.TargetsCount);
        near.Transform.Position2D = new Vector2(9, 0);
        finder.GameObject.SetActive(true);
        Host.Step(2);
        Assert.Equal(1, finder.TargetsCount);
        Assert.Same(other, finder[0]);
        Host.StepSeconds(0.4);
        Assert.Same(other, finder.currentTarget);

        // Back in range: listed once, not twice.
        near.Transform.Position2D = new Vector2(1, 0);
        finder.GameObject.SetActive(false);
        finder.GameObject.SetActive(true);
        Host.Step(2);
        Assert.Equal(2, finder.TargetsCount);
    }
}
