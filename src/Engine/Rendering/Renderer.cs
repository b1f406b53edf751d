using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Rendering;

/// <summary>
/// Base of everything drawn in the world. Renderers draw back to front by <see cref="SortingLayer"/>, then
/// <see cref="SortingOrder"/>, then world z (a larger z is farther away and drawn first), then by when they were enabled.
/// </summary>
public abstract class Renderer : Component
{
    internal int RegistrationOrder;
    internal bool Registered;

    /// <summary>Coarse drawing order; higher draws on top.</summary>
    public int SortingLayer { get; set; }

    /// <summary>Order within the sorting layer; higher draws on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Drawn at all (the component stays enabled).</summary>
    public bool Visible { get; set; } = true;

    protected internal override void OnEnable() => GameObject.Runtime.Graphics.AddRenderer(this);

    protected internal override void OnDisable() => GameObject.Runtime.Graphics.RemoveRenderer(this);

    /// <summary>Adds this renderer's drawing for one camera.</summary>
    protected internal abstract void Draw(in RenderContext context);

    protected static Color Premultiply(Color c, float alpha) => c with { A = c.A * alpha };

    /// <summary>
    /// The world's drawing order of two things (renderers, world canvases): by sorting layer, then sorting order, then
    /// the farther (larger z) first. Negative when the first draws before (under) the second; 0 at a full tie.
    /// </summary>
    internal static int CompareSorting(int layerA, int orderA, float zA, int layerB, int orderB, float zB)
    {
        int s = layerA.CompareTo(layerB);
        if (s != 0) return s;
        s = orderA.CompareTo(orderB);
        return s != 0 ? s : zB.CompareTo(zA);
    }
}
