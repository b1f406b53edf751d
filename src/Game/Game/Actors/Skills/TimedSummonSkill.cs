using System.Collections;
using System.Numerics;
using Vantorra.Engine.Content;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Defense;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Nodes;
using Vantorra.Game.Projectiles;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>
/// The values of an enemy skill that, every period, calls a few units of the listed kinds around the enemy, one after
/// another (the brood of Mutation, the undead of Summon Dead).
/// </summary>
public abstract class TimedSummonData : EnemySkillData
{
    /// <summary>The kinds called, one drawn at random for each unit.</summary>
    public EnemySpawnConfiguration[] spawnInstructions { get; init; } = Array.Empty<EnemySpawnConfiguration>();

    /// <summary>Units per cast.</summary>
    public int spawnCount { get; init; }

    /// <summary>Seconds between casts; the first comes one period after the spawn.</summary>
    public float coolTime { get; init; }

    /// <summary>Seconds between two units of one cast.</summary>
    public float spawnIntervalTime { get; init; } = 0.1f;

    /// <summary>The pooled timer driver (carries a <see cref="TimedBehavior"/>).</summary>
    public required Template timedBehaviorTemplate { get; init; }

    /// <summary>Played at the enemy's aim point as a cast begins; releases itself.</summary>
    public Template? summonFX01Template { get; init; }

    /// <summary>What one called unit is, for the load errors ("a brood unit", "an undead").</summary>
    protected abstract string unitWord { get; }

    public override void AddPooledTemplates(List<Template?> templates)
    {
        templates.Add(timedBehaviorTemplate);
        templates.Add(summonFX01Template);
    }

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<TimedBehavior>(validation, this, timedBehaviorTemplate, "$.timedBehaviorTemplate", "a timer driver");
        SkillContent.Require<FXBase>(validation, this, summonFX01Template, "$.summonFX01Template", "an effect", required: false);
        if (spawnInstructions.Length == 0)
            validation.Error(this, $"spawnInstructions is empty; list the kinds of {unitWord}", SkillContent.PathOf(this, "$.spawnInstructions"));
        for (int i = 0; i < spawnInstructions.Length; i++)
            SkillContent.RequireEnemyKind(validation, this, spawnInstructions[i], $"$.spawnInstructions[{i}].enemyId", unitWord);
        if (spawnCount <= 0)
            validation.Error(this, $"spawnCount is {spawnCount}; a cast calls 1 unit or more", SkillContent.PathOf(this, "$.spawnCount"));
        if (coolTime <= 0f)
            validation.Error(this, $"coolTime is {coolTime}; the casts repeat after a number of seconds above 0", SkillContent.PathOf(this, "$.coolTime"));
        if (spawnIntervalTime < 0f)
            validation.Error(this, $"spawnIntervalTime is {spawnIntervalTime}; it is 0 or more seconds", SkillContent.PathOf(this, "$.spawnIntervalTime"));
    }
}

/// <summary>
/// The agent of a <see cref="TimedSummonData"/>: a repeating timer on a driver under the enemy's body and one running
/// sequence at a time. The enemy's death, its removal and a lost level end the sequence at its next step (and take
/// off the units that must not outlive it, see <see cref="clearUnits"/>).
/// </summary>
public abstract class TimedSummonAgent : EnemySkillAgent
{
    private readonly TimedSummonData summonData;
    private readonly SkillTimer summonTimer;
    private readonly LossStop lossStop;
    private readonly Action<Targetable, bool> onDied;
    private bool diedSubscribed;

    // PERF: one wait per agent, yielded between the units of every cast.
    private readonly WaitForSeconds spawnInterval;

    protected TimedSummonAgent(TimedSummonData data, GameObject obj)
        : base(data, obj)
    {
        summonData = data;
        summonTimer = CreateTimer(data.timedBehaviorTemplate);
        lossStop = new LossStop(Removed);
        onDied = OnDied;
        spawnInterval = new WaitForSeconds(data.spawnIntervalTime);
        begin();
    }

    private void begin()
    {
        controller.died += onDied;
        diedSubscribed = true;
        waveManager = LevelManager.instanceExists ? LevelManager.instance!.m_WaveManager : null;
        if (!enemyGoneOrDead)
            summonTimer.Start(summonData.coolTime, onEffect, repeat: true, controller.Transform);
    }

    protected sealed override bool reusable => true;

    protected sealed override void OnRestart()
    {
        casting = false;
        targetNode = null;
        summonPosition = default;
        restartCounts();
        lossStop.Rearm();
        begin();
    }

    /// <summary>Sets the skill's own counts of a life back to those of a new agent, for a reused agent's next life.</summary>
    protected abstract void restartCounts();

    /// <summary>A sequence runs.</summary>
    public bool casting { get; private set; }

    /// <summary>The node the enemy was heading for when the cast (or its last unit) began.</summary>
    public Node? targetNode { get; protected set; }

    /// <summary>The wave manager the units come from; none outside a level.</summary>
    protected WaveManager? waveManager { get; private set; }

    /// <summary>Where the enemy's aim point stood as the running cast began.</summary>
    protected Vector2 summonPosition { get; private set; }

    protected override void OnEffect()
    {
        if (enemyGoneOrDead || casting)
            return;
        CountCast();
        PlayCastSound();
        casting = true;
        summonPosition = controller.targetableTransform.Position2D;
        EffectPlayback.Play(summonData.summonFX01Template, summonPosition);
        targetNode = PathNodes.Current(controller);
        castBegins();
        controller.StartRoutine(sequence());
    }

    /// <summary>A cast began (the effect played, <see cref="targetNode"/> taken).</summary>
    protected abstract void castBegins();

    /// <summary>The sequence starts: returns what the units of this cast need to know, passed on to <see cref="spawnUnit"/>.</summary>
    protected virtual bool sequenceBegins() => false;

    /// <summary>The i-th unit of the cast.</summary>
    protected abstract void spawnUnit(int i, bool marked);

    /// <summary>Every unit of the cast came.</summary>
    protected virtual void sequenceEnded(bool marked)
    {
    }

    /// <summary>The units that must not outlive the enemy go, without credit.</summary>
    protected virtual void clearUnits()
    {
    }

    private IEnumerator sequence()
    {
        bool marked = sequenceBegins();
        for (int i = 0; i < summonData.spawnCount; i++)
        {
            if (!casting || enemyGoneOrDead)
                yield break;
            spawnUnit(i, marked);
            yield return spawnInterval;
        }

        casting = false;
        sequenceEnded(marked);
    }

    private void OnDied(Targetable target, bool hunted)
    {
        casting = false;
        summonTimer.Clear();
        clearUnits();
        unsubscribeDied();
    }

    protected override void InvalidCast() => stop();

    public override void StopCast(bool forceStop) => stop();

    protected override void OnRemoved()
    {
        stop();
        unsubscribeDied();
    }

    private void stop()
    {
        lossStop.Dispose();
        casting = false;
        summonTimer.Clear();
        clearUnits();
    }

    private void unsubscribeDied()
    {
        if (!diedSubscribed)
            return;
        diedSubscribed = false;
        if (!controller.IsDestroyed)
            controller.died -= onDied;
    }
}
