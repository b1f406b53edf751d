using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Dreadful Pulse: once the enemy is nearly dead, a pulse debuffs every low-level tower on the grid.</summary>
public sealed class ES_DreadfulPulseData : EnemySkillData
{
    /// <summary>The fraction of the maximum health (0..1) at or below which the pulse goes off, once per life.</summary>
    public float targetHealth { get; init; } = 0.2f;

    /// <summary>The highest tower level (counted from 0) the pulse reaches.</summary>
    public int thresholdLevel { get; init; } = 2;

    /// <summary>Given to each reached tower, with the enemy as caster.</summary>
    public required ScriptableBuff debuff { get; init; }

    /// <summary>Played at the enemy's aim point; releases itself.</summary>
    public Template? fxTemplate { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(fxTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_DreadfulPulseAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<FXBase>(validation, this, fxTemplate, "$.fxTemplate", "an effect", required: false);
        if (targetHealth is <= 0f or > 1f)
            validation.Error(this, $"targetHealth is {targetHealth}; it is a fraction of the health above 0 and at most 1", SkillContent.PathOf(this, "$.targetHealth"));
        if (thresholdLevel < 0)
            validation.Error(this, $"thresholdLevel is {thresholdLevel}; tower levels count from 0", SkillContent.PathOf(this, "$.thresholdLevel"));
    }
}

/// <summary>The dreadful-pulse agent: armed until the threshold is crossed once per life.</summary>
public sealed class ES_DreadfulPulseAgent : EnemySkillAgent
{
    private readonly ES_DreadfulPulseData pulseData;
    private readonly HealthTrigger trigger;

    public ES_DreadfulPulseAgent(ES_DreadfulPulseData data, GameObject obj)
        : base(data, obj)
    {
        pulseData = data;
        trigger = new HealthTrigger(controller, data.targetHealth, onEffect);
    }

    public bool onEffected => trigger.fired;

    /// <summary>Towers the pulse debuffed.</summary>
    public int debuffed { get; private set; }

    protected override void OnEffect()
    {
        if (enemyGoneOrDead)
            return;
        CountCast();
        OnDebuff();
        EffectPlayback.Play(pulseData.fxTemplate, controller.targetableTransform.Position2D);
    }

    private void OnDebuff()
    {
        if (TowerManagement.GetGrid() is not { } grid)
            return;
        foreach (var tower in grid.Towers())
        {
            if (tower.towerLevel == null || tower.currentLevel > pulseData.thresholdLevel)
                continue;
            var holder = tower.towerLevel.affector;
            holder.buffableEntity.AddBuff(pulseData.debuff.InitializeBuff(holder.GameObject, controller.GameObject));
            debuffed++;
        }
    }

    protected override void OnRemoved() => trigger.Dispose();

    protected override bool reusable => true;

    protected override void OnRestart()
    {
        debuffed = 0;
        trigger.Rearm();
    }
}
