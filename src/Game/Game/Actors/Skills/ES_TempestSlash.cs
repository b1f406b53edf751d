using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Towers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Tempest slash: every period the enemy slashes around itself and debuffs every tower within reach.</summary>
public sealed class ES_TempestSlashData : EnemySkillData
{
    /// <summary>Played at the enemy's aim point at each slash; releases itself.</summary>
    public Template? slashFXTemplate { get; init; }

    /// <summary>Played on each tower struck; releases itself.</summary>
    public Template? hitFXTemplate { get; init; }

    /// <summary>The pooled timer driver (carries a <see cref="TimedBehavior"/>).</summary>
    public required Template timedBehaviorTemplate { get; init; }

    /// <summary>The debuff each tower struck gets, with the enemy as caster.</summary>
    public required ScriptableBuff debuff { get; init; }

    /// <summary>World units around the enemy's aim point.</summary>
    public float radius { get; init; }

    /// <summary>Seconds between slashes; the first comes one period after the spawn.</summary>
    public float repeatTime { get; init; } = 25f;

    /// <summary>The physics layers of the towers.</summary>
    public int towerMask { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(hitFXTemplate);
        templates.Add(slashFXTemplate);
        templates.Add(timedBehaviorTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_TempestSlashAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<TimedBehavior>(validation, this, timedBehaviorTemplate, "$.timedBehaviorTemplate", "a timer driver");
        SkillContent.Require<FXBase>(validation, this, slashFXTemplate, "$.slashFXTemplate", "an effect", required: false);
        SkillContent.Require<FXBase>(validation, this, hitFXTemplate, "$.hitFXTemplate", "an effect", required: false);
        if (radius <= 0f)
            validation.Error(this, $"radius is {radius}; the slash reaches a number of world units above 0", SkillContent.PathOf(this, "$.radius"));
        if (repeatTime <= 0f)
            validation.Error(this, $"repeatTime is {repeatTime}; the slash repeats after a number of seconds above 0", SkillContent.PathOf(this, "$.repeatTime"));
        if (towerMask == 0)
            validation.Error(this, "towerMask is 0; it reaches no tower", SkillContent.PathOf(this, "$.towerMask"));
    }
}

/// <summary>
/// The tempest-slash agent: a repeating timer on a driver under the enemy's body. A body fading out after its death
/// slashes no more.
/// </summary>
public sealed class ES_TempestSlashAgent : RepeatingEnemySkillAgent
{
    private readonly ES_TempestSlashData thisSkillData;

    // PERF: one scratch list per agent, filled by the overlap query at each slash.
    private readonly List<Tower> towers = new List<Tower>();

    public ES_TempestSlashAgent(ES_TempestSlashData data, GameObject obj)
        : base(data, obj, data.timedBehaviorTemplate, data.repeatTime, onEnemy: true)
    {
        thisSkillData = data;
    }

    protected override void ResetLife()
    {
        lastStruck = 0;
    }

    /// <summary>How many towers the last slash struck.</summary>
    public int lastStruck { get; private set; }

    protected override void OnEffect()
    {
        if (enemyGoneOrDead)
            return;
        CountCast();
        PlayCastSound();
        var at = controller.targetableTransform.Position2D;
        EffectPlayback.Play(thisSkillData.slashFXTemplate, at);
        towers.Clear();
        lastStruck = SkillQuery.TowersInCircle(at, thisSkillData.radius, thisSkillData.towerMask, towers);
        for (int i = 0; i < towers.Count; i++)
        {
            var attack = towers[i].towerLevel!.affector;
            attack.buffableEntity.AddBuff(thisSkillData.debuff.InitializeBuff(attack.GameObject, controller.GameObject));
            EffectPlayback.Play(thisSkillData.hitFXTemplate, towers[i].Transform.Position2D);
        }

        towers.Clear();
    }

    protected override void InvalidCast() => repeatTimer.Clear();

    public override void StopCast(bool forceStop) => repeatTimer.Clear();
}
