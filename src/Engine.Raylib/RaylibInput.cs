/*
 * Presents raylib's input state through the engine's IInputSource. Poll copies pointer, window and
 * touch values into properties, which then hold still until the next Poll; before the first one
 * only Dpi is filled. Key and button queries bypass that snapshot and ask raylib at the moment of
 * the call, with keys translated through a table built once.
 */
using System.Numerics;
using Raylib_cs;
using Vantorra.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Vantorra.Engine.Raylib;

/// <summary>Reads mouse, keyboard and touches from the Raylib window.</summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// Indexed by the engine's Key value; entries that buildMap leaves unset stay KeyboardKey.Null.
    /// </summary>
    private static readonly KeyboardKey[] map = buildMap();
    private readonly List<RawTouch> touches = new List<RawTouch>();

    /// <summary>Made once the window is open, so its density is known before the first poll.</summary>
    public RaylibInput()
    {
        Dpi = RL.GetWindowScaleDPI().X * 96f;
    }

    public bool MousePresent => true;

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseWheel { get; private set; }

    public Vector2 ScreenSize { get; private set; }

    public float Dpi { get; private set; }

    public bool CloseRequested { get; private set; }

    public int TouchCount => touches.Count;

    public void Poll()
    {
        MousePosition = RL.GetMousePosition();
        MouseWheel = RL.GetMouseWheelMoveV();
        ScreenSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        // Read again on each poll because the scale can change while running; a horizontal scale
        // of 1.5 gives 144.
        Dpi = RL.GetWindowScaleDPI().X * 96f;
        CloseRequested = RL.WindowShouldClose();
        // Emptied first so lifted touches disappear; the list keeps its capacity for reuse.
        touches.Clear();
        int n = RL.GetTouchPointCount();
        for (int i = 0; i < n; i++)
            touches.Add(new RawTouch(RL.GetTouchPointId(i), RL.GetTouchPosition(i)));
    }

    public bool IsMouseButtonDown(int button) => RL.IsMouseButtonDown((MouseButton)button);

    /// <summary>
    /// An unmapped key reads as up without asking raylib; a value outside the table throws.
    /// </summary>
    public bool IsKeyDown(Key key) => map[(int)key] != KeyboardKey.Null && RL.IsKeyDown(map[(int)key]);

    /// <summary>
    /// Valid from 0 to TouchCount - 1, and only until the next Poll refills the list.
    /// </summary>
    public RawTouch GetTouch(int index) => touches[index];

    private static KeyboardKey[] buildMap()
    {
        var m = new KeyboardKey[(int)Key.Count];
        // The loops rely on both enums numbering each run consecutively: i = 25 pairs Key.A + 25
        // with raylib's Z.
        for (int i = 0; i < 26; i++) m[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) m[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) m[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        m[(int)Key.Space] = KeyboardKey.Space;
        m[(int)Key.Enter] = KeyboardKey.Enter;
        m[(int)Key.Escape] = KeyboardKey.Escape;
        m[(int)Key.Backspace] = KeyboardKey.Backspace;
        m[(int)Key.Tab] = KeyboardKey.Tab;
        m[(int)Key.Delete] = KeyboardKey.Delete;
        m[(int)Key.Left] = KeyboardKey.Left;
        m[(int)Key.Right] = KeyboardKey.Right;
        m[(int)Key.Up] = KeyboardKey.Up;
        m[(int)Key.Down] = KeyboardKey.Down;
        m[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        m[(int)Key.RightShift] = KeyboardKey.RightShift;
        m[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        m[(int)Key.RightControl] = KeyboardKey.RightControl;
        m[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        m[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        return m;
    }
}
