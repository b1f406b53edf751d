using System.Numerics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Towers;

namespace Vantorra.Game.UI;

/// <summary>The range circle shown on a dragged tower's ghost: a circle object parented to the ghost, scaled to the range.</summary>
public class RadiusVisualizerController : Component
{
    /// <summary>The circle; its picture is one world unit across at scale 1.</summary>
    public GameObject? circle;

    public void SetupRadiusVisualizer(Tower tower, Transform ghost)
    {
        if (circle == null)
            return;
        circle.Transform.SetParent(ghost);
        circle.Transform.LocalPosition = new Vector3(0, 0, 0.05f);
        float d = tower.currentRange * 2f;
        Vector3 g = ghost.LocalScale;
        circle.Transform.LocalScale = new Vector3(d / Math.Max(0.001f, g.X), d / Math.Max(0.001f, g.Y), 1f);
        circle.SetActive(true);
    }

    public void HideRadiusVisualizer()
    {
        if (circle == null)
            return;
        circle.SetActive(false);
        circle.Transform.SetParent(Transform);
    }
}
