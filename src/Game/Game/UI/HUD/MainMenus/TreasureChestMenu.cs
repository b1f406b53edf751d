/*
 * Runs a visit to the free chest page, from fade-in to the return of the back button. Show resets
 * the page through Initalize and fades it in; arrived then shows the first-visit guide or waits
 * 0.1 s, and both ways lead to Activate, which makes the chest touchable. OnChestTouched stores
 * the next boost count, draws and pays the reward, and opens the popup 0.3 s later; closing the
 * popup brings in the back button. The boost fields are read once in Initalize and keep the opened
 * chest's values until the next Show, because the reward and the popup text both depend on them.
 */
using System.Globalization;
using System.Numerics;
using Vantorra.Core.UI;
using Vantorra.Data;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.UI.HUD.Utility;
using Vantorra.Game.UI.Looks;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>
/// The free chest: once a day it pays blue elixir (more as the towers' lab levels grow) or a little red elixir, and
/// every fourth chest pays double. The reward goes through the wallet and is shown in a popup.
/// </summary>
public class TreasureChestMenu : Component, IMainMenuPage
{
    /// <summary>
    /// The stored count runs 0, 1, 2, 3 and back to 0; a chest opened at 3 pays double, which makes
    /// the cycle four chests long.
    /// </summary>
    public const int maxBoostCount = 3;

    public Canvas m_Canvas = null!;
    public CanvasGroup? visualCanvasGroup;
    public RectTransform? visualRect;
    public Image? topChestImg, middleChestImg, boostFillImg;
    public Image? closeChestFX, boostFX;
    public Button chestBtn = null!;
    public TweenButton backBtn = null!;
    public Label? touchTooltipLabel;

    /// <summary>Shows the first-visit guide; its confirmation runs the action.</summary>
    public Action<TooltipData.TooltipCode, Action>? showNotice;

    /// <summary>
    /// Percent chances by reward index; the order must match the cases of the switch in
    /// SetupReward. They add up to 100, so each draw from 1 to 100 lands on an entry.
    /// </summary>
    public int[] rewardPercentage = { 64, 10, 20, 5, 1 };
    /// <summary>
    /// One entry per 5 average lab levels. It needs at least one entry, since entry 0 is read even
    /// when there are no tower kinds.
    /// </summary>
    public int[] rewardBlueElixirAmount = { 80, 100, 120, 150, 180, 210, 250 };
    public string localizedBlueElixirKey = "Const_ETC_BlueElixir";
    public string localizedRedElixirKey = "Const_ETC_RedElixir";
    public string localizedTreasureChestKey = "Const_ETC_TreasureChest";
    /// <summary>
    /// {0} takes the elixir's localized name, {1} the amount after any doubling.
    /// </summary>
    public string rewardDescFormat = "{0} x{1}";
    public string boostDesc = "Bonus!";
    public float offset = 30f;
    public float showMoveDuration = 0.3f, showFadeDuration = 0.4f;
    public float exitButtonMoveOffset = 70f;

    /// <summary>How many tower kinds the lab can raise (the library's count).</summary>
    public int towerKindCount;

    public int currentBoostCount { get; private set; }
    public bool onBoost { get; private set; }
    public Elixir rewardElixir { get; private set; } = new Elixir();

    /// <summary>Whether the shown chest was opened (one chest a visit).</summary>
    public bool opened { get; private set; }

    private bool noticeTutorial;
    private Vector2 boardRest;
    private bool restTaken;

    protected override void Start()
    {
        // Without a GameManager the comparison is null != true, which holds, so the guide counts
        // as not yet seen.
        noticeTutorial = GameManager.instance?.IsPlayedTreasureChest() != true;
        takeRest();
    }

    private void takeRest()
    {
        // The rest position is read only once: Show shifts the panel away from it, and a second
        // reading during the slide would store a shifted place and make the panel drift.
        if (restTaken || visualRect == null)
            return;
        boardRest = visualRect.AnchoredPosition;
        restTaken = true;
    }

    public void Show()
    {
        takeRest();
        backBtn.GameObject.SetActive(false);
        chestBtn.Interactable = false;
        Initalize();
        m_Canvas.Enabled = true;
        if (visualRect != null)
        {
            visualRect.KillTweens();
            visualRect.AnchoredPosition = boardRest - new Vector2(0, offset);
            visualRect.TweenAnchoredPosition(boardRest, showMoveDuration).SetEase(Ease.OutQuad);
        }

        if (visualCanvasGroup != null)
        {
            visualCanvasGroup.KillTweens();
            visualCanvasGroup.Alpha = 0f;
            visualCanvasGroup.TweenAlpha(1f, showFadeDuration).SetEase(Ease.OutQuad).OnComplete(arrived);
        }
        else
            arrived();
    }

    public void Initalize()
    {
        opened = false;
        currentBoostCount = GameManager.instance?.GetTreasureChestBoostCount() ?? 0;
        // True from a count of 3 upwards, so a stored count above the maximum still gives a
        // boosted chest.
        onBoost = currentBoostCount > maxBoostCount - 1;
        if (boostFillImg != null)
            boostFillImg.FillAmount = Math.Clamp(currentBoostCount / (float)maxBoostCount, 0f, 1f);
        if (topChestImg != null)
            topChestImg.Sprite = Widgets.Frame(ScreenArt.CHEST_CLOSED);
        if (middleChestImg != null)
            middleChestImg.Visible = true;
        touchTooltipLabel?.Visible(false);
        if (boostFX != null)
            boostFX.Visible = onBoost;
        if (closeChestFX != null)
            closeChestFX.Visible = false;
    }

    private void arrived()
    {
        if (noticeTutorial && showNotice != null)
        {
            noticeTutorial = false;
            GameManager.instance?.TreasureChestPlayed();
            showNotice(TooltipData.TooltipCode.GuideTreasureChestMenu, Activate);
            return;
        }

        // Reached with the flag still set when no guide handler is attached; the guide is then
        // skipped without being recorded as played.
        noticeTutorial = false;
        Invoke(Activate, 0.1f);
    }

    /// <summary>The chest can be touched.</summary>
    public void Activate()
    {
        // This runs after a delay or the guide's confirmation, by which time the page may have
        // been hidden.
        if (!m_Canvas.Enabled || opened)
            return;
        chestBtn.Interactable = true;
        if (closeChestFX != null)
            closeChestFX.Visible = true;
        touchTooltipLabel?.Visible(true);
    }

    /// <summary>The chest: draws the reward, pays it, opens the chest and shows the popup a moment later.</summary>
    public void OnChestTouched()
    {
        if (opened)
            return;
        // Set before anything is paid, so a repeated touch returns above and cannot draw a second
        // reward.
        opened = true;
        chestBtn.Interactable = false;
        if (boostFillImg != null)
        {
            boostFillImg.KillTweens();
            boostFillImg.TweenFillAmount(onBoost ? 0f : Math.Clamp((currentBoostCount + 1) / (float)maxBoostCount, 0f, 1f), 0.3f);
        }

        // Lit when this chest raises the count from 2 to 3, announcing that the next one pays
        // double.
        if (boostFX != null)
            boostFX.Visible = !onBoost && currentBoostCount == maxBoostCount - 1;
        // Only the stored count moves on; currentBoostCount and onBoost stay as they were for
        // SetupReward and the popup.
        int next = onBoost ? 0 : currentBoostCount + 1;
        GameManager.instance?.SetTreasureChestBoostCount(next);
        rewardElixir = SetupReward(GameRandom.Shared.Range(1, 101));
        // Paid before the popup is scheduled, so the reward does not depend on the popup being
        // shown or closed.
        EarnReward();
        if (topChestImg != null)
            topChestImg.Sprite = Widgets.Frame(ScreenArt.CHEST_OPEN);
        if (middleChestImg != null)
            middleChestImg.Visible = false;
        if (closeChestFX != null)
            closeChestFX.Visible = false;
        touchTooltipLabel?.Visible(false);
        chestBtn.Transform.PunchScale(new Vector3(0.2f, 0.2f, 0f), 0.25f, 10, 1f);
        Invoke(DisplayRewardPopup, 0.3f);
    }

    /// <summary>The reward of a draw of 1 to 100 (index 0's when no running sum reaches it), doubled when boosted.</summary>
    public Elixir SetupReward(int r)
    {
        int index = 0;
        int sum = 0;
        // The running sums are 64, 74, 94, 99 and 100. A draw of 70 passes 64 and stops at 74,
        // giving index 1, the larger blue reward.
        for (int i = 0; i < rewardPercentage.Length; i++)
        {
            sum += rewardPercentage[i];
            if (sum >= r)
            {
                index = i;
                break;
            }
        }

        var reward = index switch
        {
            0 => new Elixir(Elixir.BLUE, CalculateBlueElixirAmount(false)),
            1 => new Elixir(Elixir.BLUE, CalculateBlueElixirAmount(true)),
            2 => new Elixir(Elixir.RED, 1),
            3 => new Elixir(Elixir.RED, 2),
            _ => new Elixir(Elixir.RED, 3),
        };
        if (onBoost)
            reward.amount *= 2;
        return reward;
    }

    /// <summary>
    /// The blue amount by the towers' average lab level in steps of 5 (an average past the table's end pays its last
    /// entry), times 1.5 with the multiplier.
    /// </summary>
    public int CalculateBlueElixirAmount(bool multiplier)
    {
        int n = towerKindCount;
        long s = 0;
        for (int id = 0; id < n; id++)
        {
            // A tower without an entry adds nothing to the sum but still counts in the divisor,
            // which lowers the average.
            if (GameMaster.towerUpgradeLevel.TryGetValue(id, out int level))
                s += level;
        }

        // One integer division gives the average and its step together: 4 kinds with 50 levels in
        // all give 50 / 20 = 2, so entry 2 pays 120, or 180 with the multiplier. The check for 0
        // kinds avoids dividing by zero.
        int step = n == 0 ? 0 : (int)Math.Min(s / (5L * n), rewardBlueElixirAmount.Length - 1);
        float amount = rewardBlueElixirAmount[step];
        if (multiplier)
            amount *= 1.5f;
        return (int)amount;
    }

    public void EarnReward()
    {
        if (rewardElixir.type != Elixir.BLUE)
            ElixirEvents.RaiseRed(rewardElixir.amount);
        else
            ElixirEvents.RaiseBlue(rewardElixir.amount);
    }

    public void DisplayRewardPopup()
    {
        string name = constText(rewardElixir.type == Elixir.BLUE ? localizedBlueElixirKey : localizedRedElixirKey);
        DialogSystem.ShowPopup(Widgets.Frame(rewardElixir.type == Elixir.BLUE ? ScreenArt.ELIXIR_ICON : ScreenArt.ELIXIR_RED_ICON),
            constText(localizedTreasureChestKey),
            string.Format(CultureInfo.InvariantCulture, rewardDescFormat, name, rewardElixir.amount),
            onBoost ? boostDesc : "", PopupHide);
    }

    /// <summary>The popup closed: the back button slides in.</summary>
    public void PopupHide()
    {
        backBtn.GameObject.SetActive(true);
        backBtn.button.Interactable = true;
        backBtn.ResetPosition();
        // Starts 70 units to the left of its resting place, then slides back to it.
        backBtn.rectTransform.AnchoredPosition = backBtn.initAnchoredPosition - new Vector2(exitButtonMoveOffset, 0);
        backBtn.rectTransform.TweenAnchoredPosition(backBtn.initAnchoredPosition, showMoveDuration).SetEase(Ease.OutQuad);
    }

    public void Hide()
    {
        boostFillImg?.KillTweens();
        m_Canvas.Enabled = false;
    }

    private static string constText(string key) => Localization.GetLocalizedString((int)Localization.TableCode.Const, key);
}
