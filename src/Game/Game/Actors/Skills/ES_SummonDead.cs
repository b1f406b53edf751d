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
public sealed class ES_SummonDeadData : TimedSummonData
{
    protected override string unitWord => "an undead";

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_SummonDeadAgent(this, obj);
}

/// <summary>
/// The summon-dead agent (see <see cref="TimedSummonAgent"/>): the undead rise where the cast's effect played and
/// never outlive their summoner: its death, its removal and a lost level take them off without credit.
/// </summary>
public sealed class ES_SummonDeadAgent : TimedSummonAgent
{
    private readonly ES_SummonDeadData summonDeadData;
    private readonly SpawnedUnits spawnedUndeads;

    public ES_SummonDeadAgent(ES_SummonDeadData data, GameObject obj)
        : base(data, obj)
    {
        summonDeadData = data;
        spawnedUndeads = new SpawnedUnits();
    }

    /// <summary>The direction the undead of the running cast take (survival walkers always go forward).</summary>
    public bool isForward { get; private set; }

    /// <summary>The undead still standing, oldest first.</summary>
    public int undeadCount => spawnedUndeads.Count;

    public EnemyController undead(int i) => spawnedUndeads[i];

    protected override void castBegins() => isForward = GameMaster.levelMode == LevelMode.Survival || PathNodes.IsForward(controller);

    protected override void spawnUnit(int i, bool marked) => SpawnDead();

    protected override void restartCounts() => isForward = false;

    protected override void clearUnits() => spawnedUndeads.ClearUnits();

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
}
