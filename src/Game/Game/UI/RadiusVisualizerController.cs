using System.Numerics;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.UI;

/// <summary>The range circle shown on a dragged tower's ghost: a circle object parented to the ghost, scaled to the range (world units).</summary>
public class RadiusVisualizerController : Component
{
    /// <summary>The circle; its picture is one world unit across at scale 1.</summary>
    public GameObject? circle;

    public void SetupRadiusVisualizer(float range, Transform ghost)
    {
        if (circle == null)
            return;
        circle.Transform.SetParent(ghost);
        circle.Transform.LocalPosition = new Vector3(0, 0, 0.05f);
        float d = range * 2f;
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
