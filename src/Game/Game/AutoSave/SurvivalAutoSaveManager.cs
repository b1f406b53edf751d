using Vantorra.Game.Managers;
using Vantorra.Game.Survival;

namespace Vantorra.Game.AutoSave;

/// <summary>
/// The survival run's auto-save: the run is written each time the camp opens after a day, with the camp's action
/// points; a continued run opens in the camp.
/// </summary>
public class SurvivalAutoSaveManager : AutoSaveManager
{
    protected override LevelFlowState savePoint => LevelFlowState.Maintenance;

    public override void LevelSave()
    {
        if (levelInfo != null && m_LevelManager is SM_LevelManager survival)
            levelInfo.actionPoints = survival.actionPoints.value;
        base.LevelSave();
    }
}
