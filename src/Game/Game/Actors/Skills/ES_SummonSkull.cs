using System.Collections;
using System.Numerics;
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

/// <summary>Summon Skull: every period a series of skulls rises where the series began; they vanish when the caster dies or the run is lost.</summary>
public sealed class ES_SummonSkullData : EnemySkillData
{
    public required EnemySpawnConfiguration spawnInstruction { get; init; }

    public int spawnCount { get; init; } = 5;

    public float coolTime { get; init; } = 15f;

    public float spawnIntervalTime { get; init; } = 0.1f;

    public required Template timedBehaviorTemplate { get; init; }

    public Template? summonFX01Template { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_SummonSkullAgent(this, obj);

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
        SkillContent.RequireEnemyKind(validation, this, spawnInstruction, "$.spawnInstruction.enemyId", "the skull");
        if (spawnCount <= 0)
            validation.Error(this, $"spawnCount is {spawnCount}; a series has at least 1 skull", SkillContent.PathOf(this, "$.spawnCount"));
        if (coolTime <= 0f)
            validation.Error(this, $"coolTime is {coolTime}; the series repeats after a number of seconds above 0", SkillContent.PathOf(this, "$.coolTime"));
    }
}

/// <summary>
/// The summon-skull agent: Idle, Casting (a series as a routine on the caster) and back; the caster's death, the
/// run's loss, a stop or the removal end the series and take every skull off the path without credit. A caster with
/// no node behind it sends its skulls from the node it walks to.
/// </summary>
public sealed class ES_SummonSkullAgent : EnemySkillAgent
{
    private readonly ES_SummonSkullData summonSkullData;
    private readonly SkillTimer summonTimer;
    private readonly SpawnedUnits spawnedSkulls = new SpawnedUnits();
    private readonly LossStop lossStop;
    private readonly Action<Targetable, bool> onDied;
    private readonly WaveManager? waveManager;
    private bool diedSubscribed;
    private Routine? series;
    private Vector2 summonPoint;

    public ES_SummonSkullAgent(ES_SummonSkullData data, GameObject obj)
        : base(data, obj)
    {
        summonSkullData = data;
        lossStop = new LossStop(Removed);
        onDied = OnDied;
        controller.died += onDied;
        diedSubscribed = true;
        summonTimer = CreateTimer(data.timedBehaviorTemplate);
        waveManager = LevelManager.instanceExists ? LevelManager.instance!.m_WaveManager : null;
        if (!enemyGoneOrDead)
            summonTimer.Start(data.coolTime, OnEffect, repeat: true, controller.Transform);
    }

    public bool casting { get; private set; }

    public bool isForward { get; private set; }

    /// <summary>Skulls standing.</summary>
    public int skulls => spawnedSkulls.Count;

    public EnemyController SkullAt(int i) => spawnedSkulls[i];

    protected override void OnEffect()
    {
        if (enemyGoneOrDead || casting)
            return;
        CountCast();
        casting = true;
        summonPoint = controller.targetableTransform.Position2D;
        EffectPlayback.Play(summonSkullData.summonFX01Template, summonPoint);
        isForward = GameMaster.levelMode == LevelMode.Survival || PathNodes.IsForward(controller);
        series = controller.StartRoutine(spawnSeries());
    }

    private IEnumerator spawnSeries()
    {
        for (int i = 0; i < summonSkullData.spawnCount; i++)
        {
            if (!casting || enemyGoneOrDead)
                yield break;
            SpawnSkull();
            yield return new WaitForSeconds(summonSkullData.spawnIntervalTime);
        }

        casting = false;
        series = null;
    }

    private void SpawnSkull()
    {
        if (enemyGoneOrDead)
            return;
        Node? current = PathNodes.Current(controller);
        int coin = GameRandom.Shared.Range(0, 2);
        Node? node;
        bool isFlip;
        if (isForward)
        {
            node = coin == 1 ? PathNodes.PreviousOrSame(current) : current;
            isFlip = coin == 1;
        }
        else
        {
            node = coin == 0 ? current?.GetNextNode() ?? current : current;
            isFlip = coin == 1;
        }

        spawnedSkulls.Spawn(waveManager, summonSkullData.spawnInstruction, summonPoint, node, isFlip);
    }

    private void endSeries()
    {
        casting = false;
        var s = series;
        series = null;
        if (s != null && !controller.IsDestroyed)
            controller.StopRoutine(s);
    }

    private void OnDied(Targetable target, bool hunted)
    {
        endSeries();
        summonTimer.Clear();
        spawnedSkulls.ClearUnits();
        unsubscribeDied();
    }

    protected override void InvalidCast() => StopCast(false);

    public override void StopCast(bool forceStop)
    {
        lossStop.Dispose();
        endSeries();
        summonTimer.Clear();
        spawnedSkulls.ClearUnits();
    }

    protected override void OnRemoved()
    {
        StopCast(false);
        unsubscribeDied();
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
