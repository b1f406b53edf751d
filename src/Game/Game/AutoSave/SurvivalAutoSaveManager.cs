using Vantorra.Game.Managers;
using Vantorra.Game.Survival;
using Vantorra.Game.Survival.Camp;

namespace Vantorra.Game.AutoSave;

/// <summary>
/// The survival run's auto-save: the run is written each time the camp opens after a day, with the camp's action
/// points; a continued run opens in the camp.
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
        if (levelInfo != null && m_LevelManager is SM_LevelManager survival)
            levelInfo.actionPoints = survival.actionPoints.value;
        base.LevelSave();
    }
}
