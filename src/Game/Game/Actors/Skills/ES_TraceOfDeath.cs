using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.AutoSave;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Trace of death: where the enemy is killed it leaves a mark, and the run's level record remembers the place.</summary>
public sealed class ES_TraceOfDeathData : EnemySkillData
{
    /// <summary>The shipped asset, whose mark a continued run shows again.</summary>
    public const string SHIPPED = "skills/trace-of-death/level-0";

    /// <summary>The mark left behind (carries an <see cref="AutoDestroy"/>: nothing takes it back).</summary>
    public required Template markTemplate { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(markTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_TraceOfDeathAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (!SkillContent.Carries<AutoDestroy>(markTemplate))
            validation.Error(this, $"the template {markTemplate.ContentPath} has no {nameof(AutoDestroy)}; the skill leaves its mark and never takes it back", SkillContent.PathOf(this, "$.markTemplate"));
    }
}

/// <summary>
/// The trace-of-death agent: listens for the enemy's death; only a kill by the towers (not the end of the path, not a
/// death without credit) leaves the mark.
/// </summary>
public sealed class ES_TraceOfDeathAgent : EnemySkillAgent
{
    private readonly ES_TraceOfDeathData traceData;
    private readonly Action<Targetable, bool> onDied;
    private bool subscribed;

    public ES_TraceOfDeathAgent(ES_TraceOfDeathData data, GameObject obj)
        : base(data, obj)
    {
        traceData = data;
        onDied = EffectStart;
        controller.died += onDied;
        subscribed = true;
    }

    /// <summary>Where the mark was left, once it was.</summary>
    public Vector2 pos { get; private set; }

    private void EffectStart(Targetable target, bool hunted)
    {
        if (!hunted || controller.endPointReached || isRemoved)
            return;
        pos = controller.targetableTransform.Position2D;
        OnEffect();
    }

    protected override void OnEffect()
    {
        CountCast();
        PlayCastSound();
        var mark = Poolable.TryGetPoolable(traceData.markTemplate);
        mark.Transform.Position = new Vector3(pos, 0f);
        // The run's level record, kept for the next save; a battle that saves nothing keeps no record.
        if (AutoSaveManager.instanceExists && AutoSaveManager.instance!.enabledAutoSave && AutoSaveManager.instance.levelInfo is { } record)
        {
            record.createdTraceOfDeath = true;
            record.traceOfDeathPosition = pos;
        }
    }

    protected override void OnRemoved()
    {
        if (!subscribed)
            return;
        subscribed = false;
        if (!controller.IsDestroyed)
            controller.died -= onDied;
    }

    protected override bool reusable => true;

    protected override void OnRestart()
    {
        pos = default;
        controller.died += onDied;
        subscribed = true;
    }
}
