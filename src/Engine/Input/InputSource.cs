using System.Numerics;

namespace Vantorra.Engine.Input;

/// <summary>A raw finger on the screen as the platform reports it this frame: no phase, only id and position.</summary>
public readonly record struct RawTouch(int Id, Vector2 Position);

/// <summary>
/// Where input comes from: the window backend, or <see cref="SyntheticInputSource"/> in tests and the headless host.
/// It reports state only (what is down, where the pointer is); <see cref="InputSystem"/> derives presses, releases
/// and touch phases by comparing frames.
/// </summary>
public interface IInputSource
{
    /// <summary>Called once at the start of each frame, before any read.</summary>
    void Poll();

    /// <summary>Whether a mouse is present.</summary>
    bool MousePresent { get; }

    /// <summary>Mouse position in screen pixels (origin top left, y down).</summary>
    Vector2 MousePosition { get; }

    /// <summary>Whether the mouse button (0 primary, 1 secondary, 2 middle) is held.</summary>
    bool IsMouseButtonDown(int button);

    /// <summary>Wheel movement this frame (positive: away from the user).</summary>
    Vector2 MouseWheel { get; }

    bool IsKeyDown(Key key);

    /// <summary>Fingers on the screen this frame, in the platform's order.</summary>
    int TouchCount { get; }

    RawTouch GetTouch(int index);

    /// <summary>Window size in pixels.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>Dots per inch of the screen (0 when unknown).</summary>
    float Dpi { get; }

    /// <summary>The window was asked to close (its close button).</summary>
    bool CloseRequested { get; }
}

/// <summary>
/// Input that code sets: for tests and the headless host. Press, drag and release at screen points; it keeps what was
/// set until it is changed (a held button stays held across frames).
/// </summary>
public sealed class SyntheticInputSource : IInputSource
{
    private readonly bool[] buttons = new bool[InputSystem.MOUSE_BUTTONS];
    private readonly bool[] keys = new bool[(int)Key.Count];
    private readonly List<RawTouch> touches = new List<RawTouch>();
    private Vector2 pendingWheel;

    public bool MousePresent { get; set; } = true;

    public Vector2 MousePosition { get; set; }

    public Vector2 MouseWheel { get; private set; }

    public Vector2 ScreenSize { get; set; } = new Vector2(1280, 720);

    public float Dpi { get; set; } = 96;

    public bool CloseRequested { get; set; }

    public int TouchCount => touches.Count;

    public void Poll()
    {
        MouseWheel = pendingWheel;
        pendingWheel = Vector2.Zero;
    }

    public bool IsMouseButtonDown(int button) => (uint)button < (uint)buttons.Length && buttons[button];

    public bool IsKeyDown(Key key) => (uint)key < (uint)keys.Length && keys[(int)key];

    public RawTouch GetTouch(int index) => touches[index];

    /// <summary>Moves the mouse and holds the button down.</summary>
    public void MouseDown(Vector2 position, int button = 0)
    {
        MousePosition = position;
        buttons[button] = true;
    }

    public void MouseMove(Vector2 position) => MousePosition = position;

    public void MouseUp(int button = 0) => buttons[button] = false;

    public void MouseUp(Vector2 position, int button = 0)
    {
        MousePosition = position;
        buttons[button] = false;
    }

    /// <summary>Wheel movement reported in the next frame.</summary>
    public void Scroll(float dy) => pendingWheel += new Vector2(0, dy);

    public void KeyDown(Key key) => keys[(int)key] = true;

    public void KeyUp(Key key) => keys[(int)key] = false;

    /// <summary>Puts a finger down, or moves it when it is already down.</summary>
    public void TouchDown(int id, Vector2 position)
    {
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].Id == id)
            {
                touches[i] = new RawTouch(id, position);
                return;
            }
        }

        touches.Add(new RawTouch(id, position));
    }

    public void TouchMove(int id, Vector2 position) => TouchDown(id, position);

    public void TouchUp(int id)
    {
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].Id == id)
            {
                touches.RemoveAt(i);
                return;
            }
        }
    }
}
