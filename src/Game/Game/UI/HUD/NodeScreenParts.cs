using System.Numerics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;

namespace Vantorra.Game.UI.HUD;

/// <summary>
/// What the node screens share: a button's or a rectangle's place in the world (where drops start), and the hooks to
/// the level's flow.
/// </summary>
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

    /// <summary>
    /// Hooks a node screen to the level's load, start and unload of a flow state; the level to unhook from later, or
    /// null without one (a bare test scene).
    /// </summary>
    public static LevelManager? Hook(Action<LevelFlowState> load, Action<LevelFlowState> start, Action<LevelFlowState> unload)
    {
        LevelManager? level = LevelManager.instance;
        if (level == null)
            return null;
        level.loadMode += load;
        level.onStartMode += start;
        level.unloadMode += unload;
        return level;
    }

    /// <summary>Undoes <see cref="Hook"/> for the same handlers.</summary>
    public static void Unhook(LevelManager? level, Action<LevelFlowState> load, Action<LevelFlowState> start, Action<LevelFlowState> unload)
    {
        if (level == null)
            return;
        level.loadMode -= load;
        level.onStartMode -= start;
        level.unloadMode -= unload;
    }
}
