using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine;
using Vantorra.Engine.Input;
using Vantorra.Engine.UI;

namespace Vantorra.Core.Input;

/// <summary>
/// The scene's pointer input: turns fingers and mouse buttons into one stream of pressed, tapped, started hold,
/// started drag, dragged and released events, and reports the cursor's movement. Times are real time since
/// start-up, so taps and holds work while the game is paused; positions are screen pixels.
/// </summary>
/// <remarks>
/// On the desktop both updates run every frame: <see cref="UpdateTouches"/> and, when a mouse is present,
/// <see cref="UpdateMouse"/>. A mouse press becomes a drag only beyond <see cref="dragThresholdMouse"/>, a touch at
/// its threshold; a held mouse drag raises <see cref="dragged"/> every frame, a touch drag only when it moved.
/// </remarks>
public class InputController : Singleton<InputController>
{
    public const float k_FlickAccumulationFactor = 0.8f;

    /// <summary>Total movement in pixels at which a touch becomes a drag.</summary>
    public float dragThresholdTouch = 5f;

    /// <summary>Total movement in pixels beyond which a mouse press becomes a drag.</summary>
    public float dragThresholdMouse = 4f;

    /// <summary>A release sooner than this after the press, without a drag, is a tap (seconds).</summary>
    public float tapTime = 0.2f;

    /// <summary>A press this long without a drag becomes a hold (seconds).</summary>
    public float holdTime = 0.8f;

    public float mouseWheelSensitivity = 1f;

    /// <summary>Mouse buttons tracked (ids 0 to this - 1).</summary>
    public int trackMouseButtons = 2;

    /// <summary>Pixels per frame beyond which a drag step feeds the flick velocity.</summary>
    public float flickThreshold = 2f;

    protected readonly List<TouchInfo> m_Touches = new List<TouchInfo>();
    protected List<MouseButtonInfo>? m_MouseInfo;
    protected MouseCursorInfo basicMouseInfo = new MouseCursorInfo();

    public bool touchPressedThisFrame { get; private set; }
    public bool mouseButtonPressedThisFrame { get; private set; }
    public bool mouseMovedOnThisFrame { get; private set; }
    public int activeTouchCount => m_Touches.Count;

    public event Action<PointerActionInfo>? pressed;
    public event Action<PointerActionInfo>? released;
    public event Action<PointerActionInfo>? tapped;
    public event Action<PointerActionInfo>? startedDrag;
    public event Action<PointerActionInfo>? dragged;
    public event Action<PointerActionInfo>? startedHold;
    public event Action<PointerInfo>? mouseMoved;

    /// <summary>The record of a tracked mouse button, or none.</summary>
    public MouseButtonInfo? GetMouseButtonInfo(int button)
        => m_MouseInfo != null && (uint)button < (uint)m_MouseInfo.Count ? m_MouseInfo[button] : null;

    /// <summary>Whether the tracked mouse button is held.</summary>
    public bool IsMouseButtonHeld(int button) => GetMouseButtonInfo(button)?.isDown ?? false;

    protected override void Awake()
    {
        base.Awake();
        InputSystem input = GameObject.Runtime.Input;
        if (input.MousePresent)
        {
            m_MouseInfo = new List<MouseButtonInfo>();
            basicMouseInfo = new MouseCursorInfo { currentPosition = input.MousePosition, previousPosition = input.MousePosition };
            for (int i = 0; i < trackMouseButtons; i++)
                m_MouseInfo.Add(new MouseButtonInfo { mouseButtonId = i, currentPosition = input.MousePosition, previousPosition = input.MousePosition });
        }
    }

    protected override void Update()
    {
        UpdateTouches();
        if (m_MouseInfo != null)
            UpdateMouse();
    }

    private float now => (float)GameObject.Runtime.Clock.RealtimeSinceStartup;

    private EventSystem events => GameObject.Runtime.Interface.Events;

    public void UpdateTouches()
    {
        touchPressedThisFrame = false;
        InputSystem input = GameObject.Runtime.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            Touch touch = input.GetTouch(i);
            TouchInfo? record = find(touch.FingerId);
            if (record == null)
            {
                record = new TouchInfo
                {
                    touchId = touch.FingerId,
                    startPosition = touch.Position,
                    currentPosition = touch.Position,
                    previousPosition = touch.Position,
                    startTime = now,
                    startedOverUI = events.IsPointerOverGameObject(touch.FingerId),
                };
                m_Touches.Add(record);
            }

            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    touchPressedThisFrame = true;
                    pressed?.Invoke(record);
                    break;

                case TouchPhase.Moved:
                {
                    bool wasDrag = record.isDrag;
                    updateMovingFinger(touch, record);
                    record.isDrag = record.totalMovement >= dragThresholdTouch;
                    if (record.isDrag)
                    {
                        if (record.isHold)
                        {
                            record.wasHold = true;
                            record.isHold = false;
                        }

                        if (!wasDrag)
                            startedDrag?.Invoke(record);
                        dragged?.Invoke(record);
                        blendFlick(record);
                    }
                    else
                        updateHoldingFinger(record);
                    break;
                }

                case TouchPhase.Stationary:
                    updateMovingFinger(touch, record);
                    updateHoldingFinger(record);
                    record.flickVelocity = Vector2.Zero;
                    break;

                default:
                    updateMovingFinger(touch, record);
                    if (!record.isDrag && now - record.startTime < tapTime)
                        tapped?.Invoke(record);
                    released?.Invoke(record);
                    m_Touches.Remove(record);
                    break;
            }
        }
    }

    public void UpdateMouse()
    {
        InputSystem input = GameObject.Runtime.Input;
        basicMouseInfo.previousPosition = basicMouseInfo.currentPosition;
        basicMouseInfo.currentPosition = input.MousePosition;
        basicMouseInfo.delta = basicMouseInfo.currentPosition - basicMouseInfo.previousPosition;

        mouseButtonPressedThisFrame = false;
        float sq = basicMouseInfo.delta.LengthSquared();
        mouseMovedOnThisFrame = sq >= float.Epsilon;
        if (sq > float.Epsilon)
            mouseMoved?.Invoke(basicMouseInfo);

        if (m_MouseInfo == null)
            return;
        for (int i = 0; i < m_MouseInfo.Count; i++)
        {
            MouseButtonInfo info = m_MouseInfo[i];
            info.delta = basicMouseInfo.delta;
            info.previousPosition = basicMouseInfo.previousPosition;
            info.currentPosition = basicMouseInfo.currentPosition;
            bool down = input.GetMouseButton(i);
            if (down && !info.isDown)
            {
                mouseButtonPressedThisFrame = true;
                info.isDown = true;
                info.startPosition = input.MousePosition;
                info.startTime = now;
                info.startedOverUI = events.IsPointerOverGameObject(-1 - i);
                info.totalMovement = 0f;
                info.isDrag = info.isHold = info.wasHold = false;
                info.flickVelocity = Vector2.Zero;
                pressed?.Invoke(info);
            }
            else if (down)
            {
                info.totalMovement += info.delta.Length();
                if (info.totalMovement > dragThresholdMouse)
                {
                    if (info.isHold)
                    {
                        info.wasHold = true;
                        info.isHold = false;
                    }

                    if (!info.isDrag)
                    {
                        info.isDrag = true;
                        startedDrag?.Invoke(info);
                    }

                    dragged?.Invoke(info);
                    blendFlick(info);
                }
                else
                    updateHoldingFinger(info);
            }
            else if (info.isDown)
            {
                info.isDown = false;
                if (!info.isDrag && now - info.startTime < tapTime)
                    tapped?.Invoke(info);
                released?.Invoke(info);
            }
        }
    }

    private TouchInfo? find(int id)
    {
        for (int i = 0; i < m_Touches.Count; i++)
        {
            if (m_Touches[i].touchId == id)
                return m_Touches[i];
        }

        return null;
    }

    private static void updateMovingFinger(Touch touch, TouchInfo record)
    {
        record.previousPosition = record.currentPosition;
        record.currentPosition = touch.Position;
        record.delta = touch.DeltaPosition;
        record.totalMovement += touch.DeltaPosition.Length();
    }

    private void updateHoldingFinger(PointerActionInfo record)
    {
        if (!record.isHold && !record.isDrag && now - record.startTime >= holdTime)
        {
            record.isHold = true;
            startedHold?.Invoke(record);
        }
    }

    private void blendFlick(PointerActionInfo record)
    {
        if (record.delta.LengthSquared() > flickThreshold * flickThreshold)
            record.flickVelocity = record.flickVelocity * (1f - k_FlickAccumulationFactor) + record.delta * k_FlickAccumulationFactor;
        else
            record.flickVelocity = Vector2.Zero;
    }
}
