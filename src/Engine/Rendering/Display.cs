using System.Numerics;

namespace Vantorra.Engine.Rendering;

/// <summary>
/// The window and the 16:9 game view inside it. The game draws at the 1280x720 reference; the view is scaled into the
/// window with black bars on the sides of a wider window or above and below a taller one.
/// </summary>
/// <remarks>
/// Three spaces: screen pixels (window, origin top left, y down, as input reports them); view pixels (the 1280x720
/// reference, origin bottom left, y up; the interface lives here); world units (through a <see cref="Camera"/>).
/// </remarks>
public sealed class Display
{
    public const float REFERENCE_WIDTH = 1280f;
    public const float REFERENCE_HEIGHT = 720f;
    public const float TARGET_ASPECT = 16f / 9f;

    public static readonly Vector2 ReferenceSize = new Vector2(REFERENCE_WIDTH, REFERENCE_HEIGHT);

    private Vector2 windowSize = ReferenceSize;

    /// <summary>The window size in pixels; changing it recomputes the letterbox.</summary>
    public Vector2 WindowSize
    {
        get => windowSize;
        set
        {
            if (value == windowSize)
                return;
            windowSize = value;
            Viewport = Letterbox(value.X, value.Y);
        }
    }

    /// <summary>The game view inside the window, normalised (0..1, origin bottom left).</summary>
    public RectF Viewport { get; private set; } = new RectF(0, 0, 1, 1);

    /// <summary>The game view inside the window in screen pixels (origin top left).</summary>
    public RectF ViewportPixels
    {
        get
        {
            var v = Viewport;
            return new RectF(v.X * windowSize.X, (1 - v.YMax) * windowSize.Y, v.Width * windowSize.X, v.Height * windowSize.Y);
        }
    }

    /// <summary>
    /// The normalised viewport that shows a 16:9 picture on a screen of the given size: bars left and right on a wider
    /// screen, above and below on a taller one, none at exactly 16:9.
    /// </summary>
    public static RectF Letterbox(float width, float height)
    {
        if (width <= 0 || height <= 0)
            return new RectF(0, 0, 1, 1);
        float a = width / height;
        if (a > TARGET_ASPECT)
        {
            float w = TARGET_ASPECT / a;
            return new RectF((1 - w) / 2, 0, w, 1);
        }

        float h = a / TARGET_ASPECT;
        return new RectF(0, (1 - h) / 2, 1, h);
    }

    /// <summary>The render resolution for a screen: 1280 wide, keeping the screen's aspect ratio (height truncated).</summary>
    public static (int Width, int Height) RenderResolution(int screenWidth, int screenHeight)
        => (1280, screenWidth <= 0 ? 720 : (int)((float)screenHeight / screenWidth * 1280f));

    /// <summary>A screen point (window pixels, y down) in view pixels (reference, y up). Points in the bars fall outside 0..1280 x 0..720.</summary>
    public Vector2 ScreenToView(Vector2 screen)
    {
        var vp = ViewportPixels;
        float x = (screen.X - vp.X) / vp.Width * REFERENCE_WIDTH;
        float y = (1 - (screen.Y - vp.Y) / vp.Height) * REFERENCE_HEIGHT;
        return new Vector2(x, y);
    }

    public Vector2 ViewToScreen(Vector2 view)
    {
        var vp = ViewportPixels;
        return new Vector2(vp.X + view.X / REFERENCE_WIDTH * vp.Width, vp.Y + (1 - view.Y / REFERENCE_HEIGHT) * vp.Height);
    }

    /// <summary>Screen pixels per view pixel.</summary>
    public float Scale => ViewportPixels.Width / REFERENCE_WIDTH;
}
