using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.UI;

/// <summary>Colours a control's target graphic takes in each state.</summary>
public struct ColorBlock
{
    public Color Normal;
    public Color Highlighted;
    public Color Pressed;
    public Color Disabled;

    public static ColorBlock Default => new ColorBlock
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f),
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

/// <summary>Base of controls: interactable or not (alone and through canvas groups), tinting its target graphic by state.</summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool hovered, pressed;

    /// <summary>Whether the control reacts. A control that does not still stops the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state (the image on the same object by default).</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Interactable, and every canvas group above allows interaction.</summary>
    public bool IsInteractable() => Interactable && InterfaceSystem.GroupsAllowInteraction(GameObject);

    protected bool IsPressed => pressed;

    protected internal override void Awake()
    {
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        hovered = pressed = false;
        applyTint();
    }

    protected internal override void LateUpdate() => applyTint();

    private void applyTint()
    {
        var g = TargetGraphic;
        if (g == null)
            return;
        var c = Colors;
        g.TransitionTint = !IsInteractable() ? c.Disabled : pressed ? c.Pressed : hovered ? c.Highlighted : c.Normal;
    }

    void IPointerEnterHandler.OnPointerEnter(PointerEventData eventData) => hovered = true;

    void IPointerExitHandler.OnPointerExit(PointerEventData eventData) => hovered = false;

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
            pressed = true;
        OnPressed(eventData);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => pressed = false;

    /// <summary>The pointer went down on the control (also when it is not interactable).</summary>
    protected virtual void OnPressed(PointerEventData eventData)
    {
    }
}

/// <summary>
/// A button: clicked by the pointer (when interactable) or by code with <see cref="Click"/>. Listeners run in the
/// order they were added; a listener can take an argument fixed when it is added.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private readonly List<Action> listeners = new List<Action>();

    /// <summary>Raised on each click, after the listeners.</summary>
    public event Action? Clicked;

    public void AddListener(Action listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Adds a listener called with the given argument (a slot number, a mode).</summary>
    public void AddListener<T>(Action<T> listener, T argument)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(() => listener(argument));
    }

    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count;

    /// <summary>Clicks the button from code, as the pointer would (nothing when it is not interactable).</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        for (int i = 0; i < listeners.Count; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                GameObject.Runtime.Logger.Exception(e, Name);
            }
        }

        Clicked?.Invoke();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (eventData.PointerId is PointerEventData.MOUSE_RIGHT or PointerEventData.MOUSE_MIDDLE)
            return;
        Click();
    }
}
