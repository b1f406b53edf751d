using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.UI;
using Vantorra.Game.Utility;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Eclipse: once the boss is nearly dead, every tower of a high tier is debuffed, and so is every such tower built afterwards.</summary>
public sealed class ES_EclipseData : EnemySkillData
{
    /// <summary>The fraction of the maximum health (0..1) at or below which the eclipse comes.</summary>
    public float targetHealth { get; init; } = 0.2f;

    /// <summary>The lowest tier the eclipse reaches.</summary>
    public Tier thresholdTier { get; init; } = Tier.Epic;

    /// <summary>The debuff each tower reached gets, with the boss as caster.</summary>
    public required ScriptableBuff debuff { get; init; }

    /// <summary>The eclipse over the board (carries an <see cref="EclipseFX"/>; it goes back by itself when the boss dies).</summary>
    public Template? eclipseFX { get; init; }

    /// <summary>Played at the boss's aim point; releases itself.</summary>
    public Template? castFX { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(castFX);
        templates.Add(eclipseFX);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_EclipseAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<EclipseFX>(validation, this, eclipseFX, "$.eclipseFX", "an eclipse", required: false);
        SkillContent.Forbid<AutoDestroy>(validation, this, eclipseFX, "$.eclipseFX", "the eclipse goes back to its pool itself once it has faded");
        SkillContent.Require<FXBase>(validation, this, castFX, "$.castFX", "an effect", required: false);
        if (targetHealth is <= 0f or > 1f)
            validation.Error(this, $"targetHealth is {targetHealth}; it is a fraction of the health above 0 and at most 1", SkillContent.PathOf(this, "$.targetHealth"));
    }
}

/// <summary>The eclipse agent: armed until the threshold is crossed once per life, then watching new towers until the boss's removal.</summary>
public sealed class ES_EclipseAgent : EnemySkillAgent
{
    /// <summary>Seconds and strength of the camera shake as the eclipse comes.</summary>
    public const float SHAKE_SECONDS = 5.5f, SHAKE_STRENGTH = 0.03f;

    private readonly ES_EclipseData eclipseData;
    private readonly HealthTrigger trigger;
    private readonly Action<Tower> onBuildTower;
    private GameUI? ui;

    public ES_EclipseAgent(ES_EclipseData data, GameObject obj)
        : base(data, obj)
    {
        eclipseData = data;
        onBuildTower = OnBuildTower;
        listenBuilds();

        trigger = new HealthTrigger(controller, data.targetHealth, onEffect);
    }

    /// <summary>Whether the eclipse came in this life.</summary>
    public bool onEffected => trigger.fired;

    protected override void OnEffect()
    {
        if (enemyGoneOrDead)
            return;
        CountCast();
        PlayCastSound();
        OnDebuff();
        CameraUitility.CameraShake(SHAKE_SECONDS, SHAKE_STRENGTH);
        if (eclipseData.eclipseFX != null)
            Poolable.TryGetPoolable<EclipseFX>(eclipseData.eclipseFX)?.OnSpawn(controller);
        EffectPlayback.Play(eclipseData.castFX, controller.targetableTransform.Position2D);
    }

    private void OnDebuff()
    {
        if (TowerManagement.GetGrid() is not { } grid)
            return;
        foreach (var tower in grid.Towers())
            debuff(tower);
    }

    // A tower placed after the eclipse came is darkened at once.
    private void OnBuildTower(Tower tower)
    {
        if (!trigger.fired || enemyGoneOrDead)
            return;
        debuff(tower);
    }

    private void debuff(Tower tower)
    {
        if (tower.towerLevel == null || tower.towerData == null || tower.towerData.tier < eclipseData.thresholdTier)
            return;
        var attack = tower.towerLevel.affector;
        attack.buffableEntity.AddBuff(eclipseData.debuff.InitializeBuff(attack.GameObject, controller.GameObject));
    }

    protected override void OnRemoved()
    {
        trigger.Dispose();
        var u = ui;
        ui = null;
        if (u != null && !u.IsDestroyed)
            u.buildTower -= onBuildTower;
    }

    private void listenBuilds()
    {
        if (GameUI.instanceExists)
        {
            ui = GameUI.instance!;
            ui.buildTower += onBuildTower;
        }
    }

    protected override bool reusable => true;

    protected override void OnRestart()
    {
        listenBuilds();
        trigger.Rearm();
    }
}
