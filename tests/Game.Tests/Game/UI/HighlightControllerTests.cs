/*
 * Places towers on a SkillArena grid, asks HighlightController for the merge partners of one of
 * them and compares the positions of the active sub-visuals.
 */
using Vantorra.Engine.Scenes;
using Vantorra.Game.Tests.Game.Actors.Skills;
using Vantorra.Game.UI;

namespace Vantorra.Game.Tests.Game.UI;

/// <summary>The sub-highlights of a dragged tower: on every other tower of its kind and level, in grid order.</summary>
public sealed class HighlightControllerTests : IDisposable
{
    private readonly SkillArena arena = new SkillArena();

    public void Dispose() => arena.Dispose();

    [Fact]
    public void A_dragged_tower_lights_its_partners_of_the_same_kind_and_level_but_not_itself()
    {
        var held = arena.Build("towers/penny-slinger", 1, 1);
        // Built before its partner but expected after it: (0, 3) comes before (4, 0), so the order
        // follows the grid's x first and not the order of building.
        var partnerLate = arena.Build("towers/penny-slinger", 4, 0);
        var partnerEarly = arena.Build("towers/penny-slinger", 0, 3);
        // Two towers that must stay dark: the same kind one level up, and another kind.
        arena.Build("towers/penny-slinger", 2, 2).LevelUp(1);
        arena.Build("towers/fernshot-ranger", 3, 1);
        var highlight = new GameObject("Highlight").AddComponent<HighlightController>();
        highlight.Initalize();

        highlight.HighlightMergeableTowers(held, arena.management.grid);
        // Filters on ActiveSelf, so sub-visuals that are switched off do not count as lit.
        var lit = highlight.subVisuals.Where(s => s.ActiveSelf).Select(s => s.Transform.Position2D).ToList();
        var grid = arena.management.grid;
        Assert.Equal(new[] { grid.GridToWorld(partnerEarly.gridPosition), grid.GridToWorld(partnerLate.gridPosition) }, lit);

        highlight.HideSubHighlight();
        Assert.DoesNotContain(highlight.subVisuals, s => s.ActiveSelf);
    }
}
