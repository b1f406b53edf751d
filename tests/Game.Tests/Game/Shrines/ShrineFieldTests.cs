/*
 * Checks what shrines share whatever their kind: the cell they stand on, the path from waiting
 * through active to spent, and the records they are saved to and restored from. Each test puts
 * shrines in through the fixture's Place, then drives them by clicks, direct touches or the first
 * defend. Records go back in through RaiseLoadShrines, which adds the restored shrines behind the
 * ones already in the service.
 */
using Vantorra.Core.Utility;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Managers;
using Vantorra.Game.Shrines;
using State = Vantorra.Game.Shrines.ShrineObject.ShrineState;

namespace Vantorra.Game.Tests.Game.Shrines;

/// <summary>Shrines beside the board: where they stand, how they wake and take a touch, and their save records.</summary>
public class ShrineFieldTests : ShrineFixture
{
    /// <summary>
    /// The slot's index picks the cell, not the number of shrines placed so far: 77 matches no
    /// shrine and is passed over, yet 6 still stands on cell 1. A -1 ends the row instead, so { -1,
    /// 3 } places nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { -1, 3 }, new int[0])]
    [InlineData(new[] { 4, -1 }, new[] { 0 })]
    [InlineData(new[] { 0, 6 }, new[] { 0, 1 })]
    [InlineData(new[] { 77, 6 }, new[] { 1 })]
    public void Activated_slots_stand_on_the_left_side_grid_from_slot_0_to_the_first_empty_one(int[] slots, int[] cells)
    {
        var shrines = Place(slots);
        Assert.Equal(cells.Length, shrines.Count);
        for (int i = 0; i < cells.Length; i++)
        {
            Assert.Equal(Service.placement!.GridToWorld(new IntVector2(cells[i], 0)), shrines[i].Transform.Position2D);
            Assert.Equal(slots[cells[i]], shrines[i].scriptableShrine.id);
            Assert.Equal(State.Wait, shrines[i].m_State);
        }
    }

    [Fact]
    public void A_touchable_shrine_waits_for_the_first_defend_then_fires_once_on_a_click()
    {
        var shrine = Place<AbundanceShrineObject>(ShrineKind.Abundance);
        Steps.Step("a click while waiting does nothing", () =>
        {
            int gold = Gold;
            Click(shrine);
            Assert.Equal(State.Wait, shrine.m_State);
            Assert.Equal(gold, Gold);
            Assert.True(Shown(shrine.waitTopEffect));
        });
        WaitForDefend();
        Steps.Step("the defend woke it", () =>
        {
            Assert.Equal(State.Activate, shrine.m_State);
            Assert.False(Shown(shrine.waitTopEffect));
            Assert.True(Shown(shrine.activateTopEffect) && Shown(shrine.activateBottomEffect));
        });
        int before = Gold;
        Steps.Step("a click spends it", () => Click(shrine))
             .Until("its coins reach the gold counter", () => Gold >= before + 12, 600)
             .Step("spent: the spent picture, no top picture, no tap target", () =>
             {
                 Assert.Equal(State.Disable, shrine.m_State);
                 Assert.True(Shown(shrine.disableSprite));
                 Assert.False(Shown(shrine.topSprite));
                 Assert.False(Shown(shrine.activateTopEffect));
                 Assert.False(shrine._collider!.Enabled);
             })
             .Wait("the coins have all landed", 2)
             .Step("a second touch gives nothing", () =>
             {
                 int spent = Gold;
                 // Called directly because the tap target is off by now, so this tests the
                 // shrine's own refusal of a second touch.
                 shrine.OnTouch();
                 Host.Step(120);
                 // The wait above accepts 12 or more; this pins the payout at exactly 12.
                 Assert.Equal(before + 12, spent);
                 Assert.Equal(spent, Gold);
             });
    }

    [Fact]
    public void Records_carry_id_state_and_position_and_bring_the_shrines_back_where_and_as_they_were()
    {
        var shrines = Place(0, 6);
        WaitForDefend();
        shrines[0].OnTouch();
        var records = Service.GetShrineInfos();
        Assert.Equal(new[] { (0, (int)State.Disable), (6, (int)State.Activate) }, records.Select(r => (r.id, r.shrineState)));
        // Despite its name, gridPosition holds the shrine's world position, not a cell.
        Assert.Equal(shrines[1].Transform.Position2D, records[1].gridPosition);

        // Restored into the same scene beside the first ones, moved so the copies stand apart.
        var moved = records.Select(r => new AS_ShrineInfo(r.id, r.shrineState, r.gridPosition + new System.Numerics.Vector2(0, 2))).ToList();
        // Id 55 has no shrine and is dropped without stopping the load, so four records give three
        // shrines.
        moved.Add(new AS_ShrineInfo(55, (int)State.Activate, default));
        moved.Add(new AS_ShrineInfo(4, (int)State.Wait, new System.Numerics.Vector2(-7, 3)));
        ShrineManagement.RaiseLoadShrines(moved);
        Host.Step();
        // The two placed first are still in the list, and the restored ones follow in record
        // order.
        var back = Service.shrines.Skip(2).ToList();
        Assert.Equal(3, back.Count);
        Assert.Equal(State.Disable, back[0].m_State);
        Assert.False(Shown(back[0].topSprite));
        Assert.True(Shown(back[0].disableSprite));
        Assert.Equal(State.Activate, back[1].m_State);
        Assert.Equal(moved[1].gridPosition, back[1].Transform.Position2D);
        Assert.True(back[1].IsValid());
        // A waiting record is set up as new: it waits for the next defend.
        Assert.Equal(State.Wait, back[2].m_State);
        Assert.IsType<HealthShrineObject>(back[2]);
    }

    [Fact]
    public void A_save_moment_writes_nothing_in_the_boss_rush_mode()
    {
        Place(0);
        GameMaster.levelMode = LevelMode.BossRush;
        // No game manager here either; the boss-rush test must not even reach for one.
        Service.AutoSaveShrine();
        GameMaster.levelMode = LevelMode.Base;
        // The shrine still yields its record, which shows that the boss-rush skip lies in the save
        // step and not in an empty list.
        Assert.Single(Service.GetShrineInfos());
    }
}
