using System.Globalization;
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.Towers.Placement;

namespace Vantorra.Game.UI.HUD;

/// <summary>
/// The boss rush's shop: at creation it picks a fixed pool of eighteen kinds from the four lower tiers (every
/// legendary kind joins them), and during the fight one button summons a random kind of the pool onto the grid, a
/// second buys experience, a third a random weapon and a fourth a boss-rush treasure not yet held. The first summons
/// land on cells of the first two columns; a placed tower dragged shows the sell panel instead of the bar.
/// </summary>
public class BR_TowerBuildShop : TowerBuildShop
{
    public Button? summonTowerButton, incrementXPButton, purchaseWeaponButton, purchaseTreasureButton;
    public Label? summonCostLabel, xpCostLabel, weaponCostLabel, treasureCostLabel;

    /// <summary>Kinds picked from the four lower tiers; the intro shows eighteen boxes, so no more than that.</summary>
    public int pickUpCount = 18;

    public int summonTowerCost = 3;
    public int xpCost = 5;
    public int weaponCost = 9;
    public int treasureCost = 15;
    public int incrementXP = 6;

    /// <summary>Summons placed on border cells; one more is allowed for every drawn border cell found taken.</summary>
    public int borderSummonCount = 3;

    public int borderCellCapacity = 6;

    /// <summary>The sound of a paid weapon or treasure.</summary>
    public string coinSFX = Audio.GameSounds.COIN;

    /// <summary>Tier rolls a summon tries before it draws evenly among the pool's kinds that may be built.</summary>
    public int maxSummonRolls = 16;

    public TowerPlacementGrid? placementArea;
    public MerchantTable? merchantTable;
    public ItemLibrary? itemLibrary;
    public TreasureInventory? treasureInventory;

    /// <summary>The drawn border cells as linear indexes, in draw order.</summary>
    public int[] borderSummonCells { get; private set; } = Array.Empty<int>();

    /// <summary>Border cells used so far.</summary>
    public int currentSummonCount { get; private set; }

    public TowerData[] commonTowers { get; private set; } = Array.Empty<TowerData>();
    public TowerData[] uncommonTowers { get; private set; } = Array.Empty<TowerData>();
    public TowerData[] rareTowers { get; private set; } = Array.Empty<TowerData>();
    public TowerData[] epicTowers { get; private set; } = Array.Empty<TowerData>();
    public TowerData[] legendaryTowers { get; private set; } = Array.Empty<TowerData>();

    public int calculatedWeaponCost => weaponCost + GameMaster.challengeMerchantCostIncrement;
    public int calculatedTrasureCost => treasureCost + GameMaster.challengeMerchantCostIncrement;

    /// <summary>Raised after a summoned tower stands, with its kind.</summary>
    public event Action<TowerData>? summoned;

    /// <summary>Raised after a paid purchase of experience (0), a weapon (1) or a treasure (2).</summary>
    public event Action<int>? purchased;

    private BR_GameUI? brGameUI;
    private Action? waveStartHandler;
    private Action<LevelFlowState, LevelFlowState>? flowHandler;
    private Action<Tower>? soldHandler;
    private readonly List<TowerData> candidates = new List<TowerData>();
    private readonly List<int> held = new List<int>();

    protected override void Awake()
    {
        base.Awake();
        PickUpTowers();
    }

    protected override void Start()
    {
        // Not the base start: there are no cards, no rerolls and no defend-start slide here.
        if (GameUI.instanceExists)
        {
            m_GameUI = GameUI.instance!;
            brGameUI = m_GameUI as BR_GameUI;
            m_GameUI.stateChanged += StateChanged;
            soldHandler = BR_SellTower;
            m_GameUI.sellTower += soldHandler;
        }

        if (LevelManager.instanceExists)
        {
            m_LevelManager = LevelManager.instance!;
            waveStartHandler = BR_WaveStart;
            m_LevelManager.m_WaveManager.waveStart += waveStartHandler;
            flowHandler = ChangeFlowState;
            m_LevelManager.changeFlowState += flowHandler;
            currency = m_LevelManager.gold;
            level = m_LevelManager.level;
            currency.currencyChanged += UpdateCanAfford;
        }

        merchantTable ??= ContentChecks.GameContent.Current?.GetMerchantTable((int)GameMaster.levelMode, (int)GameMaster.baseModeDifficulty);
        if (itemLibrary == null && ContentChecks.GameContent.Shared.Database.TryGet<ItemLibrary>(ContentChecks.ItemContentCheck.ITEM_LIBRARY, out var items))
            itemLibrary = items;
        if (treasureInventory == null && InventoryManger.instanceExists)
            treasureInventory = InventoryManger.instance!.tressureInventory;
        placementArea ??= TowerManagement.GetGrid();
        if (placementArea != null)
            SetupBorderCells();

        HookLocalization();
        summonTowerButton?.AddListener(OnSummonButtonClicked);
        incrementXPButton?.AddListener(OnIncrementXPButtonClicked);
        purchaseWeaponButton?.AddListener(OnPurchaseWeaponButtonClicked);
        purchaseTreasureButton?.AddListener(OnPurchaseTreasureButtonClicked);
        panelLayout?.SetActive(false);
        sellLayout?.SetActive(false);
        setInteractable(summonTowerButton, false);
        setInteractable(incrementXPButton, false);
        setInteractable(purchaseWeaponButton, false);
        setInteractable(purchaseTreasureButton, false);
        writePrices();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_GameUI != null)
        {
            m_GameUI.stateChanged -= StateChanged;
            m_GameUI.sellTower -= soldHandler;
        }

        if (m_LevelManager != null)
        {
            if (m_LevelManager.m_WaveManager != null)
                m_LevelManager.m_WaveManager.waveStart -= waveStartHandler;
            m_LevelManager.changeFlowState -= flowHandler;
        }
    }

    private void writePrices()
    {
        static void write(Label? label, int price)
        {
            if (label != null)
                label.Text = price.ToString(CultureInfo.InvariantCulture);
        }

        write(summonCostLabel, summonTowerCost);
        write(xpCostLabel, xpCost);
        write(weaponCostLabel, calculatedWeaponCost);
        write(treasureCostLabel, calculatedTrasureCost);
    }

    // ----- The pool -----

    /// <summary>
    /// How many kinds each of the four lower tiers gets out of <paramref name="pickUpCount"/>: in proportion to the
    /// tier's kinds, truncated, and what truncation left goes one each to the largest remainders (ties to the lower
    /// tier). <paramref name="kindCounts"/> holds the kinds of the five tiers, Common first.
    /// </summary>
    public static int[] PickCounts(int pickUpCount, IReadOnlyList<int> kindCounts)
    {
        ArgumentNullException.ThrowIfNull(kindCounts);
        if (kindCounts.Count != 5)
            throw new ArgumentException("Five tier counts are needed, Common to Legendary.", nameof(kindCounts));
        var picks = new int[4];
        int below = kindCounts[0] + kindCounts[1] + kindCounts[2] + kindCounts[3];
        int wanted = Math.Clamp(pickUpCount, 0, below);
        if (wanted == 0)
            return picks;
        // Decimal keeps 0.4 x 15 at 6 exactly, where a float would truncate it to 5.
        decimal a = wanted / (decimal)below;
        var remainder = new decimal[4];
        int sum = 0;
        for (int t = 0; t < 4; t++)
        {
            decimal quota = a * kindCounts[t];
            picks[t] = (int)decimal.Truncate(quota);
            remainder[t] = quota - picks[t];
            sum += picks[t];
        }

        for (int n = wanted - sum; n > 0; n--)
        {
            int best = -1;
            decimal bestRemainder = -1m;
            for (int t = 0; t < 4; t++)
            {
                if (remainder[t] > bestRemainder)
                {
                    best = t;
                    bestRemainder = remainder[t];
                }
            }

            if (best < 0 || bestRemainder < 0m)
                break;
            picks[best]++;
            // A tier gets one extra pick at most.
            remainder[best] = -1m;
        }

        return picks;
    }

    /// <summary>Draws the pool for the fight from the tower library; every legendary kind belongs to it.</summary>
    public void PickUpTowers()
    {
        var counts = new int[5];
        for (int t = 0; t < 5; t++)
            counts[t] = towerLibrary.GetTowers((Tier)t).Length;
        int[] picks = PickCounts(pickUpCount, counts);
        commonTowers = draw(Tier.Common, picks[0]);
        uncommonTowers = draw(Tier.Uncommon, picks[1]);
        rareTowers = draw(Tier.Rare, picks[2]);
        epicTowers = draw(Tier.Epic, picks[3]);
        legendaryTowers = buildableOf(towerLibrary.GetTowers(Tier.Legendary));
    }

    // Only kinds with an authored tower are drawn; a tier with fewer than its share gives what it has.
    private TowerData[] draw(Tier tier, int count)
    {
        TowerData[] kinds = buildableOf(towerLibrary.GetTowers(tier));
        TowerData[] picked = VT_Utility.GetRandomPick(kinds, Math.Min(count, kinds.Length));
        return picked;
    }

    private static TowerData[] buildableOf(TowerData[] kinds) => Array.FindAll(kinds, TowerCatalog.IsBuildable);

    /// <summary>The picked kinds of a tier (Common for a value outside the five).</summary>
    public TowerData[] PickedTowers(Tier tier) => tier switch
    {
        Tier.Uncommon => uncommonTowers,
        Tier.Rare => rareTowers,
        Tier.Epic => epicTowers,
        Tier.Legendary => legendaryTowers,
        _ => commonTowers,
    };

    /// <summary>
    /// An even draw from the picked kinds of the tier. A tier with none picked (a library with too few kinds of it)
    /// gives a kind of the nearest lower tier that has one, else of the nearest higher; an empty pool gives none.
    /// </summary>
    public override TowerData? GetRandomTowerData(Tier tier, bool containLocked)
    {
        int from = tier is >= Tier.Common and <= Tier.Legendary ? (int)tier : (int)Tier.Common;
        for (int step = 0; step < 5; step++)
        {
            // from, from-1, ..., 0, then from+1, ..., 4
            int t = step <= from ? from - step : step;
            if (t > (int)Tier.Legendary)
                break;
            TowerData[] kinds = PickedTowers((Tier)t);
            if (kinds.Length > 0)
                return kinds[GameRandom.Shared.Range(0, kinds.Length)];
        }

        return null;
    }

    // ----- Border cells -----

    /// <summary>Draws the border cells of the first two columns that the first summons take.</summary>
    public void SetupBorderCells()
    {
        if (placementArea == null)
            return;
        IntVector2 size = placementArea.GetDimensions();
        var cells = new List<int>();
        for (int i = 0; i < size.y; i++)
        {
            cells.Add(i);
            if (size.x != 1)
                cells.Add(i + size.y);
        }

        borderSummonCells = VT_Utility.GetRandomPick(cells.ToArray(), Math.Min(borderCellCapacity, cells.Count));
        currentSummonCount = 0;
    }

    /// <summary>
    /// The cell of the next summon: a drawn border cell while border summons are left (a taken one is skipped and allows
    /// one more), then a random free cell. None when the grid is full.
    /// </summary>
    public IntVector2? NextSummonCell()
    {
        if (placementArea == null || placementArea.IsFullPlacementArea())
            return null;
        while (currentSummonCount < borderSummonCount)
        {
            if (currentSummonCount >= borderSummonCells.Length)
                break;
            IntVector2 cell = placementArea.LinearToGrid(borderSummonCells[currentSummonCount]);
            currentSummonCount++;
            if (!placementArea.isOccupied(cell.x, cell.y))
                return cell;
            borderSummonCount++;
        }

        return placementArea.GetRandomAvailableGrid();
    }

    // ----- Summoning -----

    /// <summary>Whether the kind may be built now (a second Solar tower may not).</summary>
    private bool mayBuild(TowerData kind)
        => TowerCatalog.IsBuildable(kind)
           && (!TowerManagement.instanceExists || TowerManagement.instance!.IsAvailableBuildTower(towerCatalog.TraitIdOf(kind), false));

    /// <summary>
    /// The kind of the next summon: tier rolls by the player level's odds until a kind that may be built comes up, at
    /// most <see cref="maxSummonRolls"/> times; then an even draw among the pool's kinds that may be built in the tiers
    /// the odds can reach (any tier when none can). None when nothing of the pool may be built.
    /// </summary>
    public TowerData? ChooseSummonKind()
    {
        for (int i = 0; i < maxSummonRolls; i++)
        {
            TowerData? kind = GetRandomTowerData(GetRandomTier(), false);
            if (kind != null && mayBuild(kind))
                return kind;
        }

        for (int pass = 0; pass < 2 && candidates.Count == 0; pass++)
        {
            for (int t = 0; t <= (int)Tier.Legendary; t++)
            {
                if (pass == 0 && rerollChanceTable != null && GetTierRerollPercent((Tier)t) <= 0)
                    continue;
                foreach (TowerData kind in PickedTowers((Tier)t))
                {
                    if (mayBuild(kind))
                        candidates.Add(kind);
                }
            }
        }

        TowerData? chosen = candidates.Count == 0 ? null : candidates[GameRandom.Shared.Range(0, candidates.Count)];
        candidates.Clear();
        return chosen;
    }

    /// <summary>The summon button: a random kind of the pool on the next summon cell, for <see cref="summonTowerCost"/>.</summary>
    public void OnSummonButtonClicked()
    {
        if (!shopEnabled || brGameUI == null || placementArea == null)
            return;
        if (placementArea.IsFullPlacementArea())
        {
            SetEnableSummonButton(false);
            return;
        }

        if ((currency?.value ?? 0) < summonTowerCost)
            return;
        TowerData? kind = ChooseSummonKind();
        if (kind == null)
        {
            Log.Warning("The boss rush's pool has no kind that may be built now; nothing is summoned.");
            return;
        }

        IntVector2? cell = NextSummonCell();
        if (cell is not { } at)
            return;
        if (brGameUI.BR_BuyTower(kind, summonTowerCost, at))
        {
            punch(summonTowerButton);
            summoned?.Invoke(kind);
        }

        UpdateCanAffordTower();
    }

    public void SetEnableSummonButton(bool enabled) => setInteractable(summonTowerButton, enabled);

    // ----- Other purchases -----

    /// <summary>Experience for gold; the click sounds also when the gold does not cover it.</summary>
    public void OnIncrementXPButtonClicked()
    {
        if (!shopEnabled || currency == null || level == null)
            return;
        if (!level.isMaxLv && currency.TryPurchase(xpCost))
        {
            level.AddXP(incrementXP, true);
            purchased?.Invoke(0);
        }

        playSound();
        UpdateCanAfford();
    }

    /// <summary>A weapon from the merchant's table, dropped as a pick-up at the button.</summary>
    public void OnPurchaseWeaponButtonClicked()
    {
        if (!shopEnabled || currency == null || merchantTable == null || !DropManager.instanceExists)
            return;
        if (!currency.TryPurchase(calculatedWeaponCost))
            return;
        DropManager.instance!.DropEffectItem(merchantTable.GetRandomItem(), NodeScreenParts.WorldOf(purchaseWeaponButton), true, true);
        audioSource?.PlayOneShot(coinSFX);
        purchased?.Invoke(1);
        UpdateCanAfford();
    }

    /// <summary>
    /// A boss-rush treasure not held yet, dropped at the button. When every one is held the button is off and a click
    /// takes nothing: the price is paid only for a treasure that drops.
    /// </summary>
    public void OnPurchaseTreasureButtonClicked()
    {
        if (!shopEnabled || currency == null || itemLibrary == null || !DropManager.instanceExists)
            return;
        if (!anyTreasureLeft() || currency.value < calculatedTrasureCost)
        {
            UpdateCanAffordPurchaseTreausre();
            return;
        }

        ScriptableItem? treasure = itemLibrary.GetRandomBossRushTreasureItem(heldTreasures());
        if (treasure == null || !currency.TryPurchase(calculatedTrasureCost))
            return;
        DropManager.instance!.DropEffectItem(treasure, NodeScreenParts.WorldOf(purchaseTreasureButton), true, true);
        audioSource?.PlayOneShot(coinSFX);
        purchased?.Invoke(2);
        UpdateCanAfford();
    }

    private List<int> heldTreasures()
    {
        held.Clear();
        if (treasureInventory != null)
            held.AddRange(treasureInventory.ItemIds());
        return held;
    }

    /// <summary>Whether a boss-rush treasure is left that the player does not hold (asked on every change of the gold: no list is made).</summary>
    public bool anyTreasureLeft()
    {
        if (itemLibrary == null)
            return false;
        foreach (ScriptableItem item in itemLibrary.bossRushTreasureItems)
        {
            if (!holds(item.id))
                return true;
        }

        return false;
    }

    private bool holds(int id)
    {
        if (treasureInventory == null)
            return false;
        IReadOnlyList<ItemSlot> slots = treasureInventory.Items;
        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i].m_Item is { } item && item.id == id)
                return true;
        }

        return false;
    }

    // ----- Affordability -----

    public override void UpdateCanAfford()
    {
        if (!shopEnabled)
            return;
        UpdateCanAffordTower();
        UpdateCanAffordIncrementXP();
        UpdateCanAffordPurchaseWeapon();
        UpdateCanAffordPurchaseTreausre();
    }

    public override void UpdateCanAffordTower()
        => SetEnableSummonButton(shopEnabled && gold >= summonTowerCost && placementArea != null && !placementArea.IsFullPlacementArea());

    public void UpdateCanAffordIncrementXP() => setInteractable(incrementXPButton, shopEnabled && level != null && !level.isMaxLv && gold >= xpCost);

    public void UpdateCanAffordPurchaseWeapon() => setInteractable(purchaseWeaponButton, shopEnabled && gold >= calculatedWeaponCost);

    public void UpdateCanAffordPurchaseTreausre() => setInteractable(purchaseTreasureButton, shopEnabled && gold >= calculatedTrasureCost && anyTreasureLeft());

    private int gold => currency?.value ?? 0;

    private static void setInteractable(Button? button, bool interactable)
    {
        if (button != null)
            button.Interactable = interactable;
    }

    // ----- Fight start and end, drags -----

    /// <summary>The fight's waves started: the bar slides in with its buttons.</summary>
    public void BR_WaveStart()
    {
        if (shopEnabled)
            return;
        if (rect != null)
            GameObject.Runtime.Tweens.Kill(rect);
        ShopActivate();
        playSound();
        UpdateCanAfford();
    }

    public void ChangeFlowState(LevelFlowState oldState, LevelFlowState newState)
    {
        if (newState is not (LevelFlowState.Win or LevelFlowState.Lose))
            return;
        if (m_GameUI != null && m_GameUI.isDraggingTower)
            m_GameUI.CancelGhostPlacement();
        ShopDeactivate();
        SetEnableSummonButton(false);
        setInteractable(incrementXPButton, false);
        setInteractable(purchaseWeaponButton, false);
        setInteractable(purchaseTreasureButton, false);
    }

    public override void StateChanged(GameUI.State oldState, GameUI.State newState)
    {
        if (newState == GameUI.State.TowerWithDrag)
            ChangeShopMode(false);
        else if (oldState == GameUI.State.TowerWithDrag)
        {
            ChangeShopMode(true);
            UpdateCanAffordTower();
        }
    }

    /// <summary>Seconds of the sell panel's slide, and how far below its place it hides.</summary>
    public float sellSlideDuration = 0.15f;

    public float sellRectMoveOffset = 144f;

    /// <summary>
    /// The bar (<paramref name="onPurchase"/>) or the sell panel with the carried tower's price: the panel slides up
    /// into its place over the bar, and back down out of sight before it hides.
    /// </summary>
    public override void ChangeShopMode(bool onPurchase)
    {
        if (!shopEnabled)
            return;
        RectTransform? sell = sellLayout?.GetComponent<RectTransform>();
        if (sell != null)
        {
            GameObject.Runtime.Tweens.Kill(sell);
            sellHomeY ??= sell.AnchoredPosition.Y;
        }

        float home = sellHomeY ?? 0f;
        if (!onPurchase)
        {
            panelLayout?.SetActive(false);
            sellLayout?.SetActive(true);
            if (sellLabel != null)
                sellLabel.Text = string.Format(CultureInfo.InvariantCulture, sellFormat, m_GameUI?.GetDraggingTower()?.GetSellLevel() ?? 0);
            if (sell == null)
                return;
            sell.AnchoredPosition = new Vector2(sell.AnchoredPosition.X, home - sellRectMoveOffset);
            GameObject.Runtime.Tweens.To(() => sell.AnchoredPosition.Y, y => sell.AnchoredPosition = new Vector2(sell.AnchoredPosition.X, y), home, sellSlideDuration, sell)
                .SetUnscaledTime();
            return;
        }

        panelLayout?.SetActive(true);
        if (sell == null || sellLayout == null || !sellLayout.ActiveSelf)
        {
            sellLayout?.SetActive(false);
            return;
        }

        GameObject.Runtime.Tweens.To(() => sell.AnchoredPosition.Y, y => sell.AnchoredPosition = new Vector2(sell.AnchoredPosition.X, y), home - sellRectMoveOffset, sellSlideDuration, sell)
            .SetUnscaledTime()
            .OnComplete(() =>
            {
                sellLayout.SetActive(false);
                sell.AnchoredPosition = new Vector2(sell.AnchoredPosition.X, home);
            });
    }

    private float? sellHomeY;

    public void BR_SellTower(Tower tower) => UpdateCanAfford();

    private void playSound()
    {
        if (rerollSFX != null && audioSource != null)
            audioSource.PlayOneShot(rerollSFX);
    }

    private void punch(Button? button)
    {
        if (button == null)
            return;
        var t = button.GameObject.Transform;
        GameObject.Runtime.Tweens.Kill(t);
        t.LocalScale = Vector3.One;
        t.PunchScale(new Vector3(-0.2f, -0.2f, 0f), 0.2f, 10, 1f).OnComplete(() => t.LocalScale = Vector3.One);
    }
}
