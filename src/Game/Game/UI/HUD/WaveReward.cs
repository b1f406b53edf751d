using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;

namespace Vantorra.Game.UI.HUD;

/// <summary>
/// The window after every defended wave that does not end the run: it pays the wave's experience to the run's player
/// level, fills the experience bar point by point (across level boundaries) and waits for the confirmation, which
/// hands control back with <see cref="LevelManager.ExitMode"/>.
/// </summary>
/// <remarks>
/// The level's bonus experience is already part of the increment, so the experience is added without the bonus flag;
/// adding it with the flag would count the bonus a second time whenever the gain crosses a level.
/// The widgets are optional: without them the window keeps only its texts and the bar's fill.
/// </remarks>
public class WaveReward : Component
{
    public const string MAX_TEXT = "MAX";

    /// <summary>Seconds one experience point takes on the bar.</summary>
    public const float pointDuration = 0.08f;

    public string xpFormat = "{0} / {1}";
    public string earnXP_Format = "XP +{0}";

    // ----- Widgets -----
    public CanvasGroup? resultWindow;
    public Label? xpLabel;
    public Label? earnedLabel;
    public Image? xpFillBar;
    public Button? confirmBtn;
    public CanvasGroup? confirmGroup;
    public Audio.IAudioSource? audioSource;
    public string? rewardSFX;

    public int xpIncrement { get; private set; }
    public bool isShown { get; private set; }
    public bool confirmInteractable { get; private set; }

    /// <summary>The experience label as shown now ("MAX" at the maximum level).</summary>
    public string xpText { get; private set; } = "";

    public string earnedText { get; private set; } = "";

    /// <summary>The earned-experience label is shown (not at the maximum level).</summary>
    public bool earnedShown { get; private set; }

    /// <summary>The bar's fill as shown now, 0 to 1.</summary>
    public float fill { get; private set; }

    public int displayXP { get; private set; }
    public int displayTargetXP { get; private set; }
    public int displayLv { get; private set; }

    /// <summary>The bar routine has shown every point.</summary>
    public bool barDone { get; private set; }

    /// <summary>The bar is filling point by point now.</summary>
    public bool filling { get; private set; }

    public event Action? shown;

    private LevelManager? levelManager;
    private Action? completed;
    private Action<LevelFlowState>? unload;
    private Routine? bar;
    private Vector2 originResultWindowPos, originConfirmBtnPos, originEarnedPos;
    private RectTransform? windowRect, confirmRect, earnedRect;

    protected override void Awake()
    {
        windowRect = resultWindow?.GameObject.GetComponent<RectTransform>();
        confirmRect = confirmBtn?.GameObject.GetComponent<RectTransform>();
        earnedRect = earnedLabel?.RectTransform;
        originResultWindowPos = windowRect?.AnchoredPosition ?? Vector2.Zero;
        originConfirmBtnPos = confirmRect?.AnchoredPosition ?? Vector2.Zero;
        originEarnedPos = earnedRect?.AnchoredPosition ?? Vector2.Zero;
        confirmBtn?.GameObject.SetActive(false);
        earnedLabel?.GameObject.SetActive(false);
    }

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
        displayLv = level.lv;
        displayXP = level.xp;
        displayTargetXP = level.requirementXP;
        level.AddXP(xpIncrement, false);
        earnedText = string.Format(CultureInfo.InvariantCulture, earnXP_Format, xpIncrement);
        if (confirmGroup != null)
            confirmGroup.Alpha = 0f;
        show(level);
    }

    private void show(Core.Utility.Level level)
    {
        if (levelManager == null || levelManager.isGameOver)
            return;
        if (rewardSFX != null)
            audioSource?.PlayOneShot(rewardSFX);
        isShown = true;
        confirmInteractable = true;
        barDone = false;
        earnedShown = false;
        if (windowRect != null && resultWindow != null)
        {
            windowRect.KillTweens();
            resultWindow.KillTweens();
            windowRect.AnchoredPosition = originResultWindowPos - new Vector2(0f, 25f);
            windowRect.TweenAnchoredPosition(originResultWindowPos, 0.3f).SetEase(Ease.OutQuad);
            resultWindow.Alpha = 0f;
            resultWindow.TweenAlpha(1f, 0.3f);
        }

        if (confirmBtn != null && confirmRect != null)
        {
            confirmBtn.GameObject.SetActive(true);
            confirmBtn.Interactable = true;
            confirmRect.KillTweens();
            confirmRect.AnchoredPosition = originConfirmBtnPos + new Vector2(70f, 0f);
            confirmRect.TweenAnchoredPosition(originConfirmBtnPos, 0.3f).SetEase(Ease.OutQuad);
            confirmGroup?.TweenAlpha(1f, 0.3f);
        }

        bar?.Stop();
        bar = null;
        if (level.isMaxLv)
        {
            showMax();
            barDone = true;
        }
        else
            bar = StartRoutine(fillBar(level));
        shown?.Invoke();
    }

    private void showMax()
    {
        setXpText(MAX_TEXT);
        setFill(1f);
    }

    // The bar from what it showed before the gain, one point at a time; a level reached empties it and goes on with
    // the next level's requirement; the maximum level stops it full.
    private IEnumerator fillBar(Core.Utility.Level level)
    {
        int earned = xpIncrement;
        showCount();
        setFill(ratio(displayXP, displayTargetXP));
        yield return new WaitForSeconds(0.6f);

        earnedShown = true;
        if (earnedLabel != null && earnedRect != null)
        {
            earnedLabel.GameObject.SetActive(true);
            earnedLabel.Text = earnedText;
            earnedLabel.KillTweens();
            earnedRect.KillTweens();
            earnedRect.AnchoredPosition = originEarnedPos - new Vector2(0f, 10f);
            earnedRect.TweenAnchoredPosition(originEarnedPos, 0.3f).SetEase(Ease.OutQuad);
            earnedLabel.Color = earnedLabel.Color.WithAlpha(0f);
            earnedLabel.TweenAlpha(1f, 0.3f);
        }

        yield return new WaitForSeconds(0.2f);
        if (displayXP >= displayTargetXP)
        {
            displayXP = level.xp;
            displayTargetXP = level.requirementXP;
            setFill(ratio(displayXP, displayTargetXP));
        }

        bool maxed = false;
        filling = earned > 0;
        while (earned > 0)
        {
            float from = ratio(displayXP, displayTargetXP), to = ratio(displayXP + 1, displayTargetXP);
            setFill(from);
            float step = Engine.Timing.Time.DeltaTime / pointDuration;
            float t = 0f;
            do
            {
                setFill(from + Math.Clamp(t, 0f, 1f) * (to - from));
                yield return null;
                t += step;
            }
            while (t < 1f);

            // The point ends where it should: the last frame of a point stops short of it otherwise.
            setFill(to);
            displayXP++;
            earned--;
            if (displayXP >= displayTargetXP)
            {
                displayXP = 0;
                displayLv++;
                if (displayLv >= level.maxLv)
                {
                    showMax();
                    earned = 0;
                    maxed = true;
                    break;
                }

                displayTargetXP = requirementAt(level, displayLv + 1);
                setFill(0f);
            }

            showCount();
        }

        filling = false;
        if (!maxed)
            showCount();
        yield return new WaitForSeconds(0.1f);
        barDone = true;
        if (earnedLabel != null)
            earnedLabel.TweenAlpha(0f, 0.3f).OnComplete(() => earnedLabel.GameObject.SetActive(false));
        bar = null;
    }

    private static int requirementAt(Core.Utility.Level level, int index)
    {
        int[] table = level.xp_Table.requirement;
        return index >= 0 && index < table.Length ? table[index] : 0;
    }

    private static float ratio(int xp, int target) => target > 0 ? Math.Clamp((float)xp / target, 0f, 1f) : 1f;

    private void showCount() => setXpText(string.Format(CultureInfo.InvariantCulture, xpFormat, displayXP, displayTargetXP));

    private void setXpText(string text)
    {
        xpText = text;
        if (xpLabel != null)
            xpLabel.Text = text;
    }

    private void setFill(float value)
    {
        fill = value;
        if (xpFillBar != null)
            xpFillBar.FillAmount = value;
    }

    public void ButtonClicked()
    {
        if (!confirmInteractable)
            return;
        confirmInteractable = false;
        isShown = false;
        if (windowRect != null && resultWindow != null)
        {
            resultWindow.TweenAlpha(0f, 0.3f);
            windowRect.TweenAnchoredPosition(originResultWindowPos - new Vector2(0f, 25f), 0.3f).SetEase(Ease.OutQuad);
        }

        if (confirmBtn != null && confirmRect != null)
        {
            confirmBtn.Interactable = false;
            confirmRect.TweenAnchoredPosition(originConfirmBtnPos + new Vector2(70f, 0f), 0.3f).SetEase(Ease.OutQuad);
            confirmGroup?.TweenAlpha(0f, 0.3f);
        }

        shown?.Invoke();
        levelManager?.ExitMode();
    }

    public void CompletelyDisable(LevelFlowState state)
    {
        if (state != LevelFlowState.Defend)
            return;
        isShown = false;
        confirmInteractable = false;
        bar?.Stop();
        bar = null;
        filling = false;
        earnedShown = false;
        if (earnedLabel != null)
        {
            earnedLabel.KillTweens();
            earnedLabel.Color = earnedLabel.Color.WithAlpha(0f);
            earnedLabel.GameObject.SetActive(false);
        }

        confirmBtn?.GameObject.SetActive(false);
    }
}
