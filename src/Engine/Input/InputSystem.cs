using System.Numerics;

namespace Vantorra.Engine.Input;

/// <summary>
/// The frame's input, polled at frame start: mouse, wheel, keyboard and touches. Presses and releases of buttons and
/// keys, and the phases of touches, are derived by comparing this frame's state with the last one.
/// </summary>
/// <remarks>
/// A finger the platform stops reporting is kept for one more frame with phase <see cref="TouchPhase.Ended"/> at its
/// last position. A finger that moved less than <see cref="StationaryThreshold"/> pixels is stationary.
/// </remarks>
public sealed class InputSystem : IFrameStartSystem
{
    /// <summary>Mouse buttons tracked (primary, secondary, middle).</summary>
    public const int MOUSE_BUTTONS = 3;

    private readonly bool[] buttonsNow = new bool[MOUSE_BUTTONS];
    private readonly bool[] buttonsBefore = new bool[MOUSE_BUTTONS];
    private readonly bool[] keysNow = new bool[(int)Key.Count];
    private readonly bool[] keysBefore = new bool[(int)Key.Count];
    private Touch[] touches = new Touch[10];
    private int touchCount;
    private Touch[] previous = new Touch[10];
    private int previousCount;
    private IInputSource source;
    private bool first = true;

    internal InputSystem()
    {
        source = new SyntheticInputSource();
    }

    /// <summary>Where input is read from; the headless default is a <see cref="SyntheticInputSource"/>.</summary>
    public IInputSource Source
    {
        get => source;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            source = value;
            first = true;
        }
    }

    /// <summary>The synthetic source when that is the one in use (tests), else null.</summary>
    public SyntheticInputSource? Synthetic => source as SyntheticInputSource;

    /// <summary>Movement in pixels below which a finger counts as stationary.</summary>
    public float StationaryThreshold { get; set; } = 0.01f;

    public bool MousePresent => source.MousePresent;

    /// <summary>Mouse position in screen pixels (origin top left).</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Mouse movement since the last frame, pixels.</summary>
    public Vector2 MouseDelta { get; private set; }

    public Vector2 MouseScrollDelta { get; private set; }

    public Vector2 ScreenSize { get; private set; } = new Vector2(1280, 720);

    /// <summary>
    /// The screen's dots per inch as the source knows it now (not only after the first frame: scene-start code sizes
    /// thresholds from it); 0 when the platform does not know.
    /// </summary>
    public float Dpi => source.Dpi;

    public bool CloseRequested { get; private set; }

    public int TouchCount => touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {touchCount} touches this frame.");
        return touches[index];
    }

    public bool GetMouseButton(int button) => (uint)button < MOUSE_BUTTONS && buttonsNow[button];

    public bool GetMouseButtonDown(int button) => (uint)button < MOUSE_BUTTONS && buttonsNow[button] && !buttonsBefore[button];

    public bool GetMouseButtonUp(int button) => (uint)button < MOUSE_BUTTONS && !buttonsNow[button] && buttonsBefore[button];

    public bool GetKey(Key key) => keysNow[(int)key];

    public bool GetKeyDown(Key key) => keysNow[(int)key] && !keysBefore[(int)key];

    public bool GetKeyUp(Key key) => !keysNow[(int)key] && keysBefore[(int)key];

    /// <summary>Whether any key or mouse button went down this frame.</summary>
    public bool AnyKeyDown
    {
        get
        {
            for (int i = 0; i < keysNow.Length; i++)
                if (keysNow[i] && !keysBefore[i]) return true;
            for (int i = 0; i < MOUSE_BUTTONS; i++)
                if (buttonsNow[i] && !buttonsBefore[i]) return true;
            return false;
        }
    }

    public void FrameStarted()
    {
        source.Poll();
        ScreenSize = source.ScreenSize;
        CloseRequested = source.CloseRequested;

        var mouse = source.MousePosition;
        MouseDelta = first ? Vector2.Zero : mouse - MousePosition;
        MousePosition = mouse;
        MouseScrollDelta = source.MouseWheel;

        for (int i = 0; i < MOUSE_BUTTONS; i++)
        {
            buttonsBefore[i] = buttonsNow[i];
            buttonsNow[i] = source.IsMouseButtonDown(i);
        }

        for (int i = 1; i < keysNow.Length; i++)
        {
            keysBefore[i] = keysNow[i];
            keysNow[i] = source.IsKeyDown((Key)i);
        }

        updateTouches();
        first = false;
    }

    private void updateTouches()
    {
        // Swap: the current list becomes the previous one.
        (previous, touches) = (touches, previous);
        previousCount = touchCount;
        touchCount = 0;

        int raw = source.TouchCount;
        for (int i = 0; i < raw; i++)
        {
            var t = source.GetTouch(i);
            int before = findPrevious(t.Id);
            Touch now;
            if (before < 0 || previous[before].Phase is TouchPhase.Ended or TouchPhase.Canceled)
                now = new Touch(t.Id, t.Position, Vector2.Zero, TouchPhase.Began);
            else
            {
                var delta = t.Position - previous[before].Position;
                var phase = delta.LengthSquared() > StationaryThreshold * StationaryThreshold ? TouchPhase.Moved : TouchPhase.Stationary;
                now = new Touch(t.Id, t.Position, delta, phase);
            }

            add(now);
        }

        // Fingers that are gone end here, for one frame.
        for (int i = 0; i < previousCount; i++)
        {
            var p = previous[i];
            if (p.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                continue;
            bool still = false;
            for (int j = 0; j < raw; j++)
            {
                if (source.GetTouch(j).Id == p.FingerId)
                {
                    still = true;
                    break;
                }
            }

            if (!still)
                add(new Touch(p.FingerId, p.Position, Vector2.Zero, TouchPhase.Ended));
        }
    }

    private int findPrevious(int id)
    {
        for (int i = 0; i < previousCount; i++)
        {
            if (previous[i].FingerId == id)
                return i;
        }

        return -1;
    }

    private void add(Touch t)
    {
        if (touchCount == touches.Length)
            Array.Resize(ref touches, touches.Length * 2);
        touches[touchCount++] = t;
    }
}
