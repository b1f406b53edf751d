/*
 * Plays the hit flash, equip flash and upgrade outline of SpriteEffectController and reads the
 * values they write to each renderer's Effect. The constructor builds one unit with a body, a
 * weapon and a renderer without a sprite, which the tests share as fields. Flashes start at full
 * strength on the call and fade as Host steps in frames of 0.1 s, while outlines are set at once
 * and stay until step 0 clears them.
 */
using System.Numerics;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Tests.Game.VisualEffects;

public class SpriteEffectControllerTests : HostedTest
{
    private readonly SpriteRenderer body;
    private readonly SpriteRenderer weapon;
    private readonly SpriteRenderer empty;
    private readonly SpriteEffectController controller;

    public SpriteEffectControllerTests()
        : base(frameTime: 0.1f)
    {
        var sprite = Sprite.Whole(ProceduralTextures.Draw("px", 2, 2, (_, _) => Color.White), 2);
        // Inactive until the child renderers and weaponRenderers are in place, so the controller
        // finds them when it is enabled.
        var unit = new GameObject("Unit", active: false);
        body = unit.AddComponent<SpriteRenderer>();
        body.Sprite = sprite;
        var weaponGo = new GameObject("Weapon", unit.Transform);
        weapon = weaponGo.AddComponent<SpriteRenderer>();
        weapon.Sprite = sprite;
        // Gets no sprite on purpose; it stands for the renderers that a flash must pass over.
        empty = new GameObject("Shadow", unit.Transform).AddComponent<SpriteRenderer>();
        controller = unit.AddComponent<SpriteEffectController>();
        controller.weaponRenderers = new[] { weapon };
        unit.SetActive(true);
    }

    [Fact]
    public void The_plain_flash_starts_at_its_blend_and_fades_to_zero_in_half_a_second()
    {
        controller.PlayEffect01(0);
        Assert.Equal(0.2f, body.Effect.HitEffectBlend);

        Host.Step(3);
        // At 0.3 s a straight fade from 0.2 over 0.5 s would be at 0.08; the range only asks that
        // the fade is under way and not finished.
        Assert.InRange(body.Effect.HitEffectBlend, 0.01f, 0.15f);
        Host.Step(4);
        Assert.Equal(0f, body.Effect.HitEffectBlend);
        Assert.Equal(0f, empty.Effect.HitEffectBlend); // renderers without a picture are left alone
    }

    [Fact]
    public void The_level_up_flash_starts_higher_and_lasts0_point7_seconds()
    {
        controller.PlayEffect01(2);
        Assert.Equal(0.21f, body.Effect.HitEffectBlend);
        // 0.6 s is past the end of the plain flash but short of 0.7 s, so a value above zero shows
        // that index 2 lasts longer.
        Host.Step(6);
        Assert.True(body.Effect.HitEffectBlend > 0);
        Host.Step(3);
        Assert.Equal(0f, body.Effect.HitEffectBlend);
    }

    [Fact]
    public void Disabling_the_unit_mid_flash_leaves_it_clean()
    {
        controller.PlayEffect01(0);
        // Both effects run together here, so disabling has two routines to stop and two values to
        // clear.
        controller.PlayEffect02();
        Host.Step(2);

        controller.GameObject.SetActive(false);

        Assert.Equal(0f, body.Effect.HitEffectBlend);
        Assert.Equal(0f, body.Effect.Glow);
        // Values at zero are not enough: a routine still running could write to the renderer again
        // later.
        Assert.Equal(0, Runtime.RunningRoutineCount);
    }

    [Fact]
    public void The_equip_flash_fades_the_glow()
    {
        controller.PlayEffect02();
        Assert.Equal(1.8f, weapon.Effect.Glow);
        Host.Step(8);
        Assert.Equal(0f, weapon.Effect.Glow);
    }

    [Theory]
    [InlineData(1, 0f, 1f, 0.59f, 0.5f, 1f)]
    [InlineData(3, 1f, 0.33f, 0f, 0.9f, 1.2f)]
    [InlineData(4, 1f, 0.55f, 0f, 1f, 1.5f)]
    public void Upgrade_steps_outline_the_weapon_only(int step, float r, float g, float b, float alpha, float glow)
    {
        controller.UpgradeEffect(step);

        Assert.Equal(new Color(r, g, b, 1), weapon.Effect.InnerOutlineColor);
        Assert.Equal(alpha, weapon.Effect.InnerOutlineAlpha);
        Assert.Equal(glow, weapon.Effect.InnerOutlineGlow);
        // The body has a sprite too, so an alpha of zero shows that the outline is limited to
        // weaponRenderers.
        Assert.Equal(0f, body.Effect.InnerOutlineAlpha);

        controller.UpgradeEffect(0);
        Assert.Equal(0f, weapon.Effect.InnerOutlineAlpha);
    }
}
