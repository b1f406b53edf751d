/*
 * Runs the build shop through a defend: the start of the mode draws the cards and slides the row
 * in, round ends and the button redraw it, and wave completion slides it out. Cards report drags
 * here, and the shop passes the tower on to GameUI, whose purchase and state events come back to
 * mark the card sold or to swap the panels. draggingSlotIndex ties these steps together, while
 * shopEnabled gates the player's actions. Tiers are drawn from the player level's row plus
 * modifiers, then a buildable kind of that tier is picked.
 */
using System.Globalization;
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Game.Audio;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.Defense;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Data;

namespace Vantorra.Game.UI.HUD;

/// <summary>
/// The row of four tower cards at the bottom of the battle screen: draws kinds by the tier odds of the player level
/// (plus the modifiers treasures add), rerolls for gold and for free at every round end but the last, marks the
/// dragged card sold when its tower is bought, and turns into the sell panel while a placed tower is dragged.
/// </summary>
/// <remarks>Shown only during a defend: it slides in when one starts (unscaled time) and out when it ends.</remarks>
public class TowerBuildShop : Component
{
    public const int notDrag = -1;
    public const int slotCount = 4;
    public const string sellKey = "Game_Defender_Title_SellPrice";
    public const float slideDuration = 0.2f;

    public int rerollCost = 2;
    public Color freeCostColor = new Color(0.3f, 1f, 0.45f);
    public Label? rerollCostLabel;
    public Button? rerollButton;
    public Image? rerollDisabledImage;
    public GameObject? panelLayout;
    public GameObject? sellLayout;
    public Label? sellLabel;
    public IAudioSource? audioSource;
    public string? rerollSFX = GameSounds.REROLL;

    /// <summary>The kinds' templates and pictures; the battle screen shares one with the interaction controller.</summary>
    public TowerCatalog towerCatalog = new TowerCatalog();
    public AlarmEffect? alarmEffect;

    /// <summary>Makes one card under the row; a bare card when none is given.</summary>
    public Func<Transform, int, TowerBuildSlot>? slotFactory;

    public TowerLibrary towerLibrary = new TowerLibrary();
    public RerollChance? rerollChanceTable;

    /// <summary>
    /// The price of the next button reroll; 0 makes it free until ResetRerollCost puts rerollCost
    /// back.
    /// </summary>
    public int currentRerollCost { get; set; }
    /// <summary>
    /// Indexed by the tier's number and filled in Awake, so modifiers can be added only after that
    /// has run.
    /// </summary>
    public readonly ActorStat[] rerollChanceModifier = new ActorStat[5];
    /// <summary>
    /// The sum of the modifiers alone; the table's own 100 percent is added when a tier is drawn.
    /// </summary>
    public int weightSum { get; protected set; }
    public int draggingSlotIndex { get; protected set; } = notDrag;
    public bool isDragging => draggingSlotIndex != notDrag;
    public readonly List<TowerBuildSlot> slots = new List<TowerBuildSlot>();
    public bool shopEnabled { get; protected set; }
    /// <summary>
    /// Locks the button whatever the gold: it is off while a card or a placed tower is dragged, so
    /// a gold change in the meantime can't light the button up.
    /// </summary>
    public bool rerollEnabled { get; protected set; } = true;
    /// <summary>
    /// Used as it stands until a translation is found for sellKey; {0} takes the sell price.
    /// </summary>
    public string sellFormat = "판매 가격 : {0}";
    public List<int> banList = new List<int>();

    /// <summary>Raised after every successful reroll by the button, with whether it was free.</summary>
    public event Action<bool>? rerollButtonClicked;

    /// <summary>Raised after every change of the odds modifiers.</summary>
    public event Action? rerollChanceChanged;

    protected LevelManager? m_LevelManager;
    protected GameUI? m_GameUI;
    protected RectTransform? rect;
    protected float slideOffset;
    protected float homeY;
    protected Currency? currency;
    protected Level? level;
    /// <summary>
    /// One inactive tower for each kind, made on first need and shared by the cards showing that
    /// kind; prices are read from it too.
    /// </summary>
    private readonly Dictionary<TowerData, Tower> cardTowers = new Dictionary<TowerData, Tower>();

    protected override void Awake()
    {
        for (int i = 0; i < rerollChanceModifier.Length; i++)
            rerollChanceModifier[i] = new ActorStat(0f);
        rect = GameObject.GetComponent<RectTransform>();
        if (rect != null)
        {
            homeY = rect.AnchoredPosition.Y;
            // The extra unit puts the row fully past its resting place. With a height of 120 and a
            // resting Y of 10, the offset is 121 and the row waits at -111.
            slideOffset = rect.Size.Y + 1f;
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, homeY - slideOffset);
        }

        shopEnabled = false;
        currentRerollCost = rerollCost;
    }

    protected override void Start()
    {
        for (int i = 0; i < slotCount; i++)
        {
            Transform parent = panelLayout?.Transform ?? Transform;
            TowerBuildSlot slot = slotFactory?.Invoke(parent, i) ?? new GameObject("Card " + i.ToString(CultureInfo.InvariantCulture), parent).AddComponent<TowerBuildSlot>();
            // The index is what the card sends back with draggedOff, so it must match the card's
            // place in the slots list.
            slot.slotIndex = i;
            slot.owner = this;
            slot.draggedOff += OnButtonDraggedOff;
            slots.Add(slot);
        }

        if (GameUI.instanceExists)
        {
            m_GameUI = GameUI.instance!;
            m_GameUI.buyTower += SoldOutSlot;
            m_GameUI.stateChanged += StateChanged;
        }

        if (LevelManager.instanceExists)
        {
            m_LevelManager = LevelManager.instance!;
            m_LevelManager.onStartMode += ModeStarted;
            m_LevelManager.m_WaveManager.roundEnd += WaveRoundEnded;
            m_LevelManager.waveCompleted += WaveCompleted;
            currency = m_LevelManager.gold;
            level = m_LevelManager.level;
            currency.currencyChanged += UpdateCanAfford;
        }

        rerollButton?.AddListener(RerollButtonClicked);
        HookLocalization();
        // The ban list is read once here; outside quest play it stays empty.
        if (GameMaster.questGamePlay && GameManager.instanceExists)
            banList = GameManager.instance!.GetQuestBanList() ?? new List<int>();
        showRerollCost(Color.White);
    }

    private Action? localeChanged;

    /// <summary>The sell price's text in the selected language, and again whenever the language changes.</summary>
    protected void HookLocalization()
    {
        localize();
        localeChanged = relocalize;
        Localization.localeChanged += localeChanged;
    }

    private void localize()
    {
        string localized = Localization.GetLocalizedString((int)Localization.TableCode.Game, sellKey);
        // Getting the key itself back counts as having no translation, and the format in use is
        // kept.
        if (localized != sellKey)
            sellFormat = localized;
    }

    // The cards' names and traits and the sell price's text in the newly chosen language.
    private void relocalize()
    {
        localize();
        foreach (TowerBuildSlot slot in slots)
        {
            // A sold-out card has its info hidden and gets fresh texts from SetTowerData when it
            // is next drawn.
            if (!slot.isSoldOut)
                slot.UpdateTowerInfo();
        }
    }

    protected override void OnDestroy()
    {
        if (localeChanged != null)
            Localization.localeChanged -= localeChanged;
        if (m_GameUI != null)
            m_GameUI.buyTower -= SoldOutSlot;
        if (m_LevelManager != null)
        {
            m_LevelManager.onStartMode -= ModeStarted;
            if (m_LevelManager.m_WaveManager != null)
                m_LevelManager.m_WaveManager.roundEnd -= WaveRoundEnded;
            m_LevelManager.waveCompleted -= WaveCompleted;
        }

        if (currency != null)
            currency.currencyChanged -= UpdateCanAfford;
    }

    /// <summary>The inactive tower that stands for a kind while its card is dragged.</summary>
    public Tower? GetCardTower(TowerData data)
    {
        // A cached tower that has since been destroyed is not reused; a new copy takes its place.
        if (cardTowers.TryGetValue(data, out Tower? t) && t.IsAlive())
            return t;
        GameObject copy = templateOf(data).Instantiate(Transform);
        // The copy only stands for its kind, so it is switched off at once and takes no part in
        // the battle.
        copy.SetActive(false);
        t = copy.GetComponent<Tower>();
        if (t != null)
            cardTowers[data] = t;
        return t;
    }

    /// <summary>The kind's card picture.</summary>
    public Engine.Rendering.Sprite? IconOf(TowerData data) => towerCatalog.IconOf(data);

    private Engine.Content.Template templateOf(TowerData data) => towerCatalog.TemplateOf(data);

    // ----- Odds -----

    public void ModifyRerollChance(Tier tier, StatModifier modifier)
    {
        rerollChanceModifier[(int)tier].AddModifier(modifier);
        recomputeWeights();
    }

    public void RemoveModifyRerollChance(Tier tier, StatModifier.SourceType sourceType, int id)
    {
        rerollChanceModifier[(int)tier].RemoveAllModifiersFromSource(sourceType, id);
        recomputeWeights();
    }

    private void recomputeWeights()
    {
        int sum = 0;
        // Each modifier is cut to a whole number before adding, as in GetRandomTier, so the sum
        // matches the weights walked there: 2.6 and 1.6 add up to 3, not 4.
        foreach (var m in rerollChanceModifier)
            sum += (int)m.Value;
        weightSum = sum;
        rerollChanceChanged?.Invoke();
    }

    /// <summary>The table percentage of the tier at the level plus the tier's modifier.</summary>
    public int GetTierRerollPercent(int level, Tier tier) => (row(level)?.GetChance(tier) ?? 0) + (int)rerollChanceModifier[(int)tier].Value;

    public int GetTierRerollPercent(Tier tier) => GetTierRerollPercent(level?.lv ?? 0, tier);

    private RerollChance.PullChance? row(int lv)
    {
        if (rerollChanceTable == null)
            return null;
        var rows = rerollChanceTable.pullChanceBreakdown;
        // The unsigned cast turns a negative level into a huge number, so one comparison catches
        // both ends. A missing table gives null instead, which callers treat as no odds.
        if ((uint)lv >= (uint)rows.Count)
            throw new InvalidOperationException($"{rerollChanceTable} has no odds for player level {lv}; it needs a row for every level (it has {rows.Count}).");
        return rows[lv];
    }

    /// <summary>A tier by the odds of the player level: r from 0 to weightSum + 100 (both included) walks the row.</summary>
    public Tier GetRandomTier()
    {
        var r0 = row(level?.lv ?? 0);
        // The upper bound is exclusive, hence 101. Positive modifiers widen the range by as much
        // as they widen the row.
        int r = GameRandom.Shared.Range(0, weightSum + 101);
        if (r0 == null)
            return Tier.Common;
        var entries = r0.tierPercents;
        for (int i = 0; i < entries.Count; i++)
        {
            // Modifiers are matched by position in the row, while GetTierRerollPercent matches
            // them by tier, so a row has to list its tiers in enum order for both to agree.
            int w = entries[i].percentage + (i < rerollChanceModifier.Length ? (int)rerollChanceModifier[i].Value : 0);
            // Each entry that is too small is taken off r and the walk goes on. With weights 60,
            // 30 and 10 and r = 75, the first leaves 15 and the second, 30, covers it, so the
            // second tier is drawn.
            if (w >= r)
                return entries[i].tier;
            r -= w;
        }

        // Reached when the row's weights add up to less than r.
        return Tier.Common;
    }

    /// <summary>
    /// A kind of the tier whose tower is authored, drawn evenly; a tier with none falls back to the next lower tier
    /// that has one, and none at all gives none (the card shows sold out).
    /// </summary>
    public virtual TowerData? GetRandomTowerData(Tier tier, bool containLocked)
    {
        // A value outside Uncommon to Legendary starts at Common, and the loop only steps down, so
        // a draw never gives a higher tier than asked for.
        int from = tier is >= Tier.Uncommon and <= Tier.Legendary ? (int)tier : (int)Tier.Common;
        for (int t = from; t >= (int)Tier.Common; t--)
        {
            TowerData[] kinds = towerLibrary.GetTowers((Tier)t);
            buildable.Clear();
            for (int i = 0; i < kinds.Length; i++)
            {
                if (TowerCatalog.IsBuildable(kinds[i]))
                    buildable.Add(kinds[i]);
            }

            if (buildable.Count > 0)
                return buildable[GameRandom.Shared.Range(0, buildable.Count)];
        }

        return null;
    }

    /// <summary>
    /// Scratch list refilled for each tier tried, which spares an allocation per draw; its content
    /// means nothing outside GetRandomTowerData.
    /// </summary>
    private readonly List<TowerData> buildable = new List<TowerData>();

    // ----- Rerolls -----

    public void Reroll()
    {
        // The card being dragged keeps its kind through a reroll, since its tower is already in
        // the player's hand and the slot must still be the one marked sold on purchase.
        int dragged = m_GameUI != null && m_GameUI.state == GameUI.State.BuildingWithDrag ? draggingSlotIndex : notDrag;
        int block = GameRandom.Shared.Range(0, 101);
        for (int i = 0; i < slots.Count; i++)
        {
            if (i == dragged)
                continue;
            TowerBuildSlot slot = slots[i];
            // Only the first card can be blocked by the challenge. A percentage of 20 blocks it
            // for rolls 0 to 19, and 0 never does. The roll is made once per reroll, and a dragged
            // first card has already been skipped.
            if (i == 0 && block < GameMaster.challengeBlockSlotPercent)
            {
                slot.SoldOut();
                continue;
            }

            TowerData? drawn = GetRandomTowerData(GetRandomTier(), false);
            if (drawn == null)
            {
                slot.SoldOut();
                continue;
            }

            // This clears the sold-out and banned marks, so it has to come before the ban check:
            // Ban does nothing on a card still marked sold out.
            slot.SetTowerData(drawn);
            if (GameMaster.questGamePlay)
            {
                if (slot.m_TowerData != null && banList.Contains(slot.m_TowerData.id))
                    slot.Ban();
                else
                    slot.Unban();
            }
        }

        // SetTowerData leaves affordability as it was for the previous kind, so it is worked out
        // again for the new prices.
        UpdateCanAffordTower();
        if (rerollSFX != null && audioSource != null)
            audioSource.PlayOneShot(rerollSFX);
    }

    /// <summary>The reroll button: pays the price (0 always succeeds), redraws the row and resets the price.</summary>
    public void RerollButtonClicked()
    {
        if (!shopEnabled || currency == null)
            return;
        // Kept in a local because the reset below overwrites the price, and listeners still need
        // to know whether this reroll was free.
        int price = currentRerollCost;
        if (!currency.TryPurchase(price))
            return;
        ResetRerollCost();
        Reroll();
        rerollButtonClicked?.Invoke(price == 0);
    }

    public void ResetRerollCost()
    {
        currentRerollCost = rerollCost;
        showRerollCost(Color.White);
    }

    /// <summary>Makes the next reroll free.</summary>
    public void OnCostFree()
    {
        currentRerollCost = 0;
        showRerollCost(freeCostColor);
        // A price of 0 is met even with no gold, so the button lights up unless a drag has it
        // locked.
        UpdateCanAffordReroll();
    }

    private void showRerollCost(Color color)
    {
        if (rerollCostLabel == null)
            return;
        rerollCostLabel.Text = currentRerollCost.ToString(CultureInfo.InvariantCulture);
        rerollCostLabel.Color = color;
    }

    // ----- Affordability -----

    public virtual void UpdateCanAfford()
    {
        // Gold changes outside a defend are ignored; ShopActivate runs this again when the row
        // comes in.
        if (m_LevelManager == null || m_LevelManager.flowState != LevelFlowState.Defend)
            return;
        UpdateCanAffordTower();
        UpdateCanAffordReroll();
    }

    public virtual void UpdateCanAffordTower()
    {
        int gold = currency?.value ?? 0;
        for (int i = 0; i < slots.Count; i++)
        {
            TowerBuildSlot s = slots[i];
            // A banned card stays marked unaffordable however much gold there is, and the dragged
            // card is left alone until its drag ends.
            if (s.m_TowerData == null || s.isSoldOut || i == draggingSlotIndex || s.isBanned)
                continue;
            // A kind without a tower counts as costing int.MaxValue, so its card can't be bought
            // by any normal amount of gold.
            s.UpdateCanAfford(gold >= (GetCardTower(s.m_TowerData)?.cost ?? int.MaxValue));
        }
    }

    public void UpdateCanAffordReroll() => RerollButtonInteractable(rerollEnabled && (currency?.value ?? 0) >= currentRerollCost);

    public void RerollButtonInteractable(bool interactable)
    {
        if (rerollButton != null)
            rerollButton.Interactable = interactable;
        if (rerollDisabledImage != null)
            rerollDisabledImage.Visible = !interactable;
    }

    // ----- Drags -----

    protected void OnButtonDraggedOff(int slotIndex, Tower tower)
    {
        // Cards raise this for each drag event outside their frame; only one arriving in the
        // Normal state starts a build.
        if (!shopEnabled || m_GameUI == null || m_GameUI.state != GameUI.State.Normal)
            return;
        // Set before the mode changes, so whoever reacts to the new state already finds the right
        // card.
        draggingSlotIndex = slotIndex;
        RerollButtonInteractable(false);
        rerollEnabled = false;
        m_GameUI.SetToBuildDragMode(tower);
    }

    protected void SoldOutSlot()
    {
        // A purchase made with no card dragged has nothing to mark. The index is cleared when the
        // build drag ends, so the purchase must be raised before GameUI leaves that state.
        if (draggingSlotIndex < 0 || draggingSlotIndex >= slots.Count)
            return;
        slots[draggingSlotIndex].SoldOut();
        draggingSlotIndex = notDrag;
    }

    public virtual void StateChanged(GameUI.State oldState, GameUI.State newState)
    {
        if (oldState == GameUI.State.BuildingWithDrag)
        {
            // However the build drag ended, the card is released and the button unlocked. If it
            // passes straight into dragging a placed tower, ChangeShopMode then locks the button
            // again.
            draggingSlotIndex = notDrag;
            rerollEnabled = true;
            UpdateCanAffordReroll();
            if (newState == GameUI.State.TowerWithDrag)
                ChangeShopMode(false);
        }
        else if (newState == GameUI.State.TowerWithDrag)
            ChangeShopMode(false);
        else if (oldState == GameUI.State.TowerWithDrag)
            ChangeShopMode(true);
    }

    /// <summary>
    /// Swaps between the cards (true) and the sell panel (false). A shop that is not enabled
    /// ignores the call, so state changes between defends leave the panels as they are.
    /// </summary>
    public virtual void ChangeShopMode(bool onPurchase)
    {
        if (!shopEnabled)
            return;
        panelLayout?.SetActive(onPurchase);
        sellLayout?.SetActive(!onPurchase);
        rerollEnabled = onPurchase;
        // Back in purchase mode the button lights up only when the gold pays for the reroll.
        if (onPurchase)
            UpdateCanAffordReroll();
        else
            RerollButtonInteractable(false);
        if (!onPurchase && sellLabel != null)
        {
            Tower? dragged = m_GameUI?.GetDraggingTower();
            // The price is read once, on entering sell mode; with no dragged tower it shows 0.
            sellLabel.Text = string.Format(CultureInfo.InvariantCulture, sellFormat, dragged?.GetSellLevel() ?? 0);
        }
    }

    // ----- Defend start and end -----

    protected void ModeStarted(LevelFlowState state)
    {
        // A start raised again while the shop is already in does not redraw the cards.
        if (state == LevelFlowState.Defend && !shopEnabled)
            OnDefendMode();
    }

    public void OnDefendMode()
    {
        // A slide-out from the last defend may still be running; left alive, it would fight the
        // new slide over the same Y.
        if (rect != null)
            GameObject.Runtime.Tweens.Kill(rect);
        Reroll();
        ShopActivate();
    }

    protected void ShopActivate()
    {
        GameObject.SetActive(true);
        shopEnabled = true;
        panelLayout?.SetActive(true);
        sellLayout?.SetActive(false);
        UpdateCanAfford();
        if (rect == null)
            return;
        RectTransform r = rect;
        // The slide starts from the hidden position, wherever a stopped slide left the row.
        r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, homeY - slideOffset);
        GameObject.Runtime.Tweens.To(() => r.AnchoredPosition.Y, y => r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, y), homeY, slideDuration, r)
            .SetUnscaledTime();
    }

    protected void WaveRoundEnded()
    {
        // Once all enemies have spawned no further round follows in this wave, so this round end
        // gives no free redraw.
        if (m_LevelManager != null && m_LevelManager.m_WaveManager.waveState == WaveManager.WaveState.AllEnemiesSpawned)
            return;
        Reroll();
    }

    protected void WaveCompleted()
    {
        draggingSlotIndex = notDrag;
        // The ghost is cancelled while the shop is still enabled, because ChangeShopMode would
        // otherwise refuse to bring the cards back from the sell panel.
        if (m_GameUI != null && m_GameUI.isDraggingTower)
            m_GameUI.CancelGhostPlacement();
        ShopDeactivate();
    }

    protected void ShopDeactivate()
    {
        shopEnabled = false;
        alarmEffect?.HideAlarm();
        if (rect == null)
            return;
        RectTransform r = rect;
        // Once out of sight the shop is switched off: nothing of it is drawn or hit until the next defend.
        GameObject.Runtime.Tweens.To(() => r.AnchoredPosition.Y, y => r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, y), homeY - slideOffset, slideDuration, r)
            .OnComplete(() =>
            {
                // Checked again at the end of the slide, as another defend may have begun
                // meanwhile and the shop must then stay on.
                if (!shopEnabled)
                    GameObject.SetActive(false);
            });
    }
}
