/*
 * Puts the current floor of a tower run into the act label and adapts the wave timer to that mode.
 * The floor is the map's starting floor plus the level manager's progress, worked out once at
 * start and again when the map board loads. The handlers added in Subscribe are removed in
 * OnDestroy, and both need the level manager that the base class holds.
 */
using System.Globalization;
using Vantorra.Core.Utility;
using Vantorra.Game.Defense;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;

namespace Vantorra.Game.UI.HUD;

/// <summary>The tower mode's wave side of the top bar: the floor the run stands on instead of the act's name.</summary>
public class TOS_WaveStateUI : WaveStateUI
{
    public string floorFormatKey = "Game_Name_Act_Floor";
    public int currentFloor { get; private set; }
    public int startingFloor { get; private set; }

    private Action<LevelFlowState>? loadModeHandler;
    private Action? waveCompletedHandler;

    protected override void Start()
    {
        base.Start();
        if (m_LevelManager?.mapDB is TOS_MapDB tower)
        {
            startingFloor = tower.startingFloor;
            // A tower starting at floor 11 with a progress of 3 shows floor 14.
            currentFloor = startingFloor + m_LevelManager.currentAllProgress;
            UpdateActDisplay();
        }
    }

    public override void Subscribe()
    {
        base.Subscribe();
        loadModeHandler = loadMode;
        waveCompletedHandler = waveCompleted;
        m_LevelManager!.loadMode += loadModeHandler;
        m_LevelManager.waveCompleted += waveCompletedHandler;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_LevelManager == null)
            return;
        m_LevelManager.loadMode -= loadModeHandler;
        m_LevelManager.waveCompleted -= waveCompletedHandler;
    }

    private void loadMode(LevelFlowState state)
    {
        if (state != LevelFlowState.MapBoard || m_LevelManager == null)
            return;
        currentFloor = startingFloor + m_LevelManager.currentAllProgress;
        UpdateActDisplay();
    }

    private void waveCompleted()
    {
        if (timerDisplay)
            HideTimer();
    }

    public override void UpdateActDisplay()
    {
        // A starting floor of 0 means no tower map was found in Start, so the label keeps its
        // text.
        if (actLabel == null || startingFloor == 0)
            return;
        string format = Localization.GetLocalizedString((int)Localization.TableCode.Game, floorFormatKey);
        actLabel.Text = string.Format(CultureInfo.InvariantCulture, format, currentFloor);
    }

    public override void WaveStateChanged(WaveManager.WaveState state)
    {
        // Spawning the last enemy hides the timer. Waiting and Hunting show it only if it is not
        // already up; the check on timerDisplay covers both states.
        if (state == WaveManager.WaveState.AllEnemiesSpawned)
            HideTimer();
        else if (state is WaveManager.WaveState.Waiting or WaveManager.WaveState.Hunting && !timerDisplay)
            ShowTimer();
    }
}
