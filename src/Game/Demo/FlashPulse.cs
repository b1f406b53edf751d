/*
 * Rewrites the sprite renderer's effect every frame so that its white blend follows a sine of the
 * clock's time.
 */
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;

namespace Vantorra.Demo;

/// <summary>Pulses the hit flash of its sprite.</summary>
public sealed class FlashPulse : Component
{
    private SpriteRenderer? r;

    protected override void Awake() => r = GameObject.GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (r == null) return;
        float t = (float)GameObject.Runtime.Clock.ScaledTime;
        // The blend swings between 0 and 0.8, one cycle taking 2π / 4, about 1.57 s.
        r.Effect = new SpriteEffect { HitEffectColor = Color.White, HitEffectBlend = 0.4f + 0.4f * MathF.Sin(t * 4) };
    }
}
