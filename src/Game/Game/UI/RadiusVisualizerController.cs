using System.Numerics;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.UI;

/// <summary>The range circle shown on a dragged tower's ghost: a circle object parented to the ghost, scaled to the range (world units).</summary>
public class RadiusVisualizerController : Component
{
    /// <summary>The circle; its picture is one world unit across at scale 1.</summary>
    public GameObject? circle;

    /// <summary>
    /// The flat range a kind's towers get from the lab and from achievements: what a ghost's circle adds to the
    /// range of the kind's first level (a placed tower's stats already hold it).
    /// </summary>
    public static float GhostRangeBonus(Vantorra.Game.Towers.Data.TowerData? kind)
    {
        float bonus = Vantorra.Game.Managers.GameMaster.achievementAbilityDelivery.flatStats[(int)Vantorra.Core.Abilities.Ability.Range].value;
        if (kind != null && Vantorra.Game.Managers.GameMaster.towerUpgradeDelivery.TryGetValue(kind.id, out var lab))
            bonus += lab.flatStats[(int)Vantorra.Core.Abilities.Ability.Range].value;
        return bonus;
    }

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

    /// <summary>Where the circle stands against the unit it is attached to, and its turn.</summary>
    public Vector3 localOffset = new Vector3(0, 0, 0.05f);

    public Vector3 localEuler;

    /// <summary>The circle on a placed tower (the stat board); its size follows <see cref="UpdateSize"/>.</summary>
    public void SetupRadiusVisualizer(Transform affector)
    {
        if (circle == null)
            return;
        circle.SetActive(true);
        circle.Transform.SetParent(affector);
        circle.Transform.LocalPosition = localOffset;
        circle.Transform.LocalEulerAngles = localEuler;
    }

    /// <summary>Sizes the circle to the range: 2 × range across.</summary>
    public void UpdateSize(float halfSize)
    {
        if (circle == null)
            return;
        float d = halfSize * 2f;
        circle.Transform.LocalScale = new Vector3(d, d, d);
    }

    /// <summary>Whether the circle is shown, for checks.</summary>
    public bool isShown => circle != null && circle.ActiveSelf;

    public void HideRadiusVisualizer()
    {
        if (circle == null)
            return;
        circle.SetActive(false);
        circle.Transform.SetParent(Transform);
    }
}
