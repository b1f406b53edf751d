using System.Numerics;

namespace Vantorra.Core.Input;

/// <summary>A pointer this frame: where it is, where it was and how far it moved (screen pixels).</summary>
public class PointerInfo
{
    public Vector2 currentPosition;
    public Vector2 previousPosition;
    public Vector2 delta;

    /// <summary>The press began over an interface element.</summary>
    public bool startedOverUI;
}

/// <summary>A press in progress.</summary>
public class PointerActionInfo : PointerInfo
{
    public Vector2 startPosition;

    /// <summary>Smoothed per-frame movement of a drag; zero when slow.</summary>
    public Vector2 flickVelocity;

    /// <summary>Summed length of every movement since the press began.</summary>
    public float totalMovement;

    /// <summary>Real time since start-up when the press began, seconds.</summary>
    public float startTime;

    public bool isDrag;
    public bool isHold;

    /// <summary>The press was a hold and then became a drag.</summary>
    public bool wasHold;
}

/// <summary>A finger.</summary>
public class TouchInfo : PointerActionInfo
{
    public int touchId;
}

/// <summary>A mouse button (0 primary, 1 secondary).</summary>
public class MouseButtonInfo : PointerActionInfo
{
    public bool isDown;
    public int mouseButtonId;
}

/// <summary>The mouse cursor itself, without a button.</summary>
public class MouseCursorInfo : PointerInfo
{
}
