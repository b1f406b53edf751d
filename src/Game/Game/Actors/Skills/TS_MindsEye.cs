using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>
/// Minds Eye: the tower carries a buff of its own while it holds the skill, and its cast buffs the towers standing on
/// fixed cells around it.
/// </summary>
public sealed class TS_MindsEyeData : TowerSkillData
{
    /// <summary>The cells the cast reaches, as offsets from the tower's cell.</summary>
    public IntVector2[] targetOffset { get; init; } = [];

    /// <summary>On the tower for as long as the skill is held.</summary>
    public required ScriptableBuff selfBuff { get; init; }

    /// <summary>Given to the attack of each tower on a reached cell.</summary>
    public required ScriptableBuff targetBuff { get; init; }

    /// <summary>Played on every reached cell, a tower there or not; releases itself.</summary>
    public Template? fxTemplate { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_MindsEyeAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates) => templates.Add(fxTemplate);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<FXBase>(validation, this, fxTemplate, "$.fxTemplate", "an effect", required: false);
        if (targetOffset.Length == 0)
            validation.Error(this, "targetOffset is empty; the cast reaches no cell", SkillContent.PathOf(this, "$.targetOffset"));
    }
}

/// <summary>The Minds Eye agent: the self buff from its making to its removal; the cells' buffs on the cast notice.</summary>
public sealed class TS_MindsEyeAgent : TowerSkillAgent
{
    private readonly TS_MindsEyeData mindsEyeData;
    private IntVector2 towerGrid;
    private readonly List<IntVector2> aroundGrid = new List<IntVector2>();

    public TS_MindsEyeAgent(TS_MindsEyeData data, GameObject obj)
        : base(data, obj)
    {
        mindsEyeData = data;
        SetupAroundGrid();
        SelfBuff();
    }

    /// <summary>The cells the cast reaches, fixed when the agent was made.</summary>
    public IReadOnlyList<IntVector2> cells => aroundGrid;

    /// <summary>Towers buffed by the casts, for checks.</summary>
    public int buffed { get; private set; }

    /// <summary>The offsets that land inside the main grid, in order, from the tower's cell.</summary>
    public void SetupAroundGrid()
    {
        aroundGrid.Clear();
        towerGrid = m_Tower.parentTower?.gridPosition ?? default;
        var grid = TowerManagement.GetGrid();
        if (grid == null)
            return;
        var d = grid.GetDimensions();
        foreach (var offset in mindsEyeData.targetOffset)
        {
            var cell = new IntVector2(towerGrid.x + offset.x, towerGrid.y + offset.y);
            if (cell.x >= 0 && cell.x < d.x && cell.y >= 0 && cell.y < d.y)
                aroundGrid.Add(cell);
        }
    }

    public void SelfBuff() => affector.buffableEntity.AddBuff(mindsEyeData.selfBuff.InitializeBuff(affector.GameObject, null));

    public override void CastStart()
    {
    }

    protected override void OnEffect()
    {
        var area = m_Tower.parentTower?.placementArea;
        if (area != null)
        {
            for (int i = 0; i < aroundGrid.Count; i++)
            {
                var cell = aroundGrid[i];
                EffectPlayback.Play(mindsEyeData.fxTemplate, area.GridToWorld(cell));
                if (area.Fits(cell) != TowerFitStatus.Overlaps)
                    continue;
                var other = area.GetTile(cell).m_Tower?.towerLevel?.affector;
                if (other == null)
                    continue;
                other.buffableEntity.AddBuff(mindsEyeData.targetBuff.InitializeBuff(other.GameObject, null));
                buffed++;
            }
        }

        PlaySound(mindsEyeData.castSFX);
    }

    protected override void CastEnd() => EndCast();

    protected override void InvalidCast() => CancelCast();

    public override void StopCast(bool forceStop)
    {
    }

    public override void Removed()
    {
        bool first = !isRemoved;
        base.Removed();
        if (first && !affector.IsDestroyed)
            affector.buffableEntity.RemoveBuff(mindsEyeData.selfBuff.buffID);
    }
}
