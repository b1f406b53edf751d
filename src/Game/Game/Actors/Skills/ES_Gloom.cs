using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Gloom: in a level with the dark mist, every period the enemy fills the mist's gauge, or buffs itself while the mist runs.</summary>
public sealed class ES_GloomData : EnemySkillData
{
    /// <summary>The pooled timer driver (carries a <see cref="TimedBehavior"/>).</summary>
    public required Template timeBehaviorTemplate { get; init; }

    /// <summary>Seconds between two casts; the first comes one period after the spawn.</summary>
    public float repeatTime { get; init; } = 15f;

    /// <summary>How much each cast outside the mist raises its gauge.</summary>
    public int incrementStack { get; init; } = 10;

    /// <summary>The buff the enemy gives itself while the mist runs.</summary>
    public required ScriptableBuff buff { get; init; }

    /// <summary>Played at the enemy's aim point; releases itself.</summary>
    public Template? fxTemplate { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(fxTemplate);
        templates.Add(timeBehaviorTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_GloomAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<TimedBehavior>(validation, this, timeBehaviorTemplate, "$.timeBehaviorTemplate", "a timer driver");
        SkillContent.Require<FXBase>(validation, this, fxTemplate, "$.fxTemplate", "an effect", required: false);
        if (repeatTime <= 0f)
            validation.Error(this, $"repeatTime is {repeatTime}; the gloom repeats after a number of seconds above 0", SkillContent.PathOf(this, "$.repeatTime"));
        if (incrementStack <= 0)
            validation.Error(this, $"incrementStack is {incrementStack}; the gloom raises the mist's gauge by a number above 0", SkillContent.PathOf(this, "$.incrementStack"));
    }
}

/// <summary>
/// The gloom agent: without a dark mist in the level it does nothing for the enemy's whole life. Once the buff has
/// been given more times than it stacks, the casts in the mist go on giving it but show no effect.
/// </summary>
public sealed class ES_GloomAgent : EnemySkillAgent
{
    private readonly ES_GloomData gloomData;
    private readonly SkillTimer repeatTimer;
    private IDarkMist? darkMist;

    public ES_GloomAgent(ES_GloomData data, GameObject obj)
        : base(data, obj)
    {
        gloomData = data;
        repeatTimer = CreateTimer(data.timeBehaviorTemplate);
        begin();
    }

    private void begin()
    {
        if (enemyGoneOrDead)
            return;
        darkMist = DarkMist.Find();
        if (darkMist != null)
            repeatTimer.Start(gloomData.repeatTime, onEffect, repeat: true);
    }

    protected override bool reusable => true;

    protected override void OnRestart()
    {
        stack = 0;
        darkMist = null;
        begin();
    }

    /// <summary>A dark mist was found when the agent was made.</summary>
    public bool onCache => darkMist != null;

    /// <summary>Buffs given in the mist so far.</summary>
    public int stack { get; private set; }

    public bool isRunning => repeatTimer.isRunning;

    protected override void OnEffect()
    {
        if (darkMist == null || darkMist is Component { IsDestroyed: true } || enemyGoneOrDead)
        {
            repeatTimer.Clear();
            return;
        }

        CountCast();

        PlayCastSound();
        if (darkMist.onMist)
        {
            controller.buffableEntity.AddBuff(gloomData.buff.InitializeBuff(controller.GameObject, null));
            stack++;
            if (stack > gloomData.buff.maxStack)
                return;
        }
        else
        {
            darkMist.IncreaseStack(gloomData.incrementStack);
        }

        EffectPlayback.Play(gloomData.fxTemplate, controller.targetableTransform.Position2D);
    }

    protected override void OnRemoved() => repeatTimer.Clear();
}
