using System.Collections;
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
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

/// <summary>Summon dead: every period the enemy raises a few undead around itself, ahead or behind it; they vanish when it dies.</summary>
public sealed class ES_SummonDeadData : EnemySkillData
{
    /// <summary>The undead kinds, one drawn at random for each undead.</summary>
    public EnemySpawnConfiguration[] spawnInstructions { get; init; } = Array.Empty<EnemySpawnConfiguration>();

    /// <summary>Undead per cast.</summary>
    public int spawnCount { get; init; }

    /// <summary>Seconds between casts; the first comes one period after the spawn.</summary>
    public float coolTime { get; init; }

    /// <summary>Seconds between two undead of one cast.</summary>
    public float spawnIntervalTime { get; init; } = 0.1f;

    /// <summary>The pooled timer driver (carries a <see cref="TimedBehavior"/>).</summary>
    public required Template timedBehaviorTemplate { get; init; }

    /// <summary>Played at the enemy's aim point as a cast begins; the undead rise where it plays. Releases itself.</summary>
    public Template? summonFX01Template { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_SummonDeadAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<TimedBehavior>(validation, this, timedBehaviorTemplate, "$.timedBehaviorTemplate", "a timer driver");
        SkillContent.Require<FXBase>(validation, this, summonFX01Template, "$.summonFX01Template", "an effect", required: false);
        if (spawnInstructions.Length == 0)
            validation.Error(this, "spawnInstructions is empty; list the undead kinds", SkillContent.PathOf(this, "$.spawnInstructions"));
        for (int i = 0; i < spawnInstructions.Length; i++)
            SkillContent.RequireEnemyKind(validation, this, spawnInstructions[i], $"$.spawnInstructions[{i}].enemyId", "an undead");
        if (spawnCount <= 0)
            validation.Error(this, $"spawnCount is {spawnCount}; a cast raises 1 undead or more", SkillContent.PathOf(this, "$.spawnCount"));
        if (coolTime <= 0f)
            validation.Error(this, $"coolTime is {coolTime}; the casts repeat after a number of seconds above 0", SkillContent.PathOf(this, "$.coolTime"));
        if (spawnIntervalTime < 0f)
            validation.Error(this, $"spawnIntervalTime is {spawnIntervalTime}; it is 0 or more seconds", SkillContent.PathOf(this, "$.spawnIntervalTime"));
    }
}

/// <summary>
/// The summon-dead agent: a repeating timer on a driver under the enemy's body and one running sequence at a time.
/// The undead never outlive their summoner: its death, its removal and a lost level take them off without credit.
/// </summary>
public sealed class ES_SummonDeadAgent : EnemySkillAgent
{
    private readonly ES_SummonDeadData summonDeadData;
    private readonly SkillTimer summonTimer;
    private readonly SpawnedUnits spawnedUndeads;
    private readonly LossStop lossStop;
    private readonly Action<Targetable, bool> onDied;
    private readonly WaveManager? waveManager;
    private bool diedSubscribed;

    // PERF: one wait per agent, yielded between the units of every cast.
    private readonly WaitForSeconds spawnInterval;
    private Vector2 summonPosition;

    public ES_SummonDeadAgent(ES_SummonDeadData data, GameObject obj)
        : base(data, obj)
    {
        summonDeadData = data;
        spawnedUndeads = new SpawnedUnits();
        summonTimer = CreateTimer(data.timedBehaviorTemplate);
        lossStop = new LossStop(Removed);
        onDied = OnDied;
        controller.died += onDied;
        diedSubscribed = true;
        waveManager = LevelManager.instanceExists ? LevelManager.instance!.m_WaveManager : null;
        spawnInterval = new WaitForSeconds(data.spawnIntervalTime);
        if (!enemyGoneOrDead)
            summonTimer.Start(data.coolTime, OnEffect, repeat: true, controller.Transform);
    }

    /// <summary>A sequence runs.</summary>
    public bool casting { get; private set; }

    /// <summary>The direction the undead of the running cast take (survival walkers always go forward).</summary>
    public bool isForward { get; private set; }

    public Node? targetNode { get; private set; }

    /// <summary>The undead still standing, oldest first.</summary>
    public int undeadCount => spawnedUndeads.Count;

    public EnemyController undead(int i) => spawnedUndeads[i];

    protected override void OnEffect()
    {
        if (enemyGoneOrDead || casting)
            return;
        CountCast();
        PlayCastSound();
        casting = true;
        summonPosition = controller.targetableTransform.Position2D;
        EffectPlayback.Play(summonDeadData.summonFX01Template, summonPosition);
        targetNode = PathNodes.Current(controller);
        isForward = GameMaster.levelMode == LevelMode.Survival || PathNodes.IsForward(controller);
        controller.StartRoutine(sequence());
    }

    private IEnumerator sequence()
    {
        for (int i = 0; i < summonDeadData.spawnCount; i++)
        {
            if (!casting)
                yield break;
            SpawnDead();
            yield return spawnInterval;
        }

        casting = false;
    }

    private void SpawnDead()
    {
        if (enemyGoneOrDead)
            return;
        var configs = summonDeadData.spawnInstructions;
        var config = configs[GameRandom.Shared.Range(0, configs.Length)];
        targetNode = PathNodes.Current(controller);
        int a = GameRandom.Shared.Range(0, 2);
        Node? node;
        bool flip;
        if (isForward)
        {
            node = a == 1 ? PathNodes.PreviousOrSame(targetNode) : targetNode;
            flip = a == 1;
        }
        else
        {
            node = a == 0 ? (targetNode?.nextNode is { IsDestroyed: false } next ? next : targetNode) : targetNode;
            flip = a == 1;
        }

        spawnedUndeads.Spawn(waveManager, config, summonPosition, node, flip);
    }

    private void OnDied(Targetable target, bool hunted)
    {
        casting = false;
        summonTimer.Clear();
        spawnedUndeads.ClearUnits();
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
        spawnedUndeads.ClearUnits();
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
