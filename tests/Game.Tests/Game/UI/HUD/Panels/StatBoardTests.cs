/*
 * Runs the stat board, the damage panel and the range circle inside a live battle, using synthetic
 * mouse input on towers, enemies and cards. A click selects a unit, the board picks the tower or
 * enemy panel for it, and the tests compare the shown texts with the unit's own stats as these
 * change. The damage ranking is fed with fixed numbers instead, and the last class checks the
 * circle of a card being dragged. Tests wait for the defend phase before they touch anything.
 */
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Engine.Content;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Enemies;
using Vantorra.Game.Items;
using Vantorra.Game.Miscellaneous;
using Vantorra.Game.Towers;
using Vantorra.Game.UI.HUD.Panels;

namespace Vantorra.Game.Tests.Game.UI.HUD.Panels;

/// <summary>The stat board and the damage panel in a running battle, opened by clicks like a player's.</summary>
public sealed class StatBoardTests : BattleFixture
{
    /// <summary>
    /// Loaded on first use and then shared by the tests of this class, as the field is static.
    /// </summary>
    private static readonly Lazy<ContentDatabase> content = new(() => Vantorra.Game.ContentChecks.GameContent.Shared.Database);

    private DisplayStatUI board => Runtime.Scenes.FindObjectOfType<DisplayStatUI>(true)!;

    private DisplayDpsUI dps => Runtime.Scenes.FindObjectOfType<DisplayDpsUI>(true)!;

    /// <summary>
    /// Press and release are two steps apart, so the game sees them in different frames and can
    /// tell a click from a drag.
    /// </summary>
    private void click(Vector2 at)
    {
        Mouse.MouseDown(at);
        Host.Step(2);
        Mouse.MouseUp(at);
        Host.Step(2);
    }

    /// <summary>
    /// Polls for up to 3000 steps until an enemy is alive and has its data. The list is cleared on
    /// each poll so that enemies found earlier cannot be picked again after they are gone.
    /// </summary>
    private EnemyController liveEnemy()
    {
        var enemies = new List<EnemyController>();
        EnemyController? found = null;
        Steps.Until("an enemy walks the path", () =>
        {
            enemies.Clear();
            Runtime.Scenes.FindObjectsOfType(enemies);
            found = enemies.Find(e => !e.isDead && e.enemyData != null);
            return found != null;
        }, 3000);
        return found!;
    }

    [Fact]
    public void A_clicked_tower_shows_its_live_stats_items_and_range_and_closes_on_a_level_change()
    {
        WaitForDefend();
        // The tower stands on cell (2, 1), the cell that is clicked throughout this test.
        Tower tower = Grant(Common(0), 2, 1);
        var library = content.Value.Get<ItemLibrary>("items/library");

        // Step: the click opens the tower panel with the tower's stats and range circle.
        click(CellOnScreen(2, 1));
        Assert.True(board.isShown);
        Assert.Same(tower, board.currentDescriptable);
        TowerInfoUI panel = board.towerInfoDisplayer!;
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.False(board.enemyInfoDisplayer!.GameObject.ActiveSelf);
        var s = tower.towerLevel!.towerStats;
        // Damage is shown as its whole part. Range is shown times ten in the invariant culture, so
        // 2.5 reads 25 and a fraction gets a dot on any machine.
        Assert.Equal(((int)s.physicalDamage.Value).ToString(), panel.statTexts[1]);
        Assert.Equal((s.range.Value * 10).ToString(System.Globalization.CultureInfo.InvariantCulture), panel.statTexts[4]);
        Assert.True(board.radiusVisualizerController!.isShown);
        // The circle's scale is a diameter, twice the range: 2.5 gives 5.
        Assert.Equal(s.range.Value * 2f, board.radiusVisualizerController.circle!.Transform.LocalScale.X, 3);

        // Step: an item goes on: the stats and the slots follow.
        tower.towerLevel.EquipItem((EquipmentItem)library.GetIEquipmentItem(3)!, true);
        Assert.Equal(((int)s.physicalDamage.Value).ToString(), panel.statTexts[1]);
        Assert.Equal(new[] { 3, -1, -1 }, panel.equippedItemId);
        Assert.True(panel.itemSlots[0]!.GameObject.ActiveSelf);
        Assert.False(panel.itemSlots[1]!.GameObject.ActiveSelf);

        // Step: clicking the same tower again changes nothing.
        var shown = board.currentDescription;
        click(CellOnScreen(2, 1));
        Assert.Same(shown, board.currentDescription);

        // Step: a level change closes the board and hides the circle.
        tower.LevelUp(1);
        Assert.False(board.isShown);
        Assert.Null(board.currentDescriptable);
        Assert.False(board.radiusVisualizerController.isShown);

        // Step: an empty click on the ground closes an open board too.
        click(CellOnScreen(2, 1));
        Assert.True(board.isShown);
        // The offset of 90 to the left moves the click off the cell, to a spot where it selects
        // nothing.
        click(CellOnScreen(0, 1) - new Vector2(90f, 0f));
        Assert.False(board.isShown);
    }

    [Fact]
    public void A_clicked_enemy_shows_its_panel_and_its_death_leaves_the_base_values_on_the_open_board()
    {
        WaitForDefend();
        EnemyController enemy = liveEnemy();
        // The enemy keeps walking, so its current position is projected to the screen right before
        // the click.
        click(Camera.Main!.WorldToScreenPoint(enemy.position));
        Assert.True(board.isShown, "the enemy click opened no board");
        Assert.Same(enemy, board.currentDescriptable);
        EnemyInfoUI panel = board.enemyInfoDisplayer!;
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(enemy.modifedStartingHealth.ToString(), panel.statTexts[0]);

        // A slow on the live enemy shows; after its death the base speed comes back on the open board.
        var stats = enemy.stat;
        // Speed is shown times 100 as a whole number: if the slow halves 1.5 to 0.75, the panel
        // has to read 75.
        stats.AddStat(new AbilityInfo(Ability.Speed, -0.5f, StatModifier.StatModType.PercentAdd), StatModifier.SourceType.Skill, 9);
        Assert.Equal(((int)(stats.speed.Value * 100)).ToString(), panel.statTexts[2]);
        // The damage is far above any health here, and the kill drops the described unit but not
        // the board. The panel then reads baseValue, so the slow no longer counts.
        enemy.TakeDamage(1e7f, DamageType.True, null, AttackType.Base, false);
        Assert.True(board.isShown);
        Assert.Null(board.currentDescriptable);
        Assert.Equal(((int)(stats.speed.baseValue * 100)).ToString(), panel.statTexts[2]);
        Assert.Equal(((int)stats.physicalArmor.baseValue).ToString(), panel.statTexts[3]);
    }

    [Fact]
    public void A_tower_drag_closes_the_board()
    {
        WaitForDefend();
        Grant(Common(0), 2, 1);
        click(CellOnScreen(2, 1));
        Assert.True(board.isShown);
        // DragTo leaves the button down until Release, so the checks in between see the drag in
        // progress: the board is gone while the circle is on.
        DragTo(CellOnScreen(2, 1), CellOnScreen(4, 2));
        Assert.False(board.isShown);
        // The circle now follows the dragged tower's ghost.
        Assert.True(board.radiusVisualizerController!.isShown);
        Release();
    }

    [Fact]
    public void The_damage_rows_rank_the_towers_of_the_wave_with_the_leader_full_and_no_idle_tower()
    {
        WaitForDefend();
        var towers = new[] { Grant(Common(0), 0, 0), Grant(Common(0), 1, 0), Grant(Common(0), 2, 0), Grant(Common(0), 3, 0) };
        // The values are out of order on purpose so that the ranking has to sort them, and the 0
        // stands for the idle tower.
        int[] waveDps = { 50, 120, 80, 0 };
        dps.Display();
        for (int i = 0; i < towers.Length; i++)
            towers[i].dpsFactor.waveDps = waveDps[i];
        // Other records of the battle (none should beat these) are kept at 0.
        foreach (var f in DataGather.dpsFactors.Where(f => !towers.Any(t => t.dpsFactor == f)))
            f.waveDps = 0;
        var rows = dps.displayers;
        // Called by hand with no step after the values were written, so the battle cannot change
        // them before the rows are built.
        dps.UpdateDpsDisplayers();

        Assert.Equal(new[] { 120, 80, 50 }, dps.topFactors.Take(3).Select(f => f.waveDps));
        Assert.Equal(new[] { "120", "80", "50" }, rows.Take(3).Select(r => r.dpsLabel!.Text));
        // A bar is filled by its share of the leader's damage: 120 / 120 = 1, 80 / 120 = 0.667 and
        // 50 / 120 = 0.417.
        Assert.Equal(new[] { 1f, 80f / 120f, 50f / 120f }, rows.Take(3).Select(r => r.dpsBar!.FillAmount));
        // The fourth tower dealt 0 and gets no row, so the rows from index 3 on stay inactive.
        Assert.All(rows.Skip(3), r => Assert.False(r.GameObject.ActiveSelf));
        Assert.True(rows[2].GameObject.ActiveSelf);
        Assert.False(dps.displayButton!.GameObject.ActiveSelf);
        dps.Hide();
        Assert.True(dps.displayButton.GameObject.ActiveSelf);
    }
}

/// <summary>The range circle of a dragged card: the kind's first-level range plus the lab's and achievements' flat range.</summary>
public sealed class GhostRangeTests : BattleFixture
{
    [Fact]
    public void A_card_ghost_circle_adds_the_lab_and_achievement_range_of_its_kind()
    {
        WaitForDefend();
        var kind = Common(0);
        // The lab's bonus is stored under the kind's id, while the achievement bonus has no such
        // key; both are flat and add up to 0.5 + 0.2 = 0.7.
        var lab = new TowerStatDelivery { targetId = kind.id };
        lab.AddAbility(Ability.Range, 0.5f, StatModifier.StatModType.Flat);
        Vantorra.Game.Managers.GameMaster.towerUpgradeDelivery[kind.id] = lab;
        Vantorra.Game.Managers.GameMaster.achievementAbilityDelivery.AddAbility(Ability.Range, 0.2f, StatModifier.StatModType.Flat);
        Assert.Equal(0.7f, Vantorra.Game.UI.RadiusVisualizerController.GhostRangeBonus(kind), 4);

        ShowCard(0, kind);
        float baseRange = UI.towerCatalog.RangeOf(Shop.GetCardTower(kind)!);
        DragTo(CardOnScreen(0), CellOnScreen(2, 1));
        var circle = UI.radiusVisualizerController!.circle!;
        Assert.True(circle.ActiveSelf);
        // The circle sits under a scaled parent, so both scales are multiplied to get the
        // diameter. A base range of 2 would give 2 * (2 + 0.7) = 5.4.
        Assert.Equal(2f * (baseRange + 0.7f), circle.Transform.LocalScale.X * circle.Transform.Parent!.LocalScale.X, 3);
        Release();
    }
}
