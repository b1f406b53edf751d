using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Infused Mana: mana poured into up to a few towers, drawn at random among those next to the caster.</summary>
public sealed class TS_InfusedManaData : TowerSkillData
{
    /// <summary>How many neighbours at most get mana.</summary>
    public int targetMaximumCount { get; init; } = 3;

    /// <summary>Mana each chosen neighbour gets (even mid-cast or blocked, capped at its full mana).</summary>
    public int restoreMana { get; init; }

    /// <summary>Played at each tower that got mana; releases itself.</summary>
    public Template? fxTemplate { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_InfusedManaAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates) => templates.Add(fxTemplate);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<FXBase>(validation, this, fxTemplate, "$.fxTemplate", "an effect", required: false);
        if (targetMaximumCount < 0 || restoreMana < 0)
            validation.Error(this, $"targetMaximumCount ({targetMaximumCount}) and restoreMana ({restoreMana}) are 0 or more", SkillContent.PathOf(this, "$.restoreMana"));
    }
}

/// <summary>The Infused Mana agent: the eight cells around the tower, fixed when it was made; the mana on the cast notice.</summary>
public sealed class TS_InfusedManaAgent : TowerSkillAgent
{
    private readonly TS_InfusedManaData imData;
    private IntVector2 towerGrid;
    private readonly List<IntVector2> aroundGrid = new List<IntVector2>(8);
    private readonly List<IntVector2> ranCells = new List<IntVector2>(8);

    public TS_InfusedManaAgent(TS_InfusedManaData data, GameObject obj)
        : base(data, obj)
    {
        imData = data;
        SetupAroundGrid();
    }

    /// <summary>The neighbouring cells inside the main grid (x outer, y inner).</summary>
    public IReadOnlyList<IntVector2> cells => aroundGrid;

    /// <summary>Towers given mana by the casts, for checks.</summary>
    public int infused { get; private set; }

    public void SetupAroundGrid()
    {
        aroundGrid.Clear();
        towerGrid = m_Tower.parentTower?.gridPosition ?? default;
        var grid = TowerManagement.GetGrid();
        if (grid == null)
            return;
        var d = grid.GetDimensions();
        for (int x = towerGrid.x - 1; x <= towerGrid.x + 1; x++)
        {
            for (int y = towerGrid.y - 1; y <= towerGrid.y + 1; y++)
            {
                if ((x == towerGrid.x && y == towerGrid.y) || !GridMath.Inside(d, x, y))
                    continue;
                aroundGrid.Add(new IntVector2(x, y));
            }
        }
    }

    public override void CastStart()
    {
    }

    protected override void OnEffect()
    {
        var area = m_Tower.parentTower?.placementArea;
        if (area == null)
            return;
        ranCells.Clear();
        for (int i = 0; i < aroundGrid.Count; i++)
        {
            if (area.Fits(aroundGrid[i]) == TowerFitStatus.Overlaps)
                ranCells.Add(aroundGrid[i]);
        }

        if (ranCells.Count == 0)
            return;
        for (int drawn = 0; drawn < imData.targetMaximumCount && ranCells.Count > 0; drawn++)
        {
            int k = GameRandom.Shared.Range(0, ranCells.Count);
            var other = area.GetTile(ranCells[k]).m_Tower?.towerLevel;
            if (other != null)
            {
                other.affector.ChangeMana(imData.restoreMana, true);
                EffectPlayback.Play(imData.fxTemplate, other.Transform.Position2D);
                infused++;
            }

            ranCells.RemoveAt(k);
        }

        PlaySound(imData.castSFX);
    }

    protected override void CastEnd() => EndCast();

    protected override void InvalidCast() => CancelCast();

    public override void StopCast(bool forceStop)
    {
    }
}
