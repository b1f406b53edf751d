using System.Globalization;
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.Audio;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.UI.HUD;

/// <summary>
/// The map board's merchant (flow state Shop): a row of item cards from the merchant table priced in the run's gold.
/// A bought card's item goes straight into its inventory; the unsold cards can be restocked twice per visit (the
/// reward reroll and the extra reroll); a gold gift of one coin is taken once per visit; the exit hands control back.
/// A held treasure may set a discount range for the cards.
/// </summary>
public class Merchant : Component
{
    public MerchantItemSlot[] slots = Array.Empty<MerchantItemSlot>();
    public Button? goldGiftButton, rewardRerollButton, extraRerollButton, exitButton;
    public Canvas? m_Canvas;
    public IAudioSource? audioSource;
    public string? enterSFX, purchaseSFX;

    /// <summary>Where the first card stands and the half gap between two cards.</summary>
    public Vector2 datumPoint;
    public float space = 10f;
    public float cardWidth = 210f;

    /// <summary>The panel of the cards, which slides in from above and out again.</summary>
    public RectTransform? bg;
    public CanvasGroup? exitGroup;
    public float slotSlideAmount = 70f;
    public float exitSlideAmount = 70f;

    public float slotBetweenTime = 0.3f;
    public float slideDuration = 0.3f;
    public float bgSlideDuration = 0.55f;

    /// <summary>The stock table; taken when the merchant starts unless set before.</summary>
    public MerchantTable? table;

    public int saleMinValue { get; private set; }
    public int saleMaxValue { get; private set; }
    public bool rewardRerollUsed { get; private set; }
    public bool extraRerollUsed { get; private set; }
    public bool giftTaken { get; private set; }

    /// <summary>The screen is loaded (between its load and unload).</summary>
    public bool isOpen { get; private set; }

    /// <summary>The run's gold, taken from the level when the merchant starts.</summary>
    public Currency? currency { get; private set; }

    public event Action<int>? purchased;

    private LevelManager? level;
    private Action<LevelFlowState>? loaded;
    private Action? goldChanged;
    private DelayedCall? reveal;
    private int revealIndex;

    private Vector2 bgOriginPos, exitButtonOriginPos;
    private float bgSlideAmount;

    protected override void Awake()
    {
        if (bg != null)
        {
            bgOriginPos = bg.AnchoredPosition;
            bgSlideAmount = bg.SizeDelta.Y;
        }

        if (exitButton?.GameObject.GetComponent<RectTransform>() is { } exitRect)
            exitButtonOriginPos = exitRect.AnchoredPosition;
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i].slotIndex = i;
            slots[i].merchant = this;
        }

        if (m_Canvas != null)
            m_Canvas.Enabled = false;
    }

    protected override void Start()
    {
        table ??= Vantorra.Game.ContentChecks.GameContent.Current?.GetMerchantTable((int)GameMaster.levelMode, (int)GameMaster.baseModeDifficulty);
        level = NodeScreenParts.Hook(TryLoadMerchant, TryDisplayItems, UnLoadMerchant);
        if (level == null)
            return;
        currency = level.gold;
        loaded = s => { if (s == LevelFlowState.Shop && enterSFX != null) audioSource?.PlayOneShot(enterSFX); };
        goldChanged = UpdateCanAfford;
        level.loadCompleted += loaded;
    }

    protected override void OnDestroy()
    {
        if (level == null)
            return;
        NodeScreenParts.Unhook(level, TryLoadMerchant, TryDisplayItems, UnLoadMerchant);
        level.loadCompleted -= loaded;
        if (currency != null)
            currency.currencyChanged -= goldChanged;
    }

    /// <summary>The discount range of newly stocked cards; no discount while the maximum is 0 or less.</summary>
    public void SetSaleValue(int min, int max)
    {
        saleMinValue = min;
        saleMaxValue = max;
    }

    public void TryLoadMerchant(LevelFlowState state)
    {
        if (state != LevelFlowState.Shop)
            return;
        isOpen = true;
        if (m_Canvas != null)
            m_Canvas.Enabled = true;
        foreach (var b in new[] { goldGiftButton, rewardRerollButton, extraRerollButton })
            NodeScreenParts.Show(b, false, false);
        NodeScreenParts.Show(exitButton, true, false);
        rewardRerollUsed = extraRerollUsed = giftTaken = displayed = exiting = false;
        if (currency != null && goldChanged != null)
        {
            currency.currencyChanged -= goldChanged;
            currency.currencyChanged += goldChanged;
        }

        RerollItems(false);
        layout();
        if (exitButton?.GameObject.GetComponent<RectTransform>() is { } exitRect)
        {
            exitRect.KillTweens();
            exitRect.AnchoredPosition = exitButtonOriginPos;
        }

        if (exitGroup != null)
            exitGroup.Alpha = 0f;
        if (bg != null)
        {
            bg.KillTweens();
            bg.AnchoredPosition = bgOriginPos + new Vector2(0, bgSlideAmount);
        }

        foreach (var s in slots)
            s.GameObject.SetActive(true);
    }

    public void TryDisplayItems(LevelFlowState state)
    {
        if (state != LevelFlowState.Shop)
            return;
        displayed = true;
        if (bg != null)
            AnchorSlides.SlideDownOffset(bg, bgSlideAmount, bgSlideDuration);
        Invoke(enableExit, bgSlideDuration);
        foreach (var b in new[] { goldGiftButton, rewardRerollButton, extraRerollButton })
            NodeScreenParts.Show(b, true, true);
    }

    private bool displayed;

    private void enableExit()
    {
        if (!isOpen || !displayed || exitButton == null || exitButton.Interactable || exiting)
            return;
        if (exitButton.GameObject.GetComponent<RectTransform>() is { } exitRect)
            AnchorSlides.SlideX(exitRect, -exitSlideAmount, slideDuration);
        exitGroup?.TweenAlpha(1f, slideDuration);
        exitButton.Interactable = true;
    }

    public void UnLoadMerchant(LevelFlowState state)
    {
        if (state != LevelFlowState.Shop)
            return;
        isOpen = false;
        if (m_Canvas != null)
            m_Canvas.Enabled = false;
        foreach (var s in slots)
            s.GameObject.SetActive(false);
        stopReveal();
    }

    /// <summary>Stocks the cards (sold cards kept when asked), each with a fresh discount drawn from the range.</summary>
    public void RerollItems(bool exceptSoldSlot)
    {
        if (table == null)
            throw new InvalidOperationException("The merchant has no stock table; the content's merchant table is missing.");
        ScriptableItem[] items = table.GetRandomItems(slots.Length, false);
        for (int i = 0; i < slots.Length; i++)
        {
            MerchantItemSlot s = slots[i];
            if (exceptSoldSlot && s.isSoldOut)
                continue;
            s.OnSale(0);
            s.Initalize(items[i]);
            if (saleMaxValue > 0)
                s.OnSale(GameRandom.Shared.Range(saleMinValue, saleMaxValue + 1));
        }

        UpdateCanAfford();
    }

    public void UpdateCanAfford()
    {
        int gold = currency?.value ?? 0;
        foreach (var s in slots)
        {
            if (!s.isSoldOut)
                s.UpdateCanAfford(gold >= s.calculatedPrice);
        }
    }

    /// <summary>A card was bought: the effect and sound; the reward reroll goes once every card is sold.</summary>
    public void PurchasedItem(int slotIndex)
    {
        if (purchaseSFX != null)
            audioSource?.PlayOneShot(purchaseSFX);
        purchased?.Invoke(slotIndex);
        bool allSold = true;
        foreach (var s in slots)
            allSold &= s.isSoldOut;
        if (allSold && rewardRerollButton != null)
            rewardRerollButton.Interactable = false;
    }

    /// <summary>Pays for the card from the run's gold; false when it is sold or not covered.</summary>
    internal bool Pay(int price)
    {
        if (currency == null || currency.value < price)
            return false;
        currency.AddValue(-price);
        return true;
    }

    public void OnRewardReroll()
    {
        if (rewardRerollUsed || level?.flowState != LevelFlowState.Shop)
            return;
        rewardRerollUsed = true;
        reroll();
    }

    public void OnExtraReroll()
    {
        if (extraRerollUsed)
            return;
        extraRerollUsed = true;
        reroll();
    }

    private void reroll()
    {
        if (rewardRerollButton != null) rewardRerollButton.Interactable = false;
        if (extraRerollButton != null) extraRerollButton.Interactable = false;
        layout();
        foreach (var s in slots)
        {
            if (s.isSoldOut)
                continue;
            s.GameObject.SetActive(false);
            s.SetInteractable(false);
        }

        stopReveal();
        RerollItems(true);
        revealIndex = 0;
        revealNext();
    }

    // The restocked cards come back one by one; the rerolls not used yet come back after the last.
    private void revealNext()
    {
        while (revealIndex < slots.Length && slots[revealIndex].isSoldOut)
            revealIndex++;
        if (revealIndex >= slots.Length)
        {
            reveal = null;
            if (rewardRerollButton != null) rewardRerollButton.Interactable = !rewardRerollUsed && !allSoldOut;
            if (extraRerollButton != null) extraRerollButton.Interactable = !extraRerollUsed;
            // A reroll made before the exit slid in cancelled its delay.
            enableExit();
            return;
        }

        MerchantItemSlot s = slots[revealIndex++];
        s.GameObject.SetActive(true);
        if (s.GameObject.GetComponent<RectTransform>() is { } rect)
            AnchorSlides.SlideUpDown(rect, slotSlideAmount, slideDuration);
        s.SetInteractable(true);
        s.UpdateCanAfford((currency?.value ?? 0) >= s.calculatedPrice);
        reveal = Invoke(revealNext, slotBetweenTime);
    }

    private bool allSoldOut
    {
        get
        {
            foreach (var s in slots)
            {
                if (!s.isSoldOut)
                    return false;
            }

            return true;
        }
    }

    /// <summary>The cards are being revealed one by one after a reroll.</summary>
    public bool revealing => reveal != null;

    private void stopReveal()
    {
        if (reveal != null)
            CancelInvoke();
        reveal = null;
    }

    public void OnGoldGift()
    {
        if (giftTaken)
            return;
        giftTaken = true;
        if (goldGiftButton != null)
            goldGiftButton.Interactable = false;
        if (level?.flowState != LevelFlowState.Shop)
            return;
        if (DropManager.instanceExists)
            DropManager.instance!.DropEffectGold(1, NodeScreenParts.WorldOf(goldGiftButton), false);
        else
            currency?.AddValue(1);
    }

    private bool exiting;

    public void OnExitMerchant()
    {
        if (exiting || !isOpen)
            return;
        exiting = true;
        if (exitButton != null)
            exitButton.Interactable = false;
        foreach (var s in slots)
            s.SetInteractable(false);
        foreach (var b in new[] { goldGiftButton, rewardRerollButton, extraRerollButton })
        {
            if (b != null) b.Interactable = false;
        }

        if (currency != null)
            currency.currencyChanged -= goldChanged;
        if (bg != null)
            AnchorSlides.SlideUpOffset(bg, bgSlideAmount, bgSlideDuration);
        if (exitButton?.GameObject.GetComponent<RectTransform>() is { } exitRect)
            AnchorSlides.SlideTargetX(exitRect, exitSlideAmount, slideDuration);
        exitGroup?.TweenAlpha(0f, slideDuration);
        level?.ExitMode();
    }

    private void layout()
    {
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].GameObject.GetComponent<RectTransform>() is { } rt)
            {
                rt.KillTweens();
                rt.AnchoredPosition = datumPoint + new Vector2(i * (cardWidth + 2 * space), 0);
            }
        }
    }
}

/// <summary>The node screens' slides: the house's anchor slides with the out-quad ease of every panel.</summary>
internal static class AnchorSlides
{
    public static void SlideDownOffset(RectTransform rect, float offset, float duration) => Game.Utility.AnchorTweenHelper.SlideDownOffset(rect, offset, duration, Ease.OutQuad);

    public static void SlideUpOffset(RectTransform rect, float offset, float duration) => Game.Utility.AnchorTweenHelper.SlideUpOffset(rect, offset, duration, Ease.OutQuad);

    public static void SlideUpDown(RectTransform rect, float offset, float duration) => Game.Utility.AnchorTweenHelper.SlideUpDown(rect, offset, duration, Ease.OutQuad);

    public static void SlideX(RectTransform rect, float offset, float duration) => Game.Utility.AnchorTweenHelper.SlideX(rect, offset, duration, Ease.OutQuad);

    public static void SlideTargetX(RectTransform rect, float offset, float duration) => Game.Utility.AnchorTweenHelper.SlideTargetX(rect, offset, duration, Ease.OutQuad);
}

/// <summary>One card of the merchant: an item, its price (the item's plus the challenge's, less the card's discount) and its buy button.</summary>
public class MerchantItemSlot : Component
{
    public Image? headerHighlight;
    public Label? nameLabel, tierLabel, abilityLabel, priceLabel;
    public ItemDisplayUI? display;
    public Button? m_Button;
    public Color affordPriceColor = new Color(1f, 0.85f, 0.35f);
    public Color notEnoughPriceColor = new Color(0.5f, 0.5f, 0.5f, 1f);

    internal Merchant? merchant;

    public ScriptableItem? item { get; private set; }
    public bool isSoldOut { get; private set; }
    public bool canAfford { get; private set; }
    public int slotIndex { get; internal set; }

    /// <summary>The card's discount now; 0 without one.</summary>
    public int salePrice { get; private set; }

    public event Action<int>? onPurchased;

    /// <summary>
    /// The card's price: the item's price and the challenge's increment, less the discount, never below 0 (a
    /// discount larger than the price would otherwise pay the player for buying).
    /// </summary>
    public int calculatedPrice => item == null ? 0 : Math.Max(0, item.price + GameMaster.challengeMerchantCostIncrement - salePrice);

    public void Initalize(ScriptableItem newItem)
    {
        item = newItem ?? throw new ArgumentNullException(nameof(newItem));
        isSoldOut = false;
        GameObject.SetActive(true);
        bool set = newItem.type == ItemType.SetEquipment;
        string main = set ? EquipmentItem.SET_COLOR : EWData.GetRarityColorString(newItem.tier);
        string light = set ? "#25FFBA" : EWData.GetRarityLightColorString(newItem.tier);
        string key = set ? "Const_Tier_Set" : EWData.GetTierKey(newItem.tier);
        if (headerHighlight != null && Color.TryParseHex(main, out Color m))
            headerHighlight.Color = new Color(m.R, m.G, m.B, headerHighlight.Color.A);
        Color.TryParseHex(light, out Color l);
        if (tierLabel != null)
        {
            tierLabel.Text = Localization.GetLocalizedString((int)Localization.TableCode.Const, key);
            tierLabel.Color = l;
        }

        if (nameLabel != null)
        {
            nameLabel.Text = newItem.GetItemName();
            nameLabel.Color = l;
        }

        display?.UpdateDisplay(newItem);
        if (abilityLabel != null)
            abilityLabel.Text = DialogSystem.GetItemTooltip(newItem);
        showPrice();
    }

    public void OnSale(int sale)
    {
        salePrice = sale;
        showPrice();
    }

    private void showPrice()
    {
        if (priceLabel != null)
            priceLabel.Text = calculatedPrice.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateCanAfford(bool afford)
    {
        canAfford = afford;
        if (priceLabel != null)
            priceLabel.Color = afford ? affordPriceColor : notEnoughPriceColor;
        if (m_Button != null)
            m_Button.Interactable = afford;
    }

    public void SetInteractable(bool interactable)
    {
        if (m_Button != null)
            m_Button.Interactable = interactable && canAfford;
    }

    /// <summary>Buys the card: sold out, the gold paid, the item to the inventories, then the merchant told.</summary>
    public void TryPurchase()
    {
        if (isSoldOut || !canAfford || item == null)
            return;
        if (merchant != null && !merchant.Pay(calculatedPrice))
            return;
        isSoldOut = true;
        GameObject.SetActive(false);
        InventoryManger.RaiseAddItem(item);
        onPurchased?.Invoke(slotIndex);
        merchant?.PurchasedItem(slotIndex);
    }
}
