/*
 * Exercises the small effect components one at a time: placing and pooling an FXBase, timed
 * release, turning towards a target, steady spinning, a pivot offset, animation events and an
 * effect on disable. Frames last 0.1 s, so the step counts are chosen to fall on either side of a
 * timer. Tests that take from a pool create a PoolManager first, then build a template with a
 * capacity of 1, so that the object put back is the one handed out next. Components that act on
 * enabling are configured on an inactive object.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Tests.Game.VisualEffects;

public class EffectComponentTests : HostedTest
{
    public EffectComponentTests()
        : base(frameTime: 0.1f)
    {
    }

    [Fact]
    public void PlayFXPlacesTheEffectAndTurnsItToAWholeDegree()
    {
        var fx = new GameObject("fx").AddComponent<FXBase>();
        fx.PlayFX(new Vector2(3.5f, -2));
        Assert.Equal(new Vector3(3.5f, -2, 0), fx.Transform.Position);
        // useRandomRotation is off by default, so the first call leaves the angle at zero.
        Assert.Equal(0f, fx.Transform.LocalEulerAngles.Z);

        fx.useRandomRotation = true;
        for (int i = 0; i < 50; i++)
        {
            fx.PlayFX(Vector2.Zero);
            float z = fx.Transform.LocalEulerAngles.Z;
            // The upper limit is 359, not 360, since 360 would be a second way to draw 0. The
            // comparison with the rounded value allows for small float errors in the angle.
            Assert.InRange(z, 0f, 359f);
            Assert.Equal(MathF.Round(z), z, 3);
        }

        fx.SetScale(2);
        Assert.Equal(new Vector3(2, 2, 2), fx.Transform.LocalScale);
    }

    [Fact]
    public void A_pooled_effect_scaled_and_turned_for_one_use_comes_back_as_it_was_made()
    {
        new GameObject("Pools").AddComponent<PoolManager>();
        var template = Template.Build("Burst", b => b.Component<Poolable>(p => p.initialPoolCapacity = 1).Component<FXBase>(f => f.useRandomRotation = true));
        var fx = Poolable.TryGetPoolable<FXBase>(template)!;
        // Changes both scale and rotation before the object is pooled; the later checks fail if
        // either survives into the next use.
        fx.SetScale(2.5f);
        fx.PlayFX(Vector2.One);
        Poolable.TryPool(fx.GameObject);

        var again = Poolable.TryGetPoolable<FXBase>(template)!;

        Assert.Same(fx, again);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, again.Transform.LocalEulerAngles);
    }

    [Fact]
    public void AutoDestroyReleasesAfterItsTimerAndStartsOverWhenTakenAgain()
    {
        new GameObject("Pools").AddComponent<PoolManager>();
        var template = Template.Build("Spark", b => b
            .Component<FXBase>()
            .Component<AutoDestroy>(a => a.timer = 0.5f)
            .Component<Poolable>(p => p.initialPoolCapacity = 1));

        var fx = Poolable.TryGetPoolable<FXBase>(template)!;
        // Uses up 0.3 s of the 0.5 s timer before pooling. If the rest carried over, the effect
        // would vanish 0.2 s into its second use, and the check after four steps would fail.
        Host.Step(3);
        Poolable.TryPool(fx.GameObject);
        var again = Poolable.TryGetPoolable<FXBase>(template)!;
        Assert.Same(fx, again);

        Host.Step(4);
        Assert.True(again.GameObject.ActiveSelf); // 0.4 s into its new 0.5 s
        Host.Step(2);
        Assert.False(again.GameObject.ActiveSelf);
        // Inactive but still alive: a poolable object is released to its pool, not destroyed.
        Assert.True(again.IsAlive());
    }

    [Fact]
    public void AutoDestroyDestroysAnUnpooledObject()
    {
        var go = new GameObject("fx", active: false);
        // Without a Poolable on the object there is no pool to return to, so running out of time
        // destroys it.
        go.AddComponent<AutoDestroy>().timer = 0.2f;
        go.SetActive(true);

        Host.Step(3);
        Assert.False(go.IsAlive());
    }

    [Theory]
    [InlineData(-1f, 0f, 180f, -1f)]
    [InlineData(1f, 1f, 45f, 1f)]
    [InlineData(0f, -1f, -90f, 1f)]
    [InlineData(-1f, -1f, -135f, -1f)]
    public void TowardRotationFacesTheTargetAndMirrorsPastAQuarterTurn(float tx, float ty, float angle, float yScale)
    {
        var self = new GameObject("arrow").AddComponent<TowardRotation>();
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(tx, ty, 0);
        self.SetTarget(target.Transform);

        Host.Step();

        // The angle is measured from the positive x axis, so a target at (-1, 0) gives 180 and one
        // at (0, -1) gives -90. Normalising makes 225 and -135 compare as equal.
        Assert.Equal(angle, normalise(self.Transform.Rotation), 3);
        // The y scale flips only past a quarter turn: -90 itself keeps 1, while 180 and -135 give
        // -1.
        Assert.Equal(yScale, self.Transform.LocalScale.Y);

        // Disabling must drop the target, so a reused object does not go on following its last
        // one.
        self.GameObject.SetActive(false);
        Assert.Null(self.target);
    }

    /// <summary>
    /// Brings an angle into the range above -180 up to and including 180. For example 270 becomes
    /// -90, and -180 becomes 180, so a half turn has a single form.
    /// </summary>
    private static float normalise(float degrees)
    {
        float a = degrees % 360f;
        if (a > 180f)
            a -= 360f;
        if (a <= -180f)
            a += 360f;
        return a == -180f ? 180f : a;
    }

    [Fact]
    public void AutoRotationAccumulatesOnGameTimeAndResetsWhenAsked()
    {
        var go = new GameObject("spin", active: false);
        var spin = go.AddComponent<AutoRotation>();
        spin.axis = Vector3.UnitZ;
        spin.rotateValue = 90;
        spin.resetOnEnable = true;
        go.SetActive(true);

        Host.Step(5);
        // Five steps of 0.1 s at 90 degrees a second make 45.
        Assert.Equal(45f, spin.rotation.Z, 3);

        // Switching off and on triggers resetOnEnable; the five steps at time scale 0 then add
        // nothing.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(Vector3.Zero, spin.rotation);
        Host.TimeScale = 0;
        Host.Step(5);
        Assert.Equal(0f, spin.rotation.Z);
    }

    [Fact]
    public void CorrectPivotLowersTheSpriteByAFixedAmount()
    {
        var go = new GameObject("sprite", active: false);
        // The scale of 3 shows that the offset is not multiplied by it: the sprite still moves
        // down by 0.325.
        go.Transform.LocalScale = new Vector3(1, 3, 1);
        go.AddComponent<CorrectPivot>();
        go.SetActive(true);

        Assert.Equal(new Vector3(0, -0.325f, 0), go.Transform.LocalPosition);
    }

    [Fact]
    public void AnimationReceiverHandsOnItsEvents()
    {
        var r = new GameObject("anim").AddComponent<AnimationReceiver>();
        var seen = new List<string>();
        r.OnAnimationStart(); // nothing subscribed: no effect
        r.onAnimationStart += () => seen.Add("start");
        r.onAnimationEnd += () => seen.Add("end");
        r.OnAnimationStart();
        r.OnAnimationEnd();

        Assert.Equal(new[] { "start", "end" }, seen);
    }

    [Fact]
    public void DisableEffectorPlaysItsEffectWhereItWas()
    {
        var template = Template.Build("Puff", b => b.Component<FXBase>());
        var go = new GameObject("unit");
        go.Transform.Position = new Vector3(2, 3, 0);
        go.AddComponent<DisableEffector>().fxTemplate = template;

        // The effect must appear as a result of the disabling itself, since no step follows before
        // the search.
        go.SetActive(false);

        var all = new List<FXBase>();
        Runtime.Scenes.FindObjectsOfType(all);
        var fx = Assert.Single(all);
        Assert.Equal(new Vector3(2, 3, 0), fx.Transform.Position);
    }
}
