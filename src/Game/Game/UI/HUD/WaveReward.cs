using System.Globalization;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Managers;

namespace Vantorra.Game.UI.HUD;

/// <summary>
/// The window after every defended wave that does not end the run: it pays the wave's experience to the run's player
/// level, shows the gain and waits for the confirmation, which hands control back with
/// <see cref="LevelManager.ExitMode"/>.
/// </summary>
/// <remarks>
/// The level's bonus experience is already part of the increment, so the experience is added without the bonus flag;
/// adding it with the flag would count the bonus a second time whenever the gain crosses a level.
/// </remarks>
public class WaveReward : Component
{
    public string xpFormat = "{0} / {1}";
    public string earnXP_Format = "XP +{0}";

    public int xpIncrement { get; private set; }
    public bool isShown { get; private set; }
    public bool confirmInteractable { get; private set; }

    /// <summary>The experience label after the gain ("MAX" at the maximum level).</summary>
    public string xpText { get; private set; } = "";

    public string earnedText { get; private set; } = "";

    /// <summary>The bar's fill after the gain, 0 to 1.</summary>
    public float fill { get; private set; }

    public event Action? shown;

    private LevelManager? levelManager;
    private Action? completed;
    private Action<LevelFlowState>? unload;

    protected override void Start()
    {
        levelManager = LevelManager.instance;
        if (levelManager == null)
            return;
        completed = OnWaveCompleted;
        unload = CompletelyDisable;
        levelManager.waveCompleted += completed;
        levelManager.unloadMode += unload;
    }

    protected override void OnDestroy()
    {
        if (levelManager == null)
            return;
        levelManager.waveCompleted -= completed;
        levelManager.unloadMode -= unload;
    }

    public void OnWaveCompleted()
    {
        if (levelManager == null || levelManager.isGameOver)
            return;
        var level = levelManager.level;
        xpIncrement = Math.Max(0, levelManager.m_WaveManager.waveRewardXP + level.bonusXP.IntValue - GameMaster.challengeWaveXPDecrement);
        level.AddXP(xpIncrement, false);
        earnedText = string.Format(CultureInfo.InvariantCulture, earnXP_Format, xpIncrement);
        if (level.isMaxLv)
        {
            xpText = "MAX";
            fill = 1f;
        }
        else
        {
            xpText = string.Format(CultureInfo.InvariantCulture, xpFormat, level.xp, level.requirementXP);
            fill = level.requirementXP > 0 ? (float)level.xp / level.requirementXP : 1f;
        }

        isShown = true;
        confirmInteractable = true;
        shown?.Invoke();
    }

    public void ButtonClicked()
    {
        if (!confirmInteractable)
            return;
        confirmInteractable = false;
        isShown = false;
        shown?.Invoke();
        levelManager?.ExitMode();
    }

    public void CompletelyDisable(LevelFlowState state)
    {
        if (state != LevelFlowState.Defend)
            return;
        isShown = false;
        confirmInteractable = false;
    }
}
