using Vantorra.Game.ContentChecks;
using Vantorra.Game.Items;
using Vantorra.Game.Items.EquipmentAbilities;
using Vantorra.Game.Tests.Game.Actors.Skills;
using Vantorra.Game.Totems;

namespace Vantorra.Game.Tests.Game.Items.EquipmentAbilities;

/// <summary>The Salvation item on a shipped Grove tower of the skill arena: its glyph totems and their haste.</summary>
public sealed class SalvationTests : IDisposable
{
    private readonly SkillArena arena = new SkillArena();

    public void Dispose() => arena.Dispose();

    [Fact]
    public void Salvation_puts_glyphs_on_the_cells_beside_its_grove_tower_once_it_levels_and_takes_them_away_with_the_item()
    {
        var salvation = GameContent.Shared.itemLibrary.GetIEquipmentItem(44)!;
        var option = Assert.IsType<EIA_Salvation>(((EquipmentItem)salvation).specialOption);

        // Step 1: a Grove tower at the grid's left edge wears it, with one neighbour beside and one farther away.
        var wearer = arena.Build("towers/fernshot-ranger", 0, 2);
        var beside = arena.Build("towers/quartz-archer", 1, 2);
        var farther = arena.Build("towers/quartz-archer", 2, 2);
        Assert.True(wearer.towerLevel!.EquipItem(salvation, false));
        arena.host.Step(5);
        Assert.Equal(0, arena.pools.Outstanding(option.totemTemplate));

        // Step 2: the tower levels up: a glyph on each neighbouring cell that lies on the grid (three at the edge).
        wearer.LevelUp(1);
        arena.host.Step(5);
        var action = (EIA_SalvationAction)wearer.towerLevel.equiableEntity.items[0].m_Action!;
        Assert.Equal(3, action.placed.Count);
        Assert.Equal(3, arena.pools.Outstanding(option.totemTemplate));
        Assert.Contains(action.placed, t => t.m_Tower == beside);
        float rate(Vantorra.Game.Towers.Tower t) => t.towerLevel!.affector.stat.fireRate.Value;
        Assert.True(beside.towerLevel!.affector.buffableEntity.IsContain(2217));
        Assert.False(farther.towerLevel!.affector.buffableEntity.IsContain(2217));
        Assert.False(wearer.towerLevel.affector.buffableEntity.IsContain(2217));

        // Step 3: a second level-up does not put more (the trigger fires once).
        wearer.LevelUp(1);
        arena.host.Step(5);
        Assert.Equal(3, action.placed.Count);

        // Step 4: the item comes off: the glyphs go back to their pool and the haste with them.
        float hasted = rate(beside);
        wearer.towerLevel.RollbackItems();
        arena.host.Step(5);
        Assert.Equal(0, arena.pools.Outstanding(option.totemTemplate));
        Assert.False(beside.towerLevel.affector.buffableEntity.IsContain(2217));
        Assert.True(rate(beside) < hasted);
    }
}
