using System.Numerics;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.UI;

/// <summary>Base of visible interface elements: a colour, and whether the pointer can hit it.</summary>
public abstract class Graphic : Component
{
    private RectTransform? rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>The pointer hits this element (and is stopped by it).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set
        {
            if (raycastTarget == value)
                return;
            raycastTarget = value;
            InterfaceSystem.CanvasesChanged();
        }
    }

    private bool raycastTarget = true;

    public RectTransform RectTransform => rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Tint set by a control's transition (multiplied with <see cref="Color"/>).</summary>
    internal Color TransitionTint = Color.White;

    /// <summary>Adds this element's drawing.</summary>
    protected internal abstract void Populate(in UiDrawContext context);

    protected Color FinalColor(float alpha)
    {
        var c = Color * TransitionTint;
        return c with { A = c.A * alpha };
    }

    /// <summary>Draws a rectangle given in local space (of this element's rectangle).</summary>
    protected void DrawLocalRect(in UiDrawContext ctx, Texture? texture, RectF local, Vector4 uv, Color color)
    {
        var m = Transform.LocalToWorld;
        ctx.List.Quad(texture,
            ctx.ToView(m, new Vector2(local.X, local.Y)), ctx.ToView(m, new Vector2(local.XMax, local.Y)),
            ctx.ToView(m, new Vector2(local.XMax, local.YMax)), ctx.ToView(m, new Vector2(local.X, local.YMax)), uv, color);
    }
}
