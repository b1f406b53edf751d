using System.Numerics;
using Vantorra.Engine.Rendering;

namespace Vantorra.Engine.UI;

/// <summary>What an interface element draws into: the list, the canvas-to-view matrix and the inherited alpha.</summary>
public readonly struct UiDrawContext
{
    public UiDrawContext(DrawList list, Matrix3x2 canvasToView, float alpha)
    {
        List = list;
        CanvasToView = canvasToView;
        Alpha = alpha;
    }

    public DrawList List { get; }

    public Matrix3x2 CanvasToView { get; }

    /// <summary>Product of the canvas groups' alphas above the element.</summary>
    public float Alpha { get; }

    public Vector2 ToView(Matrix3x2 localToCanvas, Vector2 local) => Vector2.Transform(Vector2.Transform(local, localToCanvas), CanvasToView);

    /// <summary>View pixels per canvas unit.</summary>
    public float Scale(Matrix3x2 localToCanvas)
    {
        var m = localToCanvas * CanvasToView;
        return MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
    }
}
