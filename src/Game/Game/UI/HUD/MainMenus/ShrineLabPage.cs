/*
 * Lists the lab's shrines, shows the selected one in detail, and lets the player buy it or move it
 * in and out of an activation slot. Initialize builds one LabShrineUI per shrine in the table; a
 * click sends the entry's list index back through onSelect to OnSelectShrine. ResetShrineLabPage
 * selects the first entry and showing the page draws it through DisplayShrineDetail, so Initialize
 * has to run before both. Ownership is asked of the game manager and active shrines are read from
 * activatedShrines; an entry's lock and mark only mirror these, so code that changes either must
 * update the entry too.
 */
using System.Globalization;
using System.Numerics;
using Vantorra.Data;
using Vantorra.Data.Lab;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.Shrines;
using Vantorra.Game.UI.HUD.Utility;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>An entry of the shrine lab's list: the shrine's two pictures, a lock until bought, a mark while active.</summary>
public sealed class LabShrineUI : Component
{
    public Image? shrineTopIcon;
    public Image? shrineIcon;
    public Image? lockIcon;
    public Image? activeImage;
    public Action<int>? onSelect;

    /// <summary>
    /// Null until SetupShrineUI has run, so an entry must be set up before the page reads its
    /// shrine.
    /// </summary>
    public ScriptableShrine _scriptableShrine { get; private set; } = null!;

    public bool isUnlocked { get; private set; }

    /// <summary>
    /// The entry's position in the page's labShrines list, not the shrine's id.
    /// </summary>
    public int _index { get; private set; }

    /// <summary>
    /// Kept for display only: ShrineActivationData decides what is active, and the page calls
    /// Activate or Inactivate to keep this in step.
    /// </summary>
    public bool isActivate { get; private set; }

    public void SetupShrineUI(int index, ScriptableShrine shrine, bool isUnlocked)
    {
        _index = index;
        _scriptableShrine = shrine ?? throw new ArgumentNullException(nameof(shrine));
        // The parameter hides the property of the same name, so the property has to be reached
        // through this.
        this.isUnlocked = isUnlocked;
        if (shrineTopIcon != null)
            shrineTopIcon.Sprite = ArtSprites.TryGet(shrine.topSprite);
        if (shrineIcon != null)
            shrineIcon.Sprite = ArtSprites.TryGet(shrine.bottomSprite);
        if (lockIcon != null)
            lockIcon.Enabled = !isUnlocked;
    }

    public void Activate()
    {
        isActivate = true;
        if (activeImage != null)
            activeImage.Enabled = true;
    }

    public void Inactivate()
    {
        isActivate = false;
        if (activeImage != null)
            activeImage.Enabled = false;
    }

    /// <summary>Bought in this visit: the lock goes at once.</summary>
    public void Unlock()
    {
        isUnlocked = true;
        if (lockIcon != null)
            lockIcon.Enabled = false;
    }

    public void OnClicked() => onSelect?.Invoke(_index);
}

/// <summary>
/// The lab's shrine page: every shrine, bought once with blue or red elixir, and placed in (or taken out of) the two
/// activation slots whose shrines stand beside the board in runs. A shrine that conflicts with an active one takes
/// its slot.
/// </summary>
public sealed class ShrineLabPage : LabPage
{
    public const string activateTitleKey = "UI_MainMenu_Research_Title_Activate";
    public const string inactivateTitleKey = "UI_MainMenu_Research_Title_Inactivate";


    /// <summary>Makes an entry under the list (set by the scene's builder).</summary>
    public Func<LabShrineUI>? shrineUITemplate;

    public ScrollRect? scrollRect;
    public RectTransform? selectRect;
    /// <summary>
    /// Matched by index with the slot ids in activatedShrines. An element may be null, and that
    /// slot is then not drawn.
    /// </summary>
    public Image?[] activatedShrineImages = new Image?[EWData.activationShrinesCount];
    public RectTransform? unlockPanel;
    public RectTransform? activationPanel;
    public Image? shrineTopImage;
    public Image? shrineBottomImage;
    public Label? shrineNameLabel;
    public Label? shrineEffectLabel;
    public Label? shrineTriggerLabel;
    public Label? activationLabel;
    public Button? activationButton;
    public Button? unlockBlueButton;
    public Button? unlockRedButton;
    public Label? requireBlueElixirLabel;
    public Label? requireRedElixirLabel;
    public int nameLargeTextSize = 28;
    public int nameSmallTextSize = 25;
    public int descLargeTextSize = 18;
    public int descSmallTextSize = 15;

    public readonly List<LabShrineUI> labShrines = new List<LabShrineUI>();

    public LabShrineUI? currentSelectShrine { get; private set; }

    public ShrineTable shrineTable { get; private set; } = new ShrineTable();

    public ShrineActivationData activatedShrines { get; private set; } = new ShrineActivationData();

    /// <summary>
    /// Filled by Localize and copied to the button by UpdateActivateButton, so a change of language
    /// reaches the button only after both have run.
    /// </summary>
    public string localizedActivateTitle { get; private set; } = "";
    public string localizedInactivateTitle { get; private set; } = "";
    public bool useLargeFont { get; private set; }

    /// <summary>The active shrine the selected one would replace, -1 for none (as the detail was last shown).</summary>
    public int overlappedShrineId { get; private set; } = ShrineActivationData.EMPTY;

    /// <summary>
    /// Throws without a game manager or an entry template. Entries are appended to labShrines,
    /// which is not cleared first, so this is meant to run once per page.
    /// </summary>
    public void Initialize()
    {
        var gm = GameManager.instance ?? throw new InvalidOperationException("The shrine lab needs the game manager.");
        activatedShrines = gm.GetActivatedShrines() ?? new ShrineActivationData();
        shrineTable = gm.dbReader.shrineTable;
        if (shrineUITemplate == null)
            throw new InvalidOperationException($"{nameof(ShrineLabPage)} '{Name}' has no entry template.");
        foreach (var shrine in shrineTable.shrines)
        {
            bool unlocked = gm.IsPurchasedShrine(shrine.id);
            // An id held in a slot marks its entry only when the shrine is also bought;
            // DisplayShrineDetail applies the same rule.
            bool active = unlocked && activatedShrines.IsActivated(shrine.id);
            LabShrineUI entry = shrineUITemplate();
            // The count is read before the entry is added, so it equals the position the entry is
            // about to take: 0 for the first shrine, 1 for the second.
            entry.SetupShrineUI(labShrines.Count, shrine, unlocked);
            entry.onSelect += OnSelectShrine;
            if (active)
                entry.Activate();
            else
                entry.Inactivate();
            labShrines.Add(entry);
        }

        UpdateActivationSlots();
        Localize();
    }

    public void Localize()
    {
        // Korean takes the large sizes and other languages the small ones, by default 28 against
        // 25 for the name and 18 against 15 for the descriptions.
        useLargeFont = GameMaster.currentLanguage == Localization.LocalCode.ko;
        if (shrineNameLabel != null)
            shrineNameLabel.FontSize = useLargeFont ? nameLargeTextSize : nameSmallTextSize;
        foreach (var label in new[] { shrineEffectLabel, shrineTriggerLabel })
        {
            if (label != null)
                label.FontSize = useLargeFont ? descLargeTextSize : descSmallTextSize;
        }

        localizedActivateTitle = Localization.GetLocalizedString((int)Localization.TableCode.UI, activateTitleKey);
        localizedInactivateTitle = Localization.GetLocalizedString((int)Localization.TableCode.UI, inactivateTitleKey);
    }

    /// <summary>
    /// Redraws the slot pictures from activatedShrines, so it has to follow a change to the slots.
    /// </summary>
    public void UpdateActivationSlots()
    {
        for (int i = 0; i < activatedShrineImages.Length; i++)
        {
            var image = activatedShrineImages[i];
            if (image == null)
                continue;
            // The length check covers more pictures than slots: a surplus picture is switched off
            // instead of reading past the end of the slot array.
            bool filled = i < activatedShrines.activatedShrines.Length && !activatedShrines.IsEmpty(i);
            var shrine = filled ? shrineTable.GetShrine(activatedShrines.activatedShrines[i]) : null;
            if (shrine != null)
                image.Sprite = ArtSprites.TryGet(shrine.topSprite);
            // Also hides the picture when the slot holds an id for which the table returns no
            // shrine. The old sprite stays assigned but is not seen.
            image.Enabled = shrine != null;
        }
    }

    /// <summary>
    /// Changes the selection without drawing it; the detail follows when the page is shown. With an
    /// empty list nothing is selected, and the detail, price, purchase and activation methods then
    /// return at once.
    /// </summary>
    public void ResetShrineLabPage()
    {
        scrollRect?.ScrollToTop();
        currentSelectShrine = labShrines.Count > 0 ? labShrines[0] : null;
    }

    protected override void shown() => DisplayShrineDetail();

    protected override void hidden() => selectRect?.GameObject.SetActive(false);

    public void OnSelectShrine(int index)
    {
        if (index < 0 || index >= labShrines.Count)
            return;
        // A click on the entry already selected needs no redraw.
        if (currentSelectShrine != null && currentSelectShrine._index == index)
            return;
        currentSelectShrine = labShrines[index];
        DisplayShrineDetail();
    }

    /// <summary>
    /// Redraws the whole detail from the current purchase and slot state, so purchases call it
    /// after changing that state. It relies on the game manager that Initialize required.
    /// </summary>
    public void DisplayShrineDetail()
    {
        if (currentSelectShrine is not { } entry)
            return;
        var gm = GameManager.instance!;
        ScriptableShrine shrine = entry._scriptableShrine;
        bool bought = gm.IsPurchasedShrine(shrine.id);
        bool active = bought && activatedShrines.IsActivated(shrine.id);
        // Must be set before UpdateActivateButton below, which reads it to decide whether a full
        // set of slots still allows activation.
        overlappedShrineId = activatedShrines.GetOverlappedShrineId(shrine);
        if (shrineTopImage != null)
            shrineTopImage.Sprite = ArtSprites.TryGet(shrine.topSprite);
        if (shrineBottomImage != null)
            shrineBottomImage.Sprite = ArtSprites.TryGet(shrine.bottomSprite);
        var style = DialogSystem.tooltipStyle ?? TooltipStyleColor.Default();
        if (shrineNameLabel != null)
            shrineNameLabel.Text = Localization.GetLocalizedShrineName(shrine.id);
        if (shrineTriggerLabel != null)
            shrineTriggerLabel.Text = style.ApplyStyle(Localization.GetLocalizedShrineEffectTrigger(shrine.id));
        if (shrineEffectLabel != null)
            shrineEffectLabel.Text = style.ApplyStyle(Localization.GetLocalizedShrineEffectDesc(shrine.id));
        // Just one of the two panels is shown: prices for a shrine not yet bought, the activation
        // button for a bought one.
        unlockPanel?.GameObject.SetActive(!bought);
        activationPanel?.GameObject.SetActive(bought);
        if (bought)
            UpdateActivateButton(!active);
        else
            UpdateElixirButtons();
        markSelected(selectRect, entry);
    }

    /// <summary>The activation button: "activate" (usable with a free slot or a conflict to replace) or "deactivate".</summary>
    public void UpdateActivateButton(bool toggleOn)
    {
        if (toggleOn)
        {
            if (activationLabel != null)
                activationLabel.Text = localizedActivateTitle;
            // With both slots taken and no conflict the button is disabled. With both taken and a
            // conflict it stays usable, because the new shrine takes the conflicting one's slot.
            if (activationButton != null)
                activationButton.Interactable = !activatedShrines.IsFull() || overlappedShrineId != ShrineActivationData.EMPTY;
        }
        else
        {
            if (activationLabel != null)
                activationLabel.Text = localizedInactivateTitle;
            // Taking a shrine out needs no free slot, so the button is usable whatever the slots
            // hold.
            if (activationButton != null)
                activationButton.Interactable = true;
        }
    }

    public void UpdateElixirButtons()
    {
        if (currentSelectShrine is not { } entry)
            return;
        price(unlockBlueButton, requireBlueElixirLabel, Elixir.BLUE, entry._scriptableShrine.blueElixirPrice);
        price(unlockRedButton, requireRedElixirLabel, Elixir.RED, entry._scriptableShrine.redElixirPrice);
    }

    /// <summary>Buys the selected shrine with blue (or red) elixir when the balance covers it.</summary>
    public void OnPurchase(bool payBlueElixir)
    {
        if (currentSelectShrine is not { } entry)
            return;
        var gm = GameManager.instance!;
        ScriptableShrine shrine = entry._scriptableShrine;
        // Checked before any elixir is spent, so a repeated press cannot pay for the same shrine
        // twice.
        if (gm.IsPurchasedShrine(shrine.id))
            return;
        int type = payBlueElixir ? Elixir.BLUE : Elixir.RED;
        // The payment comes before the purchase is recorded: when it is refused, the shrine stays
        // locked and the page unchanged.
        if (!ElixirWallet.TrySpend(type, payBlueElixir ? shrine.blueElixirPrice : shrine.redElixirPrice))
            return;
        gm.PurchaseShrine(shrine.id);
        // The redraw below covers the detail panel but not the list entry, so the entry's lock is
        // removed here.
        entry.Unlock();
        DisplayShrineDetail();
        LabPunch.Punch(payBlueElixir ? unlockBlueButton : unlockRedButton);
    }

    /// <summary>
    /// Activates or deactivates the selected shrine. The conflict is worked out again against the slots as they are
    /// now (the one shown may be stale after an earlier change), and the entry is marked active only when a slot took it.
    /// </summary>
    public void OnClickedActivateButton()
    {
        if (currentSelectShrine is not { } entry)
            return;
        var gm = GameManager.instance!;
        ScriptableShrine shrine = entry._scriptableShrine;
        if (!gm.IsPurchasedShrine(shrine.id))
            return;
        // Remembered before the slots change, because the button's new state further down depends
        // on what the shrine was.
        bool wasActive = activatedShrines.IsActivated(shrine.id);
        if (wasActive)
        {
            activatedShrines.Deactivate(shrine.id);
            entry.Inactivate();
        }
        else
        {
            // Null means no slot took the shrine, and everything is left as it was. EMPTY means it
            // went in without pushing another out. Any other value is the id of the shrine it
            // replaced: if it conflicts with active shrine 4, the result is 4 and that entry loses
            // its mark.
            int? replaced = activatedShrines.Activate(shrine);
            if (replaced == null)
                return;
            if (replaced.Value != ShrineActivationData.EMPTY)
            {
                // The replaced value is a shrine id, not a list index, so its entry has to be
                // searched for.
                foreach (var other in labShrines)
                {
                    if (other._scriptableShrine.id == replaced.Value)
                        other.Inactivate();
                }
            }

            entry.Activate();
        }

        // Worked out again after the change, since UpdateActivateButton reads it on the next line.
        overlappedShrineId = activatedShrines.GetOverlappedShrineId(shrine);
        // The old state is the right argument: a shrine that was active has just been taken out,
        // so the button must now offer "activate" (true), and the other way round.
        UpdateActivateButton(wasActive);
        UpdateActivationSlots();
        // Called once the slots have their final content; the refused case has already returned
        // above.
        gm.UpdateActvateShrines();
        LabPunch.Punch(activationButton);
    }
}
