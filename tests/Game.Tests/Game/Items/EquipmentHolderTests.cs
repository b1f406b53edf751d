/*
 * Tests what a tower's equipment holder does as items go on, come off and move in a merge. Towers
 * start with 10 damage and items add small known amounts, so the damage total shows which items
 * count, while probe abilities report how many copies are running or how often they acted. Set and
 * unique abilities depend on the holder's whole content, so several tests remove a piece and check
 * which remaining item carries the ability. Traits, pooled effects and roll-back events are
 * checked along the same path.
 */
using Vantorra.Core.Utility;
using Vantorra.Game.Items;
using Vantorra.Game.Tests.Game.Traits;
using Vantorra.Game.Towers;
using Vantorra.Game.Traits;
using static Vantorra.Game.Tests.Game.Items.ItemMaker;

namespace Vantorra.Game.Tests.Game.Items;

/// <summary>A tower's equipment holder: stats, unique and set abilities, legendary trait checks, take-backs and merges.</summary>
public class EquipmentHolderTests : HostedTest
{
    private readonly TraitArena field;

    public EquipmentHolderTests()
    {
        field = new TraitArena();
    }

    /// <summary>
    /// Makes a new tower kind with 10 base damage, places it on the given cell and returns its
    /// body; trait and name matter only to some tests.
    /// </summary>
    private TowerLevel place(int x, int y, ScriptableTrait? trait = null, string name = "Holder")
        => TraitArena.Body(field.Place(field.Kind(trait, Towers.TowerArena.Stats(damage: 10), name), x, y));

    private static float damage(TowerLevel body) => body.towerStats.physicalDamage.Value;

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void Two_copies_give_both_stats_and_a_unique_ability_runs_once(bool unique, int abilities)
    {
        // With listening set, running counts the copies of the ability active at the moment,
        // rather than its firings.
        var option = new ProbeOption { isUnique = unique, listening = true };
        var item = Equipment(7, 5, option);
        var body = place(0, 0);
        body.EquipItem(item, false);
        body.EquipItem(item, false);
        Assert.Equal((20f, abilities), (damage(body), option.running));

        // Taking the copy that holds a unique ability moves it onto the other copy.
        body.equiableEntity.RollbackItem(0);
        // Damage falls from 20 to 15. One ability is left in both cases: the unique one restarts
        // on the other copy, the plain one simply loses one of its two.
        Assert.Equal((15f, 1), (damage(body), option.running));
        Assert.True(body.equiableEntity.items[0].onEffectUniqueOption);
    }

    [Fact]
    public void The_piece_completing_a_set_starts_the_set_ability_once_and_a_fourth_item_does_not_fit()
    {
        var setOption = new ProbeOption { listening = true };
        // A set without a trait demand that needs all three listed ids.
        var set = Set(4, false, 0, setOption, null, 61, 62, 63);
        var body = place(0, 0);
        var entity = body.equiableEntity;
        body.EquipItem(Equipment(61, 1, set: set), false);
        body.EquipItem(Equipment(62, 1, set: set), false);
        Assert.Equal(0, setOption.running);
        body.EquipItem(Equipment(63, 1, set: set), false);

        Assert.Equal(1, setOption.running);
        // The flag sits on the piece that completed the set, here the third.
        Assert.True(entity.items[2].onEffectSetOption);
        Assert.Equal(new[] { 4 }, entity.effectedSetId);
        Assert.False(body.EquipItem(Equipment(64, 1), false));
        // Three slots are full and the damage is 10 + 1 + 1 + 1; the refused item adds nothing.
        Assert.Equal((3, 13f), (entity.equipCount, damage(body)));

        // A piece taken back breaks the set: its ability ends and the set may start again once whole.
        entity.RollbackItem(0);
        Assert.Equal(0, setOption.running);
        Assert.Empty(entity.effectedSetId);
        body.EquipItem(Equipment(61, 1, set: set), false);
        Assert.Equal(1, setOption.running);
        // After the removal 62 and 63 move up to slots 0 and 1, so the returning 61 lands in slot
        // 2 and again completes the set.
        Assert.True(entity.items[2].onEffectSetOption);
    }

    [Fact]
    public void A_trait_only_set_on_a_tower_of_another_trait_is_refused_and_logged()
    {
        {
            var setOption = new ProbeOption { listening = true };
            // The set demands trait 7 while the tower below has trait 13, so wearing both pieces
            // is not enough.
            var set = Set(5, true, 7, setOption, null, 71, 72);
            var body = place(0, 0, new TT_Wood { ID = 13, keyValues = new[] { 2f } });
            body.EquipItem(Equipment(71, 1, set: set), false);
            body.EquipItem(Equipment(72, 1, set: set), false);
            Assert.Equal(0, setOption.running);
            Assert.Null(body.equiableEntity.items[1].setFX);
            // Checking both logs separates a set that was refused from one that started and then
            // stopped.
            Assert.True(Runtime.Logger.Contains(EquipmentItemEffectController.SET_REFUSED_LOG));
            Assert.False(Runtime.Logger.Contains(EquipmentItemEffectController.SET_STARTED_LOG));
        }
    }

    [Theory]
    [InlineData(13, 1)]
    [InlineData(4, 0)]
    public void A_legendary_ability_works_only_on_a_tower_of_its_trait(int towerTrait, int abilities)
    {
        var option = new ProbeOption { listening = true };
        // A pooled template, so the pool's outstanding count shows whether the aura is in use.
        var aura = Vantorra.Engine.Content.Template.Build("Aura", b => b.Component<Vantorra.Core.Utility.Poolable>(p => p.initialPoolCapacity = 1));
        var body = place(0, 0, new TT_Wood { ID = towerTrait, keyValues = new[] { 2f } });
        var item = Equipment(81, 5, option, tier: Tier.Legendary, legendaryTrait: 13);
        item.legendaryInfo!.legendaryFX = aura;
        body.EquipItem(item, false);
        // The item's 5 damage applies whatever the trait, giving 15 in both cases; only the
        // ability depends on the match.
        Assert.Equal((15f, abilities), (damage(body), option.running));
        var controller = body.equiableEntity.items[0];
        Assert.Equal(abilities == 1, controller.onEffectUniqueOption);
        Assert.Equal(abilities == 1, controller.legendaryFX != null);
        Assert.Equal(abilities, field.arena.pools.Outstanding(aura) == 0 ? 0 : 1);

        // Taken off, the aura goes back to its pool and the ability ends.
        body.RollbackItems();
        Assert.Equal((10f, 0, 0), (damage(body), option.running, field.arena.pools.Outstanding(aura)));
    }

    [Fact]
    public void Removal_ends_the_ability_and_its_trigger_and_clears_both_flags()
    {
        var option = new ProbeOption();
        var condition = new ProbeCondition();
        var setOption = new ProbeOption();
        var setCondition = new ProbeCondition();
        var set = Set(6, false, 0, setOption, setCondition, 91, 92);
        var body = place(0, 0);
        body.EquipItem(Equipment(91, 1, option, condition, set: set), false);
        body.EquipItem(Equipment(92, 1, set: set), false);
        // Fires both conditions by hand while the items are worn, so each action has a count of 1
        // to compare with after removal.
        condition.FireAll();
        setCondition.FireAll();
        // Copied first, because taking the items off empties the holder's list and the controllers
        // must still be inspected afterwards.
        var controllers = body.equiableEntity.items.ToArray();
        Assert.Equal((1, 1), (option.made[0].actions.Count, setOption.made[0].actions.Count));

        body.RollbackItems();
        // Firing again must reach nobody: a trigger left connected would raise the counts to 2.
        condition.FireAll();
        setCondition.FireAll();
        Assert.Equal((1, 1), (option.made[0].actions.Count, setOption.made[0].actions.Count));
        Assert.All(controllers, c => Assert.False(c.onEffectUniqueOption || c.onEffectSetOption));
        Assert.All(controllers, c => Assert.Null(c.m_Tower));
        Assert.True(option.made[0].removed && setOption.made[0].removed);
        Assert.Equal(10f, damage(body));
        Assert.Empty(body.equiableEntity.effectedSetId);
    }

    [Fact]
    public void Every_take_back_raises_the_roll_back_event_and_slot_ids_beyond_the_items_are_minus_one()
    {
        var body = place(0, 0);
        int rollbacks = 0;
        body.equiableEntity.onRollbackItem += () => rollbacks++;
        body.EquipItem(Equipment(3, 1), false);
        // Slot 2 is empty and slot -1 is out of range; both give -1 instead of throwing.
        Assert.Equal((3, -1, -1), (body.equiableEntity.GetItemId(0), body.equiableEntity.GetItemId(2), body.equiableEntity.GetItemId(-1)));
        body.EquipItem(Equipment(4, 1), false);
        body.equiableEntity.RollbackItem(1);
        body.RollbackItems();
        body.RollbackItems();
        // The single take-back and the first full one raise the event; the last call finds the
        // holder empty and raises nothing.
        Assert.Equal(2, rollbacks);
    }

    /// <summary>
    /// The root keeps its own items and fills up to three slots in the order the other tower wore
    /// them. With 1 and 2 on the root there is one free slot: 3 moves in and 4 flies back.
    /// </summary>
    public static TheoryData<int[], int[], int[], int> MergeCases => new()
    {
        // the root's items, the merged tower's items, the root's items afterwards, items flown back
        { new[] { 1, 2 }, new[] { 3, 4 }, new[] { 1, 2, 3 }, 1 },
        { new[] { 1, 2, 5 }, new[] { 3, 4 }, new[] { 1, 2, 5 }, 2 },
        { Array.Empty<int>(), new[] { 3, 4 }, new[] { 3, 4 }, 0 },
        { new[] { 1 }, Array.Empty<int>(), new[] { 1 }, 0 },
    };

    [Theory]
    [MemberData(nameof(MergeCases))]
    public void A_merge_moves_the_earliest_items_into_the_free_slots(int[] root, int[] moved, int[] after, int flownBack)
    {
        var rootBody = place(0, 0, name: "Twin");
        var movedBody = place(1, 0, name: "Twin");
        // Each item's damage equals its id, so the damage sum tells which items the root ended up
        // with.
        foreach (int id in root)
            rootBody.EquipItem(Equipment(id, id), false);
        foreach (int id in moved)
            movedBody.EquipItem(Equipment(id, id), false);
        int rollbacks = 0;
        movedBody.equiableEntity.onRollbackItem += () => rollbacks++;

        rootBody.parentTower!.CombineTower(movedBody.parentTower!);

        Assert.Equal(after, Enumerable.Range(0, 3).Select(rootBody.equiableEntity.GetItemId).Where(i => i >= 0));
        // The level's base damage is taken out and a flat 10 put back, so the comparison rests on
        // the items: in the first case 10 + 1 + 2 + 3 = 16.
        Assert.Equal(10f + after.Sum(), damage(rootBody) - rootBody.parentTower!.towerLevel!.levelData[0].stat.physicalDamage + 10f);
        Assert.True(movedBody.equiableEntity.isEmpty);
        // One event covers all the items that fly back, so two returned items still count 1, and a
        // merge where everything fits raises none.
        Assert.Equal(flownBack > 0 ? 1 : 0, rollbacks);
        // Neither the silent equips above nor the items moved by the merge may play the equip
        // effect.
        Assert.Equal(0, rootBody.equipEffectsPlayed);
    }
}
