using System.Numerics;
using Vantorra.Engine.Input;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.UI;

/// <summary>
/// The interface of a runtime: its canvases, their layout, drawing and pointer hits, and the <see cref="Events"/>
/// that turn the frame's input into pointer events (at frame start, right after input is polled).
/// </summary>
public sealed class InterfaceSystem : IFrameStartSystem
{
    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new List<Canvas>();
    private static readonly Comparison<RootKey> root_order = compareRoots;
    private readonly List<RootKey> rootKeys = new List<RootKey>();
    private readonly RootOrder drawn = new RootOrder(pointerOnly: false);
    // The pointer's hits look only into roots that take it: the many that only show things (health bars) are not
    // climbed for whether they are roots at all.
    private readonly RootOrder pointed = new RootOrder(pointerOnly: true);
    private int registrations;

    // Goes up with every change of a canvas's sorting or pointer settings and every canvas enabled or disabled.
    private static int canvasEdits;

    internal InterfaceSystem(Runtime runtime)
    {
        this.runtime = runtime;
        Events = new EventSystem(runtime, this);
    }

    public EventSystem Events { get; }

    /// <summary>Enabled canvases (in the order they were enabled).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c))
            return;
        c.RegistrationOrder = registrations++;
        canvases.Add(c);
        CanvasesChanged();
    }

    internal void RemoveCanvas(Canvas c)
    {
        if (canvases.Remove(c))
            CanvasesChanged();
    }

    /// <summary>A canvas came, went or changed how it sorts: the cached order is rebuilt at its next use.</summary>
    internal static void CanvasesChanged() => Interlocked.Increment(ref canvasEdits);

    /// <summary>
    /// Changes with anything that can change <see cref="SortedRoots"/> or what the pointer hits under a still
    /// pointer: a canvas enabled, disabled or re-sorted, an element's hit settings changed, any object moved to another
    /// parent, activated or deactivated, or any component enabled or disabled.
    /// </summary>
    internal (int Canvases, int Hierarchy, int Activity) OrderStamp => (canvasEdits, Transform.HierarchyVersion, GameObject.ActivityVersion);

    public void FrameStarted() => Events.Process();

    /// <summary>Root canvases in drawing order (bottom first): world canvases, then screen canvases, each by sorting order.</summary>
    /// <remarks>PERF: the order is kept until a canvas comes, goes or changes its sorting, an object changes parent,
    /// or a world root moves in z; a frame without such a change sorts nothing.</remarks>
    internal List<Canvas> SortedRoots() => sorted(drawn);

    /// <summary>The roots of <see cref="SortedRoots"/> that take the pointer, in the same order.</summary>
    internal List<Canvas> PointerRoots() => sorted(pointed);

    private List<Canvas> sorted(RootOrder order)
    {
        var roots = order.Roots;
        if (order.Edits == canvasEdits && order.Hierarchy == Transform.HierarchyVersion && !order.DepthChanged())
            return roots;
        order.Edits = canvasEdits;
        order.Hierarchy = Transform.HierarchyVersion;
        roots.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if ((!order.PointerOnly || c.ReceivesPointer) && c.IsActiveAndEnabled && c.IsRootCanvas && !hiddenByParentCanvas(c))
                roots.Add(c);
        }

        // PERF: what the order compares is read once per root (finding a canvas's top climbs the hierarchy), not at
        // every comparison of the sort.
        rootKeys.Clear();
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            rootKeys.Add(new RootKey(c, c.RootCanvas.RenderMode == CanvasRenderMode.WorldSpace, c.SortingLayer, c.SortingOrder, c.Transform.Position.Z, c.RegistrationOrder));
        }

        rootKeys.Sort(root_order);
        for (int i = 0; i < rootKeys.Count; i++)
            roots[i] = rootKeys[i].Canvas;
        rootKeys.Clear();
        var sortedZ = order.SortedZ;
        sortedZ.Clear();
        for (int i = 0; i < roots.Count; i++)
            sortedZ.Add(roots[i].RenderMode == CanvasRenderMode.WorldSpace ? roots[i].Transform.Position.Z : float.NaN);
        return roots;
    }

    /// <summary>A cached order of root canvases (all of them, or those taking the pointer) and what it was made from.</summary>
    private sealed class RootOrder(bool pointerOnly)
    {
        public readonly bool PointerOnly = pointerOnly;
        public readonly List<Canvas> Roots = new List<Canvas>();
        // The world z of each root as sorted (NaN for a screen root): a world canvas that moved in z sorts anew.
        public readonly List<float> SortedZ = new List<float>();
        public int Edits = -1;
        public int Hierarchy = -1;

        public bool DepthChanged()
        {
            for (int i = 0; i < Roots.Count; i++)
            {
                float z = SortedZ[i];
                if (!float.IsNaN(z) && Roots[i].Transform.Position.Z != z)
                    return true;
            }

            return false;
        }
    }

    private static bool hiddenByParentCanvas(Canvas c)
    {
        for (var p = c.ParentCanvas; p != null; p = p.ParentCanvas)
        {
            if (!p.Enabled)
                return true;
        }

        return false;
    }

    private static int compareRoots(RootKey a, RootKey b)
    {
        if (a.World != b.World) return a.World ? -1 : 1;
        int s;
        if (a.World)
        {
            // World canvases sort as the world's renderers do.
            s = Renderer.CompareSorting(a.Layer, a.Order, a.Z, b.Layer, b.Order, b.Z);
            return s != 0 ? s : a.Registration.CompareTo(b.Registration);
        }

        s = a.Order.CompareTo(b.Order);
        return s != 0 ? s : a.Registration.CompareTo(b.Registration);
    }

    /// <summary>A root canvas with what its place in the order depends on: under a world canvas at the top, its sorting and z, when it came.</summary>
    private readonly record struct RootKey(Canvas Canvas, bool World, int Layer, int Order, float Z, int Registration);

    /// <summary>Whether a world canvas draws before (under) a world renderer; at a full tie the renderer goes first.</summary>
    internal static bool DrawsBefore(Canvas c, Renderer r)
        => Renderer.CompareSorting(c.SortingLayer, c.SortingOrder, c.Transform.Position.Z, r.SortingLayer, r.SortingOrder, r.Transform.Position.Z) < 0;

    // ----- layout -----

    /// <summary>Runs layout groups and size fitters of every canvas (children before parents, twice so parents that size children settle).</summary>
    public void ForceLayout()
    {
        var list = SortedRoots();
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < list.Count; i++)
                layout(list[i].Transform);
    }

    private static void layout(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.ActiveSelf)
                layout(c);
        }

        var go = t.GameObject;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is LayoutGroup g && g.IsActiveAndEnabled)
                g.Arrange();
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is ContentSizeFitter f && f.IsActiveAndEnabled)
                f.Fit();
        }
    }

    // ----- drawing -----

    /// <summary>Lays every canvas out and gives the root canvases in drawing order: world ones first, then screen ones.</summary>
    /// <remarks>The list is reused; it holds until the next call of this or of a pointer hit.</remarks>
    internal List<Canvas> PrepareDraw()
    {
        ForceLayout();
        return SortedRoots();
    }

    /// <summary>Adds one root canvas's drawing to the list.</summary>
    internal void DrawCanvas(DrawList list, Canvas canvas) => drawTree(list, canvas.Transform, canvas.CanvasToView, 1f, true, default, false);

    private void drawTree(DrawList list, Transform t, Matrix3x2 canvasToView, float alpha, bool isRoot, RectF clip, bool clipping)
    {
        var go = t.GameObject;
        if (!isRoot)
        {
            var canvas = go.GetComponent<Canvas>();
            if (canvas != null && (canvas.OverrideSorting || !canvas.Enabled))
                return;
        }

        var group = go.GetComponent<CanvasGroup>();
        if (group != null)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            if (alpha <= 0)
                return;
        }

        var comps = go.ComponentList;
        var ctx = new UiDrawContext(list, canvasToView, alpha);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled)
                g.Populate(ctx);
        }

        var mask = go.GetComponent<RectMask>();
        bool pushed = false;
        if (mask != null && mask.IsActiveAndEnabled)
        {
            var r = viewBounds(mask.RectTransform, canvasToView);
            if (clipping)
                r = intersect(r, clip);
            clip = r;
            clipping = true;
            list.PushClip(r.Min, r.Max);
            pushed = true;
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf)
                continue;
            if (clipping)
            {
                var crt = child.GameObject.GetComponent<RectTransform>();
                if (crt != null && !viewBounds(crt, canvasToView).Overlaps(clip))
                    continue;
            }

            drawTree(list, child, canvasToView, alpha, false, clip, clipping);
        }

        if (pushed)
            list.PopClip();
    }

    private static RectF viewBounds(RectTransform rt, Matrix3x2 canvasToView)
    {
        var b = rt.CanvasBounds;
        var a = Vector2.Transform(b.Min, canvasToView);
        var c = Vector2.Transform(b.Max, canvasToView);
        return RectF.FromMinMax(Vector2.Min(a, c), Vector2.Max(a, c));
    }

    private static RectF intersect(RectF a, RectF b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return RectF.FromMinMax(min, max);
    }

    // ----- pointer hits -----

    /// <summary>
    /// The topmost element under a screen point that the pointer can hit: the last drawn hit target of the highest
    /// canvas, ignoring elements under a group that does not block, or outside their mask. Null over no interface.
    /// </summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        var sorted = PointerRoots();
        for (int i = sorted.Count - 1; i >= 0; i--)
        {
            var c = sorted[i];
            if (!c.ReceivesPointer)
                continue;
            var p = c.ScreenToCanvas(screenPoint);
            var hit = hitTree(c.Transform, p, true);
            if (hit != null)
                return hit;
        }

        return null;
    }

    private static GameObject? hitTree(Transform t, Vector2 canvasPoint, bool isRoot)
    {
        var go = t.GameObject;
        if (!isRoot)
        {
            var canvas = go.GetComponent<Canvas>();
            if (canvas != null && (canvas.OverrideSorting || !canvas.Enabled))
                return null;
        }

        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.IsActiveAndEnabled && !group.BlocksRaycasts)
            return null;

        var mask = go.GetComponent<RectMask>();
        bool insideMask = mask == null || !mask.IsActiveAndEnabled || mask.RectTransform.ContainsCanvasPoint(canvasPoint);
        if (insideMask)
        {
            for (int i = t.ChildCount - 1; i >= 0; i--)
            {
                var child = t.GetChild(i);
                if (!child.GameObject.ActiveSelf)
                    continue;
                var hit = hitTree(child, canvasPoint, false);
                if (hit != null)
                    return hit;
            }
        }

        var comps = go.ComponentList;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic g && g.RaycastTarget && g.IsActiveAndEnabled && g.RectTransform.ContainsCanvasPoint(canvasPoint))
            {
                if (g is Image { Visible: false })
                    continue;
                return go;
            }
        }

        return null;
    }

    /// <summary>Whether the canvas groups above an object let its controls react (interactable all the way up).</summary>
    public static bool GroupsAllowInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.IsActiveAndEnabled)
            {
                if (!g.Interactable)
                    return false;
                if (g.IgnoreParentGroups)
                    return true;
            }
        }

        return true;
    }
}

/// <summary>Clips everything below to this rectangle (scroll views); elements outside it are not drawn or hit.</summary>
public sealed class RectMask : Component
{
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}
