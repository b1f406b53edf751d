using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Defense;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;

namespace Vantorra.Game.Survival;

/// <summary>
/// The survival mode's level: one endless battle counted in days, each day a defend, the camp between two defends.
/// <see cref="LevelManager.currentAllProgress"/> counts the finished days; the day being played or prepared is the
/// one after. The run only ends by defeat.
/// </summary>
public class SM_LevelManager : LevelManager
{
    /// <summary>The camp's currency, earned by finished days.</summary>
    public Currency actionPoints { get; private set; } = new(0);

    /// <summary>Raised when a day's defend is uncovered; the chain manager starts the waves from it.</summary>
    public event Action? preStartDefend;

    /// <summary>The day being played or prepared.</summary>
    public int dayNumber => currentAllProgress + 1;

    protected override LevelFlowState continuedFlowState => LevelFlowState.Maintenance;

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(instance, this))
            return;
        if (!GameMaster.continueGamePlay)
            actionPoints = new Currency(0);
    }

    public override void OverwriteLevel()
    {
        base.OverwriteLevel();
        AS_LevelInfo? record = savedLevelInfo ?? (GameManager.instanceExists ? GameManager.instance!.GetAutoSaveLevelInfo() : null);
        if (record != null)
            actionPoints = new Currency(record.actionPoints);
    }

    /// <summary>The camp's exit: the day decides the wave whatever kind is passed. Ignored outside the camp.</summary>
    public override void SelectNode(Map.MapNodeType nodeType)
    {
        if (flowState != LevelFlowState.Maintenance || !hasMapData)
            return;

        TryStartFight(nodeType);
        FinishNodeChoice(nodeType);
    }

    /// <summary>Every day ends the same way: there is no win in this mode.</summary>
    public override void EndDefend() => WaveCompleted();

    /// <summary>The wave reward was confirmed: one more finished day, then the camp.</summary>
    public override void ExitMode()
    {
        if (!hasMapData)
            return;
        GameMaster.clearNodeCount++;
        currentAllProgress++;
        CalculateEnemyHealthRatio();
        setStateAndRaise(LevelFlowState.Maintenance);
        FadeMode();
    }

    /// <summary>Outside a defend as every mode; a defend waits for the chain manager (see <see cref="LazyStartDefend"/>).</summary>
    public override void StartMode()
    {
        if (flowState == LevelFlowState.Defend)
            preStartDefend?.Invoke();
        else
            base.StartMode();
    }

    /// <summary>Starts the day's waves (the chain manager calls it once its banner, if any, is over).</summary>
    public void LazyStartDefend() => base.StartMode();

    public override void CalculateEnemyHealthRatio()
    {
        if (mapDB == null)
            return;
        float h = EWData.GetSurvivalModeMonsterHealthRatio(mapDB.difficultyConstant, mapDB.actConstant, currentAllProgress);
        GameMaster.enemyHealthRatio = HealthRatioOfDay(h, dayNumber);
    }

    /// <summary>The enemies' health ratio on a day, from the formula's value h for the finished days.</summary>
    public static float HealthRatioOfDay(float h, int day)
    {
        if (day > 100)
            return h + 400f;
        if (day > 70)
            return h + 140f;
        if (day == 70)
            return h + 50f;
        if (day > 50)
            return (h + 50f) * 0.9f;
        if (day > 30)
            return (h + 30f) * 0.9f;
        if (day >= 20)
            return h * 0.9f;
        return h * 0.85f;
    }
}
