using System.Numerics;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;

namespace Vantorra.Game.UI.HUD.Options;

/// <summary>
/// Opens and closes the options panel in a battle scene and keeps the game paused while it is open; also pauses the
/// game when the application goes to the background.
/// </summary>
public class OptionDisplayer : Component
{
    public Canvas m_Canvas = null!;
    public Option option = null!;
    public RectTransform backButton = null!;
    public CanvasGroup canvasGroup = null!;
    public float backButtonMoveOffset = 70f;
    public float exitDuration = 0.15f;
    public float showDuration = 0.3f;

    public bool onCompletedInitialize { get; private set; }

    /// <summary>The game is paused (by the panel, the background or the battle screen's own pause).</summary>
    public bool isPaused => GameUI.instanceExists ? GameUI.instance!.state == GameUI.State.Paused : pausedClock;

    private bool pausedClock;

    // The pause this panel made (opening it) and the one the background made; a pause the player made with Esc
    // before opening the panel is theirs and stays when the panel closes.
    private bool heldPause;
    private bool backgroundPause;

    /// <summary>The panel is open and not yet fading out (Esc closes it then).</summary>
    public bool canClose => isShown && backButton.GetComponent<Button>()!.Interactable;

    public bool isShown => m_Canvas.Enabled;

    private Vector2 backButtonOrigin;
    private float resumeTimeScale = 1f;

    private Action<bool>? backgroundChanged;

    protected override void Start()
    {
        backButtonOrigin = backButton.AnchoredPosition;
        m_Canvas.Enabled = false;
        backgroundChanged = OnApplicationPause;
        GameObject.Runtime.Platform.BackgroundChanged += backgroundChanged;
        onCompletedInitialize = true;
    }

    protected override void OnDestroy()
    {
        if (backgroundChanged != null)
            GameObject.Runtime.Platform.BackgroundChanged -= backgroundChanged;
        // Leaving the scene while paused (the exit button) must not leave the next scene's clock stopped.
        if ((heldPause || backgroundPause) && GameObject.Runtime.Clock.TimeScale == 0f)
            GameObject.Runtime.Clock.TimeScale = pausedClock ? resumeTimeScale : GameMaster.defaultTimeScale;
    }

    /// <summary>The battle screen's options button.</summary>
    public void OnDisplay()
    {
        this.KillTweens();
        backButton.KillTweens();
        canvasGroup.KillTweens();
        m_Canvas.Enabled = true;
        canvasGroup.Alpha = 1f;
        option.OnDisplay(true);
        backButton.GetComponent<Button>()!.Interactable = true;
        backButton.AnchoredPosition = backButtonOrigin - new Vector2(backButtonMoveOffset, 0f);
        backButton.TweenAnchoredPosition(backButtonOrigin, showDuration).SetEase(Ease.OutQuad).SetUnscaledTime();
        // Opened again while fading out, the panel keeps the pause it already holds.
        if (!heldPause)
            heldPause = pause();
    }

    /// <summary>Esc, or the back button: stores the changes and closes the panel.</summary>
    public void Close()
    {
        if (!canClose)
            return;
        option.TrySave();
        OnHide();
    }

    /// <summary>The back button: the panel fades out, then the game goes on.</summary>
    public void OnHide()
    {
        backButton.GetComponent<Button>()!.Interactable = false;
        backButton.TweenAnchoredPosition(backButtonOrigin - new Vector2(backButtonMoveOffset, 0f), showDuration).SetEase(Ease.OutQuad).SetUnscaledTime();
        canvasGroup.TweenAlpha(0f, exitDuration).SetUnscaledTime().OnComplete(() =>
        {
            if (heldPause)
                unpause();
            heldPause = false;
            option.OnHide();
            m_Canvas.Enabled = false;
        });
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!onCompletedInitialize)
            return;
        // A finished level stays finished: its state is not traded for a pause and back to play.
        if (GameUI.instanceExists && GameUI.instance!.state == GameUI.State.GameOver)
            return;
        if (paused && !isPaused)
        {
            Log.Info("Pause");
            backgroundPause = pause();
        }
        else if (!paused && isPaused && !isShown && backgroundPause)
        {
            Log.Info("Unpause");
            unpause();
        }

        if (!paused)
            backgroundPause = false;
    }

    // Through the battle screen's interaction state when it is there (a drag in progress ends, the chosen game speed
    // comes back on unpause); otherwise the engine clock stops and its speed comes back.
    // True when this call made the pause (the game was running); a finished level is not paused.
    private bool pause()
    {
        if (isPaused)
            return false;
        if (GameUI.instanceExists)
        {
            if (GameUI.instance!.state == GameUI.State.GameOver)
                return false;
            GameUI.instance!.Pause();
            return true;
        }

        pausedClock = true;
        resumeTimeScale = Engine.Timing.Time.TimeScale > 0f ? Engine.Timing.Time.TimeScale : resumeTimeScale;
        Engine.Timing.Time.TimeScale = 0f;
        return true;
    }

    private void unpause()
    {
        if (!isPaused)
            return;
        if (GameUI.instanceExists)
        {
            GameUI.instance!.UnPause();
            return;
        }

        pausedClock = false;
        Engine.Timing.Time.TimeScale = resumeTimeScale;
    }
}
