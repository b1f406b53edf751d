using System.Numerics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;

namespace Vantorra.Game.UI.HUD;

/// <summary>What the node screens share: a button's or a rectangle's place in the world (where drops start).</summary>
public static class NodeScreenParts
{
    /// <summary>The rectangle's centre in the world; the origin without a canvas or camera (a bare test scene).</summary>
    public static Vector2 WorldOf(RectTransform? rect)
    {
        if (rect == null)
            return Vector2.Zero;
        Canvas? canvas = rect.GameObject.GetComponentInParent<Canvas>();
        Camera? camera = Camera.Main;
        if (canvas == null || camera == null)
            return Vector2.Zero;
        return camera.ScreenToWorldPoint(canvas.RootCanvas.CanvasToScreen(rect.CanvasBounds.Center));
    }

    public static Vector2 WorldOf(Component? component) => WorldOf(component?.GameObject.GetComponent<RectTransform>());

    /// <summary>Shows or hides an object and sets its button's interactability in one go.</summary>
    public static void Show(Button? button, bool active, bool interactable)
    {
        if (button == null)
            return;
        button.GameObject.SetActive(active);
        button.Interactable = interactable;
    }
}
