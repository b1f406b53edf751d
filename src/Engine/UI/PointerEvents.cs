using System.Numerics;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.UI;

/// <summary>
/// One pointer as the event system sees it: mouse buttons have ids -1 (primary), -2 (secondary), -3 (middle); a
/// finger has its platform id (0 and up). Positions are screen pixels.
/// </summary>
public sealed class PointerEventData
{
    public const int MOUSE_LEFT = -1;
    public const int MOUSE_RIGHT = -2;
    public const int MOUSE_MIDDLE = -3;

    internal PointerEventData(int pointerId)
    {
        PointerId = pointerId;
    }

    public int PointerId { get; }

    /// <summary>Screen pixels (origin top left).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement this frame.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object under the pointer (the hit element), or null.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The object that received the pointer-enter.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (down or click handler).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that takes drags of this press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>The press can still become a click (it has not turned into a drag).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Set false in an initialise-drag handler to start dragging on the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public bool IsPressed { get; internal set; }

    /// <summary>Set by a handler to stop the event from reaching anything else.</summary>
    public bool Used { get; set; }

    internal float PressTime;
}

public interface IEventSystemHandler
{
}

public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }

public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }

public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }

public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }

public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }

public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }

public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }

public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }

public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }

public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }

public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }

/// <summary>Finds and calls handlers: on the object itself, or the nearest parent that has one.</summary>
public static class ExecuteEvents
{
    [ThreadStatic]
    private static List<Component>? scratch;

    /// <summary>The first enabled component implementing <typeparamref name="T"/> on the object, or null.</summary>
    public static T? GetHandlerOn<T>(GameObject go) where T : class, IEventSystemHandler
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && list[i].IsActiveAndEnabled)
                return t;
        }

        return null;
    }

    /// <summary>The object itself or its nearest parent with a handler of the type, or null.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
        {
            if (GetHandlerOn<T>(t.GameObject) != null)
                return t.GameObject;
        }

        return null;
    }

    /// <summary>Calls every enabled handler of the type on the object; returns whether there was one.</summary>
    public static bool Execute<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (go == null || go.IsDestroyed)
            return false;
        var list = scratch ??= new List<Component>();
        list.Clear();
        list.AddRange(go.ComponentList);
        bool any = false;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && list[i].IsActiveAndEnabled)
            {
                any = true;
                try
                {
                    call(t, data);
                }
                catch (Exception e)
                {
                    go.Runtime.Logger.Exception(e, go.Name);
                }
            }
        }

        list.Clear();
        return any;
    }

    /// <summary>Calls the handlers on the object or its nearest parent that has one; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(go);
        if (target != null)
            Execute(target, data, call);
        return target;
    }

    public static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnter = static (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> PointerExit = static (h, d) => h.OnPointerExit(d);
    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDown = static (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUp = static (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClick = static (h, d) => h.OnPointerClick(d);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, d) => h.OnEndDrag(d);
    public static readonly Action<IDropHandler, PointerEventData> Drop = static (h, d) => h.OnDrop(d);
    public static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, d) => h.OnScroll(d);
}
