/*
 * Holds an on/off state that clicks flip and code sets, both through one setter that raises the
 * event only on a real change.
 */
namespace Vantorra.Engine.UI;

/// <summary>An on/off switch; its check graphic shows while on. <see cref="ValueChanged"/> as for the slider.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;

    public Graphic? Checkmark { get; set; }

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => isOn;
        set => set(value, true);
    }

    public void SetIsOnWithoutNotify(bool v) => set(v, false);

    private void set(bool v, bool notify)
    {
        // Comes before the equality test, so setting the same value again still syncs a Checkmark
        // assigned later.
        if (Checkmark != null)
            Checkmark.Enabled = v;
        if (v == isOn)
            return;
        // Stored before the event, so handlers reading IsOn see the new state.
        isOn = v;
        if (notify)
            ValueChanged?.Invoke(v);
    }

    protected internal override void Start()
    {
        if (Checkmark != null)
            Checkmark.Enabled = isOn;
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
            IsOn = !isOn;
    }
}
