using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Transcendent: every period the enemy sheds its removable debuffs.</summary>
public sealed class ES_TranscendentData : EnemySkillData
{
    /// <summary>The pooled timer driver (carries a <see cref="TimedBehavior"/>).</summary>
    public required Template timeBehaviorTemplate { get; init; }

    /// <summary>Seconds between two cleansings; the first comes one period after the spawn.</summary>
    public float repeatTime { get; init; } = 6f;

    /// <summary>Played at the enemy's aim point at each cleansing; releases itself.</summary>
    public Template? fxTemplate { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(fxTemplate);
        templates.Add(timeBehaviorTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_TranscendentAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<TimedBehavior>(validation, this, timeBehaviorTemplate, "$.timeBehaviorTemplate", "a timer driver");
        SkillContent.Require<FXBase>(validation, this, fxTemplate, "$.fxTemplate", "an effect", required: false);
        if (repeatTime <= 0f)
            validation.Error(this, $"repeatTime is {repeatTime}; the cleansing repeats after a number of seconds above 0", SkillContent.PathOf(this, "$.repeatTime"));
    }
}

/// <summary>The transcendent agent: a repeating timer on an unparented driver for the enemy's life.</summary>
public sealed class ES_TranscendentAgent : RepeatingEnemySkillAgent
{
    private readonly ES_TranscendentData transcendentData;

    public ES_TranscendentAgent(ES_TranscendentData data, GameObject obj)
        : base(data, obj, data.timeBehaviorTemplate, data.repeatTime)
    {
        transcendentData = data;
    }

    protected override void ResetLife()
    {
        cleansings = 0;
    }

    /// <summary>Cleansings in this life.</summary>
    public int cleansings { get; private set; }

    protected override void OnEffect()
    {
        if (enemyGoneOrDead)
        {
            repeatTimer.Clear();
            return;
        }

        CountCast();
        cleansings++;
        controller.buffableEntity.AllClearDebuff(false);
        EffectPlayback.Play(transcendentData.fxTemplate, controller.targetableTransform.Position2D);
    }
}
