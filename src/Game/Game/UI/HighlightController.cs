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
        IntVector2 d = area.GetDimensions();
        for (int x = 0; x < d.x; x++)
        {
            for (int y = 0; y < d.y; y++)
            {
                var cell = new IntVector2(x, y);
                if (tower.placementArea == area && cell == tower.gridPosition)
                    continue;
                if (area.Fits(cell) != TowerFitStatus.Overlaps)
                    continue;
                Tower? other = area.GetTile(cell).m_Tower;
                if (other == null || other.towerData?.id != tower.towerData?.id || other.currentLevel != tower.currentLevel)
                    continue;
                GameObject sub = n < subVisuals.Count ? subVisuals[n] : makeSubVisual();
                sub.SetActive(true);
                sub.Transform.Position = new Vector3(area.GridToWorld(cell), sub.Transform.Position.Z);
                n++;
            }
        }
    }

    /// <summary>Lights every tower of the area that the consumable may be used on.</summary>
    public void HighlightValidTowers(Items.ConsumableItem consumable, IPlacementArea area)
    {
        showSubVisuals = true;
        int n = 0;
        IntVector2 d = area.GetDimensions();
        for (int x = 0; x < d.x; x++)
        {
            for (int y = 0; y < d.y; y++)
            {
                var cell = new IntVector2(x, y);
                if (area.Fits(cell) != TowerFitStatus.Overlaps)
                    continue;
                Tower? other = area.GetTile(cell).m_Tower;
                if (other == null || !consumable.IsValidTarget(other))
                    continue;
                GameObject sub = n < subVisuals.Count ? subVisuals[n] : makeSubVisual();
                sub.SetActive(true);
                sub.Transform.Position = new Vector3(area.GridToWorld(cell), sub.Transform.Position.Z);
                n++;
            }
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
