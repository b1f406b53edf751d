using Vantorra.Engine.Diagnostics;
using Vantorra.Core.Utility;
using Vantorra.Game.Managers;
using Vantorra.Game.Survival;
using Vantorra.Game.Survival.Camp;

namespace Vantorra.Game.AutoSave;

/// <summary>
/// The survival run's auto-save: the run is written each time the camp opens after a day, with the camp's action
/// points and both gauges; a continued run opens in the camp with its gauges (and their buffs) back.
/// </summary>
public class SurvivalAutoSaveManager : AutoSaveManager
{
    protected override LevelFlowState savePoint => LevelFlowState.Maintenance;

    /// <summary>The camp whose rows are saved (set by the scene).</summary>
    public Maintenance? maintenance;

    /// <summary>The camp's rows as last saved, or as the continued run's store held them.</summary>
    public List<AS_ReserachInfo>? researchInfo { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (enabledAutoSave && GameMaster.continueGamePlay)
            researchInfo = GameManager.instance?.GetAutoSaveResearchInfo();
    }

    protected override void ModeSave() => SaveResearchInfo();

    /// <summary>One record per camp row of every page: its level and the action it has running.</summary>
    public void SaveResearchInfo()
    {
        if (maintenance == null)
            return;
        researchInfo = maintenance.page.GetResearchInfos();
        GameManager.instance?.ResearchAutoSave(researchInfo);
    }

    public override void LevelSave()
    {
        if (levelInfo != null)
        {
            if (m_LevelManager is SM_LevelManager survival)
                levelInfo.actionPoints = survival.actionPoints.value;
            levelInfo.frenzyStack = Frenzy.frenzyStack;
            levelInfo.hungryStack = Hunger.hungerStack;
            levelInfo.frenzyKillCount = Frenzy.currentKillCount;
            levelInfo.hungerCastCount = Hunger.currentCastCount;
            levelInfo.levelEffect_BombardTimer = -1f;
            if (m_LevelManager?.GetComponent<SM_ChainManager>() is { } chain)
                chain.SaveLevelEffects(levelInfo);
        }

        base.LevelSave();
    }

    /// <exception cref="InvalidOperationException">The saved run is not a survival run.</exception>
    public override void LoadSavedGame()
    {
        var record = GameManager.instance?.GetAutoSaveLevelInfo();
        if (record != null && record.levelMode != LevelMode.Survival)
            throw new InvalidOperationException("Load Saved Game (SurvivalMode");
        Log.Info("(Debug) Survival Auto Save Manager :: LoadSavedGame");
        base.LoadSavedGame();
        // The gauges start at 0 and 100: the saved values come back as increments, and with them the buffs of the
        // level they reach on the restored towers.
        Frenzy.RaiseIncrease(levelInfo!.frenzyStack);
        Hunger.RaiseIncrease(levelInfo.hungryStack - Hunger.MAX);
        Hunger.RaiseAdoptFieldTowers();
        // The part of a point already earned is kept too: a continued run earns its next point where it would have.
        Frenzy.RestoreKillCount(levelInfo.frenzyKillCount);
        Hunger.RestoreCastCount(levelInfo.hungerCastCount);
    }
}
