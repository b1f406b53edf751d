using System.Numerics;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by dragging along the slider (left to
/// right) or by code. <see cref="ValueChanged"/> is raised for every change, also when the value is set by code,
/// unless it is set with <see cref="SetValueWithoutNotify"/>.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    /// <summary>Round the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>The filled part: its right anchor follows the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>The knob: its anchors follow the value.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>Raised with the new value after each change.</summary>
    public event Action<float>? ValueChanged;

    public float Value
    {
        get => value;
        set => set(value, true);
    }

    /// <summary>0..1 across the range.</summary>
    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0 : (value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float v) => set(v, false);

    private void set(float v, bool notify)
    {
        float lo = Math.Min(MinValue, MaxValue), hi = Math.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers)
            v = MathF.Round(v);
        if (v == value)
        {
            updateVisuals();
            return;
        }

        value = v;
        updateVisuals();
        if (notify)
            ValueChanged?.Invoke(v);
    }

    private void updateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(n, FillRect.AnchorMax.Y);
        }

        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(n, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(n, HandleRect.AnchorMax.Y);
        }
    }

    protected internal override void Start() => updateVisuals();

    protected override void OnPressed(PointerEventData eventData) => setFromPointer(eventData);

    void IInitializePotentialDragHandler.OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    void IDragHandler.OnDrag(PointerEventData eventData) => setFromPointer(eventData);

    private void setFromPointer(PointerEventData e)
    {
        if (!IsInteractable())
            return;
        var rt = GameObject.GetComponent<RectTransform>();
        var canvas = GameObject.GetComponentInParent<Canvas>();
        if (rt == null || canvas == null)
            return;
        var local = rt.Transform.InverseTransformPoint(canvas.ScreenToCanvas(e.Position));
        var r = rt.Rect;
        if (r.Width <= 0)
            return;
        NormalizedValue = (local.X - r.X) / r.Width;
    }
}
