/*
 * Runs one visit to the summon page, from its entry animation to the payout. Show resets the state
 * through Initalize and slides the board in; arrived then shows the first-visit guide or goes
 * straight to Activate, which unlocks the summon button and starts coCount. A click draws a tier
 * and a tower, and Summon raises a matching ManastoneLocation or lets summonHero fill a new place,
 * adding the worth to targetElixirCount. coCount moves the shown number towards that total and,
 * after the last summon, calls CompleteRewardCount. Hide hands the locations back, so it belongs
 * between two calls of Show.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantorra.Core.UI;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>
/// The daily summon: six towers are summoned one by one onto six places; a tower already on the board merges into its
/// place (up to merge level 3) and multiplies its worth. After the sixth summon the total, times 1.5, is paid in blue
/// elixir through the wallet, and the bonus button pays half of it once more.
/// </summary>
public class ManastoneMenu : Component, IMainMenuPage
{
    public Canvas m_Canvas = null!;
    public CanvasGroup? visualCanvasGroup;
    public RectTransform? visualRect;
    public RectTransform[] positions = Array.Empty<RectTransform>();
    public RectTransform? manastoneRect;
    public Label? topRewardLabel;
    public CoverButton heroSummonButton = null!;
    public Label? summonCountLabel;
    public Image? summonButtonHighlight;
    public CoverButton bonusButton = null!;
    public TweenButton backButton = null!;

    /// <summary>Makes the look of a summoned tower under a place; the page returns it with <see cref="returnLocation"/>.</summary>
    public Func<Transform, ManastoneLocation>? takeLocation;
    public Action<ManastoneLocation>? returnLocation;

    /// <summary>Shows the first-visit guide; its confirmation runs the action.</summary>
    public Action<TooltipData.TooltipCode, Action>? showNotice;

    /// <summary>
    /// Chances in percent, indexed by the tier's number. The running sums 40, 72, 92 and 100 split
    /// the draws into 1-40, 41-72, 73-92 and 93-100.
    /// </summary>
    public int[] randomPercent = { 40, 32, 20, 8 };
    public int[] rewardElixir = { 8, 12, 16, 25 };
    public float upgradeIncrement = 0.02f;
    public float mergeBonus = 1.5f;
    public int maxSummonCount = 6;
    public string summonCountKey = "UI_MainMenu_ManaStone_ETC_Summon";
    public int countFPS = 30;
    public float countDuration = 0.5f;
    public float offset = 30f;
    public float showMoveDuration = 0.3f, showFadeDuration = 0.4f;
    public Vector2 ranHit = new Vector2(0.7f, 0.4f);
    public float exitButtonMoveOffset = 70f;

    public TowerLibrary towerLibrary = new TowerLibrary();

    public readonly List<ManastoneLocation> locations = new List<ManastoneLocation>();
    public int currentSummonCount { get; private set; }
    public int currentPositionIndex { get; private set; }
    /// <summary>
    /// Until the payout this equals the sum of the rewards on the board; CompleteRewardCount then
    /// turns it into the paid amount, from which the bonus is worked out.
    /// </summary>
    public int targetElixirCount { get; private set; }

    /// <summary>The number the top counter shows.</summary>
    public int shownElixirCount { get; private set; }

    public bool paid { get; private set; }
    public bool bonusTaken { get; private set; }

    /// <summary>
    /// Format text with {0} for the summons made and {1} for the limit; Initalize replaces it
    /// before the count is written.
    /// </summary>
    private string localizedSummonCount = "{0} / {1}";
    private bool noticeTutorial;
    private Routine? counting;
    private Vector2 boardRest;

    protected override void Start()
    {
        // Without a GameManager the comparison with true also fails, so the guide counts as not
        // yet seen.
        noticeTutorial = GameManager.instance?.IsPlayedManastone() != true;
        if (visualRect != null)
            boardRest = visualRect.AnchoredPosition;
    }

    public void Show()
    {
        // Covers a Show that comes before Start. The default vector stands for "not captured yet",
        // and the rest position must be read before the slide below moves the board.
        if (visualRect != null && boardRest == default)
            boardRest = visualRect.AnchoredPosition;
        backButton.GameObject.SetActive(false);
        bonusButton.GameObject.SetActive(false);
        // Runs before the canvas is enabled, so the board is already transparent and the old
        // numbers are gone when the page appears.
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
            // Summoning waits for the end of the fade, because arrived is what leads to Activate.
            visualCanvasGroup.TweenAlpha(1f, showFadeDuration).SetEase(Ease.OutQuad).OnComplete(arrived);
        }
        else
            arrived();
    }

    public void Initalize()
    {
        // Only empties the list. Giving the looks back through returnLocation is the work of Hide.
        locations.Clear();
        currentSummonCount = 0;
        currentPositionIndex = 0;
        targetElixirCount = 0;
        shownElixirCount = 0;
        paid = false;
        bonusTaken = false;
        showTop();
        localizedSummonCount = MainMenuScene.ui(summonCountKey);
        showSummonCount();
        heroSummonButton.Interactable(false);
        if (summonButtonHighlight != null)
            summonButtonHighlight.Visible = false;
        if (visualCanvasGroup != null)
            visualCanvasGroup.Alpha = 0f;
    }

    private void arrived()
    {
        if (noticeTutorial && showNotice != null)
        {
            // Both marks are set before the guide opens, so it comes up once even if the player
            // leaves without confirming it.
            noticeTutorial = false;
            GameManager.instance?.ManastonePlayed();
            showNotice(TooltipData.TooltipCode.GuideManastoneMenu, Activate);
            return;
        }

        noticeTutorial = false;
        Activate();
    }

    /// <summary>Summoning becomes possible and the counter starts following the total.</summary>
    public void Activate()
    {
        // The guide's confirmation can arrive after Hide has switched the canvas off; summoning
        // must not start then.
        if (!m_Canvas.Enabled)
            return;
        heroSummonButton.Interactable(true);
        if (summonButtonHighlight != null)
            summonButtonHighlight.Visible = true;
        // Two counters at once would both drive the shown number, so a running one is stopped
        // first.
        if (counting != null)
            StopRoutine(counting);
        counting = StartRoutine(coCount());
    }

    /// <summary>The tier a draw of 1 to 100 gives: the first whose running sum of chances reaches it (Common when none does).</summary>
    public static Tier TierOf(int r, IReadOnlyList<int> percents)
    {
        int sum = 0;
        for (int i = 0; i < percents.Count; i++)
        {
            // With 40, 32, 20, 8 a draw of 72 stops at index 1 (40 + 32), and 73 goes on to index
            // 2. An entry of 0 is never chosen for draws from 1 up.
            sum += percents[i];
            if (sum >= r)
                return (Tier)i;
        }

        return Tier.Common;
    }

    /// <summary>What a summon is worth: the tier's reward raised by the lab level, then by the merge bonus once per level merged into (truncating each step).</summary>
    public static int Worth(int tierReward, int labLevel, float increment, float mergeBonus, int mergeLevel)
    {
        // A reward of 8 at lab level 5 with increment 0.02 gives 1.1 * 8 = 8.8, cut to 8.
        float c = (increment * labLevel + 1f) * tierReward;
        int d = (int)c;
        if (mergeLevel < 0)
            return d;
        // Runs mergeLevel + 1 times, so a merge into level 0 already gets one bonus. From 8 the
        // levels 0, 1 and 2 give 12, 18 and 27; a level of -1 means a fresh place.
        for (int i = 0; i <= mergeLevel; i++)
            d = (int)(mergeBonus * d);
        return d;
    }

    /// <summary>The summon button.</summary>
    public void OnSummonClicked()
    {
        if (currentSummonCount >= maxSummonCount)
        {
            heroSummonButton.Interactable(false);
            return;
        }

        var rnd = GameRandom.Shared;
        // The upper bound is exclusive, as in the pool draw below, so this yields 1 to 100.
        Tier tier = TierOf(rnd.Range(1, 101), randomPercent);
        var pool = summonable(tier);
        if (pool.Count == 0)
            throw new InvalidOperationException($"The daily summon drew the tier {tier}, which has no tower authored.");
        TowerData tower = pool[rnd.Range(0, pool.Count)];
        Summon(tower);
    }

    /// <summary>Summons one tower (the button has drawn it).</summary>
    public void Summon(TowerData tower)
    {
        ArgumentNullException.ThrowIfNull(tower);
        if (currentSummonCount >= maxSummonCount)
            return;
        ManastoneLocation? target = null;
        foreach (var l in locations)
        {
            // The first match below level 3 takes the merge. Once a tower's place is at level 3,
            // the next copy opens a new place.
            if (l.towerData?.id == tower.id && l.level < 3)
            {
                target = l;
                break;
            }
        }

        int lab = GameManager.instance?.GetTowerUpgradeLevel(tower.id)?.level ?? 0;
        // A tier beyond the table is paid like the table's nearest end.
        int tierReward = rewardElixir[Math.Clamp((int)tower.tier, 0, rewardElixir.Length - 1)];
        int d;
        if (target == null)
        {
            d = Worth(tierReward, lab, upgradeIncrement, mergeBonus, -1);
            summonHero(tower, lab, d);
        }
        else
        {
            // The worth is taken from the level before the merge, so this must stay ahead of
            // SetLevel. Four copies of a tower with reward 8 at lab level 0 add 8 + 12 + 18 + 27 =
            // 65.
            d = Worth(tierReward, lab, upgradeIncrement, mergeBonus, target.level);
            target.SetLevel(target.level + 1);
            target.AddReward(d);
        }

        targetElixirCount += d;
        if (manastoneRect != null)
        {
            manastoneRect.KillTweens();
            manastoneRect.Transform.ShakePosition(0.4f, 5f, 10);
        }

        heroSummonButton.Transform.KillTweens();
        // A punch stopped halfway leaves the button stretched, so the scale is put back before the
        // next one.
        heroSummonButton.Transform.LocalScale = Vector3.One;
        heroSummonButton.Transform.PunchScale(new Vector3(0.2f), 0.2f, 10, 1f);
        currentSummonCount++;
        showSummonCount();
        if (currentSummonCount >= maxSummonCount)
            heroSummonButton.Interactable(false);
    }

    private void summonHero(TowerData tower, int lab, int reward)
    {
        // Thrown before the total, the count or the list changes, so a failed summon leaves the
        // page's state as it was.
        if (currentPositionIndex >= positions.Length || takeLocation == null)
            throw new InvalidOperationException($"The daily summon has {positions.Length} places for {maxSummonCount} summons.");
        var location = takeLocation(positions[currentPositionIndex].Transform);
        location.SetLevel(0);
        location.SetReward(reward);
        // With six summons the places 0 to 2 look right, which relies on the positions being
        // ordered left half first.
        location.OnSummon(tower, lab, currentPositionIndex < maxSummonCount / 2);
        locations.Add(location);
        // Moves on only for a new place, while currentSummonCount also rises on merges; the index
        // therefore never passes the count.
        currentPositionIndex++;
    }

    private List<TowerData> summonable(Tier tier)
    {
        // Keeps just the buildable towers of the tier; an empty result makes OnSummonClicked
        // throw.
        var list = new List<TowerData>();
        foreach (var t in towerLibrary.GetTowers(tier))
        {
            if (TowerCatalog.IsBuildable(t))
                list.Add(t);
        }

        return list;
    }

    private IEnumerator coCount()
    {
        shownElixirCount = 0;
        // 30 / 0.5 = 60, the divisor for the gap that is left at each step.
        float v = countFPS / countDuration;
        var step = new WaitForSeconds(1f / countFPS);
        while (true)
        {
            // The payout happens here and not in Summon, so it follows the last click by a frame
            // or more.
            if (currentSummonCount >= maxSummonCount)
            {
                CompleteRewardCount();
                counting = null;
                yield break;
            }

            while (shownElixirCount < targetElixirCount && currentSummonCount < maxSummonCount)
            {
                // Rounding up moves the number by at least 1, and Min keeps it from passing the
                // target. A gap of 65 moves by 2, a gap of 60 or less by 1.
                shownElixirCount = Math.Min(targetElixirCount, shownElixirCount + (int)Math.Ceiling((targetElixirCount - shownElixirCount) / v));
                showTop();
                yield return step;
            }

            yield return null;
        }
    }

    /// <summary>Pays the total times 1.5 and offers the bonus.</summary>
    public void CompleteRewardCount()
    {
        if (paid)
            return;
        paid = true;
        // The fraction is cut: 65 * 1.5 = 97.5 pays 97.
        targetElixirCount = (int)(targetElixirCount * 1.5f);
        shownElixirCount = targetElixirCount;
        showTop();
        ElixirEvents.RaiseBlue(targetElixirCount);
        bonusButton.GameObject.SetActive(true);
        bonusButton.Interactable(true);
        backButton.GameObject.SetActive(true);
        backButton.button.Interactable = true;
        backButton.ResetPosition();
        // Starts 70 units to the left of its resting place and slides back in; Show had hidden the
        // button until this payout.
        backButton.rectTransform.AnchoredPosition = backButton.initAnchoredPosition - new Vector2(exitButtonMoveOffset, 0);
        backButton.rectTransform.TweenAnchoredPosition(backButton.initAnchoredPosition, showMoveDuration).SetEase(Ease.OutQuad);
    }

    /// <summary>The bonus: half the paid total once more.</summary>
    public void BonusClicked()
    {
        if (!paid || bonusTaken)
            return;
        bonusTaken = true;
        bonusButton.Interactable(false);
        // Taken from the amount already paid, so 97 gives 48. Just these 48 are raised, while the
        // counter shows 145.
        int a = (int)(targetElixirCount * 0.5f);
        targetElixirCount += a;
        shownElixirCount = targetElixirCount;
        showTop();
        ElixirEvents.RaiseBlue(a);
    }

    public void Hide()
    {
        // Stopped before the board is cleared, so no counter goes on behind a hidden page.
        if (counting != null)
            StopRoutine(counting);
        counting = null;
        bonusButton.Interactable(false);
        foreach (var l in locations)
            returnLocation?.Invoke(l);
        locations.Clear();
        m_Canvas.Enabled = false;
    }

    private void showTop()
    {
        if (topRewardLabel != null)
            topRewardLabel.Text = shownElixirCount.ToString(CultureInfo.InvariantCulture);
    }

    private void showSummonCount()
    {
        if (summonCountLabel != null)
            summonCountLabel.Text = string.Format(CultureInfo.InvariantCulture, localizedSummonCount, currentSummonCount, maxSummonCount);
    }
}

/// <summary>A summoned tower on the daily summon's board: its picture, merge badge, lab level and worth.</summary>
public class ManastoneLocation : Component
{
    public Image? actorRenderer;
    public Label? heroLevelLabel;
    public Label? upgradeLevelLabel;
    public Label? rewardLabel;

    public TowerData? towerData { get; private set; }

    /// <summary>Stands on the left half of the board, facing the stone (the interface draws pictures unmirrored).</summary>
    public bool lookRight { get; private set; }
    public int level { get; private set; }
    public int reward { get; private set; }

    public void OnSummon(TowerData tower, int upgradeLevel, bool lookRight)
    {
        towerData = tower;
        // Only stored here; the picture itself is not turned.
        this.lookRight = lookRight;
        if (actorRenderer != null)
        {
            actorRenderer.Sprite = Portraits.Tower(tower);
        }

        if (upgradeLevelLabel != null)
            upgradeLevelLabel.Text = "Lv " + upgradeLevel.ToString(CultureInfo.InvariantCulture);
    }

    public void SetLevel(int newLevel)
    {
        level = newLevel;
        if (heroLevelLabel != null)
            heroLevelLabel.Text = "+" + newLevel.ToString(CultureInfo.InvariantCulture);
    }

    public void SetReward(int value)
    {
        reward = value;
        if (rewardLabel != null)
            rewardLabel.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Goes through SetReward so that the label follows the new sum.
    /// </summary>
    public void AddReward(int value) => SetReward(reward + value);
}
