using System.Numerics;
using Vantorra.Engine.Input;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.UI;

/// <summary>Finds the world object under a world point on the given layers (the physics point query by default).</summary>
public delegate GameObject? WorldPointQuery(Vector2 worldPoint, int layerMask);

/// <summary>
/// Turns the frame's mouse and touches into pointer events on the topmost interface element under each pointer:
/// enter, exit, down, up, click, begin drag, drag, end drag, drop and scroll.
/// </summary>
/// <remarks>
/// <para>A press goes to the nearest handler of down (or click) at or above the hit element; it becomes a click when
/// released over the same handler without having become a drag. A press turns into a drag once the pointer moved
/// <see cref="DragThreshold"/> pixels from where it went down (at once when the drag handler turns the threshold
/// off); from then on the drag handler gets drag events, and on release the element under the pointer gets the drop
/// before the drag ends.</para>
/// <para>Every element that is hit stops the pointer, interactable or not: a full-screen blocker blocks even while its
/// button is off.</para>
/// <para>World objects under the pointer are found with <see cref="PickWorld(Vector2, int)"/> through the physics
/// point query; the interface comes first, so nothing in the world is picked through a panel or blocker.</para>
/// </remarks>
public sealed class EventSystem
{
    private readonly Runtime runtime;
    private readonly InterfaceSystem ui;
    private readonly Dictionary<int, PointerEventData> pointers = new Dictionary<int, PointerEventData>();
    private readonly List<int> seenTouches = new List<int>();
    private readonly List<int> staleTouches = new List<int>();
    private readonly List<Collider> pickScratch = new List<Collider>();

    // The mouse's last hit and what it was found under; see Process.
    private GameObject? mouseHit;
    private bool mouseHitKnown;
    private Vector2 mouseHitPosition;
    private Vector2 mouseHitScreen;
    private (int, int, int) mouseHitStamp;
    private Matrix3x2 mouseHitCamera;

    internal EventSystem(Runtime runtime, InterfaceSystem ui)
    {
        this.runtime = runtime;
        this.ui = ui;
        WorldQuery = pickTopmostCollider;
    }

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public int DragThreshold { get; set; } = 10;

    /// <summary>Events are processed at all.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// The point query used by <see cref="PickWorld(Vector2, int)"/>. By default the physics world's: the topmost
    /// object among those whose collider (trigger or solid) contains the point.
    /// </summary>
    public WorldPointQuery? WorldQuery { get; set; }

    /// <summary>Whether the pointer with the given id (mouse -1, -2, -3; fingers 0 and up) is over an interface element.</summary>
    public bool IsPointerOverGameObject(int pointerId = PointerEventData.MOUSE_LEFT)
        => pointers.TryGetValue(pointerId, out var p) && p.PointerCurrentRaycast != null;

    /// <summary>The state of a pointer, or null when it was never seen.</summary>
    public PointerEventData? GetPointer(int pointerId) => pointers.TryGetValue(pointerId, out var p) ? p : null;

    /// <summary>
    /// The world object on the given layers under a screen point, through the main camera and <see cref="WorldQuery"/>.
    /// Null when an interface element is under the point (the interface takes precedence), or without a camera or query.
    /// </summary>
    public GameObject? PickWorld(Vector2 screenPoint, int layerMask = PhysicsWorld.ALL_LAYERS)
    {
        var cam = runtime.Graphics.MainCamera;
        if (cam == null || WorldQuery == null || ui.Raycast(screenPoint) != null)
            return null;
        return WorldQuery(cam.ScreenToWorldPoint(screenPoint), layerMask);
    }

    /// <summary>
    /// The world object on the given layers under a pointer (mouse -1, -2, -3; fingers 0 and up) where it stood this
    /// frame; null for an unknown pointer or one over the interface.
    /// </summary>
    public GameObject? PickWorld(int pointerId, int layerMask = PhysicsWorld.ALL_LAYERS)
    {
        if (!pointers.TryGetValue(pointerId, out var p) || p.PointerCurrentRaycast != null)
            return null;
        return PickWorld(p.Position, layerMask);
    }

    internal void Process()
    {
        if (!Enabled)
            return;
        var input = runtime.Input;
        runtime.Graphics.Display.WindowSize = input.ScreenSize;

        if (input.MousePresent)
        {
            var hit = mouseRaycast(input);
            for (int b = 0; b < InputSystem.MOUSE_BUTTONS; b++)
            {
                var p = get(-1 - b);
                bool down = input.GetMouseButtonDown(b), up = input.GetMouseButtonUp(b);
                update(p, input.MousePosition, hit, b == 0 ? input.MouseScrollDelta : Vector2.Zero, down, up, hover: b == 0);
            }
        }

        seenTouches.Clear();
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            seenTouches.Add(t.FingerId);
            var p = get(t.FingerId);
            var hit = ui.Raycast(t.Position);
            bool ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            update(p, t.Position, ended ? null : hit, Vector2.Zero, t.Phase == TouchPhase.Began, ended, hover: true, releaseHit: hit);
        }

        // Fingers no longer reported: forget them.
        staleTouches.Clear();
        foreach (var id in pointers.Keys)
        {
            if (id >= 0 && !seenTouches.Contains(id))
                staleTouches.Add(id);
        }

        foreach (var id in staleTouches)
            pointers.Remove(id);
    }

    /// <summary>
    /// The interface element under the mouse. PERF: the hit is searched again only when the mouse moved, a button
    /// or the wheel changed, the window or the main camera changed, a canvas came, went or re-sorted, an element's
    /// hit settings changed, an object changed parent or was shown or hidden, a component was enabled or disabled, or
    /// the last hit left the interface; otherwise the last frame's hit stands. An element that moves or grows under a
    /// still mouse is met at the next move or press.
    /// </summary>
    private GameObject? mouseRaycast(InputSystem input)
    {
        var position = input.MousePosition;
        bool buttons = false;
        for (int b = 0; b < InputSystem.MOUSE_BUTTONS; b++)
            buttons |= input.GetMouseButtonDown(b) || input.GetMouseButtonUp(b);
        var cam = runtime.Graphics.MainCamera;
        var camera = cam != null ? cam.WorldToViewMatrix : Matrix3x2.Identity;
        var stamp = ui.OrderStamp;
        bool same = mouseHitKnown && !buttons && input.MouseScrollDelta == Vector2.Zero && position == mouseHitPosition
                    && input.ScreenSize == mouseHitScreen && stamp == mouseHitStamp && camera == mouseHitCamera
                    && (mouseHit == null || (!mouseHit.IsDestroyed && mouseHit.ActiveInHierarchy));
        if (same)
            return mouseHit;
        mouseHit = ui.Raycast(position);
        mouseHitKnown = true;
        mouseHitPosition = position;
        mouseHitScreen = input.ScreenSize;
        mouseHitStamp = stamp;
        mouseHitCamera = camera;
        return mouseHit;
    }

    private PointerEventData get(int id)
    {
        if (!pointers.TryGetValue(id, out var p))
        {
            p = new PointerEventData(id);
            pointers.Add(id, p);
        }

        return p;
    }

    private void update(PointerEventData p, Vector2 position, GameObject? hit, Vector2 scroll, bool pressed, bool released, bool hover, GameObject? releaseHit = null)
    {
        p.Delta = position - p.Position;
        p.Position = position;
        p.ScrollDelta = scroll;
        p.PointerCurrentRaycast = hit;
        p.Used = false;

        if (pressed)
            press(p, hit);

        if (hover)
            enterExit(p, hit);

        if (scroll != Vector2.Zero && hit != null)
            ExecuteEvents.ExecuteHierarchy(hit, p, ExecuteEvents.Scroll);

        if (p.IsPressed && !pressed)
            drag(p);

        if (released && p.IsPressed)
            release(p, releaseHit ?? hit);
    }

    private void enterExit(PointerEventData p, GameObject? hit)
    {
        var target = hit == null ? null : ExecuteEvents.GetEventHandler<IPointerEnterHandler>(hit) ?? hit;
        if (target == p.PointerEnter)
            return;
        var old = p.PointerEnter;
        p.PointerEnter = target;
        if (old != null && !old.IsDestroyed)
            ExecuteEvents.ExecuteHierarchy(old, p, ExecuteEvents.PointerExit);
        if (target != null)
            ExecuteEvents.Execute(target, p, ExecuteEvents.PointerEnter);
    }

    private void press(PointerEventData p, GameObject? hit)
    {
        p.IsPressed = true;
        p.PressPosition = p.Position;
        p.PressTime = (float)runtime.Clock.RealtimeSinceStartup;
        p.EligibleForClick = true;
        p.Dragging = false;
        p.UseDragThreshold = true;
        p.PointerPress = null;
        p.PointerDrag = null;
        if (hit == null)
            return;

        var downTarget = ExecuteEvents.ExecuteHierarchy(hit, p, ExecuteEvents.PointerDown);
        p.PointerPress = downTarget ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (p.PointerDrag != null)
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.InitializePotentialDrag);
    }

    private void drag(PointerEventData p)
    {
        if (p.PointerDrag == null || p.PointerDrag.IsDestroyed)
            return;
        if (!p.Dragging)
        {
            float moved = (p.Position - p.PressPosition).Length();
            bool past = !p.UseDragThreshold ? moved > 0 : moved >= DragThreshold;
            if (!past)
                return;
            p.Dragging = true;
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.BeginDrag);
            // A press that turned into a drag of another object is not a click of the pressed one.
            if (p.PointerPress != null && p.PointerPress != p.PointerDrag)
            {
                ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUp);
                p.PointerPress = null;
            }

            p.EligibleForClick = false;
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.Drag);
            return;
        }

        if (p.Delta != Vector2.Zero)
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.Drag);
    }

    private void release(PointerEventData p, GameObject? hit)
    {
        if (p.PointerPress != null)
            ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUp);

        var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (p.EligibleForClick && p.PointerPress != null && clickTarget == p.PointerPress)
            ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerClick);

        if (p.Dragging && hit != null)
            ExecuteEvents.ExecuteHierarchy(hit, p, ExecuteEvents.Drop);
        if (p.Dragging && p.PointerDrag != null)
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.EndDrag);

        p.IsPressed = false;
        p.Dragging = false;
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.PointerDrag = null;
    }

    /// <summary>
    /// Of the colliders containing the point, the object drawn on top: by the sorting layer and order of its renderer
    /// (0 and 0 without one), then the nearer z, then the later made.
    /// </summary>
    private GameObject? pickTopmostCollider(Vector2 worldPoint, int layerMask)
    {
        // PERF: the scratch list is reused, so a pick per frame allocates nothing.
        int n = runtime.Physics.OverlapPointAll(worldPoint, pickScratch, layerMask);
        GameObject? best = null;
        int bestLayer = 0, bestOrder = 0;
        float bestZ = 0;
        for (int i = 0; i < n; i++)
        {
            var go = pickScratch[i].GameObject;
            var r = rendererOf(go);
            int layer = r?.SortingLayer ?? 0, order = r?.SortingOrder ?? 0;
            float z = go.Transform.Position.Z;
            // Colliders come in creation order, so ties go to the later one.
            if (best == null || layer > bestLayer || (layer == bestLayer && (order > bestOrder || (order == bestOrder && z <= bestZ))))
            {
                best = go;
                bestLayer = layer;
                bestOrder = order;
                bestZ = z;
            }
        }

        pickScratch.Clear();
        return best;
    }

    // PERF: a plain class test, not GetComponent<Renderer>: a generic type test goes through the runtime's cast cache,
    // which every thread shares, and a miss there (an entry pushed out by other threads' casts) may have the cache
    // make a larger table on this thread, so a pick every frame could allocate now and then.
    private static Renderer? rendererOf(GameObject go)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Renderer r && !r.IsDestroyed)
                return r;
        }

        return null;
    }
}
