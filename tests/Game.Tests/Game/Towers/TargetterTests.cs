/*
 * Pins down how a Targetter lists, chooses, keeps and drops targets, and how it aims its turret.
 * Tests place StillTarget objects around a finder from makeTargetter, step the host so that
 * physics reports the contacts, then read the finder and the shared event log. Listing takes a
 * couple of steps and choosing a target takes longer, so short steps test the list and waits of
 * some tenths of a second test the choice. Deaths are raised directly by the targets, and their
 * effects are checked without a step where they must be immediate.
 */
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
    /// <summary>
    /// Position, collider and starting health are set while the object is inactive, so activation
    /// sees a finished target. Ten health means the tests' 100-damage hits kill at once.
    /// </summary>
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

    /// <summary>
    /// The cast drops the fraction, so 2.9 damage takes 2 health. A dead target refuses further
    /// hits, which keeps its death from being raised twice.
    /// </summary>
    public override bool TakeDamage(float damage, DamageType damageType, AttackAffector? affector, AttackType attackType, bool critical)
    {
        if (isDead)
            return false;
        ChangeHealth(-(int)damage);
        if (isDead)
        {
            // The body is switched off before the death is raised, so listeners already find it
            // disabled.
            GetComponent<CircleCollider>()!.Enabled = false;
            RaiseDied(true);
        }

        return true;
    }

    /// <summary>
    /// Does nothing, so a killed target stays in the scene and tests can still use its reference.
    /// </summary>
    public override void Remove()
    {
    }
}

public class TargetterTests : HostedTest
{
    /// <summary>
    /// Holds the events in the order they were raised, from each finder the test makes. xUnit
    /// creates a new class instance for each test case, so it starts empty.
    /// </summary>
    private readonly List<string> events = new List<string>();

    /// <summary>
    /// Wires the finder while inactive, then subscribes the log after activation. The turret is
    /// optional because a finder without one treats an invincible current target differently.
    /// </summary>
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
        // Matching the whole log also proves that nothing has been acquired yet: two steps are
        // enough to enter, not to choose.
        Assert.Equal(new[] { "enters near", "enters far" }, events);
        Host.StepSeconds(0.4);
        Assert.Equal("acquired " + first, events[^1]);

        // A newcomer closer or farther than the current target does not replace it.
        StillTarget.Make(new Vector2(0.5f, 0), "newcomer");
        // At distances 0.5 and 3.5 the two arrivals beat both earlier targets, at 2 and 3, so
        // either search option would switch if it searched again.
        StillTarget.Make(new Vector2(-3.5f, 0), "edge");
        Host.StepSeconds(1);
        Assert.Equal(first, finder.currentTarget!.Name);

        var current = finder.currentTarget!;
        current.TakeDamage(100, DamageType.True, null, AttackType.Base, false);
        // No step runs between the hit and this check, so the exit and the loss must be raised
        // inside TakeDamage, in this order.
        Assert.Equal(new[] { "exits " + first, "lost" }, events.GetRange(events.Count - 2, 2));
        Assert.DoesNotContain(current, finder.GetAllTargets());
        Host.StepSeconds(0.05);
        string expectedNext = option == Targetter.SearchOption.Nearest ? "newcomer" : "edge";
        Assert.Equal("acquired " + expectedNext, events[^1]);
        // Four targets were made and one has died.
        Assert.Equal(3, finder.TargetsCount);
    }

    [Fact]
    public void Equal_distances_go_to_the_target_that_entered_last()
    {
        var finder = makeTargetter(4f);
        StillTarget.Make(new Vector2(2, 0), "a");
        // Stepping between the two targets fixes their order of entry. Both are 2 units away, and
        // the later one must win the tie in both searches.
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
        // Looks anywhere in the log, because only the drop matters here and not what follows it.
        Assert.Contains("lost", events);
        Assert.Contains(a, finder.GetAllTargets());
        Host.StepSeconds(0.5);
        Assert.Same(b, finder.currentTarget);

        events.Clear();
        var noTurret = makeTargetter(4f, turret: false);
        Host.StepSeconds(0.5);
        // The nearer target, at 1 against 3, is still invincible, so a search passes over it even
        // without a turret. Only giving up a target already held differs between the two finders.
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
        // The indexer answers null past the end of the list instead of throwing.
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

        // Each target expects 1000 of the 3000 picks with a standard deviation of about 26, so a
        // margin of 150 is nearly six deviations and an even pick practically never fails.
        Assert.All(targets, t => Assert.InRange(counts[t], 850, 1150));
    }

    /// <summary>
    /// A target straight above, at x = 0, counts as being on the right and gives -1; only one to
    /// the left gives 1.
    /// </summary>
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
        // Aiming twice at the same point shows that the flip is set from the side and not toggled
        // on each call.
        finder.AimTurret(new Vector2(targetX, 1));
        Assert.Equal(expectedScaleX, finder.turret!.LocalScale.X);
    }

    [Fact]
    public void A_topdown_turret_points_its_x_axis_at_the_target()
    {
        var finder = makeTargetter(4f);
        finder.rotationOption = Targetter.RotationOption.Topdown;
        finder.AimTurret(new Vector2(0, 2));
        // The angle is in degrees and signed: (0, 2) lies at 90, and (-1, -1) at -135 rather than
        // 225.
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
        // Discards whatever was logged up to and including the reset, so the final check covers
        // only the later death.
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
        // Hiding must drop the current target and empty the list at once, since no step has run
        // yet.
        Assert.Equal("lost", events[^1]);
        Assert.Null(finder.currentTarget);
        Assert.Equal(0, finder.TargetsCount);
        // Moving while the finder is hidden means no exit can be noticed, so an entry kept from
        // before would stay listed.
        near.Transform.Position2D = new Vector2(9, 0);
        finder.GameObject.SetActive(true);
        Host.Step(2);
        Assert.Equal(1, finder.TargetsCount);
        Assert.Same(other, finder[0]);
        Host.StepSeconds(0.4);
        Assert.Same(other, finder.currentTarget);

        // Back in range: listed once, not twice.
        near.Transform.Position2D = new Vector2(1, 0);
        // No step runs between the move, the hiding and the showing, so the finder must rebuild
        // its list from scratch: near and other, once each.
        finder.GameObject.SetActive(false);
        finder.GameObject.SetActive(true);
        Host.Step(2);
        Assert.Equal(2, finder.TargetsCount);
    }

    /// <summary>A target whose death is raised on demand, with nothing else happening to its bodies.</summary>
    private sealed class TwoBodyTarget : Targetable
    {
        /// <summary>
        /// Leaves health and colliders untouched, so the death can be raised repeatedly and any
        /// change in a list comes from the event alone.
        /// </summary>
        public void Die() => RaiseDied(true);

        public override bool TakeDamage(float damage, DamageType damageType, AttackAffector? affector, AttackType attackType, bool critical) => false;

        public override void Remove()
        {
        }
    }

    [Fact]
    public void A_target_with_two_bodies_in_a_range_leaves_its_first_listing_and_its_last_subscription_as_an_event_would()
    {
        var finder = makeTargetter(1f, turret: false);
        // A second finder in the same place subscribes to the same death, so the test also covers
        // two ranges sharing one target.
        var others = makeTargetter(1f, turret: false);
        var go = new GameObject("T", active: false);
        go.Transform.Position2D = new Vector2(0.5f, 0);
        go.AddComponent<CircleCollider>().Radius = 0.1f;
        var second = go.AddComponent<CircleCollider>();
        second.Radius = 0.1f;
        // Kept off at first so that the second body enters later, after another target and a
        // listener have joined.
        second.Enabled = false;
        var target = go.AddComponent<TwoBodyTarget>();
        go.SetActive(true);
        target.InitalizeActor();
        Host.Step(2);
        Assert.Equal(1, finder.TargetsCount);

        // The first body has entered both ranges; another target enters and a listener joins the death; then the
        // second body enters.
        var between = StillTarget.Make(new Vector2(-0.5f, 0), "between");
        var heard = new List<string>();
        // Records the list's length at the moment the listener runs, which shows whether the
        // finder heard the death before it.
        target.died += (t, _) => heard.Add($"listener sees {finder.TargetsCount} listed");
        Host.Step(2);
        second.Enabled = true;
        Host.Step(2);
        // The list has one entry per body that entered, so the target appears twice, around the
        // one that came between.
        Assert.Equal(new Targetable?[] { target, between, target }, new[] { finder[0], finder[1], finder[2] });

        // The second body leaves: the first listing goes, and the later of the two death subscriptions, so the range
        // hears the death before the listener that joined between them.
        second.Offset = new Vector2(5, 0);
        Host.Step(2);
        Assert.Equal(new Targetable?[] { between, target }, new[] { finder[0], finder[1] });
        target.Die();
        // Two entries were listed before the death. Seeing one means the finder had already
        // removed the target, so the subscription left is the one made before the listener's.
        Assert.Equal(new[] { "listener sees 1 listed" }, heard);
        Assert.Same(between, Assert.Single(finder.GetAllTargets()));
        Assert.Same(between, Assert.Single(others.GetAllTargets()));

        // Every subscription of the ranges is gone: a second death reaches the listener alone.
        heard.Clear();
        target.Die();
        Assert.Equal(new[] { "listener sees 1 listed" }, heard);
        Assert.Equal(1, finder.TargetsCount);
    }

    [Fact]
    public void Targets_leaving_in_any_order_keep_the_others_in_order_of_entry()
    {
        var finder = makeTargetter(10f, turret: false);
        var targets = new List<StillTarget>();
        // The targets are made before any step, and the names checked below show that they enter
        // in the order of creation.
        for (int i = 0; i < 8; i++)
            targets.Add(StillTarget.Make(new Vector2(i * 0.5f, 0), "t" + i));
        Host.Step(2);
        Assert.Equal(8, finder.TargetsCount);

        // Deaths from the middle, the end and the start, with reads of the list in between.
        foreach (int i in new[] { 3, 7, 0, 5 })
        {
            targets[i].TakeDamage(100, DamageType.True, null, AttackType.Base, false);
            // Checked after the deaths of 3 and 7, while two more are still to come, so a read
            // between removals must neither lose nor reorder anyone.
            if (i == 7)
                Assert.Equal(new[] { "t0", "t1", "t2", "t4", "t5", "t6" }, finder.GetAllTargets().ConvertAll(t => t.Name));
        }

        Host.Step();
        Assert.Equal(4, finder.TargetsCount);
        Assert.Equal(new[] { "t1", "t2", "t4", "t6" }, new[] { finder[0]!.Name, finder[1]!.Name, finder[2]!.Name, finder[3]!.Name });
        // Four are left, so index 4 is just past the end and must not expose a leftover entry.
        Assert.Null(finder[4]);

        // One more enters after the holes: last in the order.
        var late = StillTarget.Make(new Vector2(1, 1), "late");
        Host.Step(2);
        Assert.Equal(new[] { "t1", "t2", "t4", "t6", "late" }, finder.GetAllTargets().ConvertAll(t => t.Name));
        // The index that was empty a moment ago now gives the new arrival, so indexing and the
        // full list agree after the removals.
        Assert.Same(late, finder[4]);
    }
}
