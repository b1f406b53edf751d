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
using Vantorra.Game.Towers.Affectors;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Lightning Axe: the cast throws an axe around the tower; besides, a basic hit strikes its enemy with lightning by chance, stunning it.</summary>
public sealed class TS_LightningAxeData : TowerSkillData
{
    /// <summary>The axe (carries a <see cref="Damager"/> that does its own hitting, and releases itself).</summary>
    public required Template axeTemplate { get; init; }

    /// <summary>Played where the lightning strikes; releases itself.</summary>
    public Template? lightningTemplate { get; init; }

    /// <summary>Chance of a strike per basic hit, percent.</summary>
    public float lightningChance { get; init; } = 10f;

    public required DamageInfo lightningDamageInfo { get; init; }

    /// <summary>The axe's hit.</summary>
    public required DamageInfo damageInfo { get; init; }

    /// <summary>The stun a struck enemy that is not a boss gets (no caster).</summary>
    public required ScriptableBuff stunBuff { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(axeTemplate);
        templates.Add(lightningTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_LightningAxeAgent(this, obj);

    public override int TooltipPlaceholders => 2;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH, SkillTooltip.DASH);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(lightningDamageInfo, stats), Damage(damageInfo, stats));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(lightningDamageInfo, stats), Damage(damageInfo, stats));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<Damager>(validation, this, axeTemplate, "$.axeTemplate", "a damager");
        if (!SkillContent.Carries<AutoDestroy>(axeTemplate))
            validation.Error(this, $"the template {axeTemplate.ContentPath} has no {nameof(AutoDestroy)}; the skill throws the axe and never takes it back", SkillContent.PathOf(this, "$.axeTemplate"));
        SkillContent.Require<FXBase>(validation, this, lightningTemplate, "$.lightningTemplate", "an effect", required: false);
        if (lightningChance is < 0f or > 100f)
            validation.Error(this, $"lightningChance is {lightningChance}; a chance is 0 to 100 percent", SkillContent.PathOf(this, "$.lightningChance"));
    }
}

/// <summary>The Lightning Axe agent: the axe on the cast notice, and the strike on the tower's basic hits for as long as the agent lives.</summary>
public sealed class TS_LightningAxeAgent : TowerSkillAgent
{
    private readonly TS_LightningAxeData axeData;
    private readonly Action<Targetable, HitInfo> onHit;
    private bool hitSubscribed;

    public TS_LightningAxeAgent(TS_LightningAxeData data, GameObject obj)
        : base(data, obj)
    {
        axeData = data;
        onHit = OnHit;
        affector.onHit += onHit;
        hitSubscribed = true;
    }

    /// <summary>The strikes so far, for checks.</summary>
    public int strikes { get; private set; }

    public override void CastStart()
    {
    }

    protected override void OnEffect()
    {
        var axe = Poolable.TryGetPoolable<Damager>(axeData.axeTemplate);
        if (axe == null)
            return;
        axe.Transform.Position = new System.Numerics.Vector3(affector.targetter.Transform.Position2D, 0f);
        var info = axeData.damageInfo;
        axe.Initalize(info.GetCalculatedDamage(m_Tower.towerStats), false, info.damageType, AttackType.Effect, affector);
        PlaySound(axeData.castSFX);
    }

    private void OnHit(Targetable hit, HitInfo info)
    {
        if (info.attackType != AttackType.Base || !Damager.IsAlive(hit))
            return;
        if (!(axeData.lightningChance > GameRandom.Shared.Range(0, 100)))
            return;
        strikes++;
        var strike = axeData.lightningDamageInfo;
        var at = hit.position;
        hit.TakeDamage(strike.GetCalculatedDamage(m_Tower.towerStats), strike.damageType, affector, AttackType.Effect_Adjective, false);
        if (hit is EnemyController enemy && enemy.tier != EnemyData.EnemyTier.Boss && !enemy.isDead)
            enemy.buffableEntity.AddBuff(axeData.stunBuff.InitializeBuff(enemy.GameObject, null));
        EffectPlayback.Play(axeData.lightningTemplate, at);
    }

    protected override void CastEnd() => EndCast();

    protected override void InvalidCast()
    {
    }

    public override void StopCast(bool forceStop)
    {
    }

    public override void Removed()
    {
        if (hitSubscribed)
        {
            hitSubscribed = false;
            affector.onHit -= onHit;
        }

        base.Removed();
    }
}
