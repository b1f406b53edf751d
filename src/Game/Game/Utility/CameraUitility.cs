using Vantorra.Data;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Utility;

/// <summary>
/// The scene's view: a 1280-wide render of the 16:9 game picture, letterboxed with black bars on screens of another
/// shape, recomputed when the screen size changes; and the camera shake.
/// </summary>
/// <remarks>
/// The engine draws the whole game view into the window's letterbox (<see cref="Display.Viewport"/>), so the cameras
/// keep the full game view as their own rectangle; <see cref="viewport"/> is the letterbox of the last screen size.
/// </remarks>
public class CameraUitility : Component
{
    public const float TARGET_ASPECT = Display.TARGET_ASPECT;

    /// <summary>The last one created.</summary>
    public static CameraUitility? instance;

    public Camera? mainCamera;

    /// <summary>Camera of effects; optional.</summary>
    public Camera? fxCamera;

    /// <summary>The screen size the viewport was computed for.</summary>
    public int deviceWidth, deviceHeight;

    /// <summary>The picture's place in the window, normalised (origin bottom left).</summary>
    public RectF viewport { get; private set; } = new RectF(0, 0, 1, 1);

    /// <summary>The render resolution asked for: 1280 wide, keeping the screen's aspect ratio.</summary>
    public (int width, int height) renderResolution { get; private set; } = (EWData.resolutionWidth, EWData.resolutionHeight);

    protected override void Awake()
    {
        instance = this;
        mainCamera ??= Camera.Main;
        SetResolution();
        var screen = GameObject.Runtime.Graphics.Display.WindowSize;
        CalculateCameraRect((int)screen.X, (int)screen.Y);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>The render resolution for the current screen: width 1280, height screen height / width x 1280, truncated.</summary>
    public void SetResolution()
    {
        var screen = GameObject.Runtime.Graphics.Display.WindowSize;
        renderResolution = screen.X <= 0
            ? (EWData.resolutionWidth, EWData.resolutionHeight)
            : (EWData.resolutionWidth, (int)(screen.Y / screen.X * EWData.resolutionWidth));
    }

    /// <summary>The letterbox of a screen: bars left and right on a wider one, above and below on a taller one.</summary>
    public void CalculateCameraRect(int deviceWidth, int deviceHeight)
    {
        this.deviceWidth = deviceWidth;
        this.deviceHeight = deviceHeight;
        viewport = Letterbox(deviceWidth, deviceHeight);
    }

    /// <summary>The normalised 16:9 viewport of a screen of the given size: the engine's own letterbox.</summary>
    public static RectF Letterbox(int width, int height) => Display.Letterbox(width, height);

    protected override void LateUpdate()
    {
        var screen = GameObject.Runtime.Graphics.Display.WindowSize;
        if ((int)screen.X != deviceWidth || (int)screen.Y != deviceHeight)
            CalculateCameraRect((int)screen.X, (int)screen.Y);
    }

    /// <summary>Shakes the main camera on unscaled time (it runs during a pause): vibrato 10, randomness 90, fading out.</summary>
    public static void CameraShake(float duration, float strength)
    {
        var camera = instance?.mainCamera;
        if (camera != null && camera.IsAlive())
            camera.Shake(duration, strength, 10, 90f);
    }
}
