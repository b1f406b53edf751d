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
public sealed class ES_MutationData : TimedSummonData
{
    /// <summary>The elite that opens every <see cref="perEliteSpawnCount"/>-th cast.</summary>
    public required EnemySpawnConfiguration eliteSpawnInstruction { get; init; }

    /// <summary>Every this many casts, the cast opens with the elite.</summary>
    public int perEliteSpawnCount { get; init; } = 5;

    /// <summary>The buffs of later broods: after the n-th elite cast every unit gets entry n (counted from 1), up to the last.</summary>
    public ScriptableBuff[] buffList { get; init; } = Array.Empty<ScriptableBuff>();

    protected override string unitWord => "a brood unit";

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_MutationAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.RequireEnemyKind(validation, this, eliteSpawnInstruction, "$.eliteSpawnInstruction.enemyId", "the elite");
        if (perEliteSpawnCount <= 0)
            validation.Error(this, $"perEliteSpawnCount is {perEliteSpawnCount}; the elite comes every 1 cast or more", SkillContent.PathOf(this, "$.perEliteSpawnCount"));
    }
}

/// <summary>The mutation agent (see <see cref="TimedSummonAgent"/>); the brood walks the path on its own and outlives the boss.</summary>
public sealed class ES_MutationAgent : TimedSummonAgent
{
    private readonly ES_MutationData mutationData;

    public ES_MutationAgent(ES_MutationData data, GameObject obj)
        : base(data, obj)
    {
        mutationData = data;
        maxBuffCount = data.buffList.Length;
    }

    public int castCount { get; private set; }

    /// <summary>Elite casts so far (the buff entry later broods get, counted from 1).</summary>
    public int buffCount { get; private set; }

    public int maxBuffCount { get; }

    /// <summary>Units of the last cast (the elite first when it opened with one).</summary>
    public readonly List<EnemyController> lastBrood = new List<EnemyController>();

    protected override void castBegins() => lastBrood.Clear();

    protected override void restartCounts()
    {
        castCount = 0;
        buffCount = 0;
        lastBrood.Clear();
    }

    // The cast that opens with the elite.
    protected override bool sequenceBegins()
    {
        castCount++;
        buffCount = Math.Min(buffCount, maxBuffCount);
        return castCount == mutationData.perEliteSpawnCount;
    }

    protected override void spawnUnit(int i, bool elite) => SpawnMonster(elite && i == 0);

    protected override void sequenceEnded(bool elite)
    {
        if (!elite)
            return;
        castCount = 0;
        buffCount++;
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
}
