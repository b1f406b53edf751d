using System.Numerics;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Rendering;

/// <summary>
/// An orthographic 2D camera: it shows <see cref="OrthographicSize"/> world units above and below its position, in
/// its <see cref="Rect"/> of the game view.
/// </summary>
public sealed class Camera : Component
{
    private CosmeticRandom shakeRandom = new CosmeticRandom(0xC0FFEEu);
    private float shakeDuration, shakeElapsed, shakeStrength, shakeStepTime, shakeStepLeft;
    private int shakeVibrato;
    private float shakeRandomness;
    private Vector2 shakeOffset, shakeDirection;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Where in the game view the camera draws, normalised (origin bottom left).</summary>
    public RectF Rect { get; set; } = new RectF(0, 0, 1, 1);

    /// <summary>The colour the view is cleared to before this camera draws (the camera with the lowest depth clears).</summary>
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Cameras draw from low depth to high.</summary>
    public float Depth { get; set; }

    /// <summary>Layers this camera draws (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The main camera: the first enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main => Runtime.Current.Graphics.MainCamera;

    /// <summary>Raised before any camera draws, with that camera (the letterbox hook clears the bars here).</summary>
    public static event Action<Camera>? PreCulling;

    internal static void RaisePreCulling(Camera c) => PreCulling?.Invoke(c);

    internal static void ResetStatics() => PreCulling = null;

    /// <summary>The current shake offset in world units (zero when not shaking).</summary>
    public Vector2 ShakeOffset => shakeOffset;

    public bool IsShaking => shakeElapsed < shakeDuration;

    /// <summary>World position the camera looks at, shake included.</summary>
    public Vector2 ViewCenter => Transform.Position2D + shakeOffset;

    /// <summary>View pixels per world unit.</summary>
    public float PixelsPerUnit => Rect.Height * Display.REFERENCE_HEIGHT / (2f * OrthographicSize);

    /// <summary>Visible world rectangle.</summary>
    public RectF WorldBounds
    {
        get
        {
            float h = OrthographicSize, w = h * (Rect.Width * Display.REFERENCE_WIDTH) / (Rect.Height * Display.REFERENCE_HEIGHT);
            var c = ViewCenter;
            return new RectF(c.X - w, c.Y - h, 2 * w, 2 * h);
        }
    }

    private Vector2 viewCenterPixels => new Vector2((Rect.X + Rect.Width / 2) * Display.REFERENCE_WIDTH, (Rect.Y + Rect.Height / 2) * Display.REFERENCE_HEIGHT);

    /// <summary>A world point in view pixels (interface space).</summary>
    public Vector2 WorldToViewPoint(Vector2 world) => (world - ViewCenter) * PixelsPerUnit + viewCenterPixels;

    public Vector2 ViewToWorldPoint(Vector2 view) => (view - viewCenterPixels) / PixelsPerUnit + ViewCenter;

    /// <summary>A screen point (window pixels, y down) in the world plane (z 0).</summary>
    public Vector2 ScreenToWorldPoint(Vector2 screen) => ViewToWorldPoint(GameObject.Runtime.Graphics.Display.ScreenToView(screen));

    public Vector2 WorldToScreenPoint(Vector2 world) => GameObject.Runtime.Graphics.Display.ViewToScreen(WorldToViewPoint(world));

    /// <summary>A world point in the camera's viewport (0..1 across its rectangle).</summary>
    public Vector2 WorldToViewportPoint(Vector2 world)
    {
        var v = WorldToViewPoint(world);
        return new Vector2((v.X / Display.REFERENCE_WIDTH - Rect.X) / Rect.Width, (v.Y / Display.REFERENCE_HEIGHT - Rect.Y) / Rect.Height);
    }

    public Vector2 ViewportToWorldPoint(Vector2 viewport)
        => ViewToWorldPoint(new Vector2((Rect.X + viewport.X * Rect.Width) * Display.REFERENCE_WIDTH, (Rect.Y + viewport.Y * Rect.Height) * Display.REFERENCE_HEIGHT));

    /// <summary>Matrix from world units to view pixels.</summary>
    public Matrix3x2 WorldToViewMatrix
    {
        get
        {
            float s = PixelsPerUnit;
            var c = ViewCenter;
            var p = viewCenterPixels;
            return new Matrix3x2(s, 0, 0, s, p.X - c.X * s, p.Y - c.Y * s);
        }
    }

    /// <summary>
    /// Shakes the camera on unscaled time (it runs during a pause): <paramref name="vibrato"/> changes of direction per
    /// second, each within <paramref name="randomness"/> degrees of the opposite of the last, fading out to rest.
    /// </summary>
    public void Shake(float durationSeconds, float strength, int vibrato = 10, float randomness = 90f)
    {
        shakeDuration = Math.Max(0, durationSeconds);
        shakeElapsed = 0;
        shakeStrength = strength;
        shakeVibrato = Math.Max(1, vibrato);
        shakeRandomness = randomness;
        shakeStepTime = 1f / shakeVibrato;
        shakeStepLeft = 0;
        shakeDirection = new Vector2(1, 0);
        if (shakeDuration == 0)
            shakeOffset = Vector2.Zero;
    }

    public void StopShake()
    {
        shakeDuration = shakeElapsed = 0;
        shakeOffset = Vector2.Zero;
    }

    protected internal override void OnEnable() => GameObject.Runtime.Graphics.AddCamera(this);

    protected internal override void OnDisable() => GameObject.Runtime.Graphics.RemoveCamera(this);

    protected internal override void LateUpdate()
    {
        if (shakeElapsed >= shakeDuration)
            return;
        float dt = GameObject.Runtime.Clock.UnscaledDeltaTime;
        shakeElapsed += dt;
        if (shakeElapsed >= shakeDuration)
        {
            shakeOffset = Vector2.Zero;
            return;
        }

        shakeStepLeft -= dt;
        if (shakeStepLeft <= 0)
        {
            shakeStepLeft += shakeStepTime;
            float turn = 180f + shakeRandom.Range(-shakeRandomness, shakeRandomness);
            float rad = turn * (MathF.PI / 180f);
            var d = shakeDirection;
            shakeDirection = new Vector2(d.X * MathF.Cos(rad) - d.Y * MathF.Sin(rad), d.X * MathF.Sin(rad) + d.Y * MathF.Cos(rad));
        }

        float fade = 1f - shakeElapsed / shakeDuration;
        shakeOffset = shakeDirection * (shakeStrength * fade);
    }
}
