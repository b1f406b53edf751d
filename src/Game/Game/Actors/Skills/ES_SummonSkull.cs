using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Nodes;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Summon Skull: every period a series of skulls rises where the series began; they vanish when the caster dies or the run is lost.</summary>
public sealed class ES_SummonSkullData : TimedSummonData
{
    protected override string unitWord => "the skull";

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_SummonSkullAgent(this, obj);
}

/// <summary>
/// The summon-skull agent (see <see cref="TimedSummonAgent"/>): the caster's death, the run's loss, a stop or the
/// removal end the series and take every skull off the path without credit. A caster with no node behind it sends
/// its skulls from the node it walks to.
/// </summary>
public sealed class ES_SummonSkullAgent : TimedSummonAgent
{
    private readonly ES_SummonSkullData summonSkullData;
    private readonly SpawnedUnits spawnedSkulls = new SpawnedUnits();

    public ES_SummonSkullAgent(ES_SummonSkullData data, GameObject obj)
        : base(data, obj)
    {
        summonSkullData = data;
    }

    public bool isForward { get; private set; }

    /// <summary>Skulls standing.</summary>
    public int skulls => spawnedSkulls.Count;

    public EnemyController SkullAt(int i) => spawnedSkulls[i];

    protected override void castBegins() => isForward = GameMaster.levelMode == LevelMode.Survival || PathNodes.IsForward(controller);

    protected override void spawnUnit(int i, bool marked) => SpawnSkull();

    protected override void restartCounts() => isForward = false;

    protected override void clearUnits() => spawnedSkulls.ClearUnits();

    private void SpawnSkull()
    {
        if (enemyGoneOrDead)
            return;
        // A single kind costs no draw, so the gameplay stream runs as it always has for the one-kind skull.
        var kinds = summonSkullData.spawnInstructions;
        var kind = kinds.Length == 1 ? kinds[0] : kinds[GameRandom.Shared.Range(0, kinds.Length)];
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

        spawnedSkulls.Spawn(waveManager, kind, summonPosition, node, isFlip);
    }
}
