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
    private bool heldPause;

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
        if (heldPause && GameObject.Runtime.Clock.TimeScale == 0f)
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
        pause();
    }

    /// <summary>The back button: the panel fades out, then the game goes on.</summary>
    public void OnHide()
    {
        backButton.GetComponent<Button>()!.Interactable = false;
        backButton.TweenAnchoredPosition(backButtonOrigin - new Vector2(backButtonMoveOffset, 0f), showDuration).SetEase(Ease.OutQuad).SetUnscaledTime();
        canvasGroup.TweenAlpha(0f, exitDuration).SetUnscaledTime().OnComplete(() =>
        {
            unpause();
            option.OnHide();
            m_Canvas.Enabled = false;
        });
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!onCompletedInitialize)
            return;
        if (paused && !isPaused)
        {
            Log.Info("Pause");
            pause();
        }
        else if (!paused && isPaused && !isShown)
        {
            Log.Info("Unpause");
            unpause();
        }
    }

    // Through the battle screen's interaction state when it is there (a drag in progress ends, the chosen game speed
    // comes back on unpause); otherwise the engine clock stops and its speed comes back.
    private void pause()
    {
        if (isPaused)
            return;
        heldPause = true;
        if (GameUI.instanceExists)
        {
            GameUI.instance!.Pause();
            return;
        }

        pausedClock = true;
        resumeTimeScale = Engine.Timing.Time.TimeScale > 0f ? Engine.Timing.Time.TimeScale : resumeTimeScale;
        Engine.Timing.Time.TimeScale = 0f;
    }

    private void unpause()
    {
        if (!isPaused)
            return;
        heldPause = false;
        if (GameUI.instanceExists)
        {
            GameUI.instance!.UnPause();
            return;
        }

        pausedClock = false;
        Engine.Timing.Time.TimeScale = resumeTimeScale;
    }
}
