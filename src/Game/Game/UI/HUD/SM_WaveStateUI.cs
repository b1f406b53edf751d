using System.Globalization;
using Vantorra.Game.Managers;

namespace Vantorra.Game.UI.HUD;

/// <summary>The survival mode's wave side of the top bar: the day being played or prepared instead of the act's name.</summary>
public class SM_WaveStateUI : WaveStateUI
{
    public string floorFormatKey = "Game_Name_Act_Day";
    public int displayDay { get; private set; }

    private Action<LevelFlowState>? unloadHandler;

    protected override void Start()
    {
        base.Start();
        if (m_LevelManager == null)
            return;
        displayDay = m_LevelManager.currentAllProgress + 1;
        UpdateActDisplay();
    }

    public override void Subscribe()
    {
        base.Subscribe();
        unloadHandler = UnloadMode;
        m_LevelManager!.unloadMode += unloadHandler;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_LevelManager != null)
            m_LevelManager.unloadMode -= unloadHandler;
    }

    /// <summary>The camp is left: the day it prepared is the one now shown.</summary>
    public void UnloadMode(LevelFlowState state)
    {
        if (state != LevelFlowState.Maintenance || m_LevelManager == null)
            return;
        displayDay = m_LevelManager.currentAllProgress + 1;
        UpdateActDisplay();
    }

    public override void UpdateActDisplay()
    {
        if (actLabel == null || displayDay == 0)
            return;
        string format = Localization.GetLocalizedString((int)Localization.TableCode.Game, floorFormatKey);
        actLabel.Text = string.Format(CultureInfo.InvariantCulture, format, displayDay);
    }
}
