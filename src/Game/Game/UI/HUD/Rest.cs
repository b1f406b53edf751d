/*
 * Runs the rest site of the map board: the data of its choices, the screen that orders them, and
 * the card for one choice. Rest hooks three methods into the level flow: LoadMode resets the cards
 * and leaves only the first active, StartMode animates it in, and UnloadMode closes the screen. A
 * click makes RestBehavior pay, apply its effect, punch and hide; the first card's finishHide then
 * starts the routine that brings in the other cards and the exit. After each purchase onClicked
 * makes the cards not yet taken check their cost again.
 */
using System.Globalization;
using System.Numerics;
using Vantorra.Engine.Content;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.Audio;
using Vantorra.Game.Managers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.UI.HUD;

/// <summary>A rest behaviour: what it does, its texts' key, its picture, its gold cost and its amount.</summary>
public class RestBehaviorInfo : DataAsset
{
    /// <summary>
    /// Health is the enum's zero, so it is the effect when none is set.
    /// </summary>
    public RestBehavior.RestBehaviorEffect effectType { get; init; }

    /// <summary>The key part of its texts ("Game_Rest_Name_{0}", "Game_Rest_Desc_{0}").</summary>
    public string behaviorName { get; init; } = "";

    /// <summary>A designer's note; not shown.</summary>
    public string behaviorDesciprtion { get; init; } = "";

    /// <summary>
    /// Left empty, the card keeps the picture it already has.
    /// </summary>
    public string icon { get; init; } = "";

    /// <summary>
    /// At 0 the card hides its price label and gold icon.
    /// </summary>
    public int cost { get; init; }

    /// <summary>The life or experience given.</summary>
    public int value { get; init; }

    public string? clip { get; init; }

    public string GetName() => Localization.GetLocalizedString((int)Localization.TableCode.Game, "Game_Rest_Name_" + behaviorName);

    public string GetDescription() => Localization.GetLocalizedString((int)Localization.TableCode.Game, "Game_Rest_Desc_" + behaviorName);

    protected override void Validate(ContentValidation validation)
    {
        if (string.IsNullOrWhiteSpace(behaviorName))
            validation.Error(this, "a rest behaviour needs the key part of its texts", "$.behaviorName");
        if (cost < 0)
            validation.Error(this, $"cost is {cost}; a rest costs 0 gold or more", "$.cost");
        if (value < 0)
            validation.Error(this, $"value is {value}; a rest gives 0 or more", "$.value");
        // An enum can hold a number that has no name, such as 7, which the switch in OnEffect
        // would pass over without doing anything.
        if (!Enum.IsDefined(effectType))
            validation.Error(this, $"effectType {(int)effectType} is not a rest effect", "$.effectType");
    }
}

/// <summary>The level effect a rest's sleep turns by one step (the compass of the tower mode's last floors).</summary>
public interface ISleepTurnable
{
    void MovePointer(int step);

    /// <summary>
    /// Called after MovePointer, so that it shows the position already moved to.
    /// </summary>
    void UpdateDisplay(bool animate);
}

/// <summary>
/// The map board's rest site (flow state Rest): the first behaviour alone, then, once it is taken, the others and
/// the exit. Each behaviour gives its effect once per visit for its gold cost.
/// </summary>
public class Rest : Component
{
    /// <summary>The behaviours' data, index for index with <see cref="behaviors"/>; the fourth is the sleep.</summary>
    public RestBehaviorInfo[] behaviorInfo = Array.Empty<RestBehaviorInfo>();
    public RestBehavior[] behaviors = Array.Empty<RestBehavior>();
    public Button? exitButton;
    public Image? bonfireImage;
    public Canvas? m_Canvas;

    /// <summary>
    /// How many cards are in use, counting the first: at most 4 with the sleep, else at most 3.
    /// </summary>
    public int behaviorLength { get; private set; }
    public bool canSleepBahavior { get; private set; }

    public bool isOpen { get; private set; }
    public bool exitShown { get; private set; }

    private LevelManager? level;
    /// <summary>
    /// The running showTheRest routine, null when none runs; UnloadMode needs it to stop the
    /// routine.
    /// </summary>
    private Routine? second;

    protected override void Awake()
    {
        // The sleep needs both the tower mode and this one floor range; anywhere else the fourth
        // card stays out.
        canSleepBahavior = GameMaster.levelMode == LevelMode.TowerOfSilence && GameMaster.towerFloor == TowerOfSilenceFloor.HundredThirtyToHundredSeventy;
        behaviorLength = Math.Min(behaviors.Length, canSleepBahavior ? 4 : 3);
        if (!canSleepBahavior && behaviors.Length > 3)
            behaviors[3].GameObject.SetActive(false);
        // The first card keeps its place, as it stands alone. The cards after it are spread around
        // the middle: three at -290, 0 and 290, or two at -145 and 145.
        float[] xs = behaviorLength == 4 ? new[] { -290f, 0f, 290f } : new[] { -145f, 145f };
        for (int i = 1; i < behaviorLength && i - 1 < xs.Length; i++)
        {
            if (behaviors[i].GameObject.GetComponent<RectTransform>() is { } rt)
                rt.AnchoredPosition = new Vector2(xs[i - 1], rt.AnchoredPosition.Y);
        }

        // Must come after the placing above: Initalize stores the card's current position as its
        // home, and the tweens and each reset work from it. Initialised first, the cards would
        // move to their old places.
        for (int i = 0; i < behaviors.Length && i < behaviorInfo.Length; i++)
        {
            behaviors[i].Initalize(behaviorInfo[i]);
            behaviors[i].onClicked += UpdateAllCanAfford;
        }

        if (behaviors.Length > 0)
            behaviors[0].finishHide += CompletedDefaultBehavior;
        if (m_Canvas != null)
            m_Canvas.Enabled = false;
    }

    protected override void Start() => level = NodeScreenParts.Hook(LoadMode, StartMode, UnloadMode);

    protected override void OnDestroy() => NodeScreenParts.Unhook(level, LoadMode, StartMode, UnloadMode);

    public void LoadMode(LevelFlowState state)
    {
        if (state != LevelFlowState.Rest)
            return;
        isOpen = true;
        exitShown = false;
        // Covers every card, the unused fourth too. SetupBehavior sets the canvas group's alpha to
        // 0, so a card made active later is not seen before its Display.
        for (int i = 0; i < behaviors.Length; i++)
        {
            behaviors[i].SetupBehavior();
            behaviors[i].GameObject.SetActive(false);
        }

        if (behaviors.Length > 0)
            behaviors[0].GameObject.SetActive(true);
        if (m_Canvas != null)
            m_Canvas.Enabled = true;
        NodeScreenParts.Show(exitButton, false, false);
        if (bonfireImage != null)
            bonfireImage.Enabled = true;
    }

    public void StartMode(LevelFlowState state)
    {
        if (state == LevelFlowState.Rest && behaviors.Length > 0)
            behaviors[0].Display();
    }

    public void UnloadMode(LevelFlowState state)
    {
        if (state != LevelFlowState.Rest)
            return;
        isOpen = false;
        // Leaving during the pauses would otherwise let the routine bring in cards and the exit on
        // a closed screen.
        if (second != null)
            StopRoutine(second);
        second = null;
        if (m_Canvas != null)
            m_Canvas.Enabled = false;
        if (bonfireImage != null)
            bonfireImage.Enabled = false;
    }

    public void UpdateAllCanAfford()
    {
        foreach (var b in behaviors)
        {
            if (!b.onEffected)
                b.UpdateAfford();
        }
    }

    public void CompletedDefaultBehavior()
    {
        // The card's hide is a delayed call and can arrive after the visit has ended, so a closed
        // screen starts nothing.
        if (isOpen)
            second = StartRoutine(showTheRest());
    }

    private System.Collections.IEnumerator showTheRest()
    {
        // The other cards come in together after 0.2 seconds, and the exit another 0.2 seconds
        // later.
        yield return new WaitForSeconds(0.2f);
        for (int i = 1; i < behaviorLength; i++)
        {
            behaviors[i].GameObject.SetActive(true);
            behaviors[i].Display();
        }

        yield return new WaitForSeconds(0.2f);
        exitShown = true;
        NodeScreenParts.Show(exitButton, true, true);
        second = null;
    }

    public void OnClickedExitButton()
    {
        // The exitShown test blocks clicks before the routine has finished, and switching the
        // button off blocks a second ExitMode from another click.
        if (!exitShown || exitButton == null || !exitButton.Interactable)
            return;
        exitButton.Interactable = false;
        level?.ExitMode();
    }

    /// <summary>The level effect the sleep turns, when the scene has one.</summary>
    public static ISleepTurnable? FindSleepTarget()
    {
        // Looks only at components on the direct children of LevelEffects and takes the first
        // match in child order; deeper objects aren't searched.
        Transform? effects = FinderObject.instance?.LevelEffects;
        if (effects == null)
            return null;
        for (int i = 0; i < effects.ChildCount; i++)
        {
            foreach (var c in effects.GetChild(i).GameObject.GetComponents<Component>())
            {
                if (c is ISleepTurnable t)
                    return t;
            }
        }

        return null;
    }
}

/// <summary>One rest behaviour card: taken once per visit for its gold, then it hides.</summary>
public class RestBehavior : Component
{
    public enum RestBehaviorEffect
    {
        Health = 0,
        XP = 1,
        Sleep = 2,
    }

    public Label? titleLabel, descriptionLabel, costLabel;
    public Image? behaviorIcon, goldIcon;
    public GameObject? disableObject;
    public Button? button;
    public IAudioSource? audioSource;
    public CanvasGroup? m_CanvasGroup;
    /// <summary>
    /// With 40 and a home height of 0 the card rises from -40 to 40, stands there, and sinks to -40
    /// once it is taken.
    /// </summary>
    public float offset = 40f;
    public float tweenDuration = 0.3f;
    public float punchDuration = 0.2f;

    /// <summary>Where the card stands; it shows from below it and rises past it.</summary>
    public Vector2 initAnchoredPosition;

    public RestBehaviorEffect effectType { get; private set; }
    public int cost { get; private set; }
    public int value { get; private set; }
    public string? clip { get; private set; }

    /// <summary>Taken in this visit.</summary>
    public bool onEffected { get; private set; }

    public event Action? finishHide;
    public event Action? onClicked;

    /// <summary>
    /// Set from the click until hide runs, which is what isHiding reports.
    /// </summary>
    private DelayedCall? hiding;

    public void Initalize(RestBehaviorInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        effectType = info.effectType;
        cost = info.cost;
        value = info.value;
        clip = info.clip;
        if (titleLabel != null) titleLabel.Text = info.GetName();
        if (descriptionLabel != null) descriptionLabel.Text = info.GetDescription();
        if (behaviorIcon != null && info.icon.Length > 0) behaviorIcon.Sprite = ArtSprites.TryGet(info.icon);
        if (costLabel != null)
        {
            costLabel.Text = cost.ToString(CultureInfo.InvariantCulture);
            costLabel.GameObject.SetActive(cost != 0);
        }

        goldIcon?.GameObject.SetActive(cost != 0);
        if (GameObject.GetComponent<RectTransform>() is { } rect)
            initAnchoredPosition = rect.AnchoredPosition;
    }

    /// <summary>Back to its state at the start of a visit.</summary>
    public void SetupBehavior()
    {
        // Cleared before UpdateAfford, which returns at once for a taken card and would leave its
        // button off.
        onEffected = false;
        if (m_CanvasGroup != null)
            m_CanvasGroup.Alpha = 0f;
        Transform.LocalScale = Vector3.One;
        if (GameObject.GetComponent<RectTransform>() is { } rect)
        {
            // Stopped first, since a tween still running would overwrite the position set next.
            rect.KillTweens();
            rect.AnchoredPosition = initAnchoredPosition;
        }

        UpdateAfford();
    }

    public void Display()
    {
        if (GameObject.GetComponent<RectTransform>() is { } rect)
        {
            rect.KillTweens();
            rect.AnchoredPosition = initAnchoredPosition - new Vector2(0, offset);
            rect.GameObject.Runtime.Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, initAnchoredPosition + new Vector2(0, offset), tweenDuration, rect).SetEase(Ease.OutQuad);
        }

        if (m_CanvasGroup != null)
        {
            m_CanvasGroup.KillTweens();
            m_CanvasGroup.Alpha = 0f;
            m_CanvasGroup.TweenAlpha(1f, tweenDuration);
        }
    }

    public bool CanAfford()
    {
        LevelManager? level = LevelManager.instance;
        if (level == null)
            return false;
        // Refuses the experience card at the highest level whatever the gold, so its button goes
        // off even at cost 0.
        if (effectType == RestBehaviorEffect.XP && level.level.isMaxLv)
            return false;
        return level.gold.CanAfford(cost);
    }

    public void UpdateAfford()
    {
        // A taken card keeps its button off even if the gold would pay for it again.
        if (onEffected)
            return;
        bool afford = CanAfford();
        if (button != null)
            button.Interactable = afford;
        disableObject?.SetActive(!afford);
    }

    public void OnButtonClicked()
    {
        // Checked again at the click, as the gold may have changed since the last UpdateAfford. A
        // true CanAfford also proves that LevelManager.instance isn't null, which the code below
        // relies on.
        if (onEffected || !CanAfford())
            return;
        // Marked before paying, so whatever the gold change or onClicked sets off already sees the
        // card as taken.
        onEffected = true;
        if (button != null)
            button.Interactable = false;
        LevelManager level = LevelManager.instance!;
        level.gold.AddValue(-cost);
        OnEffect();
        if (clip != null)
            audioSource?.PlayOneShot(clip);
        // Raised after the payment and the effect, so the other cards are judged by the gold and
        // level that remain.
        onClicked?.Invoke();
        Transform.KillTweens();
        Transform.LocalScale = Vector3.One;
        // Shrinks to 0.8 and grows back to 1, each in half of punchDuration, and only then starts
        // to sink.
        Transform.TweenLocalScale(0.8f, punchDuration / 2f).OnComplete(() => Transform.TweenLocalScale(1f, punchDuration / 2f).OnComplete(startHiding));
        // Timed apart from the tweens, at their total length: 0.2 + 0.3 gives 0.5 seconds by
        // default. A new step in the chain needs its time added here.
        hiding = Invoke(hide, punchDuration + tweenDuration);
    }

    // After the punch the card sinks below its place and fades out.
    private void startHiding()
    {
        if (GameObject.GetComponent<RectTransform>() is { } rect)
            rect.GameObject.Runtime.Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, initAnchoredPosition - new Vector2(0, offset), tweenDuration, rect).SetEase(Ease.OutQuad);
        m_CanvasGroup?.TweenAlpha(0f, tweenDuration);
    }

    /// <summary>
    /// Neither pays nor checks the cost; OnButtonClicked does both first. It needs a level manager
    /// to exist, and Sleep doesn't use value.
    /// </summary>
    public void OnEffect()
    {
        LevelManager level = LevelManager.instance!;
        switch (effectType)
        {
            case RestBehaviorEffect.Health:
                level.life.AddLife(value);
                break;
            case RestBehaviorEffect.XP:
                level.level.AddXP(value, false);
                break;
            case RestBehaviorEffect.Sleep:
                if (Rest.FindSleepTarget() is { } compass)
                {
                    compass.MovePointer(1);
                    compass.UpdateDisplay(true);
                }

                break;
        }
    }

    private void hide()
    {
        // Cleared first, and the card made inactive, before finishHide is raised, so listeners
        // find isHiding false and the card gone.
        hiding = null;
        if (m_CanvasGroup != null)
            m_CanvasGroup.Alpha = 0f;
        GameObject.SetActive(false);
        finishHide?.Invoke();
    }

    public void SetAlpha(float alpha)
    {
        if (m_CanvasGroup != null)
            m_CanvasGroup.Alpha = alpha;
    }

    /// <summary>The card is still on its way out after being taken.</summary>
    public bool isHiding => hiding != null;
}
