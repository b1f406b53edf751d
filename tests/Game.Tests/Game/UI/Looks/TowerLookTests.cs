/*
 * Plays a running battle through BattleFixture and inspects the sprite renderers hung on towers
 * and enemies. Each test first waits for the defend phase, then grants a tower, finds a walking
 * enemy or spawns one, and compares its picture with SpriteLibrary entries or its outline with the
 * screen layout. The renderers are reached by child name, so Plinth, Visual, Weapon and Picture
 * are part of what these tests depend on. The last test works in world coordinates throughout,
 * turning canvas edges and grid cells into the same space as the sprites.
 */
using Vantorra.Core.Utility;
using Vantorra.Engine.Rendering;
using Vantorra.Game.Enemies;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.UI.Looks;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Tests.Game.UI.Looks;

/// <summary>The battle's pictures and sounds: towers and enemies drawn from the art, the shots heard.</summary>
public sealed class TowerLookTests : BattleFixture
{
    public static TheoryData<Tier> tiers => new() { Tier.Common, Tier.Uncommon, Tier.Rare, Tier.Epic, Tier.Legendary };

    [Theory]
    [MemberData(nameof(tiers))]
    public void A_built_tower_wears_its_kinds_plinth_and_weapon_and_grows_with_its_level(Tier tier)
    {
        WaitForDefend();
        TowerData kind = Kind(tier, 0);
        Tower tower = Grant(kind, 1, 1);
        string art = TowerLook.ArtPathOf(kind)!;

        // The plinth hangs directly on the tower, the weapon under the Visual of its current
        // level, so the two are looked up by different routes.
        SpriteRenderer plinth = tower.Transform.Find("Plinth")!.GameObject.GetComponent<SpriteRenderer>()!;
        SpriteRenderer weapon = tower.towerLevel!.Transform.Find("Visual")!.Find("Weapon")!.GameObject.GetComponent<SpriteRenderer>()!;
        Assert.Same(SpriteLibrary.Shared.Get(art), plinth.Sprite);
        Assert.Same(SpriteLibrary.Shared.Get(art + "/weapon"), weapon.Sprite);
        // Keeps the number from before the upgrade, since the transform itself will show the new
        // scale afterwards.
        float before = plinth.Transform.LocalScale.X;

        tower.LevelUp(1);
        Assert.True(plinth.Transform.LocalScale.X > before);
        // Both parts must grow by the same amount, or the weapon would no longer fit its plinth.
        Assert.Equal(plinth.Transform.LocalScale, weapon.Transform.LocalScale);
    }

    [Fact]
    public void A_tower_taken_from_its_pool_again_is_dressed_once_and_its_shots_are_heard()
    {
        WaitForDefend();
        // Three trips through a pool of two: some tower comes back.
        for (int i = 0; i < 3; i++)
        {
            Grant(Common(0), 2, 2);
            // Dropping the tower on the sell area also empties cell (2, 2), which the next Grant
            // uses again.
            DragAndDrop(CellOnScreen(2, 2), SellAreaOnScreen());
        }

        Tower again = Grant(Common(0), 2, 2);
        // Counts the children instead of using Find, which hands back a single match and would
        // hide a second plinth left by dressing the tower twice.
        Assert.Single(childrenNamed(again.Transform, "Plinth"));
        Assert.Single(childrenNamed(again.towerLevel!.Transform.Find("Visual")!, "Weapon"));

        // Enemies walk past the top row: the tower fires and its shots are heard.
        TowerLook look = again.GameObject.GetComponent<TowerLook>()!;
        Steps.Until("the tower fires", () => look.soundsPlayed > 0, 3000);
    }

    [Fact]
    public void Enemies_walk_with_their_kinds_frames()
    {
        WaitForDefend();
        EnemyController? enemy = null;
        // The pattern stores the found enemy and accepts it only when it exists and is not dying,
        // so the variable is set once the wait succeeds.
        Steps.Until("a live enemy is on the path", () => (enemy = Runtime.Scenes.FindObjectOfType<EnemyController>()) is { isDying: false }, 3000);
        EnemyFramePlayer player = enemy!.GameObject.GetComponent<EnemyFramePlayer>()!;
        SpriteRenderer picture = player.Transform.Find("Picture")!.GameObject.GetComponent<SpriteRenderer>()!;
        string art = EnemyLook.ArtPathOf(enemy.enemyData)!;
        var walk = SpriteLibrary.Shared.Frames(art + "/Move");

        var seen = new HashSet<Sprite>();
        for (int i = 0; i < 40; i++)
        {
            Host.Step();
            // A set keeps each distinct frame once: more than one entry after 40 steps means the
            // picture changes.
            seen.Add(picture.Sprite!);
        }

        Assert.True(seen.Count > 1, "the walk does not animate");
        // Changing is not enough; each frame seen must also come from this kind's own Move frames.
        Assert.All(seen, s => Assert.Contains(s, walk));
    }

    [Fact]
    public void Large_enemies_keep_to_their_path_between_the_grid_and_the_screen_s_bars_with_the_health_bar_over_them()
    {
        WaitForDefend();
        var roster = (EnemyRoster)Level.m_WaveManager.enemySource!;
        var large = new List<int>();
        // Collects up to 40 elite and boss ids from the first 1000. Ids for which the roster
        // returns null are skipped by the pattern.
        for (int id = 0; id < 1000 && large.Count < 40; id++)
        {
            if (roster.Get(id) is { } e && e.enemyData.tier is EnemyData.EnemyTier.Elite or EnemyData.EnemyTier.Boss)
                large.Add(id);
        }

        // Makes sure the sample holds at least one boss, since 40 elites alone would also fill the
        // list.
        Assert.Contains(large, id => roster.Get(id)!.enemyData.tier == EnemyData.EnemyTier.Boss);
        Camera cam = Camera.Main!;
        var canvas = UI.sellRect!.GameObject.GetComponentInParent<Vantorra.Engine.UI.Canvas>()!.RootCanvas;
        // The lane's upper limit is the lower edge of the player state bar, and its lower limit is
        // the upper edge of the shop. Both are converted from canvas to world units.
        float barBottom = canvas.CanvasToWorld(new System.Numerics.Vector2(0, Runtime.Scenes.FindObjectOfType<Vantorra.Game.UI.HUD.PlayerStateUI>()!.GameObject.GetComponent<Vantorra.Engine.UI.RectTransform>()!.CanvasBounds.Y)).Y;
        float shopTop = canvas.CanvasToWorld(new System.Numerics.Vector2(0, Shop.GameObject.GetComponent<Vantorra.Engine.UI.RectTransform>()!.CanvasBounds.YMax)).Y;
        float half = Vantorra.Game.UI.BattleScreen.cellSize / 2f;
        // GridToWorld is taken as the middle of a cell, so half a cell is added outwards on each
        // side to reach the grid's outer edge. The last cell is the dimensions minus one: a 5 by 4
        // grid would end at (4, 3).
        System.Numerics.Vector2 gridMin = Grid.GridToWorld(new IntVector2(0, 0)) - new System.Numerics.Vector2(half);
        System.Numerics.Vector2 gridMax = Grid.GridToWorld(Vantorra.Game.UI.BattleScreen.gridDimensions - new IntVector2(1, 1)) + new System.Numerics.Vector2(half);
        // The middle of the top and of the bottom leg of the path.
        System.Numerics.Vector2[] path = BaseModeScene.pathPoints;
        var spots = new[] { (path[0] + path[1]) / 2f, (path[2] + path[3]) / 2f };
        foreach (int id in large)
        {
            foreach (var spot in spots)
            {
                // Spawns directly at the spot instead of waiting for a wave; the single step
                // afterwards gives the look a frame to set up its picture.
                EnemyController enemy = Level.m_WaveManager.Spawn(new Vantorra.Game.Defense.EnemySpawnConfiguration(id), spot, null, false)!;
                Host.Step();
                var picture = enemy.Transform.Find("Picture")!.GameObject.GetComponent<SpriteRenderer>()!;
                var size = picture.Sprite!.WorldSize * new System.Numerics.Vector2(picture.Transform.LossyScale.X, picture.Transform.LossyScale.Y);
                // The pivot is a fraction of the size. A 2 by 2 picture at (0, 3) with pivot (0.5,
                // 0.5) runs from (-1, 2) to (1, 4).
                var low = picture.Transform.Position2D - picture.Sprite.Pivot * size;
                var high = low + size;
                string who = $"{enemy.enemyData} at {spot}: picture {low}..{high}";
                Assert.True(high.Y < barBottom && low.Y > shopTop, who + $" leaves the lane between the shop ({shopTop}) and the top bar ({barBottom})");
                // Being wholly above or wholly below the grid is enough, which lets one check
                // serve both legs of the path.
                Assert.True(low.Y > gridMax.Y || high.Y < gridMin.Y, who + $" runs over the grid {gridMin}..{gridMax}");
                var bar = enemy.Transform.Find(EnemyLook.HEALTH_BAR);
                // Enemies without a health bar child skip these checks; where there is one, it
                // must sit above the picture and below the top bar.
                if (bar != null)
                {
                    Assert.True(bar.Position2D.Y > high.Y, who + $" has its health bar at {bar.Position2D.Y}, across its body");
                    Assert.True(bar.Position2D.Y < barBottom, who + " has its health bar under the top bar");
                }

                // Switches the enemy off before the next one is spawned, so up to 80 of them do
                // not crowd the path together.
                enemy.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Looks at direct children only and returns every match in child order, or an empty list when
    /// there is none.
    /// </summary>
    private static List<Vantorra.Engine.Scenes.Transform> childrenNamed(Vantorra.Engine.Scenes.Transform parent, string name)
    {
        var found = new List<Vantorra.Engine.Scenes.Transform>();
        for (int i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).GameObject.Name == name)
                found.Add(parent.GetChild(i));
        }

        return found;
    }
}
