using System.Collections;
using System.Numerics;
using Vantorra.Engine.Animation;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;

namespace Vantorra.Game.UI.HUD.Utility;

/// <summary>A button with a cover image drawn over it while it is disabled.</summary>
public class CoverButton : Component
{
    public Button m_Button = null!;
    public Image? disableImage;

    public Button button => m_Button;

    /// <summary>Enables or disables the button; the cover shows exactly while it is disabled.</summary>
    public void Interactable(bool enable)
    {
        m_Button.Interactable = enable;
        if (disableImage != null)
            disableImage.Visible = !enable;
    }

    /// <summary>Shows or hides the cover alone; the button keeps its state.</summary>
    public void SetEnabledDisableImage(bool enabled)
    {
        if (disableImage != null)
            disableImage.Visible = enabled;
    }
}

/// <summary>A button that remembers where it stood when it was made, so a screen can slide it away and put it back.</summary>
public class TweenButton : Component
{
    public RectTransform rectTransform { get; protected set; } = null!;
    public Button button { get; protected set; } = null!;
    public Vector2 initAnchoredPosition { get; protected set; }

    protected override void Awake()
    {
        rectTransform = GameObject.GetComponent<RectTransform>()!;
        button = GameObject.GetComponent<Button>()!;
        initAnchoredPosition = rectTransform.AnchoredPosition;
    }

    /// <summary>Back at the recorded place at once.</summary>
    public void ResetPosition()
    {
        rectTransform.KillTweens();
        rectTransform.AnchoredPosition = initAnchoredPosition;
    }
}

/// <summary>A button that knows its slot and bounces when clicked; the slot's callback runs when the bounce ends.</summary>
public class SlotButton : Component
{
    public bool enableInitialize = true;
    protected Button? _button;
    protected int _slot;
    protected Action<int>? onButtonClicked;

    public int slot => _slot;

    protected override void Awake()
    {
        _button = GameObject.GetComponent<Button>();
        if (enableInitialize && _button != null)
            _button.AddListener(ButtonClick);
    }

    public void SetupSlotButton(int slot, Action<int>? callback)
    {
        _slot = slot;
        onButtonClicked = callback;
    }

    public void ButtonClick()
    {
        Transform.LocalScale = Vector3.One;
        Transform.PunchScale(new Vector3(0.2f), 0.2f, 10, 1f).OnComplete(punched);
    }

    // A bounce started during another ends at rest too.
    private void punched()
    {
        Transform.LocalScale = Vector3.One;
        onButtonClicked?.Invoke(_slot);
    }
}

/// <summary>Plays the press animation of a button through its animator's "Touch" trigger.</summary>
public class UIButtonAnimation : Component
{
    public const string TOUCH = "Touch";

    public Animator? animator;
    public readonly int touchTrigger = Animator.StringToHash(TOUCH);

    public void OnTouch() => animator?.SetTrigger(TOUCH);
}

/// <summary>
/// A two-faced card that turns over: ten degrees a step, swapping its faces at the quarter turn. A card turns once; it
/// turns again only after it was set, reset or stopped.
/// </summary>
public class CardFlip : Component
{
    public bool initFace;
    public Vector3 axis = new Vector3(0, 1, 0);
    public Transform? visualRect;
    public Canvas? frontCanvas;
    public Canvas? backCanvas;
    public float frontAngle = -180f;
    public float backAngle;

    public bool faceUp { get; private set; }

    private Routine? flip;

    /// <summary>Whether a turn was started since the card was last set, reset or stopped.</summary>
    public bool hasFlipped => flip != null;

    protected override void Awake()
    {
        faceUp = initFace;
        showFace(initFace);
    }

    public void SetFace(bool up)
    {
        StopFlip();
        faceUp = up;
        rotate(up ? frontAngle : backAngle);
        showFace(up);
    }

    public void ResetFace() => SetFace(initFace);

    public void StopFlip()
    {
        if (flip != null)
            StopRoutine(flip);
        flip = null;
    }

    public void PlayFlip()
    {
        if (flip != null)
            return;
        Transform.LocalEulerAngles = Vector3.Zero;
        flip = StartRoutine(coFlip());
    }

    private IEnumerator coFlip()
    {
        bool wasUp = faceUp;
        for (int step = 0; step <= 18; step++)
        {
            int angle = wasUp ? 180 - step * 10 : step * 10;
            rotate(angle);
            if (angle == 90)
                showFace(!wasUp);
            yield return new WaitForSeconds(0.01f);
        }

        faceUp = !wasUp;
    }

    private void rotate(float degrees)
    {
        if (visualRect != null)
            visualRect.LocalEulerAngles = axis * degrees;
    }

    private void showFace(bool front)
    {
        if (frontCanvas != null)
            frontCanvas.Enabled = front;
        if (backCanvas != null)
            backCanvas.Enabled = !front;
    }
}

/// <summary>The tooltip settings a button carries (where it shows, its texts' keys and pivot); clicking it does nothing by itself.</summary>
public class BaseTooltipButton : Component
{
    public Transform? displayTransform;
    public string headerKey = "";
    public string contentKey = "";
    public Vector2 pivot = new Vector2(0.5f, 0f);

    public virtual void OnButtonClicked()
    {
    }
}
