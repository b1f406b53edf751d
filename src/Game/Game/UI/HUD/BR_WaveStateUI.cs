/*
 * Keeps the stage, the living enemy count and the wave timer current in the boss rush's top bar.
 * Start reads the stage and the enemy limit from the map data, then follows the level manager's
 * enemy-count event; wave events show and hide the timer. The limit is only displayed here, not
 * enforced.
 */
using System.Globalization;
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.UI;
using Vantorra.Game.Defense;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.UI.HUD;

/// <summary>The boss rush's wave side of the top bar: the stage, and the living enemies against the limit that loses the run.</summary>
public class BR_WaveStateUI : WaveStateUI
{
    public string stageFormatKey = "Game_UI_Title_Stage";
    public Label? unitCountLabel;
    public Label? totalUnitCountLabel;
    public string unitCountHeaderTooltipKey = "Game_UI_Name_UnitCount";
    public string unitCountTooltipKey = "Game_UI_Desc_UnitCount";
    public Vector2 tooltipPivot = new Vector2(1f, 1f);

    public int currentStage { get; private set; }
    public int currentUnitCount { get; private set; }
    public int totalUnitCount { get; private set; }

    private BR_LevelManager? bossRush;
    private Action? unitCountHandler, waveCompletedHandler;
    /// <summary>
    /// No real count is -1, so the first update writes its text even when there are 0 enemies.
    /// </summary>
    private int shownUnitCount = -1;

    protected override void Start()
    {
        base.Start();
        // On any other map the stage stays 0 and the enemy count is never hooked up.
        if (m_LevelManager?.mapDB is not BR_MapDB db)
            return;
        // Stages are counted from 1 on screen, as level selection names them.
        currentStage = db.stage + 1;
        // Has to come after the stage is set, since a stage of 0 writes nothing.
        UpdateActDisplay();
        currentUnitCount = 0;
        totalUnitCount = db.unitCount;
        if (totalUnitCountLabel != null)
            totalUnitCountLabel.Text = string.Format(CultureInfo.InvariantCulture, "/{0}", totalUnitCount);
        bossRush = m_LevelManager as BR_LevelManager;
        if (bossRush != null)
        {
            unitCountHandler = UpdateUnitCount;
            bossRush.changeNumOfEnemies += unitCountHandler;
        }

        // Fills the label at once instead of waiting for the first change of the count.
        UpdateUnitCount();
    }

    public override void Subscribe()
    {
        base.Subscribe();
        waveCompletedHandler = waveCompleted;
        // The level manager must already be set when this is called; a null one throws here.
        m_LevelManager!.waveCompleted += waveCompletedHandler;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_LevelManager != null)
            m_LevelManager.waveCompleted -= waveCompletedHandler;
        if (bossRush != null)
            bossRush.changeNumOfEnemies -= unitCountHandler;
    }

    public override void UpdateActDisplay()
    {
        // 0 means no stage was read: the map's first stage, 0, is stored as 1.
        if (actLabel == null || currentStage == 0)
            return;
        actLabel.Text = string.Format(CultureInfo.InvariantCulture, Localization.GetLocalizedString((int)Localization.TableCode.Game, stageFormatKey), currentStage);
    }

    /// <summary>Writes the living enemies; the text is rebuilt only when the count changes.</summary>
    public void UpdateUnitCount()
    {
        if (m_LevelManager == null)
            return;
        currentUnitCount = m_LevelManager.numOfEnemies;
        if (unitCountLabel != null && currentUnitCount != shownUnitCount)
        {
            shownUnitCount = currentUnitCount;
            unitCountLabel.Text = currentUnitCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The unit count's tooltip: what the count is and the limit that loses the fight.</summary>
    public void OnUnitCountButtonClicked()
    {
        if (unitCountLabel == null)
            return;
        Canvas? canvas = unitCountLabel.GameObject.GetComponentInParent<Canvas>();
        // The tooltip opens at the label's centre in screen coordinates, or at the origin when no
        // parent canvas is found.
        Vector2 at = canvas == null ? Vector2.Zero : canvas.RootCanvas.CanvasToScreen(unitCountLabel.RectTransform.CanvasBounds.Center);
        string header = Localization.GetLocalizedString((int)Localization.TableCode.Game, unitCountHeaderTooltipKey);
        string text = string.Format(CultureInfo.InvariantCulture, Localization.GetLocalizedString((int)Localization.TableCode.Game, unitCountTooltipKey), totalUnitCount);
        DialogSystem.ShowTooltip(at, header, text, tooltipPivot);
    }

    private void waveCompleted()
    {
        if (timerDisplay)
            HideTimer();
    }

    public override void WaveStateChanged(WaveManager.WaveState state)
    {
        // The timer goes once all enemies have spawned and comes back for Waiting or Hunting. The
        // "not shown yet" test covers both of those states, because the "or" belongs to the
        // pattern and binds before the "&&". Any other state leaves the timer as it is.
        if (state == WaveManager.WaveState.AllEnemiesSpawned)
            HideTimer();
        else if (state is WaveManager.WaveState.Waiting or WaveManager.WaveState.Hunting && !timerDisplay)
            ShowTimer();
    }
}
