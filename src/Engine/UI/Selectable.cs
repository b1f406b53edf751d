using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.UI;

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
