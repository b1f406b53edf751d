using System.Numerics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Over the world, in view pixels of the 1280x720 reference.</summary>
    ScreenSpace,

    /// <summary>In the world: the canvas's rectangle is placed by its transform in world units and drawn by the main camera.</summary>
    WorldSpace,
}

/// <summary>
/// The root of an interface tree: everything under it is laid out, drawn and hit in hierarchy order. Canvases draw
/// by <see cref="SortingOrder"/> (world canvases before screen ones); a canvas nested in another draws in its
/// parent's order unless it overrides sorting.
/// </summary>
/// <remarks>A world canvas is sorted among the world's renderers as one of them: by <see cref="SortingLayer"/>, then
/// <see cref="SortingOrder"/>, then z (farther first); at a full tie it draws over the renderer (a health bar over its
/// unit). It is drawn by the main camera.</remarks>
/// <remarks>Disabling the canvas hides its tree and takes it out of pointer hits, while every component in it stays enabled.</remarks>
public sealed class Canvas : Component
{
    internal int RegistrationOrder;

    private CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpace;
    private int sortingOrder;
    private int sortingLayer;
    private bool overrideSorting;
    private bool receivesPointer = true;

    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set => set(ref renderMode, value);
    }

    /// <summary>Drawing order among canvases; higher draws on top. Changeable at any time.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => set(ref sortingOrder, value);
    }

    /// <summary>A world canvas's coarse drawing order among the world's renderers, as theirs; ignored on screen.</summary>
    public int SortingLayer
    {
        get => sortingLayer;
        set => set(ref sortingLayer, value);
    }

    /// <summary>A nested canvas draws on its own at <see cref="SortingOrder"/> instead of inside its parent.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set => set(ref overrideSorting, value);
    }

    /// <summary>
    /// Whether pointer hits look into this root canvas (true by default). A canvas that only shows things, such as a
    /// unit's health bar, turns it off: the pointer then passes it by without visiting its tree.
    /// </summary>
    public bool ReceivesPointer
    {
        get => receivesPointer;
        set => set(ref receivesPointer, value);
    }

    private static void set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        InterfaceSystem.CanvasesChanged();
    }

    /// <summary>Whether this canvas draws as a root of its own (a top canvas, or a nested one overriding sorting).</summary>
    public bool IsRootCanvas => OverrideSorting || ParentCanvas == null;

    /// <summary>The nearest canvas above this one, or null.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null)
                    return c;
            }

            return null;
        }
    }

    /// <summary>The top canvas this one belongs to (itself at the top).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas; p != null; p = p.ParentCanvas)
                c = p;
            return c;
        }
    }

    /// <summary>This canvas's rectangle.</summary>
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Matrix from canvas space to view pixels (the camera's for a world canvas).</summary>
    public Matrix3x2 CanvasToView
    {
        get
        {
            if (RootCanvas.RenderMode == CanvasRenderMode.ScreenSpace)
                return Matrix3x2.Identity;
            var cam = GameObject.Runtime.Graphics.MainCamera;
            return cam?.WorldToViewMatrix ?? Matrix3x2.Identity;
        }
    }

    /// <summary>A canvas-space point in world units (through the main camera for a screen canvas).</summary>
    public Vector2 CanvasToWorld(Vector2 canvasPoint)
    {
        if (RootCanvas.RenderMode == CanvasRenderMode.WorldSpace)
            return canvasPoint;
        var cam = GameObject.Runtime.Graphics.MainCamera;
        return cam?.ViewToWorldPoint(canvasPoint) ?? canvasPoint;
    }

    public Vector2 WorldToCanvas(Vector2 world)
    {
        if (RootCanvas.RenderMode == CanvasRenderMode.WorldSpace)
            return world;
        var cam = GameObject.Runtime.Graphics.MainCamera;
        return cam?.WorldToViewPoint(world) ?? world;
    }

    /// <summary>A screen point (window pixels) in canvas space.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var view = GameObject.Runtime.Graphics.Display.ScreenToView(screen);
        if (RootCanvas.RenderMode == CanvasRenderMode.ScreenSpace)
            return view;
        var cam = GameObject.Runtime.Graphics.MainCamera;
        return cam?.ViewToWorldPoint(view) ?? view;
    }

    public Vector2 CanvasToScreen(Vector2 canvasPoint)
        => GameObject.Runtime.Graphics.Display.ViewToScreen(Vector2.Transform(canvasPoint, CanvasToView));

    protected internal override void Awake()
    {
        var rt = RectTransform;
        if (ParentCanvas == null && RenderMode == CanvasRenderMode.ScreenSpace)
            PlaceScreenRoot(rt);
    }

    /// <summary>Makes this a full-screen root: its rectangle covers the 1280x720 view.</summary>
    internal void PlaceScreenRoot(RectTransform rt)
    {
        rt.IsRoot = true;
        rt.RootSize = Vector2.Zero;
        rt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Display.ReferenceSize);
        Transform.LocalPosition = new Vector3(Display.REFERENCE_WIDTH / 2, Display.REFERENCE_HEIGHT / 2, 0);
    }

    /// <summary>Makes this a world canvas of the given size in canvas units, placed by its transform.</summary>
    public void MakeWorldSpace(Vector2 size)
    {
        RenderMode = CanvasRenderMode.WorldSpace;
        var rt = RectTransform;
        rt.IsRoot = true;
        rt.RootSize = Vector2.Zero;
        rt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
    }

    protected internal override void OnEnable() => GameObject.Runtime.Interface.AddCanvas(this);

    protected internal override void OnDisable() => GameObject.Runtime.Interface.RemoveCanvas(this);
}

/// <summary>Fades and switches off the pointer for a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    /// <summary>0..1, multiplied into everything below.</summary>
    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>Controls below react to the pointer (they still block it when off).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Elements below can be hit by the pointer at all.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set
        {
            if (blocksRaycasts == value)
                return;
            blocksRaycasts = value;
            InterfaceSystem.CanvasesChanged();
        }
    }

    private bool blocksRaycasts = true;

    /// <summary>Groups above this one do not apply below it.</summary>
    public bool IgnoreParentGroups { get; set; }
}
