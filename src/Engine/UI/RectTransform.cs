using System.Numerics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.UI;

/// <summary>
/// The rectangle of an interface element inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of its own rectangle), the pivot's offset from the anchors and the size beyond the anchors.
/// </summary>
/// <remarks>
/// <para>It places the object's <see cref="Transform"/>: the transform's local position is the pivot in the parent's
/// local space, so rotation and scale of the transform turn and grow the rectangle about its pivot. Canvas space is
/// view pixels (origin bottom left, y up) for a screen canvas and world units for a world canvas.</para>
/// <para>Changing the rectangle places it and its children at once.</para>
/// </remarks>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new Vector2(0.5f, 0.5f);
    private Vector2 anchorMax = new Vector2(0.5f, 0.5f);
    private Vector2 pivot = new Vector2(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new Vector2(100, 100);
    internal Vector2 RootSize;
    internal bool IsRoot;

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Apply(); } }

    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Apply(); } }

    public Vector2 Pivot { get => pivot; set { pivot = value; Apply(); } }

    /// <summary>The pivot's offset from the point the anchors give it.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; Apply(); } }

    /// <summary>Size beyond the distance between the anchors (the size itself when both anchors are the same point).</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; Apply(); } }

    /// <summary>The parent rectangle, or null at a canvas root.</summary>
    public RectTransform? ParentRect => IsRoot ? null : Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The parent's size (the canvas size at a root).</summary>
    public Vector2 ParentSize => ParentRect?.Size ?? RootSize;

    /// <summary>The rectangle's size.</summary>
    public Vector2 Size => (anchorMax - anchorMin) * ParentSize + sizeDelta;

    /// <summary>The rectangle in its own local space (the pivot at the origin).</summary>
    public RectF Rect
    {
        get
        {
            var s = Size;
            return new RectF(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Lower left corner relative to the anchor-min point.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = OffsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
            Apply();
        }
    }

    /// <summary>Upper right corner relative to the anchor-max point.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = OffsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
            Apply();
        }
    }

    /// <summary>Stretches over the whole parent (anchors 0..1, no offsets).</summary>
    public void StretchToParent()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        Apply();
    }

    /// <summary>Sets the anchors, pivot, position and size at once.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
        Apply();
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSize(Vector2 size)
    {
        sizeDelta = size - (anchorMax - anchorMin) * ParentSize;
        Apply();
    }

    /// <summary>The rectangle's corners in canvas space: bottom left, bottom right, top right, top left.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
    }

    /// <summary>The axis-aligned bounds of the rectangle in canvas space.</summary>
    public RectF CanvasBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetCanvasCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return RectF.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a canvas-space point lies inside the (possibly turned or scaled) rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 point)
    {
        var local = Transform.InverseTransformPoint(point);
        return Rect.Contains(local);
    }

    /// <summary>Places this rectangle's transform from its parent's rectangle, then its children.</summary>
    public void Apply()
    {
        if (!hasGameObjectInternal)
            return;
        var ps = ParentSize;
        var parent = ParentRect;
        Vector2 parentMin = parent == null ? -RootPivot * ps : new Vector2(parent.Rect.X, parent.Rect.Y);
        var aMin = parentMin + anchorMin * ps;
        var aMax = parentMin + anchorMax * ps;
        var refPoint = Vector2.Lerp(aMin, aMax, pivot);
        var p = refPoint + anchoredPosition;
        var lp = Transform.LocalPosition;
        if (!IsRoot)
            Transform.LocalPosition = new Vector3(p, lp.Z);

        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.GetComponent<RectTransform>()?.Apply();
    }

    internal Vector2 RootPivot => IsRoot ? pivot : Vector2.Zero;

    private bool hasGameObjectInternal => HasGameObject;

    protected internal override void Awake() => Apply();
}
