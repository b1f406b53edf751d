using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Enemies;
using static Vantorra.Game.Actors.StatusEffectEntity;

namespace Vantorra.Game.Actors.Buffs;

/// <summary>Hides an enemy: it shakes off any stun, cannot be stunned while the buff runs, and fades to see-through.</summary>
public sealed class B_Stealth : ScriptableBuff
{
    /// <summary>The body's alpha while hidden.</summary>
    public const float HIDDEN_ALPHA = 0.3f;

    /// <summary>Seconds the body takes to fade out.</summary>
    public const float FADE_DURATION = 1f;

    public override TimedBuff InitializeBuff(GameObject target, GameObject? caster) => new B_TimedStealth(this, target, caster);
}

/// <summary>A running stealth buff on an enemy.</summary>
public sealed class B_TimedStealth : TimedBuff
{
    private readonly EnemyController? controller;
    private readonly SpriteRenderer? _Renderer;
    private bool resisting;

    public B_TimedStealth(B_Stealth buff, GameObject target, GameObject? caster)
        : base(buff, target, caster)
    {
        controller = target.GetComponent<EnemyController>();
        _Renderer = controller?.enemyRenderer;
    }

    protected override void ApplyEffect()
    {
        if (controller != null && !resisting)
        {
            controller.statusEntity.CompletelyRemoveEffectStack(StatusEffect.Stun);
            controller.statusEntity.SetResistance(StatusEffect.Stun);
            resisting = true;
        }

        if (_Renderer != null)
        {
            var r = _Renderer;
            r.GameObject.Runtime.Tweens.Kill(r);
            r.GameObject.Runtime.Tweens.ToAlpha(() => r.Color, c => r.Color = c, B_Stealth.HIDDEN_ALPHA, B_Stealth.FADE_DURATION, r);
        }
    }

    protected override void OnEnd()
    {
        if (controller != null && resisting)
            controller.statusEntity.RemoveResistance(StatusEffect.Stun);
        resisting = false;
        if (_Renderer != null && !_Renderer.IsDestroyed)
        {
            // At once, over a fade that may still be running.
            _Renderer.GameObject.Runtime.Tweens.Kill(_Renderer);
            _Renderer.Color = _Renderer.Color.WithAlpha(1f);
        }
    }
}
