using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Crystal Arrow: a pooled spawner fires a volley of slowing arrows, one every short interval, at the point where the target stood.</summary>
public sealed class TS_CrystalArrowData : TowerSkillData
{
    /// <summary>The spawner (carries a <see cref="CrystalArrowSpawner"/> and its <see cref="TimedBehavior"/>).</summary>
    public required Template spawnerTemplate { get; init; }

    /// <summary>One arrow's hit.</summary>
    public required DamageInfo damageInfo { get; init; }

    public int arrowCount { get; init; } = 3;

    /// <summary>Seconds between arrows.</summary>
    public float tickIntervalTime { get; init; }

    /// <summary>Where each arrow starts against the tower's centre, taken in turn.</summary>
    public Vector2[] spawnOffset { get; init; } = [];

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(spawnerTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_CrystalArrowAgent(this, obj);

    public override int TooltipPlaceholders => 1;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats, dashWithoutIncrement: true));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats, dashWithoutIncrement: true));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<CrystalArrowSpawner>(validation, this, spawnerTemplate, "$.spawnerTemplate", "an arrow spawner");
        SkillContent.Require<TimedBehavior>(validation, this, spawnerTemplate, "$.spawnerTemplate", "a timer driver");
        if (arrowCount < 1)
            validation.Error(this, $"arrowCount is {arrowCount}; a volley has at least one arrow", SkillContent.PathOf(this, "$.arrowCount"));
        if (!(tickIntervalTime > 0f))
            validation.Error(this, $"tickIntervalTime is {tickIntervalTime}; the arrows need an interval above 0", SkillContent.PathOf(this, "$.tickIntervalTime"));
        if (spawnOffset.Length == 0)
            validation.Error(this, "spawnOffset is empty; each arrow starts at one of its offsets", SkillContent.PathOf(this, "$.spawnOffset"));
    }
}

/// <summary>The Crystal Arrow agent: a spawner's volley on the cast notice, aimed where the target stands (or stood at the start).</summary>
public sealed class TS_CrystalArrowAgent : TowerSkillAgent
{
    private readonly TS_CrystalArrowData crystalArrowData;
    private Vector2 targetPoint;

    public TS_CrystalArrowAgent(TS_CrystalArrowData data, GameObject obj)
        : base(data, obj)
    {
        crystalArrowData = data;
    }

    /// <summary>Volleys started, for checks.</summary>
    public int volleys { get; private set; }

    public override void CastStart()
    {
        if (liveTarget is not { } t)
        {
            InvalidCast();
            return;
        }

        targetPoint = t.position;
    }

    protected override void OnEffect()
    {
        if (liveTarget is { } t)
            targetPoint = t.position;
        var spawner = Poolable.TryGetPoolable<CrystalArrowSpawner>(crystalArrowData.spawnerTemplate);
        if (spawner == null)
            return;
        volleys++;
        spawner.OnCast(affector, targetPoint, crystalArrowData.damageInfo.GetCalculatedDamage(m_Tower.towerStats), crystalArrowData);
        PlaySound(crystalArrowData.castSFX);
    }

    protected override void CastEnd() => affector.CastEnd();

    protected override void InvalidCast() => CancelCast();

    public override void StopCast(bool forceStop)
    {
    }
}
