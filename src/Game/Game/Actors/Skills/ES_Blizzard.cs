using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Blizzard: once the enemy's health falls to a fraction, a roar and a screen-wide blizzard debuff every placed tower, then again every period.</summary>
public sealed class ES_BlizzardData : EnemySkillData
{
    /// <summary>The pooled timer driver (carries a <see cref="TimedBehavior"/>).</summary>
    public required Template timeBehaviorTemplate { get; init; }

    /// <summary>The fraction of the maximum health (0..1) at or below which the blizzard starts.</summary>
    public float targetNormalizeHealth { get; init; } = 0.9f;

    /// <summary>Seconds between two debuffs after the first.</summary>
    public float repeatTime { get; init; } = 60f;

    /// <summary>The debuff each placed tower gets, with the enemy as caster.</summary>
    public required ScriptableBuff debuff { get; init; }

    /// <summary>Played once at the enemy's aim point; releases itself.</summary>
    public Template? roarFX { get; init; }

    /// <summary>Shown at the top centre of the screen until the enemy's removal; the skill gives it back itself.</summary>
    public Template? blizzardFX { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(blizzardFX);
        templates.Add(roarFX);
        templates.Add(timeBehaviorTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_BlizzardAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<TimedBehavior>(validation, this, timeBehaviorTemplate, "$.timeBehaviorTemplate", "a timer driver");
        SkillContent.Require<FXBase>(validation, this, roarFX, "$.roarFX", "an effect", required: false);
        SkillContent.Require<FXBase>(validation, this, blizzardFX, "$.blizzardFX", "an effect", required: false);
        SkillContent.Forbid<AutoDestroy>(validation, this, blizzardFX, "$.blizzardFX", "the blizzard stays until the enemy's removal, which gives it back");
        if (targetNormalizeHealth is <= 0f or > 1f)
            validation.Error(this, $"targetNormalizeHealth is {targetNormalizeHealth}; it is a fraction of the health above 0 and at most 1", SkillContent.PathOf(this, "$.targetNormalizeHealth"));
        if (repeatTime <= 0f)
            validation.Error(this, $"repeatTime is {repeatTime}; the debuff repeats after a number of seconds above 0", SkillContent.PathOf(this, "$.repeatTime"));
    }
}

/// <summary>The Blizzard agent (see <see cref="ES_BlizzardData"/>): armed until the health threshold is crossed once per life.</summary>
public sealed class ES_BlizzardAgent : EnemySkillAgent
{
    private readonly ES_BlizzardData blizzardData;
    private readonly HealthTrigger trigger;
    private readonly SkillTimer repeatTimer;
    private readonly Action onDebuff;
    private GameObject? vfx;

    public ES_BlizzardAgent(ES_BlizzardData data, GameObject obj)
        : base(data, obj)
    {
        blizzardData = data;
        repeatTimer = CreateTimer(data.timeBehaviorTemplate);
        onDebuff = OnDebuff;
        trigger = new HealthTrigger(controller, data.targetNormalizeHealth, onEffect);
    }

    /// <summary>Whether the threshold was crossed in this life.</summary>
    public bool onEffected => trigger.fired;

    /// <summary>Whether the repeating debuff runs.</summary>
    public bool isRepeating => repeatTimer.isRunning;

    protected override void OnEffect()
    {
        if (enemyGoneOrDead)
            return;
        CountCast();
        OnDebuff();
        if (!enemyGoneOrDead)
            repeatTimer.Start(blizzardData.repeatTime, onDebuff, repeat: true);
        EffectPlayback.Play(blizzardData.roarFX, controller.targetableTransform.Position2D);
        if (blizzardData.blizzardFX != null && vfx == null)
        {
            vfx = Poolable.TryGetPoolable(blizzardData.blizzardFX);
            Vector2 top = Camera.Main is { } camera
                ? new Vector2(camera.WorldBounds.X + camera.WorldBounds.Width / 2f, camera.WorldBounds.Y + camera.WorldBounds.Height)
                : Vector2.Zero;
            var fx = vfx.GetComponent<FXBase>();
            if (fx != null)
                fx.PlayFX(top);
            else
                vfx.Transform.Position = new Vector3(top, 0f);
        }
    }

    /// <summary>Debuffs the tower on every occupied cell of the main grid, columns outer, rows inner.</summary>
    private void OnDebuff()
    {
        if (enemyGoneOrDead)
        {
            repeatTimer.Clear();
            return;
        }

        if (TowerManagement.GetGrid() is not { } grid)
            return;
        foreach (var tower in grid.Towers())
        {
            if (tower.towerLevel is not { } body)
                continue;
            var holder = body.affector;
            holder.buffableEntity.AddBuff(blizzardData.debuff.InitializeBuff(holder.GameObject, controller.GameObject));
        }
    }

    protected override void OnRemoved()
    {
        repeatTimer.Clear();
        trigger.Dispose();
        var fx = vfx;
        vfx = null;
        if (fx != null)
            Poolable.TryPool(fx);
    }

    protected override bool reusable => true;

    protected override void OnRestart() => trigger.Rearm();
}
