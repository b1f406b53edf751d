/*
 * Runs a treasure visit from the tier roll to the exit. When the level loads the Treasure state,
 * the loader rolls a tier, shows the box and fills the window's option cards, which stay hidden
 * until the box raises openBox. The window then reveals the cards, handles selection and
 * confirmation, and calls back into the loader for rerolls; leaving goes through the level, whose
 * unload event closes box and window. The cards are made once, before the loader listens for
 * loads, and are reused on later visits.
 */
using System.Globalization;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.Audio;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.UI.HUD.Utility;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.UI.HUD;

/// <summary>
/// The map board's treasure node (flow state Treasure): a tier is rolled by weight and shown as a box; opened, the
/// box offers <see cref="dropCount"/> options drawn without repetition from that tier's treasures the player does not
/// hold (gold stands in for an option that finds none). The chosen option drops and flies to its counter; two rerolls
/// per visit draw the options of the same tier again. Held treasures may lock tiers out of the roll.
/// </summary>
public class TreasureLoader : Component
{
    /// <summary>The first four entries are the Common, Uncommon, Rare and Epic odds; only those can be locked.</summary>
    public WeightedTier[] weightedTier = Array.Empty<WeightedTier>();

    /// <summary>The gold of an option that finds no treasure, by tier.</summary>
    public IntMinMax[] goldReward = Array.Empty<IntMinMax>();

    public TreasureBox? treasureBox;
    public TreasureResultWindow? resultWindow;
    public int dropCount = 3;
    public Canvas? blockRaycast;

    public ItemLibrary? itemLibrary;

    public Tier currentTier { get; private set; }
    /// <summary>
    /// The pool Reroll draws from; it matches currentTier only after SetCurrentItemList has run.
    /// </summary>
    public ScriptableItem[] currentItemList { get; private set; } = Array.Empty<ScriptableItem>();

    /// <summary>The authored weights of the first four entries.</summary>
    public readonly int[] originWeight = new int[4];

    /// <summary>
    /// Indexed by the tier's number; true means locked. A change counts from the next roll and
    /// leaves the tier already rolled as it is.
    /// </summary>
    public readonly bool[] isLock = new bool[4];

    /// <summary>Locks a tier out of the roll, or lets it back in.</summary>
    public static event Action<Tier, bool>? lockTreasure;

    public static void RaiseLockTreasure(Tier tier, bool enabled) => lockTreasure?.Invoke(tier, enabled);

    /// <summary>
    /// The event is static and outlives any one loader, so subscribers left from one test would
    /// otherwise hear the next.
    /// </summary>
    public static void ResetForTests() => lockTreasure = null;

    /// <summary>The node is loaded (between its load and unload).</summary>
    public bool isOpen { get; private set; }

    private LevelManager? level;
    private Action<LevelFlowState>? load, unload;
    private Action<Tier, bool>? locker;
    private Action? opened;
    /// <summary>
    /// Scratch list that Reroll clears and refills on each call; it carries nothing from one draw
    /// to the next.
    /// </summary>
    private readonly List<ScriptableItem> candidates = new List<ScriptableItem>();

    protected override void Awake()
    {
        // The weights are copied before the first roll because GetRandomTier writes zeros over
        // those of locked tiers; without the copy an unlocked tier could not get its odds back.
        for (int i = 0; i < 4 && i < weightedTier.Length; i++)
            originWeight[i] = weightedTier[i].weight;
        Array.Clear(isLock);
    }

    protected override void OnEnable()
    {
        // The delegate is kept in a field so that OnDisable removes the same one that was added.
        // Locks raised while the component is disabled do not reach it.
        locker ??= LockTreasure;
        lockTreasure += locker;
    }

    protected override void OnDisable() => lockTreasure -= locker;

    protected override void Start()
    {
        itemLibrary ??= Vantorra.Game.ContentChecks.GameContent.Current?.itemLibrary;
        if (treasureBox?.m_Canvas != null)
            treasureBox.m_Canvas.Enabled = false;
        // The cards must exist before the load handler is attached, since FillItems only writes to
        // cards already made.
        resultWindow?.MakeOptions(dropCount);
        level = LevelManager.instance;
        if (level == null)
            return;
        load = TryLoadTreasure;
        unload = UnLoadTressure;
        level.loadMode += load;
        level.unloadMode += unload;
        if (treasureBox != null)
        {
            // The box knows nothing of the window; this handler is the link that turns its opening
            // into DisplayResult.
            opened = DisplayResult;
            treasureBox.openBox += opened;
        }

        // Gives the window its way back to Reroll; while this is null the window's rerolls draw
        // nothing.
        if (resultWindow != null)
            resultWindow.loader = this;
    }

    protected override void OnDestroy()
    {
        if (level != null)
        {
            level.loadMode -= load;
            level.unloadMode -= unload;
        }

        if (treasureBox != null)
            treasureBox.openBox -= opened;
    }

    public void LockTreasure(Tier tier, bool enabled)
    {
        int i = (int)tier;
        // Tiers outside the first four are ignored, which also keeps the index within isLock.
        if (i >= 0 && i < 4)
            isLock[i] = enabled;
    }

    /// <summary>The tier by weight; a locked tier weighs nothing, entries after the fourth keep their weight.</summary>
    public Tier GetRandomTier()
    {
        // Weights are rebuilt from the copy on each roll, so locks and unlocks since the last one
        // both take effect. With weights 60, 30, 8 and 2 and the first tier locked, the sum is 40
        // and the second tier's chance rises from 30% to 75%.
        for (int i = 0; i < 4 && i < weightedTier.Length; i++)
            weightedTier[i].weight = isLock[i] ? 0 : originWeight[i];
        int weightSum = 0;
        foreach (var w in weightedTier)
            weightSum += w.weight;
        // A sum of zero leaves nothing to select, so the roll stops here with a clear message
        // instead of passing it on.
        if (weightSum <= 0)
            throw new InvalidOperationException("Every treasure tier is locked or weighs nothing; the treasure node cannot roll a tier.");
        return weightedTier.WeightedSelection(weightSum, w => w.weight).tier;
    }

    public void SetCurrentItemList()
    {
        ItemLibrary lib = itemLibrary ?? throw new InvalidOperationException("The treasure node has no item library.");
        // Reads currentTier, so the tier must be rolled first. The last arm takes Epic and any
        // tier beyond the named ones, so an entry after the fourth draws from the epic pool.
        currentItemList = currentTier switch
        {
            Tier.Common => lib.commonTreasureItems,
            Tier.Uncommon => lib.uncommonTreasureItems,
            Tier.Rare => lib.rareTreasureItems,
            _ => lib.epicTreasureItems,
        };
    }

    /// <summary>The options: treasures of the current pool the player does not hold, without repeats; gold where none is left.</summary>
    public DropItemData[] Reroll()
    {
        // Without an inventory nothing counts as held and the whole pool is open.
        List<int> owned = InventoryManger.instance?.tressureInventory?.ItemIds() ?? new List<int>();
        // The list is rebuilt from the full pool, so a reroll can offer again what the previous
        // draw showed.
        candidates.Clear();
        foreach (ScriptableItem item in currentItemList)
        {
            if (!owned.Contains(item.id))
                candidates.Add(item);
        }

        var result = new DropItemData[dropCount];
        for (int i = 0; i < dropCount; i++)
        {
            // Once the candidates run out, the remaining options become gold. With a pool of five,
            // three of them held, and a dropCount of 3, two options are treasures and the third is
            // gold.
            if (candidates.Count == 0)
            {
                // A tier with no entry in goldReward falls back to the range 1 to 1.
                IntMinMax range = (int)currentTier < goldReward.Length ? goldReward[(int)currentTier] : new IntMinMax(1, 1);
                result[i] = new DropItemData(range.GetRandomValue());
                continue;
            }

            int k = GameRandom.Shared.Range(0, candidates.Count);
            result[i] = new DropItemData(candidates[k]);
            // Taking the drawn entry out is what keeps the options of one draw from repeating.
            candidates.RemoveAt(k);
        }

        return result;
    }

    public void TryLoadTreasure(LevelFlowState state)
    {
        // The level raises this event with the state being loaded; the other states are not for
        // this node.
        if (state != LevelFlowState.Treasure)
            return;
        isOpen = true;
        if (blockRaycast != null)
            blockRaycast.Enabled = true;
        // The order matters: the roll sets currentTier, SetCurrentItemList picks the pool from it,
        // and Reroll draws from that pool. The options are therefore settled before the box is
        // opened, and opening only reveals them.
        currentTier = GetRandomTier();
        treasureBox?.Show(currentTier);
        resultWindow?.ResetWindow();
        SetCurrentItemList();
        resultWindow?.FillItems(Reroll());
    }

    public void DisplayResult() => resultWindow?.Open();

    public void UnLoadTressure(LevelFlowState state)
    {
        if (state != LevelFlowState.Treasure)
            return;
        isOpen = false;
        if (blockRaycast != null)
            blockRaycast.Enabled = false;
        treasureBox?.Hide();
        resultWindow?.Close();
    }
}

/// <summary>The treasure box of the rolled tier; its button opens it.</summary>
public class TreasureBox : Component
{
    public Image? boxImage;
    public Button? boxButton;

    /// <summary>Index 0 for Common (and any tier without its own), 1 Uncommon, 2 Rare, 3 Epic.</summary>
    public Sprite?[] boxSprites = Array.Empty<Sprite?>();

    public Canvas? m_Canvas;

    /// <summary>The box takes its tier's colour (for pictures shared by several tiers).</summary>
    public bool tintByTier;

    public event Action? openBox;

    public void Show(Tier tier)
    {
        if (m_Canvas != null)
            m_Canvas.Enabled = true;
        // A tier outside 0 to 3 uses picture 0, so a tier numbered 5 looks like Common. If the
        // chosen slot is missing or null, the image keeps the sprite it had.
        int i = (int)tier is >= 0 and < 4 ? (int)tier : 0;
        if (boxImage != null && i < boxSprites.Length && boxSprites[i] != null)
            boxImage.Sprite = boxSprites[i];
        // Tiers that share one picture tell themselves apart by their colour.
        if (boxImage != null && tintByTier && Engine.Mathematics.Color.TryParseHex(Vantorra.Data.EWData.GetRarityLightColorString(tier), out var tint))
            boxImage.Color = tint;
        if (boxButton != null)
        {
            // Re-arms the button that OpenBox switched off, so the box can be opened again on the
            // next visit.
            boxButton.GameObject.SetActive(true);
            boxButton.Interactable = true;
        }
    }

    public void Hide()
    {
        if (m_Canvas != null)
            m_Canvas.Enabled = false;
    }

    public void OpenBox()
    {
        if (boxButton != null)
        {
            // The button's own Interactable flag guards against a second opening: it is cleared
            // before openBox is raised and set again only by Show. With no button assigned, each
            // call raises the event.
            if (!boxButton.Interactable)
                return;
            boxButton.Interactable = false;
            boxButton.GameObject.SetActive(false);
        }

        openBox?.Invoke();
    }
}

/// <summary>The window of the options: selection, confirmation, the two rerolls and the exit.</summary>
public class TreasureResultWindow : Component
{
    public Template? optionTemplate;
    public RectTransform? layoutParent;
    public System.Numerics.Vector2 datumPoint;
    public float space = 12f;
    public float optionHeight = 96f;
    public Button? confirmButton, rewardRerollButton, extraRerollButton, exitButton;
    public Canvas? m_Canvas;
    public IAudioSource? audioSource;
    public string? confirmSFX;
    /// <summary>The window that grows in when the box opens.</summary>
    public RectTransform? windowRect;
    public float slideOffset = 30f;
    public float scaleUpDuration = 0.25f;
    public float slideDuration = 0.3f;
    public float betweenTime = 0.3f;

    /// <summary>
    /// Set by the loader in its Start; reroll does nothing while it is null.
    /// </summary>
    internal TreasureLoader? loader;

    public readonly List<TreasureOptionUI> options = new List<TreasureOptionUI>();

    /// <summary>
    /// Index into options, or -1 when nothing is chosen, which also blocks confirmation.
    /// </summary>
    public int currentSelectIndex { get; private set; } = -1;
    public bool rewardRerollUsed { get; private set; }
    public bool extraRerollUsed { get; private set; }
    public bool confirmed { get; private set; }

    /// <summary>Raised on each confirmation with the chosen treasure (none for gold) and where it drops.</summary>
    public event Action<ScriptableItem?, System.Numerics.Vector2>? onEarnTreasure;

    /// <summary>
    /// The running reveal, or null; the routine clears it itself at its end, and stop clears it
    /// when cutting the reveal short.
    /// </summary>
    private Routine? revealing;

    /// <summary>The options are coming in one by one.</summary>
    public bool isRevealing => revealing != null;

    /// <summary>Makes the option cards (once).</summary>
    public void MakeOptions(int count)
    {
        // A second call would add duplicate cards with further selection handlers, so it returns
        // early. A later change of count has no effect.
        if (options.Count > 0)
            return;
        for (int i = 0; i < count; i++)
        {
            TreasureOptionUI option = optionTemplate != null
                ? optionTemplate.Instantiate(layoutParent != null ? layoutParent.Transform : Transform).GetComponent<TreasureOptionUI>()
                  ?? throw new InvalidOperationException($"The option template {optionTemplate} has no {nameof(TreasureOptionUI)} on its root.")
                : new GameObject("Option" + i, layoutParent != null ? layoutParent.Transform : Transform).AddComponent<TreasureOptionUI>();
            // The card reports this number when clicked, so it must equal its position in options.
            option.optionIndex = i;
            option.onSelect += TrySelectOption;
            option.GameObject.SetActive(false);
            options.Add(option);
        }

        layout();
        if (m_Canvas != null)
            m_Canvas.Enabled = false;
    }

    public void ResetWindow()
    {
        // Clears what the last visit left behind: the choice, the confirmation and both used
        // rerolls. The cards are hidden here and stay so until reveal activates them.
        currentSelectIndex = -1;
        confirmed = false;
        foreach (var o in options)
        {
            o.SetSelected(false);
            o.SetInteractable(true);
            o.GameObject.SetActive(false);
        }

        rewardRerollUsed = extraRerollUsed = false;
        NodeScreenParts.Show(rewardRerollButton, false, false);
        NodeScreenParts.Show(extraRerollButton, false, false);
        NodeScreenParts.Show(confirmButton, false, true);
        NodeScreenParts.Show(exitButton, false, false);
        // A confirmed visit leaves the cards slid aside and faded out; laying them out puts back
        // their place and full alpha.
        layout();
    }

    public void FillItems(DropItemData[] items)
    {
        // Each card gets an entry: with fewer items than cards the rest become zero gold, and
        // surplus items are dropped.
        for (int i = 0; i < options.Count; i++)
            options[i].Fill(i < items.Length ? items[i] : new DropItemData(0));
    }

    /// <summary>The box was opened: the window shows and the options come in one by one, then the rerolls.</summary>
    public void Open()
    {
        if (m_Canvas != null)
            m_Canvas.Enabled = true;
        // Ends a reveal still running, so that two routines never activate the same cards.
        stop();
        if (windowRect != null)
        {
            windowRect.Transform.KillTweens();
            windowRect.Transform.LocalScale = System.Numerics.Vector3.Zero;
            windowRect.Transform.TweenLocalScale(1f, scaleUpDuration);
        }

        // The wait outlasts the window's growth slightly. With the default times the first card
        // comes at about 0.3 s and the next two at 0.6 s and 0.9 s.
        revealing = StartRoutine(reveal(true, scaleUpDuration + 0.05f));
    }

    public void Close()
    {
        stop();
        if (m_Canvas != null)
            m_Canvas.Enabled = false;
        foreach (var o in options)
            o.GameObject.SetActive(false);
    }

    /// <summary>
    /// Brings in the cards in order. Open passes true to show the reroll buttons at the end; reroll
    /// passes false, as they are already shown and only need enabling again.
    /// </summary>
    private System.Collections.IEnumerator reveal(bool showRerolls, float firstWait)
    {
        if (firstWait > 0f)
            yield return new WaitForSeconds(firstWait);
        for (int i = 0; i < options.Count; i++)
        {
            options[i].GameObject.SetActive(true);
            options[i].SetInteractable(true);
            options[i].FadeIn(slideOffset, slideDuration);
            // No wait follows the last card, so the reveal counts as finished while that card is
            // still sliding in.
            if (i < options.Count - 1)
                yield return new WaitForSeconds(betweenTime);
        }

        revealing = null;
        if (showRerolls)
        {
            NodeScreenParts.Show(rewardRerollButton, true, !rewardRerollUsed);
            NodeScreenParts.Show(extraRerollButton, true, !extraRerollUsed);
        }
        else
        {
            // Only a reroll not yet spent comes back: after the first one is used, its button
            // stays off and the other is enabled.
            if (rewardRerollButton != null) rewardRerollButton.Interactable = !rewardRerollUsed;
            if (extraRerollButton != null) extraRerollButton.Interactable = !extraRerollUsed;
        }
    }

    private void stop()
    {
        if (revealing != null)
            StopRoutine(revealing);
        revealing = null;
    }

    public void TrySelectOption(int index)
    {
        // Clicking the chosen card again does not deselect it, and after confirmation the choice
        // is fixed.
        if (index == currentSelectIndex || confirmed)
            return;
        NodeScreenParts.Show(confirmButton, true, true);
        currentSelectIndex = index;
        for (int i = 0; i < options.Count; i++)
            options[i].SetSelected(i == index);
    }

    public void ConfirmButtonClicked()
    {
        if (currentSelectIndex < 0 || confirmed)
            return;
        // Set before anything is handed out, so a second click returns at the check above and the
        // reward is given once.
        confirmed = true;
        // A choice can be confirmed while cards are still coming in; without this the routine
        // would go on activating cards and bring the reroll buttons back.
        stop();
        NodeScreenParts.Show(confirmButton, false, false);
        NodeScreenParts.Show(rewardRerollButton, false, false);
        NodeScreenParts.Show(extraRerollButton, false, false);
        TreasureOptionUI chosen = options[currentSelectIndex];
        DropItemData data = chosen.itemData ?? new DropItemData(0);
        // Read before FadeOut starts, because the slide moves the icon this position comes from.
        System.Numerics.Vector2 at = chosen.dropPosition;
        // The drop manager takes the reward with its place on screen; without one, a treasure is
        // announced to the inventory directly.
        if (DropManager.instanceExists)
            DropManager.instance!.DropEffect(data, at, false);
        else if (data.item != null)
            InventoryManger.RaiseAddItem(data.item);
        onEarnTreasure?.Invoke(data.item, at);
        if (confirmSFX != null)
            audioSource?.PlayOneShot(confirmSFX);
        foreach (var o in options)
        {
            o.SetInteractable(false);
            o.FadeOut(slideOffset, slideDuration);
        }

        NodeScreenParts.Show(exitButton, true, true);
    }

    public void OnRewardReroll()
    {
        // This reroll also requires the level to be in the Treasure state; the extra one below
        // does not check it.
        if (rewardRerollUsed || LevelManager.instance?.flowState != LevelFlowState.Treasure)
            return;
        // Set before the new reveal starts, since the routine reads the flag at its end to decide
        // whether the button is enabled again.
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

    /// <summary>
    /// Shared by both buttons. It draws from the loader's current pool, so the tier stays the same,
    /// then clears the selection and plays the reveal again.
    /// </summary>
    private void reroll()
    {
        if (confirmed || loader == null)
            return;
        FillItems(loader.Reroll());
        stop();
        // Both buttons stay off during the reveal, so the second reroll cannot interrupt the
        // first; reveal enables whichever is left.
        if (rewardRerollButton != null) rewardRerollButton.Interactable = false;
        if (extraRerollButton != null) extraRerollButton.Interactable = false;
        // The old index would now point at a different reward, so the player has to choose again
        // before confirming.
        currentSelectIndex = -1;
        NodeScreenParts.Show(confirmButton, false, true);
        layout();
        foreach (var o in options)
        {
            o.SetSelected(false);
            o.GameObject.SetActive(false);
        }

        revealing = StartRoutine(reveal(false, 0f));
    }

    public void ExitTressure()
    {
        // The buttons are switched off before the level is asked to leave, so no further click
        // acts during the exit. The window itself is closed by the loader's unload handler.
        NodeScreenParts.Show(exitButton, true, false);
        if (confirmButton != null) confirmButton.Interactable = false;
        if (rewardRerollButton != null) rewardRerollButton.Interactable = false;
        if (extraRerollButton != null) extraRerollButton.Interactable = false;
        LevelManager.instance?.ExitMode();
    }

    private void layout()
    {
        for (int i = 0; i < options.Count; i++)
        {
            if (options[i].GameObject.GetComponent<RectTransform>() is { } rt)
            {
                // Cards stack downward from datumPoint: with a height of 96 and a space of 12 they
                // sit at 0, -108 and -216.
                var at = datumPoint + new System.Numerics.Vector2(0, -i * (optionHeight + space));
                // Comes before the position is set because it stops a running slide, which would
                // otherwise move the card away again.
                options[i].PlaceAtHome(at);
                rt.AnchoredPosition = at;
                if (options[i].canvasGroup != null)
                    options[i].canvasGroup!.Alpha = 1f;
            }
        }
    }
}

/// <summary>One option of the treasure window: a treasure (or gold), its icon and name, and the border of the selection.</summary>
public class TreasureOptionUI : Component
{
    public Image? itemIcon;
    public Sprite? goldSprite;
    public Image? selectBorder;
    public Label? nameLabel;
    public Button? m_Button;
    public System.Numerics.Vector2 tooltipPivot = new System.Numerics.Vector2(0, 0.5f);

    public DropItemData? itemData { get; private set; }
    public int optionIndex;
    public bool selected { get; private set; }

    public event Action<int>? onSelect;

    /// <summary>Where the chosen option drops: its icon's place in the world.</summary>
    public System.Numerics.Vector2 dropPosition => NodeScreenParts.WorldOf((Component?)itemIcon ?? this);

    public CanvasGroup? canvasGroup;

    /// <summary>
    /// The resting place that slides start from or return to; null until the card is laid out or
    /// first fades in.
    /// </summary>
    private System.Numerics.Vector2? home;

    /// <summary>Fades in while it slides left into place from the offset to the right.</summary>
    public void FadeIn(float offset, float duration)
    {
        RectTransform? rect = GameObject.GetComponent<RectTransform>();
        if (rect != null)
        {
            rect.KillTweens();
            // If no layout has set a home, the current place becomes it. Starting from home each
            // time keeps an interrupted slide from shifting the card for good.
            home ??= rect.AnchoredPosition;
            rect.AnchoredPosition = home.Value;
            AnchorSlides.SlideX(rect, -offset, duration);
        }

        if (canvasGroup != null)
        {
            // A fade-out still running would pull against the new fade, so it is stopped first.
            canvasGroup.KillTweens();
            canvasGroup.Alpha = 0f;
            canvasGroup.TweenAlpha(1f, duration);
        }
    }

    /// <summary>Fades out while it slides right by the offset.</summary>
    public void FadeOut(float offset, float duration)
    {
        // Home is left as it was, so the next layout can bring the card back. The card stays
        // active, only transparent, until the window resets or closes.
        if (GameObject.GetComponent<RectTransform>() is { } rect)
            AnchorSlides.SlideTargetX(rect, offset, duration);
        canvasGroup?.TweenAlpha(0f, duration);
    }

    /// <summary>Forgets its place, after the column is laid out again.</summary>
    public void PlaceAtHome(System.Numerics.Vector2 at)
    {
        GameObject.GetComponent<RectTransform>()?.KillTweens();
        // Records where FadeIn will start from; the card itself is moved by the caller.
        home = at;
    }

    public void Fill(DropItemData data)
    {
        // Null is refused, so an empty option has to be passed as zero gold, as FillItems does.
        itemData = data ?? throw new ArgumentNullException(nameof(data));
        if (data.isGold)
        {
            if (itemIcon != null) itemIcon.Sprite = goldSprite;
            // The invariant culture keeps the digits the same on any system: 250 reads "250 G".
            if (nameLabel != null) nameLabel.Text = data.goldValue.ToString(CultureInfo.InvariantCulture) + " G";
        }
        else if (data.item != null)
        {
            if (itemIcon != null) itemIcon.Sprite = ArtSprites.TryGet(data.item.icon);
            if (nameLabel != null) nameLabel.Text = data.item.GetItemName();
        }
    }

    public void SetSelected(bool on)
    {
        selected = on;
        if (selectBorder != null)
            selectBorder.Enabled = on;
    }

    public void SetInteractable(bool on)
    {
        if (m_Button != null)
            m_Button.Interactable = on;
    }

    /// <summary>
    /// Only reports the click; the window decides whether it counts and sets the border through
    /// SetSelected.
    /// </summary>
    public void TrySelect() => onSelect?.Invoke(optionIndex);

    /// <summary>The item's tooltip at the icon; none for gold.</summary>
    public void OnClickedTressureIcon()
    {
        if (itemData?.item is not { } item || itemIcon == null)
            return;
        DialogSystem.instance?.ShowItemTooltip(itemIcon.RectTransform, item, tooltipPivot);
    }
}
