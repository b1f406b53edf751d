/*
 * Drives an Animator by hand through Advance and checks event firing, state changes, typed
 * parameters and exit times. The make helper builds a controller that starts in Idle and has an
 * Attack state, which plays a one-second clip at double speed with two events. Tests enter Attack
 * through its trigger or with Play, advance the animator and read the receiver's Calls. Each test
 * holds its host with using, so the host outlives the object under test.
 */
using Vantorra.Engine.Animation;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Tests.Animation;

public sealed class AnimatorTest
{
    private sealed class Receiver : Component
    {
        public readonly List<string> Calls = new List<string>();

        public void Hit() => Calls.Add("hit");

        public void End(object? arg) => Calls.Add("end:" + arg);
    }

    /// <summary>
    /// The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator, Receiver Receiver) make(bool loop = true)
    {
        var host = new HeadlessHost();
        var tex = ProceduralTextures.White();
        var frames = new[] { Sprite.Whole(tex), Sprite.Whole(tex), Sprite.Whole(tex), Sprite.Whole(tex) };
        // Event times count in clip seconds, so at state speed 2 they come after 0.125 s and 0.375
        // s of animator time.
        var attack = new AnimationClip("attack", frames, 4, loop, new[] { new AnimationEvent(0.25f, "Hit"), new AnimationEvent(0.75f, "End", 7) });
        var idle = new AnimationClip("idle", frames, 4);
        var c = new AnimatorController("unit",
            new[] { new AnimatorState("Idle", idle), new AnimatorState("Attack", attack, 2f) },
            new[] { ("Attack", ParameterType.Trigger), ("Speed", ParameterType.Float) },
            new[] { new AnimatorTransition("Idle", "Attack", new[] { new AnimatorCondition("Attack", ConditionMode.If) }) });
        var go = new GameObject("unit");
        go.AddComponent<SpriteRenderer>();
        var r = go.AddComponent<Receiver>();
        var a = go.AddComponent<Animator>();
        a.Controller = c;
        return (host, a, r);
    }

    [Theory]
    [InlineData(1f / 60f, 0.5f)] // many small frames
    [InlineData(0.3f, 2f)] // frames longer than the clip, at double speed
    public void No_event_is_skipped_however_long_the_frames(float frame, float speed)
    {
        var (host, a, r) = make();
        using var _ = host;
        a.Speed = speed;
        a.SetTrigger("Attack");
        a.Advance(0); // takes the transition
        Assert.Equal("Attack", a.CurrentStateName);
        // Attack plays at state speed 2: 3 clip lengths (1 s each) = 1.5 s of animator time at speed 1.
        float total = 3f / 2f / speed;
        // Min cuts the last step so that the steps add up to total, and the 1e-4 margin keeps
        // rounding from adding a sliver of a step. In the second case total is 0.75 s, in steps of
        // 0.3, 0.3 and 0.15; a 0.3 s step covers 0.3 × 2 × 2 = 1.2 s of clip, so one Advance has
        // to fire events from two passes.
        for (float t = 0; t < total - 1e-4f; t += frame)
            a.Advance(Math.Min(frame, total - t));
        Assert.Equal(new[] { "hit", "end:7", "hit", "end:7", "hit", "end:7" }, r.Calls);
    }

    [Fact]
    public void One_huge_frame_fires_every_pass_in_order()
    {
        var (host, a, r) = make();
        using var _ = host;
        // Play needs neither the trigger nor an Advance(0) first, so the whole next step counts
        // for Attack.
        a.Play("Attack");
        a.Advance(5f); // 10 clip lengths at state speed 2
        // Ten passes with two events each give 20 calls.
        Assert.Equal(20, r.Calls.Count);
        Assert.Equal("hit", r.Calls[0]);
    }

    [Fact]
    public void A_forced_state_change_drops_the_pending_events()
    {
        var (host, a, r) = make();
        using var _ = host;
        a.Play("Attack");
        a.Advance(0.2f); // past "Hit" at 0.25 s of clip (0.125 s at speed 2)
        // The clip stands at 0.4 s here, so End at 0.75 s is still to come. Idle has no events, so
        // anything added to the list later would be left over from Attack.
        a.Play("Idle");
        a.Advance(5f);
        Assert.Equal(new[] { "hit" }, r.Calls);
    }

    [Fact]
    public void Parameters_are_checked_by_name_and_type()
    {
        var (host, a, _) = make();
        using var __ = host;
        a.SetFloat("Speed", 2);
        Assert.Equal(2, a.GetFloat("Speed"));
        // A declared name used with the wrong type and an undeclared name both throw
        // ArgumentException.
        Assert.Throws<ArgumentException>(() => a.SetBool("Speed", true));
        Assert.Throws<ArgumentException>(() => a.SetTrigger("Missing"));
    }

    [Fact]
    public void An_any_state_transition_does_not_restart_its_own_target_and_exit_times_wait_for_the_clip()
    {
        using var host = new HeadlessHost();
        var tex = ProceduralTextures.White();
        var clip = new AnimationClip("clip", new[] { Sprite.Whole(tex), Sprite.Whole(tex), Sprite.Whole(tex), Sprite.Whole(tex) }, 4); // 1 s
        // The null source lets the first transition start from any state. The second has no
        // conditions, so only its exit time holds it back.
        var c = new AnimatorController("unit",
            new[] { new AnimatorState("Idle", clip), new AnimatorState("Hurt", clip) },
            new[] { ("Hurt", ParameterType.Bool) },
            new[]
            {
                new AnimatorTransition(null, "Hurt", new[] { new AnimatorCondition("Hurt", ConditionMode.If) }),
                new AnimatorTransition("Hurt", "Idle", Array.Empty<AnimatorCondition>(), ExitTime: 1f),
            });
        var go = new GameObject("unit");
        go.AddComponent<SpriteRenderer>();
        var a = go.AddComponent<Animator>();
        a.Controller = c;

        a.SetBool("Hurt", true);
        // A zero step takes the transition without moving time, so the steps below count from the
        // start of Hurt.
        a.Advance(0);
        Assert.Equal("Hurt", a.CurrentStateName);
        a.Advance(0.6f); // the condition still holds, but the state is not entered again
        Assert.Equal("Hurt", a.CurrentStateName);
        // A restart of Hurt would show here as a time below 0.6 s.
        Assert.Equal(0.6f, a.StateTime, 4);

        // Cleared before the exit time is reached, since the any-state transition could otherwise
        // take Idle straight back to Hurt.
        a.SetBool("Hurt", false);
        a.Advance(0.3f);
        Assert.Equal("Hurt", a.CurrentStateName); // 0.9 of the clip: before its exit time
        // Brings the state to 0.6 + 0.3 + 0.2 = 1.1 s, past the exit time of 1.
        a.Advance(0.2f);
        Assert.Equal("Idle", a.CurrentStateName);
    }
}
