/*
 * Holds the settings and the casting logic of a tower skill that lobs one splash bomb per cast.
 * The data class registers both bomb templates for pooling, validates them and builds an agent for
 * a tower. CastStart must run before OnEffect: it decides plain or great and records an aim point,
 * and OnEffect reads both when it takes a bomb from the pool, loads it with damage and fires it. A
 * missing target at the start, or a missing owner or pooled bomb at the throw, cancels the cast
 * instead.
 */
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Traits;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Boom: a lobbed bomb that bursts where the target stood; the Fortune trait's great cast throws a bigger bomb that also debuffs.</summary>
public sealed class TS_BoomData : TowerSkillData
{
    /// <summary>The bomb (a lobbed projectile with a <see cref="SplashDamager"/>).</summary>
    public required Template boomTemplate { get; init; }

    /// <summary>The great bomb, of the same kind.</summary>
    public required Template greatBoomTemplate { get; init; }

    public float boomDamage { get; init; }

    public float greatBoomDamage { get; init; }

    /// <summary>Carried by the great bomb's splash.</summary>
    public required ScriptableBuff greatBoomDebuff { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(boomTemplate);
        templates.Add(greatBoomTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_BoomAgent(this, obj);

    /// <summary>
    /// Matches the single damage value that each tooltip overload passes to FormatTooltip.
    /// </summary>
    public override int TooltipPlaceholders => 1;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH);

    /// <summary>
    /// Shows the plain bomb's damage only; the great bomb's figure never appears. The sum mirrors
    /// the one in OnEffect, so change both together.
    /// </summary>
    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null
            ? GetLocalizedTooltip()
            : FormatTooltip(SkillTooltip.Value(boomDamage * (1f + stats.skillDamageIncrement.Value), stats.skillDamageIncrement.Value, dashWithoutIncrement: true));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null
            ? GetLocalizedTooltip()
            : FormatTooltip(SkillTooltip.Value(boomDamage * (1f + stats.skillDamageIncrement), stats.skillDamageIncrement, dashWithoutIncrement: true));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        checkBomb(validation, boomTemplate, "$.boomTemplate");
        checkBomb(validation, greatBoomTemplate, "$.greatBoomTemplate");
        // Zero passes. One error covers both numbers and is reported at the path of boomDamage.
        if (boomDamage < 0f || greatBoomDamage < 0f)
            validation.Error(this, $"boomDamage {boomDamage} and greatBoomDamage {greatBoomDamage} may not be negative", SkillContent.PathOf(this, "$.boomDamage"));
    }

    /// <summary>
    /// Both components must be on the template: OnEffect hands over the great debuff only when the
    /// bomb's damager is a SplashDamager.
    /// </summary>
    private void checkBomb(ContentValidation validation, Template template, string field)
    {
        SkillContent.Require<ArcProjectile>(validation, this, template, field, "a lobbed projectile");
        SkillContent.Require<SplashDamager>(validation, this, template, field, "a splash damager");
    }
}

/// <summary>The Boom agent: the luck roll at the cast's start, the bomb on the cast notice.</summary>
public sealed class TS_BoomAgent : TowerSkillAgent
{
    private readonly TS_BoomData boomData;
    private TT_LuckAffector? luckAffector;
    private bool greatSuccess;
    private Vector2 targetPoint;

    public TS_BoomAgent(TS_BoomData data, GameObject obj)
        : base(data, obj)
    {
        boomData = data;
        // Looked up once, here; if none is found, every cast of this agent is plain.
        luckAffector = TT_LuckAffector.Of(m_Tower);
    }

    /// <summary>Whether the current (or last) cast is a great one.</summary>
    public bool isGreat => greatSuccess;

    /// <summary>Where the last bomb was sent.</summary>
    public Vector2 lastTargetPoint => targetPoint;

    /// <summary>Bombs thrown, plain and great, for checks.</summary>
    public int bombs { get; private set; }

    /// <summary>
    /// Great bombs are counted in bombs too, so 10 bombs with 3 great ones means 7 plain.
    /// </summary>
    public int greatBombs { get; private set; }

    public override void CastStart()
    {
        // The roll comes before the target check, so a cast cancelled for want of a target has
        // still rolled and changed isGreat.
        greatSuccess = luckAffector != null && luckAffector.Roll();
        if (target is not { } t)
        {
            InvalidCast();
            return;
        }

        targetPoint = t.position;
    }

    protected override void OnEffect()
    {
        if (!ownerExists)
        {
            InvalidCast();
            return;
        }

        // A target still alive refreshes the aim; otherwise the point saved by CastStart stands
        // and the bomb flies there.
        if (liveTarget is { } t)
            targetPoint = t.position;
        var bomb = Poolable.TryGetPoolable<BaseProjectile>(greatSuccess ? boomData.greatBoomTemplate : boomData.boomTemplate);
        if (bomb == null)
        {
            InvalidCast();
            return;
        }

        if (greatSuccess && bomb.damager is SplashDamager splash)
            splash.splashBuff = boomData.greatBoomDebuff;
        var spin = bomb.GameObject.GetComponentInChildren<AutoRotation>();
        var turret = affector.targetter.turret;
        // Only the axis's Z changes, to the turret's X scale, so a turret mirrored to -1 reverses
        // that part of the spin.
        if (spin != null && turret != null)
            spin.axis = new Vector3(spin.axis.X, spin.axis.Y, turret.LocalScale.X);
        // The increment is a fraction: base damage 40 with an increment of 0.5 gives 40 * 1.5 =
        // 60.
        float damage = (greatSuccess ? boomData.greatBoomDamage : boomData.boomDamage) * (1f + m_Tower.towerStats.skillDamageIncrement.Value);
        bomb.Initalize(affector, AttackType.Effect);
        bomb.SetDamage(damage, false, DamageType.Magical);
        // Aims at a fixed point rather than at the target itself.
        bomb.FireAtTarget(affector.firePosition, targetPoint);
        bombs++;
        if (greatSuccess)
        {
            greatBombs++;
            luckAffector!.PlaySuccessFX();
        }

        PlaySound(boomData.castSFX);
    }

    protected override void CastEnd() => EndCast();

    protected override void InvalidCast() => CancelCast();

    public override void StopCast(bool forceStop)
    {
    }

    public override void Removed()
    {
        luckAffector = null;
        base.Removed();
    }
}
