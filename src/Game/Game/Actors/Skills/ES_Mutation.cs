using System.Collections;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Defense;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Nodes;
using Vantorra.Game.Projectiles;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>
/// Mutation: every period the boss spawns a brood around itself. Every few casts the brood opens with an elite, and
/// each such cast makes the later broods stronger, one buff of the list further.
/// </summary>
public sealed class ES_MutationData : EnemySkillData
{
    /// <summary>The brood kinds, one drawn at random for each unit.</summary>
    public EnemySpawnConfiguration[] spawnInstructions { get; init; } = Array.Empty<EnemySpawnConfiguration>();

    /// <summary>The elite that opens every <see cref="perEliteSpawnCount"/>-th cast.</summary>
    public required EnemySpawnConfiguration eliteSpawnInstruction { get; init; }

    /// <summary>Units per cast.</summary>
    public int spawnCount { get; init; }

    /// <summary>Every this many casts, the cast opens with the elite.</summary>
    public int perEliteSpawnCount { get; init; } = 5;

    /// <summary>Seconds between casts; the first comes one period after the spawn.</summary>
    public float coolTime { get; init; }

    /// <summary>Seconds between two units of one cast.</summary>
    public float spawnIntervalTime { get; init; } = 0.1f;

    /// <summary>The buffs of later broods: after the n-th elite cast every unit gets entry n (counted from 1), up to the last.</summary>
    public ScriptableBuff[] buffList { get; init; } = Array.Empty<ScriptableBuff>();

    /// <summary>The pooled timer driver (carries a <see cref="TimedBehavior"/>).</summary>
    public required Template timedBehaviorTemplate { get; init; }

    /// <summary>Played at the boss's aim point as a cast begins; releases itself.</summary>
    public Template? summonFX01Template { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_MutationAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<TimedBehavior>(validation, this, timedBehaviorTemplate, "$.timedBehaviorTemplate", "a timer driver");
        SkillContent.Require<FXBase>(validation, this, summonFX01Template, "$.summonFX01Template", "an effect", required: false);
        if (spawnInstructions.Length == 0)
            validation.Error(this, "spawnInstructions is empty; list the brood kinds", SkillContent.PathOf(this, "$.spawnInstructions"));
        for (int i = 0; i < spawnInstructions.Length; i++)
            SkillContent.RequireEnemyKind(validation, this, spawnInstructions[i], $"$.spawnInstructions[{i}].enemyId", "a brood unit");
        SkillContent.RequireEnemyKind(validation, this, eliteSpawnInstruction, "$.eliteSpawnInstruction.enemyId", "the elite");
        if (spawnCount <= 0)
            validation.Error(this, $"spawnCount is {spawnCount}; a cast spawns 1 unit or more", SkillContent.PathOf(this, "$.spawnCount"));
        if (perEliteSpawnCount <= 0)
            validation.Error(this, $"perEliteSpawnCount is {perEliteSpawnCount}; the elite comes every 1 cast or more", SkillContent.PathOf(this, "$.perEliteSpawnCount"));
        if (coolTime <= 0f)
            validation.Error(this, $"coolTime is {coolTime}; the casts repeat after a number of seconds above 0", SkillContent.PathOf(this, "$.coolTime"));
        if (spawnIntervalTime < 0f)
            validation.Error(this, $"spawnIntervalTime is {spawnIntervalTime}; it is 0 or more seconds", SkillContent.PathOf(this, "$.spawnIntervalTime"));
    }
}

/// <summary>
/// The mutation agent: a repeating timer on a driver under the boss's body and one running sequence at a time. The
/// boss's death, its removal and a lost level end the sequence at its next step. The brood walks the path on its own.
/// </summary>
public sealed class ES_MutationAgent : EnemySkillAgent
{
    private readonly ES_MutationData mutationData;
    private readonly SkillTimer summonTimer;
    private readonly LossStop lossStop;
    private readonly Action<Targetable, bool> onDied;
    private readonly WaveManager? waveManager;
    private bool diedSubscribed;

    // PERF: one wait per agent, yielded between the units of every cast.
    private readonly WaitForSeconds spawnInterval;

    public ES_MutationAgent(ES_MutationData data, GameObject obj)
        : base(data, obj)
    {
        mutationData = data;
        maxBuffCount = data.buffList.Length;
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

    public bool casting { get; private set; }

    public int castCount { get; private set; }

    /// <summary>Elite casts so far (the buff entry later broods get, counted from 1).</summary>
    public int buffCount { get; private set; }

    public int maxBuffCount { get; }

    public Node? targetNode { get; private set; }

    /// <summary>Units of the last cast (the elite first when it opened with one).</summary>
    public readonly List<EnemyController> lastBrood = new List<EnemyController>();

    protected override void OnEffect()
    {
        if (enemyGoneOrDead || casting)
            return;
        CountCast();
        PlayCastSound();
        casting = true;
        EffectPlayback.Play(mutationData.summonFX01Template, controller.targetableTransform.Position2D);
        targetNode = PathNodes.Current(controller);
        lastBrood.Clear();
        controller.StartRoutine(sequence());
    }

    private IEnumerator sequence()
    {
        castCount++;
        bool elite = castCount == mutationData.perEliteSpawnCount;
        buffCount = Math.Min(buffCount, maxBuffCount);
        for (int i = 0; i < mutationData.spawnCount; i++)
        {
            if (!casting || enemyGoneOrDead)
                yield break;
            SpawnMonster(elite && i == 0);
            yield return spawnInterval;
        }

        casting = false;
        if (elite)
        {
            castCount = 0;
            buffCount++;
        }
    }

    private void SpawnMonster(bool spawnElite)
    {
        if (enemyGoneOrDead || waveManager == null || waveManager.IsDestroyed)
            return;
        var configs = mutationData.spawnInstructions;
        EnemySpawnConfiguration? config = spawnElite
            ? mutationData.eliteSpawnInstruction
            : configs.Length > 0 ? configs[GameRandom.Shared.Range(0, configs.Length)] : null;
        if (config == null)
            return;
        var unit = waveManager.Spawn(config, controller.targetableTransform.Position2D, PathNodes.Current(controller), false);
        if (unit == null)
            return;
        lastBrood.Add(unit);
        int b = Math.Min(buffCount, maxBuffCount);
        if (b > 0 && !unit.isDead)
            unit.buffableEntity.AddBuff(mutationData.buffList[b - 1].InitializeBuff(unit.GameObject, null));
    }

    private void OnDied(Targetable target, bool hunted)
    {
        casting = false;
        summonTimer.Clear();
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
