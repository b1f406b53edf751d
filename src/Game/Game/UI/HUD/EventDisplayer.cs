/*
 * Runs an event visit as a chain of flow callbacks and button presses. Awake sums the library's
 * weights and numbers the cards. LoadMode resets the visit, StartMode deals through RerollCards,
 * and each opened card reports its index through onClick to OnClickCard, which spends
 * currentOpenCount. Confirm then passes the opened cards to effectController and either fails the
 * level or schedules showExit, after which ExitMode hands control back to the level. EventCardUI
 * keeps its own face, turn, burst and glow state, and relies on SetIndex and SetEventCard being
 * called before it is opened.
 */
using System.Globalization;
using System.Numerics;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.Audio;
using Vantorra.Game.Events;
using Vantorra.Game.Managers;
using Vantorra.Game.VisualEffects;
using Color = Vantorra.Engine.Mathematics.Color;

namespace Vantorra.Game.UI.HUD;

/// <summary>
/// The map board's event node (flow state Event): a row of face-down cards, a few of which the player opens; two
/// redeals per visit once a card is open; on confirmation the opened cards are applied together and the summed gold,
/// life and experience paid. A confirmation that leaves no life loses the run; otherwise the exit shows.
/// </summary>
public class EventDisplayer : Component
{
    public EventLibrary? eventLibrary;
    public EventCardUI[] eventCards = Array.Empty<EventCardUI>();
    public Canvas? m_Canvas;
    public Button? exitButton, confirmButton, rewardRerollButton, extraRerollButton;
    public CanvasGroup? exitGroup;
    public GameObject? layout, tooltip, disableConfirmImage;
    public Label? openCountLabel;
    public IAudioSource? audioSource;
    public string? rerollSFX;

    public readonly EventEffectController effectController = new();

    /// <summary>
    /// The three sums are taken once in Awake and reused by every deal, so they hold only while the
    /// library's arrays and weights stay unchanged.
    /// </summary>
    public int goodEventWeightSum { get; private set; }
    public int goodUniqueWeightSum { get; private set; }
    public int badEventWeightSum { get; private set; }

    /// <summary>The indices of the opened cards, ascending.</summary>
    public readonly List<int> opendCards = new();
    public int openCount = 3;
    public int currentOpenCount { get; private set; }
    public float slideDuration = 0.3f;
    public float exitButtonSlideAmount = 70f;

    public bool isOpen { get; private set; }
    public bool confirmed { get; private set; }

    /// <summary>
    /// Working copy of the unique cards' weights, refilled for each deal. A drawn card is zeroed
    /// here, which leaves the weight on the shared card data untouched.
    /// </summary>
    private readonly List<int> uniqueWeights = new();
    private LevelManager? level;
    /// <summary>
    /// Resting place of the exit button, read once in Awake. showExit slides back to it, so
    /// repeated visits do not shift the button.
    /// </summary>
    private Vector2 exitOrigin;

    protected override void Awake()
    {
        if (eventLibrary != null)
        {
            goodEventWeightSum = EventLibrary.WeightSum(eventLibrary.eventCards);
            goodUniqueWeightSum = EventLibrary.WeightSum(eventLibrary.uniqueEventCards);
            badEventWeightSum = EventLibrary.WeightSum(eventLibrary.badEventCards);
        }

        for (int i = 0; i < eventCards.Length; i++)
        {
            eventCards[i].SetIndex(i);
            eventCards[i].onClick += OnClickCard;
        }

        if (exitButton?.GameObject.GetComponent<RectTransform>() is { } rt)
            exitOrigin = rt.AnchoredPosition;
        if (m_Canvas != null)
            m_Canvas.Enabled = false;
    }

    protected override void Start() => level = NodeScreenParts.Hook(LoadMode, StartMode, UnloadMode);

    protected override void OnDestroy() => NodeScreenParts.Unhook(level, LoadMode, StartMode, UnloadMode);

    public void LoadMode(LevelFlowState state)
    {
        if (state != LevelFlowState.Event)
            return;
        isOpen = true;
        confirmed = false;
        if (m_Canvas != null)
            m_Canvas.Enabled = true;
        currentOpenCount = openCount + LevelOption.event_AddableEventCount;
        updateCountLabel();
        tooltip?.SetActive(false);
        NodeScreenParts.Show(confirmButton, false, false);
        disableConfirmImage?.SetActive(false);
        // Here both redeal buttons get their use back for the visit. RerollCards does not restore
        // it, which is what limits each button to one redeal per visit.
        NodeScreenParts.Show(rewardRerollButton, false, true);
        NodeScreenParts.Show(extraRerollButton, false, true);
        layout?.SetActive(false);
        NodeScreenParts.Show(exitButton, false, false);
        if (exitGroup != null)
            exitGroup.Alpha = 0f;
    }

    public void StartMode(LevelFlowState state)
    {
        // The first deal takes the same path as a redeal but does not touch either button's
        // Interactable, so it costs the player no redeal.
        if (state == LevelFlowState.Event)
            RerollCards();
    }

    public void UnloadMode(LevelFlowState state)
    {
        if (state != LevelFlowState.Event)
            return;
        // A showExit still waiting from Confirm checks this flag and returns, so the exit does not
        // appear on a closed screen.
        isOpen = false;
        if (m_Canvas != null)
            m_Canvas.Enabled = false;
    }

    /// <summary>A fresh deal: every card face down again and the full count to open.</summary>
    public void RerollCards()
    {
        layout?.SetActive(true);
        opendCards.Clear();
        currentOpenCount = openCount + LevelOption.event_AddableEventCount;
        // Only the active state is cleared. OnClickCard shows both buttons again at the next first
        // card, and one already used comes back visible but not pressable.
        rewardRerollButton?.GameObject.SetActive(false);
        extraRerollButton?.GameObject.SetActive(false);
        confirmButton?.GameObject.SetActive(false);
        // The new events must be in place before ShowCard fades the cards in face down, so that a
        // card opened early already carries its new event.
        SetupEventCards();
        foreach (EventCardUI card in eventCards)
            card.ShowCard();
        tooltip?.SetActive(true);
        updateCountLabel();
        if (rerollSFX != null)
            audioSource?.PlayOneShot(rerollSFX);
    }

    /// <summary>Deals one card per place: one bad place when bad cards are dealt, unique cards at most once.</summary>
    public void SetupEventCards()
    {
        if (eventLibrary == null || eventCards.Length == 0)
            return;
        GameRandom random = GameRandom.Shared;
        uniqueWeights.Clear();
        foreach (ScriptableEvent card in eventLibrary.uniqueEventCards)
            uniqueWeights.Add(card.weight);
        // Unique weight still in play; it shrinks as unique cards are dealt. With unique weights 2
        // and 3 and an ordinary sum of 15, u is 5 and r runs from 1 to 20, so the first place has
        // a 5 in 20 chance of a unique card.
        int u = goodUniqueWeightSum;
        // The value -1 matches no place, so without the option or without bad cards every place
        // takes a good card.
        int badPlace = LevelOption.event_AssignmentBadEvent && eventLibrary.badEventCards.Length > 0 ? random.Range(0, eventCards.Length) : -1;
        for (int i = 0; i < eventCards.Length; i++)
        {
            ScriptableEvent dealt;
            if (i == badPlace)
                dealt = Core.Utility.IListExtensions.WeightedSelection(eventLibrary.badEventCards, badEventWeightSum, c => c.weight);
            else
            {
                int r = random.Range(1, u + goodEventWeightSum + 1);
                // Once u has dropped to 0 this cannot hold, because r is at least 1, and the
                // remaining places take ordinary cards.
                if (r <= u)
                {
                    int b = random.Range(1, u + 1);
                    int pick = 0, sum = 0;
                    // Finds the first card whose running sum reaches b. With weights 2 and 3 and b
                    // = 4, the sums are 2 and 5, so the second card is picked. A zeroed card adds
                    // nothing to the sum and is passed over.
                    for (int k = 0; k < uniqueWeights.Count; k++)
                    {
                        sum += uniqueWeights[k];
                        if (uniqueWeights[k] > 0 && sum >= b)
                        {
                            pick = k;
                            break;
                        }
                    }

                    dealt = eventLibrary.uniqueEventCards[pick];
                    // u must fall by the same weight that is zeroed below, or b could exceed the
                    // sum of the remaining weights. After the weight 3 card is dealt, u is 2 and
                    // the next r runs from 1 to 17.
                    u -= uniqueWeights[pick];
                    uniqueWeights[pick] = 0;
                }
                else
                    dealt = Core.Utility.IListExtensions.WeightedSelection(eventLibrary.eventCards, goodEventWeightSum, c => c.weight);
            }

            eventCards[i].SetEventCard(dealt);
        }
    }

    public void OnClickCard(int index)
    {
        if (currentOpenCount <= 0 || confirmed)
            return;
        // Confirming and redealing are offered from the first opened card on; later cards leave
        // these buttons as they are.
        if (opendCards.Count == 0)
        {
            tooltip?.SetActive(false);
            NodeScreenParts.Show(confirmButton, true, true);
            rewardRerollButton?.GameObject.SetActive(true);
            extraRerollButton?.GameObject.SetActive(true);
        }

        opendCards.Add(index);
        // Sorting makes the effects follow the cards' places instead of the click order: opening 4
        // and then 1 gives 1, 4.
        opendCards.Sort();
        currentOpenCount--;
        updateCountLabel();
        if (currentOpenCount == 0)
        {
            // With the count spent, the cards still closed lose their button and their glow.
            foreach (EventCardUI card in eventCards)
                card.DisableInteratableCard();
        }
    }

    public void OnRewardReroll()
    {
        if (level?.flowState != LevelFlowState.Event || rewardRerollButton == null || !rewardRerollButton.Interactable || confirmed)
            return;
        rewardRerollButton.Interactable = false;
        RerollCards();
    }

    public void OnExtraReroll()
    {
        if (extraRerollButton == null || !extraRerollButton.Interactable || confirmed)
            return;
        extraRerollButton.Interactable = false;
        RerollCards();
    }

    public void Confirm()
    {
        if (confirmed || opendCards.Count == 0 || confirmButton == null || !confirmButton.Interactable)
            return;
        // Set before the effects run, so a second confirmation, a redeal or a late card click is
        // turned away from here on.
        confirmed = true;
        confirmButton.Interactable = false;
        disableConfirmImage?.SetActive(true);
        if (rewardRerollButton != null)
            rewardRerollButton.Interactable = false;
        if (extraRerollButton != null)
            extraRerollButton.Interactable = false;
        // The controller is reused between visits, so it is reset before this visit's cards are
        // added.
        effectController.ResetController();
        // World positions are read here, before HideCard starts sliding the cards away. Each
        // opened card must have been dealt an event, since m_Event is taken as not null.
        foreach (int i in opendCards)
            effectController.events.Add(new OpenedEventCard(eventCards[i].m_Event!, NodeScreenParts.WorldOf(eventCards[i])));
        foreach (EventCardUI card in eventCards)
            card.HideCard();
        effectController.OnTriggerEffect();
        // Checked after the effects, because they can take life. The early return means the exit
        // is not scheduled on a lost run.
        if (level != null && level.life.currentLife <= 0)
        {
            level.TryLevelFailed();
            return;
        }

        // The half second leaves room for the cards to fade out, which takes 0.3 s by default.
        Invoke(showExit, 0.5f);
    }

    private void showExit()
    {
        if (!isOpen || exitButton == null)
            return;
        NodeScreenParts.Show(exitButton, true, true);
        if (exitButton.GameObject.GetComponent<RectTransform>() is { } rt)
        {
            rt.KillTweens();
            // The start is set from exitOrigin and not from the current position, so a slide cut
            // short by KillTweens leaves no offset behind.
            rt.AnchoredPosition = exitOrigin + new Vector2(exitButtonSlideAmount, 0);
            rt.GameObject.Runtime.Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, exitOrigin, slideDuration, rt).SetEase(Ease.OutQuad);
        }

        if (exitGroup != null)
        {
            exitGroup.KillTweens();
            exitGroup.Alpha = 0f;
            exitGroup.TweenAlpha(1f, slideDuration);
        }
    }

    public void ExitMode()
    {
        if (exitButton == null || !exitButton.Interactable || !exitButton.GameObject.ActiveSelf)
            return;
        // Cleared before leaving, so a second press cannot call the level's ExitMode again.
        exitButton.Interactable = false;
        level?.ExitMode();
    }

    /// <summary>
    /// Last count written to the label. It starts at -1 so that a first count of 0 or more is
    /// written; after that an unchanged count skips the formatting.
    /// </summary>
    private int shownCount = -1;

    private void updateCountLabel()
    {
        if (openCountLabel == null || shownCount == currentOpenCount)
            return;
        shownCount = currentOpenCount;
        openCountLabel.Text = string.Format(CultureInfo.InvariantCulture, BattleScreens.game("Game_Event_OpenCount"), currentOpenCount);
    }
}

/// <summary>
/// One event card: face down until the player opens it, then turned over (it narrows to its edge, shows its face and
/// widens again) with its name, icon and description. While it can still be opened a soft glow pulses behind it.
/// </summary>
public class EventCardUI : Component
{
    public GameObject? back, face;
    public CanvasGroup? m_CanvasGroup;
    public Button? m_Button;
    public Label? nameLabel, descriptionLabel;
    public Image? eventIcon;

    /// <summary>The glow behind a closed card that can be opened; shown once the card has faded in.</summary>
    public Image? m_Particle;

    public Color badNameColor = new(1f, 0.45f, 0.4f, 1f);
    public float yOffset = -40f;
    public float duration = 0.3f;

    /// <summary>Seconds of the turn; the faces swap at its middle.</summary>
    public float flipDuration = 0.24f;

    /// <summary>The burst of light that spreads from a card as it opens; optional.</summary>
    public Image? openFX;

    /// <summary>Seconds the opening burst lasts.</summary>
    public float openFXDuration = 0.45f;

    public ScriptableEvent? m_Event { get; private set; }
    public int index { get; private set; }
    /// <summary>
    /// The logical state, set at the click. The side being drawn is shownFaceUp, which follows only
    /// at the middle of the turn.
    /// </summary>
    public bool isFaceUp { get; private set; }
    public Vector2 originPos { get; private set; }

    /// <summary>The card is turning over.</summary>
    public bool isFlipping => flipTime >= 0f;

    public event Action<int>? onClick;

    // PERF: the turn and the glow's pulse are stepped in Update, not as tweens made per click.
    private float flipTime = -1f;
    /// <summary>
    /// Seconds into the burst, with -1 meaning idle, the same convention as flipTime.
    /// </summary>
    private float burstTime = -1f;
    private float glowTime;
    private bool glowing;
    private bool shownFaceUp;

    protected override void Awake()
    {
        // Read once, before any slide. ShowCard and HideCard both work from this place, so
        // repeated deals do not make the card drift.
        if (GameObject.GetComponent<RectTransform>() is { } rt)
            originPos = rt.AnchoredPosition;
        showGlow(false);
        openFX?.GameObject.SetActive(false);
    }

    /// <summary>The opening burst is playing.</summary>
    public bool isBursting => burstTime >= 0f;

    public void SetIndex(int i) => index = i;

    public void SetEventCard(ScriptableEvent card)
    {
        m_Event = card ?? throw new ArgumentNullException(nameof(card));
        if (nameLabel != null)
        {
            nameLabel.Text = card.GetLocalizedName();
            nameLabel.Color = card.isBeneficial ? Color.White : badNameColor;
        }

        if (descriptionLabel != null)
            descriptionLabel.Text = card.GetEventDescription();
        if (eventIcon != null && card.icon.Length > 0)
            eventIcon.Sprite = ArtSprites.TryGet(card.icon);
    }

    public void ShowCard()
    {
        // A turn still running must end here, or Update would carry it on and show the face of the
        // newly dealt card.
        stopFlip();
        burstTime = -1f;
        openFX?.GameObject.SetActive(false);
        setFace(false);
        showGlow(false);
        if (GameObject.GetComponent<RectTransform>() is { } rt)
        {
            rt.KillTweens();
            rt.AnchoredPosition = originPos + new Vector2(0, yOffset);
            rt.GameObject.Runtime.Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, originPos, duration, rt).SetEase(Ease.OutQuad);
        }

        if (m_CanvasGroup != null)
        {
            m_CanvasGroup.KillTweens();
            m_CanvasGroup.Alpha = 0f;
            // The card can be clicked while it fades in, so the state is tested again at the end:
            // a card opened or disabled meanwhile gets no glow.
            m_CanvasGroup.TweenAlpha(1f, duration).OnComplete(() =>
            {
                if (m_Button is { Interactable: true } && !isFaceUp)
                    showGlow(true);
            });
        }

        if (m_Button != null)
            m_Button.Interactable = true;
    }

    public void HideCard()
    {
        showGlow(false);
        if (GameObject.GetComponent<RectTransform>() is { } rt)
        {
            rt.KillTweens();
            rt.GameObject.Runtime.Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, originPos + new Vector2(0, yOffset), duration, rt).SetEase(Ease.OutQuad);
        }

        if (m_CanvasGroup != null)
        {
            m_CanvasGroup.KillTweens();
            m_CanvasGroup.TweenAlpha(0f, duration);
        }

        if (m_Button != null)
            m_Button.Interactable = false;
    }

    public void DisableInteratableCard()
    {
        if (m_Button != null)
            m_Button.Interactable = false;
        showGlow(false);
    }

    /// <summary>Opens the card: it counts as face up at once and turns over on the screen.</summary>
    public void OnClick()
    {
        if (m_Button != null)
        {
            if (!m_Button.Interactable)
                return;
            m_Button.Interactable = false;
        }

        // Without a button this is the guard that keeps a card from being opened and counted
        // twice.
        if (isFaceUp)
            return;
        isFaceUp = true;
        showGlow(false);
        flipTime = 0f;
        if (openFX != null)
        {
            burstTime = 0f;
            openFX.GameObject.SetActive(true);
            // A zero step sets the burst to its starting size of 0.6 and full opacity, so the end
            // state of an earlier burst is not shown.
            stepBurst(0f);
        }

        // Raised last, when the card is already face up, because the listener may disable all
        // cards in the same call, this one included.
        onClick?.Invoke(index);
    }

    protected override void Update()
    {
        // Unscaled time keeps the animation independent of the game's time scale.
        float dt = Engine.Timing.Time.UnscaledDeltaTime;
        if (flipTime >= 0f)
            stepFlip(dt);
        if (burstTime >= 0f)
            stepBurst(dt);
        if (glowing && m_Particle != null)
        {
            glowTime += dt;
            // The opacity swings between 0.2 and 0.9, starting at 0.55, with one pulse about every
            // 1.57 s.
            float pulse = 0.55f + 0.35f * MathF.Sin(glowTime * 4f);
            m_Particle.Color = m_Particle.Color with { A = pulse };
        }
    }

    private void stepFlip(float dt)
    {
        flipTime += dt;
        // k counts halves of the turn: width falls from 1 to 0 while k goes to 1, then grows back
        // until k is 2. At the default 0.24 s, 0.06 s gives k = 0.5 and half width, and 0.18 s
        // gives k = 1.5 and half width again. The floor of 0.01 prevents a division by zero.
        float half = Math.Max(0.01f, flipDuration * 0.5f);
        float k = flipTime / half;
        // Tested before the end check, so a long frame that jumps past the middle still swaps the
        // sides.
        if (k >= 1f && !shownFaceUp)
            showSide(true);
        float width = k < 1f ? 1f - k : Math.Min(1f, k - 1f);
        if (k >= 2f)
        {
            stopFlip();
            return;
        }

        Transform.LocalScale = new Vector3(Math.Max(0f, width), 1f, 1f);
    }

    // The burst grows from the card's middle and fades out.
    private void stepBurst(float dt)
    {
        burstTime += dt;
        float k = burstTime / Math.Max(0.01f, openFXDuration);
        if (k >= 1f || openFX == null)
        {
            burstTime = -1f;
            openFX?.GameObject.SetActive(false);
            return;
        }

        // Growth is fast at first and then slows, from 0.6 to 1.6. Halfway, at k = 0.5, the size
        // is 1.35 and the opacity 0.5.
        float size = 0.6f + 1.0f * (1f - (1f - k) * (1f - k));
        openFX.Transform.LocalScale = new Vector3(size, size, 1f);
        openFX.Color = openFX.Color with { A = 1f - k };
    }

    private void stopFlip()
    {
        // A turn cut short before its middle still has the back showing, so the face is brought up
        // to match isFaceUp.
        if (flipTime >= 0f && isFaceUp)
            showSide(true);
        flipTime = -1f;
        Transform.LocalScale = Vector3.One;
    }

    private void setFace(bool up)
    {
        isFaceUp = up;
        showSide(up);
    }

    /// <summary>
    /// Changes the drawn side only. isFaceUp is left alone, which lets OnClick count the card as
    /// open before the picture turns.
    /// </summary>
    private void showSide(bool up)
    {
        shownFaceUp = up;
        back?.SetActive(!up);
        face?.SetActive(up);
    }

    private void showGlow(bool on)
    {
        glowing = on;
        // Restarting the clock makes each glow begin at the same point of its pulse.
        glowTime = 0f;
        m_Particle?.GameObject.SetActive(on);
    }
}
