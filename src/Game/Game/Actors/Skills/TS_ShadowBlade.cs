using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Shadow Blade: every basic hit of the tower adds a second hit; a cast buffs every tower on the field of the given trait.</summary>
public sealed class TS_ShadowBladeData : TowerSkillData
{
    /// <summary>The extra hit of every basic hit.</summary>
    public required DamageInfo hitDamageInfo { get; init; }

    public required ScriptableBuff shadowBladeBuff { get; init; }

    /// <summary>The ID of the trait whose towers the cast buffs.</summary>
    public int targetTraitId { get; init; }

    /// <summary>Played at the casting tower.</summary>
    public Template? fxTemplate { get; init; }

    /// <summary>Played at each tower buffed.</summary>
    public Template? subFxTemplate { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_ShadowBladeAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates)
    {
        templates.Add(fxTemplate);
        templates.Add(subFxTemplate);
    }

    public override int TooltipPlaceholders => 1;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(hitDamageInfo, stats, dashWithoutIncrement: true));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(hitDamageInfo, stats, dashWithoutIncrement: true));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<FXBase>(validation, this, fxTemplate, "$.fxTemplate", "an effect", required: false);
        SkillContent.Require<FXBase>(validation, this, subFxTemplate, "$.subFxTemplate", "an effect", required: false);
        if (targetTraitId < 0 || targetTraitId > 14)
            validation.Error(this, $"targetTraitId is {targetTraitId}; trait IDs run from 0 to 14", SkillContent.PathOf(this, "$.targetTraitId"));
    }
}

/// <summary>
/// The Shadow Blade agent: the extra hit lasts as long as the agent (the tower keeps the level); a cast walks the
/// main grid cell by cell and buffs every standing tower of the trait, the caster too when it has it.
/// </summary>
public sealed class TS_ShadowBladeAgent : TowerSkillAgent
{
    private readonly TS_ShadowBladeData shadowBladeData;
    private readonly Action<Targetable, HitInfo> onHit;
    private bool hitSubscribed;

    public TS_ShadowBladeAgent(TS_ShadowBladeData data, GameObject obj)
        : base(data, obj)
    {
        shadowBladeData = data;
        towerGrid = m_Tower.parentTower?.gridPosition ?? default;
        dimension = TowerManagement.GetGrid()?.dimensions ?? default;
        onHit = OnHit;
        affector.onHit += onHit;
        hitSubscribed = true;
    }

    public IntVector2 towerGrid { get; }

    /// <summary>The main grid's size when the agent was made.</summary>
    public IntVector2 dimension { get; }

    /// <summary>Towers buffed by the last cast, for checks.</summary>
    public int lastBuffed { get; private set; }

    private void OnHit(Targetable target, HitInfo hitInfo)
    {
        if (hitInfo.attackType != AttackType.Base || !Damager.IsAlive(target))
            return;
        var info = shadowBladeData.hitDamageInfo;
        target.TakeDamage(info.GetCalculatedDamage(m_Tower.towerStats), info.damageType, affector, AttackType.Effect, false);
    }

    public override void CastStart()
    {
    }

    protected override void OnEffect()
    {
        lastBuffed = 0;
        var area = m_Tower.parentTower?.placementArea;
        if (area != null)
        {
            for (int x = 0; x < dimension.x; x++)
            {
                for (int y = 0; y < dimension.y; y++)
                {
                    var cell = new IntVector2(x, y);
                    if (area.Fits(cell) != TowerFitStatus.Overlaps)
                        continue;
                    var tower = area.GetTile(cell).m_Tower;
                    if (tower?.towerLevel == null || tower.trait == null || tower.trait.ID != shadowBladeData.targetTraitId)
                        continue;
                    var body = tower.towerLevel.affector;
                    body.buffableEntity.AddBuff(shadowBladeData.shadowBladeBuff.InitializeBuff(body.GameObject, null));
                    EffectPlayback.Play(shadowBladeData.subFxTemplate, body.targetter.Transform.Position2D);
                    lastBuffed++;
                }
            }
        }

        EffectPlayback.Play(shadowBladeData.fxTemplate, affector.targetter.Transform.Position2D);
        PlaySound(shadowBladeData.castSFX);
    }

    protected override void CastEnd() => EndCast();

    protected override void InvalidCast() => CancelCast();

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
