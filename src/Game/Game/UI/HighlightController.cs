using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;

namespace Vantorra.Game.UI;

/// <summary>The highlight of the hovered cell, and sub-highlights on the towers that can take the dragged thing.</summary>
public class HighlightController : Component
{
    public GameObject? visual;
    public int initCapacity = 5;
    public Template? subVisualTemplate;
    public readonly List<GameObject> subVisuals = new List<GameObject>();
    public bool showSubVisuals { get; private set; }

    /// <summary>Makes the first sub-highlights (called by the interaction controller when it is created).</summary>
    public void Initalize()
    {
        for (int i = subVisuals.Count; i < initCapacity; i++)
            makeSubVisual();
    }

    public void ShowHighlight() => visual?.SetActive(true);

    public void HideHighlight() => visual?.SetActive(false);

    public void UpdateHighlight(Vector2 position)
    {
        if (visual != null)
            visual.Transform.Position = new Vector3(position, visual.Transform.Position.Z);
    }

    /// <summary>Sub-highlights every other tower of the same kind and level on the area; nothing for a tower at its maximum level.</summary>
    public void HighlightMergeableTowers(Tower tower, IPlacementArea area)
    {
        if (tower.isAtMaxLevel)
            return;
        showSubVisuals = true;
        int n = 0;
        foreach (var other in area.Towers())
        {
            // A tower stands on the cell of its grid position: the one picked up is not its own partner.
            if (tower.placementArea == area && other.gridPosition == tower.gridPosition)
                continue;
            if (other.towerData?.id != tower.towerData?.id || other.currentLevel != tower.currentLevel)
                continue;
            GameObject sub = n < subVisuals.Count ? subVisuals[n] : makeSubVisual();
            sub.SetActive(true);
            sub.Transform.Position = new Vector3(area.GridToWorld(other.gridPosition), sub.Transform.Position.Z);
            n++;
        }
    }

    /// <summary>Lights every tower of the area that the consumable may be used on.</summary>
    public void HighlightValidTowers(Items.ConsumableItem consumable, IPlacementArea area)
    {
        showSubVisuals = true;
        int n = 0;
        foreach (var other in area.Towers())
        {
            if (!consumable.IsValidTarget(other))
                continue;
            GameObject sub = n < subVisuals.Count ? subVisuals[n] : makeSubVisual();
            sub.SetActive(true);
            sub.Transform.Position = new Vector3(area.GridToWorld(other.gridPosition), sub.Transform.Position.Z);
            n++;
        }
    }

    public void HideSubHighlight()
    {
        if (!showSubVisuals)
            return;
        foreach (var s in subVisuals)
            s.SetActive(false);
        showSubVisuals = false;
    }

    private GameObject makeSubVisual()
    {
        GameObject go = subVisualTemplate != null ? subVisualTemplate.Instantiate(Transform) : new GameObject("Sub highlight", Transform);
        go.SetActive(false);
        subVisuals.Add(go);
        return go;
    }
}
