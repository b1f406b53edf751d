using System.Numerics;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.UI;

/// <summary>
/// A scrolling view: its <see cref="Content"/> moves inside the <see cref="Viewport"/> (which clips it) by dragging
/// and the mouse wheel, held within its bounds. Rows outside the viewport are not drawn.
/// </summary>
/// <remarks>The content is expected to hang from the viewport's top (anchors and pivot at the top); its anchored y is how far it scrolled down.</remarks>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    /// <summary>Canvas units scrolled per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public bool Interactable { get; set; } = true;

    /// <summary>Raised with the normalised position after the content moved.</summary>
    public event Action<Vector2>? ValueChanged;

    /// <summary>How far the content can move down (0 when it fits).</summary>
    public float MaxScrollY => Content == null || Viewport == null ? 0 : Math.Max(0, Content.Size.Y - Viewport.Size.Y);

    public float MaxScrollX => Content == null || Viewport == null ? 0 : Math.Max(0, Content.Size.X - Viewport.Size.X);

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => MaxScrollY <= 0 ? 1 : 1 - Content!.AnchoredPosition.Y / MaxScrollY;
        set
        {
            if (Content == null)
                return;
            setScroll(new Vector2(Content.AnchoredPosition.X, (1 - Math.Clamp(value, 0, 1)) * MaxScrollY));
        }
    }

    /// <summary>0 at the left, 1 at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => MaxScrollX <= 0 ? 0 : -Content!.AnchoredPosition.X / MaxScrollX;
        set
        {
            if (Content == null)
                return;
            setScroll(new Vector2(-Math.Clamp(value, 0, 1) * MaxScrollX, Content.AnchoredPosition.Y));
        }
    }

    /// <summary>Back to the start (top left).</summary>
    public void ScrollToTop()
    {
        if (Content != null)
            setScroll(new Vector2(0, 0));
    }

    /// <summary>Moves the content by a canvas-space amount (positive y scrolls down the list), within bounds.</summary>
    public void ScrollBy(Vector2 amount)
    {
        if (Content == null)
            return;
        var p = Content.AnchoredPosition;
        setScroll(new Vector2(Horizontal ? p.X + amount.X : p.X, Vertical ? p.Y + amount.Y : p.Y));
    }

    private void setScroll(Vector2 p)
    {
        var c = Content!;
        p = new Vector2(Math.Clamp(p.X, -MaxScrollX, 0), Math.Clamp(p.Y, 0, MaxScrollY));
        if (p == c.AnchoredPosition)
            return;
        c.AnchoredPosition = p;
        ValueChanged?.Invoke(new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition));
    }

    private float canvasUnitsPerPixel()
    {
        var display = GameObject.Runtime.Graphics.Display;
        var canvas = GameObject.GetComponentInParent<Canvas>();
        float s = display.Scale;
        if (canvas != null && canvas.RootCanvas.RenderMode == CanvasRenderMode.WorldSpace)
        {
            var cam = GameObject.Runtime.Graphics.MainCamera;
            if (cam != null)
                s *= cam.PixelsPerUnit;
        }

        return s <= 0 ? 1 : 1 / s;
    }

    void IInitializePotentialDragHandler.OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData)
    {
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        if (!Interactable || !IsActiveAndEnabled)
            return;
        // Screen y grows downwards: dragging up (negative screen dy) scrolls the list down.
        var d = eventData.Delta * canvasUnitsPerPixel();
        ScrollBy(new Vector2(d.X, -d.Y));
    }

    void IEndDragHandler.OnEndDrag(PointerEventData eventData)
    {
    }

    void IScrollHandler.OnScroll(PointerEventData eventData)
    {
        if (!Interactable || !IsActiveAndEnabled)
            return;
        // Wheel away from the user (positive) scrolls towards the top.
        ScrollBy(new Vector2(0, -eventData.ScrollDelta.Y * ScrollSensitivity));
    }
}
