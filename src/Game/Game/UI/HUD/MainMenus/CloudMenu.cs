/*
 * Drives the cloud page as a chain of steps in which each one unlocks the next. Show fades the
 * guide in and then reveals the buttons; a save or load press stores its step in onConfirm and
 * opens the confirmation, and ConfirmButtonClicked takes that step out and runs it once. The step
 * raises the busy overlay and calls the GameManager, whose completion event comes back to
 * OnCloudSaveCompleted or OnCloudLoadCompleted, which clear the overlay and ask for a notice. The
 * owner has to set showNotice before a result arrives.
 */
using System.Numerics;
using Vantorra.Core.UI;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>
/// The cloud page: the player saves the meta progress to the cloud copy, or replaces the local progress with it
/// after a confirmation. Guide, then confirmation, then busy, then the result's notice; after a successful load the
/// game quits once the notice is closed, so the next launch reads the new files.
/// </summary>
public class CloudMenu : Component, IMainMenuPage
{
    public const string saveConfirmHeaderKey = "UI_MainMenu_Cloud_Btn_Save";
    public const string saveConfirmContentKey = "UI_MainMenu_Cloud_Desc_Save";
    public const string loadConfirmHeaderKey = "UI_MainMenu_Cloud_Btn_Load";
    public const string loadConfirmContentKey = "UI_MainMenu_Cloud_Desc_Load";

    public Canvas m_Canvas = null!;
    public RectTransform guideTooltipCanvas = null!;
    public RectTransform buttonsRect = null!;
    public GameObject confirmCanvas = null!;
    public RectTransform confirmTooltipCanvas = null!;
    public Label confirmHeaderLabel = null!, confirmDescriptionLabel = null!;
    public Button confirmButton = null!;
    public GameObject loadingRect = null!;
    public Button backButton = null!;

    /// <summary>Shows a result notice: its code and what closing it does (the main menu sets it).</summary>
    public Action<TooltipData.TooltipCode, Action>? showNotice;

    /// <summary>
    /// Distance a tooltip starts below its resting place: with a resting Y of 100 it begins at 70
    /// and slides up.
    /// </summary>
    public float offset = 30f;
    public float showMoveDuration = 0.3f;
    public float showFadeDuration = 0.4f;

    /// <summary>The step the pending confirmation runs; replaced by the next button press.</summary>
    public Action? onConfirm { get; private set; }

    private CanvasGroup guideTooltipCanvasGroup = null!, confirmTooltipCanvasGroup = null!;
    /// <summary>
    /// Resting position of the guide, also used for the confirmation tooltip, so both panels settle
    /// at the same anchored position.
    /// </summary>
    private Vector2 tooltipInitPosition;
    private bool started;
    /// <summary>
    /// The manager whose events were subscribed to, kept so that OnDestroy detaches from that same
    /// object whatever GameManager.instance holds by then.
    /// </summary>
    private GameManager? subscribed;

    protected override void Start() => init();

    /// <summary>
    /// Runs from Start or from the first Show, whichever comes first; the flag keeps the two from
    /// subscribing twice, which would show each result twice.
    /// </summary>
    private void init()
    {
        if (started)
            return;
        started = true;
        guideTooltipCanvasGroup = guideTooltipCanvas.GetComponent<CanvasGroup>() ?? guideTooltipCanvas.GameObject.AddComponent<CanvasGroup>();
        confirmTooltipCanvasGroup = confirmTooltipCanvas.GetComponent<CanvasGroup>() ?? confirmTooltipCanvas.GameObject.AddComponent<CanvasGroup>();
        // Read before Show first shifts the panel down; taken later, the shifted place could
        // become the resting place.
        tooltipInitPosition = guideTooltipCanvas.AnchoredPosition;
        if (GameManager.instance is { } gm)
        {
            subscribed = gm;
            gm.OnCloudSaveCompleted += OnCloudSaveCompleted;
            gm.OnCloudLoadCompleted += OnCloudLoadCompleted;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed != null)
        {
            subscribed.OnCloudSaveCompleted -= OnCloudSaveCompleted;
            subscribed.OnCloudLoadCompleted -= OnCloudLoadCompleted;
        }
    }

    /// <summary>
    /// Resets the page to its first step whatever state it was left in, including a confirmation
    /// that was never answered.
    /// </summary>
    public void Show()
    {
        init();
        loadingRect.SetActive(false);
        buttonsRect.GameObject.SetActive(false);
        confirmCanvas.SetActive(false);
        confirmTooltipCanvas.GameObject.SetActive(false);
        m_Canvas.Enabled = true;
        onConfirm = null;

        guideTooltipCanvas.GameObject.SetActive(true);
        // A tween left from an earlier Show would keep writing position and alpha against the
        // start values set below.
        guideTooltipCanvas.KillTweens();
        guideTooltipCanvasGroup.KillTweens();
        guideTooltipCanvasGroup.Alpha = 0f;
        guideTooltipCanvas.AnchoredPosition = tooltipInitPosition - new Vector2(0f, offset);
        guideTooltipCanvas.TweenAnchoredPosition(tooltipInitPosition, showMoveDuration).SetEase(Ease.OutQuad);
        // The buttons appear only when the fade ends, after 0.4 seconds by default, which is 0.1
        // seconds after the slide has stopped.
        guideTooltipCanvasGroup.TweenAlpha(1f, showFadeDuration).SetEase(Ease.OutQuad).OnComplete(() => buttonsRect.GameObject.SetActive(true));
    }

    public void Hide()
    {
        m_Canvas.Enabled = false;
        guideTooltipCanvas.GameObject.SetActive(false);
        confirmCanvas.SetActive(false);
        confirmTooltipCanvas.GameObject.SetActive(false);
        loadingRect.SetActive(false);
    }

    public void SaveButtonClicked()
    {
        onConfirm = saveStep;
        openConfirmation(saveConfirmHeaderKey, saveConfirmContentKey);
    }

    public void LoadButtonClicked()
    {
        onConfirm = loadStep;
        openConfirmation(loadConfirmHeaderKey, loadConfirmContentKey);
    }

    /// <summary>
    /// Does nothing without a pending step or while the button is disabled, so a repeated press
    /// can't start a second transfer.
    /// </summary>
    public void ConfirmButtonClicked()
    {
        if (onConfirm == null || !confirmButton.Interactable)
            return;
        confirmButton.Interactable = false;
        // The step is taken out and cleared before it runs, because without a manager it completes
        // inside this very call.
        var step = onConfirm;
        onConfirm = null;
        step();
    }

    /// <summary>
    /// Swaps the guide for the confirmation, with the button hidden until the fade-in ends. That
    /// callback also makes the button interactable again, which the previous confirmation had
    /// switched off.
    /// </summary>
    private void openConfirmation(string headerKey, string contentKey)
    {
        guideTooltipCanvas.GameObject.SetActive(false);
        confirmHeaderLabel.Text = MainMenuScene.ui(headerKey);
        confirmDescriptionLabel.Text = MainMenuScene.ui(contentKey);
        confirmButton.GameObject.SetActive(false);
        confirmCanvas.SetActive(true);
        confirmTooltipCanvas.GameObject.SetActive(true);
        confirmTooltipCanvas.KillTweens();
        confirmTooltipCanvasGroup.KillTweens();
        confirmTooltipCanvasGroup.Alpha = 0f;
        confirmTooltipCanvas.AnchoredPosition = tooltipInitPosition - new Vector2(0f, offset);
        confirmTooltipCanvas.TweenAnchoredPosition(tooltipInitPosition, showMoveDuration).SetEase(Ease.OutQuad);
        confirmTooltipCanvasGroup.TweenAlpha(1f, showMoveDuration).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            confirmButton.GameObject.SetActive(true);
            confirmButton.Interactable = true;
        });
    }

    private void saveStep()
    {
        // The overlay goes up before the transfer is requested: the path without a manager reports
        // failure at once, and its finishBusy must find the overlay already shown.
        loadingRect.SetActive(true);
        if (GameManager.instance is { } gm)
            gm.CloudSave();
        else
            OnCloudSaveCompleted(false);
    }

    private void loadStep()
    {
        loadingRect.SetActive(true);
        if (GameManager.instance is { } gm)
            gm.CloudLoad();
        else
            OnCloudLoadCompleted(false);
    }

    /// <summary>
    /// Success and failure differ only in the notice code; closing either one clicks the back
    /// button to leave the page.
    /// </summary>
    public void OnCloudSaveCompleted(bool succeeded)
    {
        finishBusy();
        notify(succeeded ? TooltipData.TooltipCode.SucceededCloudSave : TooltipData.TooltipCode.FailedCloudSave, backButton.Click);
    }

    public void OnCloudLoadCompleted(bool succeeded)
    {
        finishBusy();
        if (!succeeded)
        {
            notify(TooltipData.TooltipCode.FailedCloudLoad, backButton.Click);
            return;
        }

        // The store files were replaced: the game restarts so that the next launch reads them.
        notify(TooltipData.TooltipCode.SucceededCloudLoad, () =>
        {
            void quit()
            {
                // EmberwatchMainMenu.Start runs its start-up checks while this flag is set,
                // instead of opening the menu directly.
                GameMaster.initalizeGame = true;
                GameObject.Runtime.Platform.Quit();
            }

            // With a fader, quit is handed to a 0.3 second fade as its callback; otherwise it runs
            // at once.
            if (Fader.isAvailable)
                Fader.SafetyFadeIn(0.3f, quit);
            else
                quit();
        });
    }

    private void finishBusy()
    {
        loadingRect.SetActive(false);
        confirmCanvas.SetActive(false);
        confirmTooltipCanvas.GameObject.SetActive(false);
    }

    /// <summary>
    /// Throws when no notice handler is set, since the closing action, and with it the way back or
    /// the quit, would be lost silently.
    /// </summary>
    private void notify(TooltipData.TooltipCode code, Action closed)
    {
        if (showNotice == null)
            throw new InvalidOperationException($"{nameof(CloudMenu)} '{Name}' needs {nameof(showNotice)} set to show its results.");
        showNotice(code, closed);
    }
}
