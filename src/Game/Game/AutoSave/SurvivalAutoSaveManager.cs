using Vantorra.Engine.Diagnostics;
using Vantorra.Core.Utility;
using Vantorra.Game.Managers;
using Vantorra.Game.Survival;

namespace Vantorra.Game.AutoSave;

/// <summary>
/// The survival run's auto-save: the run is written each time the camp opens after a day, with the camp's action
/// points and both gauges; a continued run opens in the camp with its gauges (and their buffs) back.
/// </summary>
public class SurvivalAutoSaveManager : AutoSaveManager
{
    protected override LevelFlowState savePoint => LevelFlowState.Maintenance;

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
