using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Enemies;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Traits;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>
/// Electro Harpoon: a harpoon on a rope that stuns the first enemy it touches and is pulled back; a great cast leaves
/// a stunning field there. Besides, the tower's basic hits stun briefly by chance.
/// </summary>
public sealed class TS_ElectroHarpoonData : TowerSkillData
{
    /// <summary>The harpoon (carries an <see cref="ElectroHarpoonProjectile"/> and its trigger collider).</summary>
    public required Template projectileTemplate { get; init; }

    /// <summary>The field a great cast leaves where the harpoon struck (a <see cref="FieldDamager"/> that releases itself).</summary>
    public required Template fieldDamagerTemplate { get; init; }

    /// <summary>Chance in percent that a basic hit stuns briefly.</summary>
    public int percent { get; init; } = 8;

    public required DamageInfo mainDamageInfo { get; init; }

    public required DamageInfo tickDamageInfo { get; init; }

    public required ScriptableBuff shortStunBuff { get; init; }

    public required ScriptableBuff greatStunBuff { get; init; }

    public required ScriptableBuff stunBuff { get; init; }

    public required ScriptableBuff bossStunBuff { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(fieldDamagerTemplate);
        templates.Add(projectileTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_ElectroHarpoonAgent(this, obj);

    public override int TooltipPlaceholders => 1;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(mainDamageInfo, stats));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(mainDamageInfo, stats));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<ElectroHarpoonProjectile>(validation, this, projectileTemplate, "$.projectileTemplate", "a harpoon");
        SkillContent.Require<Vantorra.Engine.Physics.Collider>(validation, this, projectileTemplate, "$.projectileTemplate", "a trigger collider");
        SkillContent.Require<FieldDamager>(validation, this, fieldDamagerTemplate, "$.fieldDamagerTemplate", "a field damager");
        if (!SkillContent.Carries<AutoDestroy>(fieldDamagerTemplate))
            validation.Error(this, $"the template {fieldDamagerTemplate.ContentPath} has no {nameof(AutoDestroy)}; the skill leaves the field and never takes it back", SkillContent.PathOf(this, "$.fieldDamagerTemplate"));
        if (percent is < 0 or > 100)
            validation.Error(this, $"percent is {percent}; a chance is 0 to 100 percent", SkillContent.PathOf(this, "$.percent"));
    }
}

/// <summary>
/// The Electro Harpoon agent: the harpoon on the cast notice; the harpoon's return ends the cast, exactly once, and
/// the agent gives the harpoon back to its pool, exactly once, whichever way the cast ends.
/// </summary>
public sealed class TS_ElectroHarpoonAgent : TowerSkillAgent
{
    private readonly TS_ElectroHarpoonData electroHarpoonData;
    private readonly Action<Targetable, HitInfo> onHit;
    private readonly Action castEnd;
    private bool hitSubscribed;
    private TT_LuckAffector? luckAffector;
    private bool greateSuccess;
    private System.Numerics.Vector2 targetPoint;
    private ElectroHarpoonProjectile? m_Projectile;

    public TS_ElectroHarpoonAgent(TS_ElectroHarpoonData data, GameObject obj)
        : base(data, obj, endOnCastNotice: false)
    {
        electroHarpoonData = data;
        luckAffector = TT_LuckAffector.Of(m_Tower);
        onHit = OnHit;
        castEnd = CastEnd;
        affector.onHit += onHit;
        hitSubscribed = true;
    }

    /// <summary>The harpoon in flight, or null.</summary>
    public ElectroHarpoonProjectile? harpoon => m_Projectile;

    /// <summary>Whether the current (or last) cast is a great one.</summary>
    public bool isGreat => greateSuccess;

    /// <summary>Harpoons thrown, casts ended by a return, and short stuns given, for checks.</summary>
    public int thrown { get; private set; }

    public int returns { get; private set; }

    public int shortStuns { get; private set; }

    public override void CastStart()
    {
        if (liveTarget is not { } t)
        {
            InvalidCast();
            return;
        }

        greateSuccess = luckAffector != null && luckAffector.Roll();
        targetPoint = t.position;
    }

    protected override void OnEffect()
    {
        // The channel replays the cast clip; its notice during a throw is not a new cast.
        if (m_Projectile != null)
            return;
        if (liveTarget is { } t)
            targetPoint = t.position;
        affector.targetter.SetRotatableAim(false);
        animator.CastChannelingTriggerOn();
        var harpoon = Poolable.TryGetPoolable<ElectroHarpoonProjectile>(electroHarpoonData.projectileTemplate);
        if (harpoon == null)
        {
            InvalidCast();
            return;
        }

        m_Projectile = harpoon;
        harpoon.Setup(affector, electroHarpoonData, greateSuccess);
        harpoon.ShootProjectile(targetPoint, affector.firePoint ?? affector.Transform, castEnd);
        thrown++;
        if (greateSuccess)
            luckAffector!.PlaySuccessFX();
        PlaySound(electroHarpoonData.castSFX);
    }

    private void removeProjectile()
    {
        var p = m_Projectile;
        m_Projectile = null;
        p?.Remove();
    }

    protected override void CastEnd()
    {
        returns++;
        affector.CastEnd();
        affector.targetter.SetRotatableAim(true);
        removeProjectile();
    }

    protected override void InvalidCast()
    {
        CancelCast();
        affector.targetter.SetRotatableAim(true);
        removeProjectile();
    }

    public override void StopCast(bool forceStop)
    {
        CancelCast();
        affector.targetter.SetRotatableAim(true);
        removeProjectile();
    }

    private void OnHit(Targetable hit, HitInfo hitInfo)
    {
        if (hitInfo.attackType != AttackType.Base || !Damager.IsAlive(hit))
            return;
        if (GameRandom.Shared.Range(0, 100) >= electroHarpoonData.percent)
            return;
        shortStuns++;
        hit.buffableEntity.AddBuff(electroHarpoonData.shortStunBuff.InitializeBuff(hit.GameObject, m_Tower.GameObject));
    }

    public override void Removed()
    {
        if (hitSubscribed)
        {
            hitSubscribed = false;
            affector.onHit -= onHit;
            if (!m_Tower.IsDestroyed)
                affector.targetter.SetRotatableAim(true);
        }

        removeProjectile();
        luckAffector = null;
        base.Removed();
    }
}
