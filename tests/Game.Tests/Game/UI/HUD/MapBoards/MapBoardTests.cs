/*
 * Checks the map board in three stages: where the nodes stand on the arc, how the remaining steps
 * are counted per type, and how a live board reacts to being generated and tapped. The first two
 * call static methods with plain arguments, so they need no scene object. The counting and board
 * tests share the six-step map from act(), so changing a step there shifts their expected strings
 * and numbers. On a live board, Generate comes before a node is selected, and a later Generate
 * clears the selection.
 */
using System.Numerics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.UI.HUD.MapBoards;
using T = Vantorra.Game.Maps.Map.MapNodeType;

namespace Vantorra.Game.Tests.Game.UI.HUD.MapBoards;

public sealed class MapBoardTests : HostedTest
{
    private static readonly Vector2 marker = new(0f, -200f);

    private static float angleFromUp(Vector2 node)
    {
        // Counter-clockwise degrees from straight up about the pivot (0, marker y): right is negative.
        var v = node - new Vector2(0f, marker.Y);
        // Putting -X first and Y second measures from the upward axis with left as positive: node
        // (220, -200) gives v = (220, 0) and -90 degrees.
        return MathF.Atan2(-v.X, v.Y) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { -75f, 75f })]
    [InlineData(3, new[] { -75f, 0f, 75f })]
    [InlineData(5, new[] { -75f, -37.5f, 0f, 37.5f, 75f })]
    public void The_choices_stand_on_an_arc_first_at_the_right_end_last_at_the_left(int n, float[] degrees)
    {
        // The end angles -75 and 75 span the 150 passed last, so five nodes stand 150 / 4 = 37.5
        // degrees apart.
        var positions = global::Vantorra.Game.UI.HUD.MapBoards.MapBoard.NodePositions(n, marker, 220f, 150f);
        Assert.Equal(n, positions.Length);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(degrees[i], angleFromUp(positions[i]), 3);
            Assert.Equal(220f, Vector2.Distance(positions[i], new Vector2(0f, marker.Y)), 3);
        }

        // A single node has no left or right end; it stands at y = -200 + 220 = 20.
        if (n == 1)
            Assert.Equal(new Vector2(0f, 20f), positions[0]);
        else
            Assert.True(positions[0].X > 0 && positions[n - 1].X < 0);
        Assert.Empty(global::Vantorra.Game.UI.HUD.MapBoards.MapBoard.NodePositions(0, marker, 220f, 150f));
    }

    // Steps: 0 wave | 1 wave, shop | 2 elite, wave | 3 event, wave | 4 rest | 5 boss.
    private static Vantorra.Game.Maps.Map act()
    {
        var map = new Vantorra.Game.Maps.Map(6);
        map.AddNodeType(0, T.Wave);
        map.AddNodeType(1, T.Wave);
        map.AddNodeType(1, T.Shop);
        map.AddNodeType(2, T.Elite);
        map.AddNodeType(2, T.Wave);
        map.AddNodeType(3, T.Event);
        map.AddNodeType(3, T.Wave);
        map.AddNodeType(4, T.Rest);
        map.AddNodeType(5, T.Boss);
        return map;
    }

    // Labels: wave, elite, event, merchant, treasure, rest.
    [Theory]
    [InlineData(0, "(3)|(1)|(1)|(1)|(-)|(1)")]
    [InlineData(1, "(2)|(1)|(1)|(-)|(-)|(1)")]
    [InlineData(2, "(1)|(-)|(1)|(-)|(-)|(1)")]
    [InlineData(3, "(-)|(-)|(-)|(-)|(-)|(1)")]
    [InlineData(4, "(-)|(-)|(-)|(-)|(-)|(-)")]
    [InlineData(5, "(-)|(-)|(-)|(-)|(-)|(-)")]
    public void The_remaining_counts_cover_the_later_steps_without_the_boss(int progress, string expected)
    {
        var labels = new string[6];
        // Progress 0 counts steps 1 to 5: waves at 1, 2 and 3 give (3), and no treasure gives (-).
        // The current step is left out, so its own wave is not a fourth.
        global::Vantorra.Game.UI.HUD.MapBoards.MapBoard.UpdateTooltip(act(), progress, labels);
        Assert.Equal(expected, string.Join("|", labels));
    }

    [Theory]
    [InlineData(0, "... 5", 1)]
    [InlineData(1, "... 4", 2)]
    [InlineData(5, "... 0", 1)]
    public void The_board_shows_the_steps_left_after_this_one(int progress, string distance, int choices)
    {
        var board = new GameObject("Board").AddComponent<global::Vantorra.Game.UI.HUD.MapBoards.MapBoard>();
        board.Generate(act(), progress);
        // Six steps less the current one and those before it: progress 1 leaves 6 - 1 - 1 = 4.
        Assert.Equal(distance, board.distanceText);
        Assert.Equal(choices, board.nodes.Count);
        Assert.True(board.isShown);
    }

    [Fact]
    public void A_tap_makes_the_others_vanish_at_once_and_a_second_tap_changes_nothing()
    {
        var board = new GameObject("Board").AddComponent<global::Vantorra.Game.UI.HUD.MapBoards.MapBoard>();
        board.Generate(act(), 2);
        board.OnNodeSelected(1);
        Assert.Equal((T.Wave, 1), (board.selectedType, board.selectedIndex));
        Assert.True(board.nodes[0].vanished);
        Assert.False(board.nodes[1].vanished);

        // The first tap locks the choice, so this one must leave index 1 in place.
        board.OnNodeSelected(0);
        Assert.Equal(1, board.selectedIndex);
        board.Generate(act(), 3);
        Assert.Equal((T.Invalid, -1), (board.selectedType, board.selectedIndex));
        Assert.DoesNotContain(board.nodes, n => n.vanished);
    }
}
