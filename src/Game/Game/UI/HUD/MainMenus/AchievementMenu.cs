/*
 * Builds the achievement page from the saved records and pays out claims. Show calls build, which
 * on its first run pairs each achievement with its AchievementState in dataSources and gives each
 * list a provider; provide then picks a row for an index and SetItemData fills it. Rows and totals
 * read the same AchievementState objects, so a changed record appears at the next refresh. A click
 * on an elixir row runs OnClicked, which advances the record, raises the elixir event, saves, and
 * calls back to OnElixirRewarded. Levels count from zero in the records, with -1 for none.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Vantorra.Core.UI;
using Vantorra.Data;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.Achievements;
using Vantorra.Game.Managers;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>The data of one achievement row.</summary>
public sealed class AchievementItemData
{
    public int index { get; private set; }
    public Achievement achievement { get; private set; } = null!;
    public AchievementState achievementState { get; private set; } = null!;

    public void Init(int index, Achievement achievement, AchievementState achievementState)
    {
        this.index = index;
        this.achievement = achievement;
        this.achievementState = achievementState;
    }
}

/// <summary>
/// The achievement page: the four lists (base, boss rush, challenge, survival) on four tabs, how many levels each has
/// reached, the sum of the stat bonuses the base list grants, and the claim of every reached level's elixir reward.
/// </summary>
public class AchievementMenu : Component, IMainMenuPage
{
    public const int TAB_COUNT = 4;
    public const string ROW = "AchievementList";
    public const string ELIXIR_ROW = "AchievementList_Elxiir";

    public Canvas m_Canvas = null!;
    /// <summary>
    /// An entry may be null: each use of a list on this page checks for that and skips it, and new
    /// code here must do the same.
    /// </summary>
    public RecyclingListView[] lists = new RecyclingListView[TAB_COUNT];
    public Label? totalEffectLabel, totalAchievePercentLabel, totalAchieveCountLabel;
    public TweenButton? exitButton;
    public TweenButton[] toggleButton = new TweenButton[TAB_COUNT];
    public Image?[] toggleDisableImage = new Image?[TAB_COUNT];

    public string totalAchievePercentFormat = "{0:F0}%";
    public string totalAchieveCountFormat = "( {0} / {1} )";
    public string totalAchieveEffectFormat = "{0} <color=#F9FF92>{1:F0}</color>";
    public float moveOffset = 15f;
    public int effectsLargeFontSize = 18, effectsSmallFontSize = 16;
    public float exitButtonMoveOffset = 70f, exitDuration = 0.15f, showDuration = 0.3f, duration = 0.2f;

    /// <summary>Plays the claim's effect at a screen point (the elixir type and where the button stands).</summary>
    public Action<int, Vector2>? rewardEffect;

    /// <summary>
    /// Indexed by tab, like lists, percentTexts and countTexts. build fills it once, and the items
    /// hold the record objects themselves, not copies, which is why refreshTotals can work from
    /// them on a later Show.
    /// </summary>
    public readonly List<AchievementItemData>[] dataSources = { new(), new(), new(), new() };
    public readonly string[] percentTexts = new string[TAB_COUNT];
    public readonly string[] countTexts = new string[TAB_COUNT];
    public string totalEffect { get; private set; } = "";
    public int currentPageIndex { get; private set; }

    /// <summary>
    /// The X of the chosen tab button and of the ones moved aside. Both are measured from tab 0
    /// alone, so ToggleLabPage relies on the tab buttons sharing one resting X.
    /// </summary>
    private float originPosX, targetPosX;
    private bool built;

    // The lists are made when the page is first shown (once per menu entry).

    private void build()
    {
        if (built)
            return;
        built = true;
        var gm = GameManager.instance ?? throw new InvalidOperationException("The achievement page needs the game manager.");
        var library = AchievementManager.instance?.achievementLibrary ?? gm.dbReader.achievementLibrary;
        var all = library.AllLists;
        bool reset = false;
        for (int tab = 0; tab < TAB_COUNT; tab++)
        {
            var source = dataSources[tab];
            source.Clear();
            for (int i = 0; i < all[tab].Count; i++)
            {
                var a = all[tab][i];
                // An achievement with no record gets a new one, so the totals and the rows never
                // have to handle a null state.
                var state = gm.GetAchievementState(a.id, false) ?? new AchievementState(a.id);
                // On the last two tabs, a record with an older reward version has its claims wiped
                // but keeps its reached levels. With achievedLevel 2, setting earnedRewardLevel to
                // -1 makes levels 0, 1 and 2 claimable again. Storing the new version stops the
                // wipe from repeating on the next build.
                if (tab >= 2 && state.rewardVersion < a.rewardVersion)
                {
                    state.earnedRewardLevel = -1;
                    state.rewardVersion = a.rewardVersion;
                    reset = true;
                }

                var item = new AchievementItemData();
                item.Init(i, a, state);
                source.Add(item);
            }
        }

        refreshTotals();
        if (reset)
            gm.SaveAchievementData();
        for (int tab = 0; tab < TAB_COUNT; tab++)
        {
            var list = lists[tab];
            if (list == null)
                continue;
            // The lambda needs its own copy. It would otherwise share the loop variable, which is
            // 4 once the loop ends, and provide would then index past dataSources.
            int t = tab;
            // Set before the item count, so a provider is in place by the time the list has rows
            // to fill.
            list.Provider = (l, i) => provide(l, t, i);
            list.SetItemCount(dataSources[tab].Count);
        }

        if (toggleButton[0] != null)
        {
            originPosX = toggleButton[0].initAnchoredPosition.X;
            targetPosX = originPosX + moveOffset;
        }
    }

    // The reached share of each tab and the bonus summary, from the records as they are now.
    private void refreshTotals()
    {
        for (int tab = 0; tab < TAB_COUNT; tab++)
        {
            int levels = 0, reached = 0;
            foreach (var item in dataSources[tab])
            {
                levels += item.achievement.level.Count;
                // achievedLevel is the index of the highest reached level, so adding one gives a
                // count: -1 adds 0, and 1 adds 2.
                reached += item.achievementState.achievedLevel + 1;
            }

            // With 2 of 3 levels reached this gives "67%" and "( 2 / 3 )". A tab with no levels
            // shows 0% instead of dividing by zero.
            percentTexts[tab] = string.Format(CultureInfo.InvariantCulture, totalAchievePercentFormat, levels == 0 ? 0.0 : reached * 100.0 / levels);
            countTexts[tab] = string.Format(CultureInfo.InvariantCulture, totalAchieveCountFormat, reached, levels);
        }

        totalEffect = BonusSummary(GameMaster.achievementAbilityDelivery, totalAchieveEffectFormat);
        if (totalEffectLabel != null)
            totalEffectLabel.FontSize = GameMaster.currentLanguage == Localization.LocalCode.ko ? effectsLargeFontSize : effectsSmallFontSize;
    }

    /// <summary>The sum of the reached bonuses, one line per stat and kind (flat before percent).</summary>
    public static string BonusSummary(Core.Abilities.TowerStatDelivery delivery, string format)
    {
        var text = new StringBuilder();
        for (int i = 0; i < delivery.flatStats.Count; i++)
        {
            // The two lists are read in parallel: entry i of both must be the same stat, since the
            // name comes from the flat entry alone, and percentStats must be at least as long as
            // flatStats.
            var flat = delivery.flatStats[i];
            var percent = delivery.percentStats[i];
            if (!(flat.value > 0) && !(percent.value > 0))
                continue;
            string name = Localization.GetLocalizedString((int)Localization.TableCode.Const, EWData.GetAbilityKey(flat.type));
            if (flat.value > 0)
                line(string.Format(CultureInfo.InvariantCulture, format, name, EWData.GetFlatAbilityStringValue(flat.type, flat.value, true)));
            if (percent.value > 0)
                line(string.Format(CultureInfo.InvariantCulture, format, name, EWData.GetPercentAbilityStringValue(percent.type, percent.value, true)));
        }

        return text.ToString();

        void line(string s)
        {
            // The break goes before every line but the first, so the text never ends in an empty
            // line.
            if (text.Length > 0)
                text.Append('\n');
            text.Append(s);
        }
    }

    private RectTransform provide(RecyclingListView list, int tab, int index)
    {
        var source = dataSources[tab];
        if (index < 0 || index >= source.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, "No achievement row there.");
        var item = source[index];
        // Every row on tabs 1 to 3 can be claimed; on tab 0 only the achievements marked
        // rewardElixir can, so that list mixes both row kinds and needs both templates.
        bool elixir = tab != 0 || item.achievement.rewardElixir;
        var rt = list.NewItem(elixir ? ELIXIR_ROW : ROW);
        var row = rt.GameObject.GetComponent<AchievementUI>()!;
        // A row that already has its callback keeps it, so a row object handed out again is not
        // wired twice. Its data is set on each call, because it may still show another
        // achievement.
        if (row is AchievementUI_Elixir e && e.clickCallback == null)
            e.SetCallback(OnElixirRewarded);
        row.SetItemData(item);
        return rt;
    }

    public void Show()
    {
        build();
        // Needed on each Show, because build returns early after the first one and levels may have
        // been reached since. It must run before showTotals, which only copies the prepared texts
        // to the labels.
        refreshTotals();
        m_Canvas.Enabled = true;
        foreach (var l in lists)
            l?.RefreshShownItems();
        foreach (var l in lists)
            l?.ScrollRect?.ScrollToTop();
        // Called directly because ToggleLabPage ignores the current page, and tab 0 may still be
        // current from the last visit. It also switches the list back on after Hide has switched
        // them all off.
        showList(0);
        showTotals(0);
        if (exitButton != null)
        {
            exitButton.button.Interactable = true;
            exitButton.ResetPosition();
            // Starts the button 70 units left of its resting place, from where the tween brings it
            // back in 0.3 seconds.
            exitButton.rectTransform.AnchoredPosition = exitButton.initAnchoredPosition - new Vector2(exitButtonMoveOffset, 0);
            exitButton.rectTransform.TweenAnchoredPosition(exitButton.initAnchoredPosition, showDuration).SetEase(Ease.OutQuad);
        }

        currentPageIndex = 0;
        for (int i = 0; i < TAB_COUNT; i++)
        {
            var b = toggleButton[i];
            if (b != null)
            {
                // A tab tween still running from ToggleLabPage would go on moving the button after
                // its position is set here.
                b.rectTransform.KillTweens();
                b.rectTransform.AnchoredPosition = b.initAnchoredPosition + new Vector2(i == 0 ? 0 : moveOffset, 0);
            }

            if (toggleDisableImage[i] is { } dim)
                dim.Visible = i != 0;
        }
    }

    /// <summary>A tab button.</summary>
    public void ToggleLabPage(int index)
    {
        if (index == currentPageIndex || index < 0 || index >= TAB_COUNT)
            return;
        showList(index);
        showTotals(index);
        for (int i = 0; i < TAB_COUNT; i++)
        {
            var b = toggleButton[i];
            if (b != null)
                b.rectTransform.TweenAnchoredPositionX(i == index ? originPosX : targetPosX, duration).SetEase(Ease.OutQuad);
            if (toggleDisableImage[i] is { } dim)
                dim.Visible = i != index;
        }

        currentPageIndex = index;
    }

    private void showList(int tab)
    {
        for (int i = 0; i < TAB_COUNT; i++)
        {
            if (lists[i] != null)
                lists[i].GameObject.SetActive(i == tab);
        }
    }

    private void showTotals(int tab)
    {
        // The stat bonuses belong to the base list, so the other tabs show a dash.
        if (totalEffectLabel != null)
            totalEffectLabel.Text = tab == 0 ? totalEffect : "-";
        if (totalAchievePercentLabel != null)
            totalAchievePercentLabel.Text = percentTexts[tab];
        if (totalAchieveCountLabel != null)
            totalAchieveCountLabel.Text = countTexts[tab];
    }

    public void Hide()
    {
        foreach (var l in lists)
            l?.GameObject.SetActive(false);
        if (exitButton != null)
            exitButton.rectTransform.TweenAnchoredPosition(exitButton.initAnchoredPosition - new Vector2(exitButtonMoveOffset, 0), showDuration).SetEase(Ease.OutQuad);
        m_Canvas.Enabled = false;
    }

    /// <summary>A row's claim: the shown rows are refreshed and the reward's effect plays.</summary>
    public void OnElixirRewarded(int type, Vector2 position)
    {
        // On tab 0 only the clicked row changes, and it has already redrawn itself in OnClicked. A
        // claim moves earnedRewardLevel and not achievedLevel, so the percent and count texts stay
        // right without a refresh.
        if (currentPageIndex != 0)
            lists[currentPageIndex]?.RefreshShownItems();
        rewardEffect?.Invoke(type, position);
    }
}

/// <summary>An achievement row: icon, text, progress and the bonus of the level being worked on.</summary>
public class AchievementUI : Component
{
    public Image? icon;
    public Label? descriptionLabel;
    public RectTransform? progressBarBG;
    public RectTransform? progressBar;
    public Label? progressLabel;
    public Image? effectBackground;
    public Label? effectTitleLabel;
    public Label? effectLabel;
    public Label? achieveLabel;
    public string progressFormat = "{0} / {1}";

    // The effect background's two looks: all done, in progress.
    public static readonly Engine.Mathematics.Color doneColor = new(0.25f, 0.45f, 0.3f, 0.9f);
    public static readonly Engine.Mathematics.Color progressColor = new(0.2f, 0.22f, 0.32f, 0.9f);

    public Achievement? achievement { get; protected set; }
    public AchievementState? achievementState { get; protected set; }
    public AchievementItemData? itemData { get; protected set; }

    /// <summary>The level the row shows and its goal.</summary>
    public int shownLevel { get; protected set; }

    /// <summary>The bar's share of its background (0 to 1).</summary>
    public float barRatio { get; protected set; }

    public virtual void SetItemData(AchievementItemData data)
    {
        itemData = data;
        UpdateDisplay(data.achievement, data.achievementState);
    }

    public virtual void UpdateDisplay(Achievement a, AchievementState state)
    {
        achievement = a;
        achievementState = state;
        // Must come first: it sets shownLevel, which picks the level whose bonus is shown below.
        showProgress(a, state);
        bool done = state.achievedLevel >= a.lastAchieveLevel;
        if (effectTitleLabel != null) effectTitleLabel.Visible(!done);
        if (effectLabel != null) effectLabel.Visible(!done);
        if (achieveLabel != null) achieveLabel.Visible(done);
        if (effectBackground != null) effectBackground.Color = done ? doneColor : progressColor;
        if (!done && effectLabel != null)
        {
            var level = a.level[shownLevel];
            // Only the first effect gives the stat name; a level without effects leaves the name
            // empty.
            string stat = level.effect.Count > 0 ? Localization.GetLocalizedString((int)Localization.TableCode.Const, EWData.GetAbilityKey(level.effect[0].type)) : "";
            effectLabel.Text = string.Format(CultureInfo.InvariantCulture, "<color=#FFDCAC>{0}</color> {1}", stat, achievementText(level.effectDescription));
        }
    }

    /// <summary>The progress ratio as the bar draws it: clamped to 0..1, and a little progress at least 22 %.</summary>
    public static float BarRatio(float progress, float goal)
    {
        // For example 5 of 100 draws as 0.22, 30 of 100 as 0.3, and exactly 0 stays 0 so that the
        // bar can be hidden. A goal of zero or less counts as reached and also avoids the
        // division.
        float r = goal <= 0 ? 1f : Math.Clamp(progress / goal, 0f, 1f);
        return r > 0f && r < 0.22f ? 0.22f : r;
    }

    // Steps 1 to 4 of a row: the shown level, the icon and text, the bar and the numbers; returns the goal.
    protected float showProgress(Achievement a, AchievementState state)
    {
        // The level after the last reached one, held within the list. With lastAchieveLevel 2, an
        // achievedLevel of -1 shows level 0, 0 shows level 1, and 2 stays on level 2.
        shownLevel = Math.Max(0, Math.Min(state.achievedLevel + 1, a.lastAchieveLevel));
        float goal = a.level.Count > 0 ? a.level[shownLevel].progressGoal : 0f;
        // A finished achievement takes the goal as its progress, so its bar is full whatever
        // number the record holds.
        float progress = state.achievedLevel >= a.lastAchieveLevel ? goal : state.progress;
        if (icon != null)
            icon.Sprite = Widgets.Frame(a.achieveIcon);
        if (descriptionLabel != null)
            descriptionLabel.Text = string.Format(CultureInfo.InvariantCulture, Localization.GetLocalizedAchievementDesc(a.id), goal);
        barRatio = BarRatio(progress, goal);
        if (progressBar != null && progressBarBG != null)
        {
            // The width is a share of the background's SizeDelta, so the background needs its
            // width there; the bar's own height is kept.
            progressBar.SizeDelta = progressBar.SizeDelta with { X = progressBarBG.SizeDelta.X * barRatio };
            progressBar.GameObject.SetActive(barRatio > 0f);
        }
        // Progress past the goal is cut to it, so 130 of 100 reads "100 / 100", and the casts drop
        // fractions.
        if (progressLabel != null)
            progressLabel.Text = string.Format(CultureInfo.InvariantCulture, progressFormat, (int)Math.Max(0, Math.Min(progress, goal)), (int)goal);
        return goal;
    }

    protected static string achievementText(string key)
        => key.Length == 0 ? "" : Localization.GetLocalizedString((int)Localization.TableCode.Achievement, key);
}

/// <summary>An achievement row whose levels pay elixir when claimed, one level a click, lowest first.</summary>
public class AchievementUI_Elixir : AchievementUI
{
    public Image? elixirIcon;
    public CoverButton? rewardButton;

    public int rewardTargetLevel { get; private set; }
    /// <summary>
    /// The row's copy of earnedRewardLevel, the index of the last claimed level, or -1 when nothing
    /// is claimed. UpdateRewardDisplay reads it again from the record each time.
    /// </summary>
    public int earnedLevel { get; private set; }
    public Action<int, Vector2>? clickCallback { get; private set; }

    public void SetCallback(Action<int, Vector2> callback) => clickCallback = callback;

    /// <summary>
    /// Does not call the base version, because that treats a row as done once its last level is
    /// reached. Here the row is done only when the last level is claimed.
    /// </summary>
    public override void UpdateDisplay(Achievement a, AchievementState state)
    {
        achievement = a;
        achievementState = state;
        showProgress(a, state);
        rewardTargetLevel = shownLevel;
        UpdateRewardDisplay();
    }

    /// <summary>Whether a reached level's reward is waiting to be claimed.</summary>
    public bool CanClaim => achievementState != null && achievementState.earnedRewardLevel < achievementState.achievedLevel
        && achievement != null && achievementState.earnedRewardLevel < achievement.lastAchieveLevel;

    /// <summary>
    /// Redraws the claim part from the record alone, so it can be called again after a claim
    /// without touching the progress bar. With achievedLevel 2 and earnedRewardLevel 0, CanClaim is
    /// true and levels 1 and 2 are still waiting.
    /// </summary>
    public void UpdateRewardDisplay()
    {
        if (achievement == null || achievementState == null)
            return;
        earnedLevel = achievementState.earnedRewardLevel;
        bool allClaimed = earnedLevel >= achievement.lastAchieveLevel;
        rewardButton?.Interactable(!allClaimed && CanClaim);
        if (allClaimed)
            rewardButton?.SetEnabledDisableImage(false);
        if (effectBackground != null)
        {
            // The background catches the pointer only while a claim is waiting.
            effectBackground.RaycastTarget = !allClaimed && CanClaim;
            effectBackground.Color = allClaimed ? doneColor : progressColor;
        }

        if (effectTitleLabel != null) effectTitleLabel.Visible(!allClaimed);
        if (effectLabel != null) effectLabel.Visible(!allClaimed);
        if (elixirIcon != null) elixirIcon.Visible = !allClaimed;
        if (achieveLabel != null) achieveLabel.Visible(allClaimed);
        // This return also guards the lookup below: after the last claim, earnedLevel + 1 would
        // lie past the last level.
        if (allClaimed)
            return;
        // The reward shown is the next one to claim, which can be lower than the level on the bar.
        // With achievedLevel 1 and nothing claimed, the bar shows level 2 while the icon and
        // amount belong to level 0.
        var next = achievement.level[earnedLevel + 1];
        if (elixirIcon != null)
            elixirIcon.Sprite = Widgets.Frame(ElixirArt.IconOf(next.elixirReward.type));
        if (effectLabel != null)
            effectLabel.Text = next.effectDescription.Length > 0 ? achievementText(next.effectDescription)
                : string.Format(CultureInfo.InvariantCulture, "x{0}", next.elixirReward.amount);
    }

    /// <summary>
    /// The reward button: claims the next level's reward while a reached level is unclaimed (never a level not yet
    /// reached, whatever the button's state), pays it through the wallet and saves the store.
    /// </summary>
    public void OnClicked()
    {
        if (achievement == null || achievementState == null)
            return;
        // Checked against the record at the moment of the click, since the row may have been drawn
        // before the record changed. A click with nothing to claim only redraws the row and pays
        // nothing.
        if (!CanClaim)
        {
            UpdateRewardDisplay();
            return;
        }

        earnedLevel++;
        // The record moves on before the reward is read and raised, so the new index is the level
        // being paid: from -1 the first click pays level 0. It also means the level already counts
        // as claimed when the elixir event's handlers run.
        achievementState.earnedRewardLevel++;
        var reward = achievement.level[achievementState.earnedRewardLevel].elixirReward;
        switch (reward.type)
        {
            case Elixir.RED:
                ElixirEvents.RaiseRed(reward.amount);
                break;
            case Elixir.BLUE:
                ElixirEvents.RaiseBlue(reward.amount);
                break;
            // Any type other than red or blue pays golden; ElixirArt.IconOf falls back in the same
            // way, so the picture matches the payment. A new type needs a case in both.
            default:
                ElixirEvents.RaiseGolden(reward.amount);
                break;
        }

        if (rewardButton != null)
        {
            var t = rewardButton.Transform;
            // A quick second click can cut a punch short. Killing it and resetting the scale makes
            // the next punch start from one and not from a half-shrunk button.
            t.KillTweens();
            t.LocalScale = Vector3.One;
            t.PunchScale(new Vector3(-0.2f, -0.2f, 0f), 0.2f, 10, 1f).OnComplete(() => t.LocalScale = Vector3.One);
        }

        UpdateRewardDisplay();
        // Runs after the record has moved on, so the claim is part of what is saved.
        GameManager.instance?.SaveAchievementData();
        // The position is only for the effect: with no button or no parent canvas it falls back to
        // zero, and the reward has been paid by then either way.
        Vector2 at = rewardButton != null && rewardButton.GameObject.GetComponentInParent<Canvas>() != null ? Widgets.ScreenCenter(rewardButton.button) : Vector2.Zero;
        clickCallback?.Invoke(reward.type, at);
    }
}

/// <summary>The elixir pictures by type.</summary>
public static class ElixirArt
{
    public static string IconOf(int type) => type switch
    {
        Elixir.BLUE => Looks.ScreenArt.ELIXIR_ICON,
        Elixir.RED => Looks.ScreenArt.ELIXIR_RED_ICON,
        _ => Looks.ScreenArt.ELIXIR_GOLDEN_ICON,
    };
}
