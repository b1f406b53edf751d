using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Enormous: the tower grows into a giant for a while, and each of its basic hits then shakes the ground around the enemy hit.</summary>
public sealed class TS_EnormousData : TowerSkillData
{
    /// <summary>The giant's scale.</summary>
    public float upScale { get; init; } = 1.4f;

    /// <summary>The giant's drawing depth: its visual's local z.</summary>
    public int zOrder { get; init; } = -1;

    /// <summary>Seconds of the grow and of the shrink.</summary>
    public float castingDuration { get; init; } = 1f;

    /// <summary>Seconds the giant form lasts after the last cast.</summary>
    public float skillDuration { get; init; } = 10f;

    /// <summary>Put on the tower's attack for the form (no caster).</summary>
    public required ScriptableBuff giantBuff { get; init; }

    /// <summary>Put on the tower's attack for the form: it gains no mana meanwhile.</summary>
    public required ScriptableBuff blockRestoreMana { get; init; }

    /// <summary>Put on each enemy an impact shakes (no caster).</summary>
    public required ScriptableBuff debuff { get; init; }

    /// <summary>The driver of the form's timer.</summary>
    public required Template timeBahivorTemplate { get; init; }

    public Template? impactFXTemplate { get; init; }

    public float impactRadius { get; init; }

    public int enemyLayerMask { get; init; } = ~0;

    public required DamageInfo impactDamageInfo { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(impactFXTemplate);
        templates.Add(timeBahivorTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_EnormousAgent(this, obj);

    public override int TooltipPlaceholders => 1;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(impactDamageInfo, stats));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(impactDamageInfo, stats));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (!(upScale > 0f))
            validation.Error(this, $"upScale is {upScale}; the giant needs a scale above 0", SkillContent.PathOf(this, "$.upScale"));
        if (!(castingDuration > 0f))
            validation.Error(this, $"castingDuration is {castingDuration}; the grow that ends the cast needs a time above 0", SkillContent.PathOf(this, "$.castingDuration"));
        if (!(skillDuration > 0f))
            validation.Error(this, $"skillDuration is {skillDuration}; the form needs a time above 0", SkillContent.PathOf(this, "$.skillDuration"));
        if (giantBuff.buffID == blockRestoreMana.buffID)
            validation.Error(this, $"giantBuff and blockRestoreMana share the id {giantBuff.buffID}; the form removes each by its id", SkillContent.PathOf(this, "$.blockRestoreMana"));
        SkillContent.Require<TimedBehavior>(validation, this, timeBahivorTemplate, "$.timeBahivorTemplate", "a timer driver");
        SkillContent.Require<FXBase>(validation, this, impactFXTemplate, "$.impactFXTemplate", "an effect", required: false);
    }
}

/// <summary>
/// The Enormous agent: the cast's start grows the tower (the grow's end ends the cast), a timer on a pooled driver
/// ends the form <see cref="TS_EnormousData.skillDuration"/> after the last cast, and the tower's sleep, a stop, or
/// the agent's removal bring it back to its size at once.
/// </summary>
public sealed class TS_EnormousAgent : TowerSkillAgent
{
    private readonly TS_EnormousData enormousData;
    private readonly Transform visualTransform;
    private readonly SkillTimer skillTimer;
    private readonly Action<Targetable, HitInfo> onHit;
    private readonly Action onSleep;
    private readonly Action castEnd;
    private readonly Action resetForm;
    // Sized for a crowd in reach, so a cast into one does not grow it mid-battle.
    private readonly List<Targetable> shaken = new List<Targetable>(SkillQuery.SCRATCH_CAPACITY);
    private bool subscribed;
    private bool ing_enormous;

    public TS_EnormousAgent(TS_EnormousData data, GameObject obj)
        : base(data, obj, endOnCastNotice: false)
    {
        enormousData = data;
        visualTransform = animator.Transform;
        skillTimer = new SkillTimer(data.timeBahivorTemplate);
        onHit = OnHit;
        onSleep = TryStopCast;
        castEnd = CastEnd;
        resetForm = ResetForm;
        affector.onHit += onHit;
        affector.onSleep += onSleep;
        subscribed = true;
    }

    /// <summary>Whether the giant form is on.</summary>
    public bool isGiant => ing_enormous;

    /// <summary>The tower's visual, for checks.</summary>
    public Transform visual => visualTransform;

    /// <summary>Impacts so far, for checks.</summary>
    public int impacts { get; private set; }

    public override void CastStart()
    {
        visualTransform.KillTweens();
        grow();
    }

    /// <summary>The clip's effect notice does nothing: the form starts with the cast.</summary>
    protected override void OnEffect()
    {
    }

    private void grow()
    {
        if (!ing_enormous)
            AddBuffs();
        // A cast during the form renews its full time without stacking the buffs.
        skillTimer.Start(enormousData.skillDuration, GiantEnd, repeat: false);
        ing_enormous = true;
        affector.targetter.SetRotatableAim(false);
        visualTransform.LocalPosition = new Vector3(0f, 0f, enormousData.zOrder);
        float side = visualTransform.LocalScale.X < 0f ? -1f : 1f;
        float up = enormousData.upScale;
        visualTransform.TweenLocalScale(new Vector3(side * up, up, up), enormousData.castingDuration).OnComplete(castEnd);
        PlaySound(enormousData.castSFX);
    }

    private void AddBuffs()
    {
        var buffs = affector.buffableEntity;
        buffs.AddBuff(enormousData.blockRestoreMana.InitializeBuff(affector.GameObject, null));
        buffs.AddBuff(enormousData.giantBuff.InitializeBuff(affector.GameObject, null));
    }

    private void ClearAllBuff()
    {
        if (m_Tower.IsDestroyed)
            return;
        var buffs = affector.buffableEntity;
        buffs.RemoveBuff(enormousData.blockRestoreMana.buffID);
        buffs.RemoveBuff(enormousData.giantBuff.buffID);
    }

    private void GiantEnd()
    {
        ing_enormous = false;
        affector.targetter.SetRotatableAim(false);
        skillTimer.Clear();
        ClearAllBuff();
        float side = visualTransform.LocalScale.X < 0f ? -1f : 1f;
        visualTransform.TweenLocalScale(new Vector3(side, 1f, 1f), enormousData.castingDuration).OnComplete(resetForm);
    }

    private void ResetForm()
    {
        ing_enormous = false;
        if (m_Tower.IsDestroyed || visualTransform.GameObject.IsDestroyed)
            return;
        affector.targetter.SetRotatableAim(true);
        visualTransform.KillTweens();
        float side = visualTransform.LocalScale.X < 0f ? -1f : 1f;
        visualTransform.LocalScale = new Vector3(side, 1f, 1f);
        visualTransform.LocalPosition = Vector3.Zero;
    }

    private void OnHit(Targetable hit, HitInfo hitInfo)
    {
        if (!ing_enormous || hitInfo.attackType != AttackType.Base || hit == null || hit.IsDestroyed)
            return;
        var info = enormousData.impactDamageInfo;
        float damage = info.GetCalculatedDamage(m_Tower.towerStats);
        Vector2 at = hit.position;
        shaken.Clear();
        SkillQuery.TargetsInCircle(at, enormousData.impactRadius, enormousData.enemyLayerMask, shaken);
        for (int i = 0; i < shaken.Count; i++)
        {
            var victim = shaken[i];
            if (!Damager.IsAlive(victim))
                continue;
            // The impact is an adjective hit: it raises no impact of its own.
            victim.TakeDamage(damage, info.damageType, affector, AttackType.Effect_Adjective, false);
            if (!victim.isDead)
                victim.buffableEntity.AddBuff(enormousData.debuff.InitializeBuff(victim.GameObject, null));
        }

        shaken.Clear();
        impacts++;
        EffectPlayback.Play(enormousData.impactFXTemplate, at);
    }

    private void TryStopCast()
    {
        if (ing_enormous)
            StopCast(false);
    }

    protected override void CastEnd()
    {
        if (!ownerExists)
            return;
        affector.targetter.SetRotatableAim(true);
        affector.CastEnd();
    }

    protected override void InvalidCast()
    {
        ResetForm();
        skillTimer.Clear();
        CancelCast();
        affector.targetter.SetRotatableAim(true);
    }

    public override void StopCast(bool forceStop)
    {
        ing_enormous = false;
        ClearAllBuff();
        skillTimer.Clear();
        ResetForm();
    }

    public override void Removed()
    {
        ResetForm();
        skillTimer.Clear();
        ClearAllBuff();
        if (subscribed)
        {
            subscribed = false;
            affector.onHit -= onHit;
            affector.onSleep -= onSleep;
        }

        base.Removed();
    }
}
