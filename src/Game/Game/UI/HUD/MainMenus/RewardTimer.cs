using System.Collections;
using Vantorra.Data;
using Vantorra.Engine.Routines;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>
/// The button of a daily reward: it counts down to the stored target time on the network clock and opens its page
/// when the period has passed. Opening starts the next period at once. Offline it stays disabled.
/// </summary>
public abstract class RewardTimer : TimerUI
{
    /// <summary>Opens the reward's page.</summary>
    public Action? openEvent;
    public Label? timerLabel;
    public int restoreHour = 24;
    public CoverButton m_Button = null!;
    public string displayFormat = "{0:D2}:{1:D2}";

    /// <summary>Plays the click sound; none in a silent scene.</summary>
    public Action? clickSound;

    /// <summary>The offline notice's texts are asked of the menu; none shows nothing.</summary>
    public Action<TooltipData.TooltipCode>? showNotice;

    public int spanSeconds { get; protected set; }

    public bool countingDown => countdown != null;

    private Routine? countdown;

    // The count-down's one-second wait, made once (a menu left open ticks for hours).
    private static readonly WaitForSecondsUnscaled oneSecond = new WaitForSecondsUnscaled(1f);

    protected abstract string ReadTarget();

    protected abstract void WriteTarget(string text);

    public override void SetupTimer()
    {
        stopCountdown();
        onEnabled = true;
        var now = RewardTime.Now(GameObject.Runtime);
        if (now is not DateTime current)
        {
            m_Button.Interactable(false);
            hideLabel();
            return;
        }

        DateTime target = RewardTime.Parse(ReadTarget());
        if (target <= current)
        {
            m_Button.Interactable(true);
            hideLabel();
            return;
        }

        m_Button.Interactable(false);
        spanSeconds = RewardTime.RemainingSeconds(target, current, restoreHour);
        countdown = StartRoutine(coCountdown());
    }

    /// <summary>The button: online it opens the page and stores the end of the next period.</summary>
    public void OnButtonClicked()
    {
        m_Button.Interactable(false);
        var now = RewardTime.Now(GameObject.Runtime);
        if (now is not DateTime current)
        {
            showNotice?.Invoke(TooltipData.TooltipCode.ErrorOfflineMode);
            return;
        }

        openEvent?.Invoke();
        clickSound?.Invoke();
        spanSeconds = restoreHour * 3600;
        WriteTarget(RewardTime.Format(current.AddHours(restoreHour)));
        stopCountdown();
        countdown = StartRoutine(coCountdown());
    }

    private IEnumerator coCountdown()
    {
        while (true)
        {
            display();
            if (spanSeconds <= 0)
            {
                m_Button.Interactable(true);
                hideLabel();
                countdown = null;
                yield break;
            }

            yield return oneSecond;
            spanSeconds--;
        }
    }

    private void display()
    {
        if (timerLabel == null)
            return;
        timerLabel.Text = RewardTime.Display(displayFormat, spanSeconds);
        timerLabel.Visible(true);
    }

    private void hideLabel() => timerLabel?.Visible(false);

    private void stopCountdown()
    {
        if (countdown != null)
            StopRoutine(countdown);
        countdown = null;
    }

    protected override void OnDisable() => stopCountdown();
}

/// <summary>The daily summon's button.</summary>
public sealed class ManastoneTimer : RewardTimer
{
    protected override string ReadTarget() => GameManager.instance?.GetManastoneTargetTime() ?? PlayerDataStore.DEFAULT_TARGET_TIME;

    protected override void WriteTarget(string text) => GameManager.instance?.SetManastoneTargetTime(text);
}

/// <summary>The free chest's button: shown only once the base mode's Hard difficulty was cleared.</summary>
public sealed class TreasureChestTimer : RewardTimer
{
    public override void LazyLoad()
    {
        if (GameManager.instance?.IsLevelClear(0, 1) == true)
        {
            GameObject.SetActive(true);
            SetupTimer();
        }
        else
            GameObject.SetActive(false);
    }

    protected override string ReadTarget() => GameManager.instance?.GetTreasureChestTargetTime() ?? PlayerDataStore.DEFAULT_TARGET_TIME;

    protected override void WriteTarget(string text) => GameManager.instance?.SetTreasureChestTargetTime(text);
}
