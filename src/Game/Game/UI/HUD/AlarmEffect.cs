/*
 * Polls the wave manager every fixed step and switches a warning object on near the end of a
 * round. The onAlarm flag latches the warning, so FixedUpdate does nothing more until the
 * manager's roundEnd event calls HideAlarm, which clears the flag and re-arms the check.
 */
using Vantorra.Engine.Scenes;
using Vantorra.Game.Defense;
using Vantorra.Game.Managers;

namespace Vantorra.Game.UI.HUD;

/// <summary>Warns, fewer than 6 seconds before a round ends, that the shop row is about to be redrawn.</summary>
public class AlarmEffect : Component
{
    public GameObject? alarmRect;
    protected WaveManager? m_WaveManager;
    public bool onAlarm { get; protected set; }

    protected override void Start()
    {
        if (LevelManager.instanceExists)
        {
            m_WaveManager = LevelManager.instance!.m_WaveManager;
            m_WaveManager.roundEnd += HideAlarm;
        }

        HideAlarm();
    }

    protected override void OnDestroy()
    {
        if (m_WaveManager != null)
            m_WaveManager.roundEnd -= HideAlarm;
    }

    protected override void FixedUpdate()
    {
        if (m_WaveManager == null || onAlarm)
            return;
        // The final round gives no warning: with totalWaves at 10, round 9 can raise it and round
        // 10 can't. A countdown of exactly 6 is still too early.
        if (m_WaveManager.waveState == WaveManager.WaveState.Spawning && m_WaveManager.currentRound < m_WaveManager.totalWaves
            && m_WaveManager.currentCountdown < 6)
        {
            onAlarm = true;
            alarmRect?.SetActive(true);
        }
    }

    public void HideAlarm()
    {
        onAlarm = false;
        alarmRect?.SetActive(false);
    }
}
