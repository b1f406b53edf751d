using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Stealth: from the first dark mist of the level on, the enemy hides itself again every period.</summary>
public sealed class ES_StealthData : EnemySkillData
{
    /// <summary>The stealth buff given to the enemy.</summary>
    public required ScriptableBuff buff { get; init; }

    /// <summary>Seconds between two hidings; the first comes one period after the mist starts.</summary>
    public float repeatTime { get; init; } = 20f;

    /// <summary>The pooled timer driver (carries a <see cref="TimedBehavior"/>).</summary>
    public required Template timedBehaviorTemplate { get; init; }

    /// <summary>Played at the enemy's position; releases itself.</summary>
    public Template? fxTemplate { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(fxTemplate);
        templates.Add(timedBehaviorTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_StealthAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<TimedBehavior>(validation, this, timedBehaviorTemplate, "$.timedBehaviorTemplate", "a timer driver");
        SkillContent.Require<FXBase>(validation, this, fxTemplate, "$.fxTemplate", "an effect", required: false);
        if (repeatTime <= 0f)
            validation.Error(this, $"repeatTime is {repeatTime}; the stealth repeats after a number of seconds above 0", SkillContent.PathOf(this, "$.repeatTime"));
    }
}

/// <summary>
/// The stealth agent: waits for the mist's start (never, in a level without a mist), then hides the enemy every
/// period until its removal, whether or not the mist still runs.
/// </summary>
public sealed class ES_StealthAgent : EnemySkillAgent
{
    private readonly ES_StealthData stealthData;
    private readonly SkillTimer repeatTimer;
    private readonly Action onStartMist;
    private IDarkMist? darkMistEffect;

    public ES_StealthAgent(ES_StealthData data, GameObject obj)
        : base(data, obj)
    {
        stealthData = data;
        repeatTimer = CreateTimer(data.timedBehaviorTemplate);
        onStartMist = StartTimer;
        begin();
    }

    private void begin()
    {
        darkMistEffect = DarkMist.Find();
        if (darkMistEffect != null)
            darkMistEffect.startMist += onStartMist;
    }

    protected override bool reusable => true;

    protected override void OnRestart()
    {
        timerStarted = false;
        begin();
    }

    public bool timerStarted { get; private set; }

    public bool isRunning => repeatTimer.isRunning;

    private void StartTimer()
    {
        if (timerStarted || enemyGoneOrDead)
            return;
        timerStarted = true;
        repeatTimer.Start(stealthData.repeatTime, onEffect, repeat: true);
    }

    protected override void OnEffect()
    {
        if (enemyGoneOrDead)
        {
            repeatTimer.Clear();
            return;
        }

        CountCast();

        PlayCastSound();
        controller.buffableEntity.AddBuff(stealthData.buff.InitializeBuff(controller.GameObject, null));
        EffectPlayback.Play(stealthData.fxTemplate, controller.Transform.Position2D);
    }

    protected override void OnRemoved()
    {
        repeatTimer.Clear();
        var mist = darkMistEffect;
        darkMistEffect = null;
        if (mist != null)
            mist.startMist -= onStartMist;
    }
}
