using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Leaf Arrow: a straight arrow that hits the first enemy it touches, splashes the enemies around it and knocks the hit enemy back along its path.</summary>
public sealed class TS_LeafArrowData : TowerSkillData
{
    /// <summary>The arrow (carries a <see cref="LeafArrowProjectile"/>).</summary>
    public required Template projectileTemplate { get; init; }

    /// <summary>The arrow's hit on the enemy it touches.</summary>
    public required DamageInfo mainDamageInfo { get; init; }

    /// <summary>World units around the hit enemy.</summary>
    public float splashRadius { get; init; }

    /// <summary>The splash on every enemy within the radius, the hit one included.</summary>
    public required DamageInfo splashDamageInfo { get; init; }

    /// <summary>The layers the splash hits.</summary>
    public int enemyLayerMask { get; init; } = ~0;

    /// <summary>World units per second of the push.</summary>
    public float knockbackForce { get; init; }

    /// <summary>Seconds the push lasts.</summary>
    public float knockbackDuration { get; init; } = KnockBack.DURATION;

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(projectileTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_LeafArrowAgent(this, obj);

    public override int TooltipPlaceholders => 2;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH, SkillTooltip.DASH);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(mainDamageInfo, stats), Damage(splashDamageInfo, stats, dashWithoutIncrement: true));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(mainDamageInfo, stats), Damage(splashDamageInfo, stats, dashWithoutIncrement: true));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<LeafArrowProjectile>(validation, this, projectileTemplate, "$.projectileTemplate", "a leaf arrow");
        if (splashRadius < 0f)
            validation.Error(this, $"splashRadius is {splashRadius}; a radius is 0 or more", SkillContent.PathOf(this, "$.splashRadius"));
        if (knockbackForce < 0f || knockbackDuration < 0f)
            validation.Error(this, "knockbackForce and knockbackDuration are 0 or more", SkillContent.PathOf(this, "$.knockbackForce"));
    }
}

/// <summary>The Leaf Arrow agent: fires one arrow from the fire point toward the target's point on the cast notice.</summary>
public sealed class TS_LeafArrowAgent : ShotSkillAgent
{
    private readonly TS_LeafArrowData leafArrowData;

    public TS_LeafArrowAgent(TS_LeafArrowData data, GameObject obj)
        : base(data, obj)
    {
        leafArrowData = data;
    }

    protected override void OnEffect()
    {
        retarget();
        var arrow = Poolable.TryGetPoolable<LeafArrowProjectile>(leafArrowData.projectileTemplate);
        if (arrow == null)
            return;
        var stats = m_Tower.towerStats;
        arrow.Initalize(affector, AttackType.Effect);
        arrow.InitalizeLeafArrowProjectile(leafArrowData, leafArrowData.splashDamageInfo.GetCalculatedDamage(stats));
        arrow.SetDamage(leafArrowData.mainDamageInfo.GetCalculatedDamage(stats), false, leafArrowData.mainDamageInfo.damageType);
        arrow.FireAtTarget(affector.firePosition, targetPoint);
        PlaySound(leafArrowData.castSFX);
    }
}

/// <summary>
/// The leaf arrow: it flies straight along its facing and stops at the first live target it touches: the main hit,
/// then the splash around that target (the target included), then the knock-back of an enemy that is not a boss.
/// </summary>
public class LeafArrowProjectile : NTLinearProjectile
{
    // PERF: one scratch list per arrow, filled by the overlap query at the hit.
    // Sized for a crowd in reach, so a cast into one does not grow it mid-battle.
    private readonly List<Targetable> splashed = new List<Targetable>(SkillQuery.SCRATCH_CAPACITY);

    public TS_LeafArrowData? leafArrowData { get; private set; }

    public float splashDamage { get; private set; }

    public void InitalizeLeafArrowProjectile(TS_LeafArrowData data, float splashDamage)
    {
        leafArrowData = data;
        this.splashDamage = splashDamage;
    }

    public override void HitTarget(Targetable target)
    {
        if (m_CurrentState == ProjectileState.Hit || !isAlive(target))
            return;
        var attacker = m_attackAffector;
        m_Damager.DealDamage(target);
        var data = leafArrowData;
        if (data != null)
        {
            splashed.Clear();
            SkillQuery.TargetsInCircle(target.position, data.splashRadius, data.enemyLayerMask, splashed);
            for (int i = 0; i < splashed.Count; i++)
                splashed[i].TakeDamage(splashDamage, data.splashDamageInfo.damageType, attacker, AttackType.Effect, false);
            splashed.Clear();
            KnockBack.Push(target, data.knockbackForce, data.knockbackDuration);
        }

        SetState(ProjectileState.Hit);
        ReturnToPool();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        leafArrowData = null;
        splashDamage = 0f;
    }
}
