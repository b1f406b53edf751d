/*
 * Checks the lab store: which shrine takes which activation slot, how purchase records come into
 * being, and that the store's JSON survives a round trip. Slots are an array of shrine ids with -1
 * for a free one, and the tests set that array directly, call one operation and compare the whole
 * array. TryActivateShrine leaves it to the caller to name the shrine to replace, while Activate
 * works that out itself and reports the result.
 */
using Vantorra.Data;
using Vantorra.Data.Lab;
using Vantorra.Game.Shrines;

namespace Vantorra.Game.Tests.Data.Lab;

public sealed class LabDataStoreTests
{
    /// <summary>
    /// Shrines ignore overlap unless told otherwise, so a test about replacement has to pass false
    /// as well as the overlapped ids.
    /// </summary>
    private static ScriptableShrine shrine(int id, bool ignoreOverlap = true, params int[] overlaps)
        => new ScriptableShrine { id = id, kind = ShrineKind.Abundance, topSprite = "", bottomSprite = "", ignoreOverlap = ignoreOverlap, overlapShrinesList = overlaps };

    [Fact]
    public void Shrine_slots_fill_from_the_first_and_an_overlapping_shrine_replaces_the_one_it_overlaps()
    {
        var slots = new ShrineActivationData { activatedShrines = new[] { 7, -1 } };
        slots.TryActivateShrine(shrine(9), -1);
        Assert.Equal(new[] { 7, 9 }, slots.activatedShrines);
        Assert.True(slots.IsFull());

        // Shrine 4 overlaps 7, but the caller passes -1, so nothing is replaced, and with both
        // slots taken the call changes nothing.
        slots.TryActivateShrine(shrine(4, ignoreOverlap: false, 7), -1);
        Assert.Equal(new[] { 7, 9 }, slots.activatedShrines);

        var four = shrine(4, ignoreOverlap: false, 7);
        // The lookup finds 7 active and returns it, and shrine 4 then takes over that very slot,
        // so 9 keeps its place.
        slots.TryActivateShrine(four, slots.GetOverlappedShrineId(four));
        Assert.Equal(new[] { 4, 9 }, slots.activatedShrines);

        // Takes a slot index, not a shrine id, and leaves the gap: 9 stays in slot 1. Deactivate
        // takes an id and closes the gap.
        slots.InactivateShrine(0);
        Assert.True(slots.IsEmpty(0));
        Assert.False(slots.IsActivated(4));
        Assert.True(slots.IsActivated(9));
    }

    [Fact]
    public void A_shrine_that_ignores_overlap_takes_a_free_slot_and_replaces_nothing()
    {
        var slots = new ShrineActivationData { activatedShrines = new[] { 7, -1 } };
        var s = shrine(5, ignoreOverlap: true, 7);
        Assert.Equal(-1, slots.GetOverlappedShrineId(s));
        // Passing 7 as the shrine to replace has no effect, because the ignoring flag wins; 5 goes
        // to the free slot 1.
        slots.TryActivateShrine(s, 7);
        Assert.Equal(new[] { 7, 5 }, slots.activatedShrines);
    }

    [Theory]
    [InlineData(new[] { 1, 2 }, 1, new[] { 2, -1 })]
    [InlineData(new[] { 1, 2 }, 2, new[] { 1, -1 })]
    [InlineData(new[] { 1, -1 }, 1, new[] { -1, -1 })]
    [InlineData(new[] { 1, 2 }, 3, new[] { 1, 2 })]
    public void Deactivating_keeps_the_active_shrines_packed_from_slot_0(int[] before, int id, int[] after)
    {
        var slots = new ShrineActivationData { activatedShrines = before };
        // Removing 1 from [1, 2] moves 2 down to slot 0 and frees slot 1. An id that is not
        // active, such as 3, leaves the array as it was.
        slots.Deactivate(id);
        Assert.Equal(after, slots.activatedShrines);
    }

    [Fact]
    public void Activating_works_the_conflict_out_against_the_slots_as_they_are()
    {
        var conflicting = shrine(4, ignoreOverlap: false, 7);
        var slots = new ShrineActivationData { activatedShrines = new[] { 7, -1 } };
        // The result has three forms: the id of the replaced shrine, -1 when a free slot was used,
        // and null when no slot could take the shrine.
        Assert.Equal(7, slots.Activate(conflicting));
        Assert.Equal(new[] { 4, -1 }, slots.activatedShrines);

        // Taken out again, the shrine it replaced is gone: the next activation takes a free slot, not a stale one.
        slots.Deactivate(4);
        Assert.Equal(-1, slots.Activate(conflicting));
        Assert.Equal(new[] { 4, -1 }, slots.activatedShrines);

        // Full and nothing to replace: no slot takes it, and the caller learns so.
        var full = new ShrineActivationData { activatedShrines = new[] { 1, 2 } };
        Assert.Null(full.Activate(shrine(5)));
        Assert.Null(full.Activate(shrine(6, ignoreOverlap: false, 9)));
        Assert.Equal(new[] { 1, 2 }, full.activatedShrines);
    }

    [Fact]
    public void Asking_for_an_unknown_shrine_adds_one_not_bought_record()
    {
        var lab = new LabDataStore();
        // The question itself changes the store, adding a record marked as not bought. The second
        // call must find that record and not add another.
        Assert.False(lab.IsPurchasedShrine(12));
        Assert.Single(lab.shrinePurchaseStore);
        Assert.False(lab.IsPurchasedShrine(12));
        Assert.Single(lab.shrinePurchaseStore);
        Assert.Equal(0, lab.GetShrineIndex(12));
        // Looking up an index adds nothing, so an id that was never asked about gives -1.
        Assert.Equal(-1, lab.GetShrineIndex(13));
    }

    [Fact]
    public void A_lab_file_with_an_activated_shrines_array_saves_again_unchanged()
    {
        const string text = "{\"towerUpgradeLevelStore\":[{\"id\":1,\"level\":3}],\"traitUpgradeLevelStore\":[],\"shrinePurchaseStore\":[]," +
                            "\"sm_ResearchStore\":[],\"shrineActivationStore\":{\"activatedShrines\":[3,-1]},\"activatedShrines\":[5,6]}";
        var lab = StoreJson.Deserialize<LabDataStore>(text);
        // The text has the array both inside shrineActivationStore and at the top level, with
        // different values, so mixing them up or dropping one would show. Comparing whole strings
        // fixes the property order too.
        Assert.Equal(text, StoreJson.Serialize(lab));
        Assert.Equal(3, lab.GetTowerUpgrade(1)!.level);
    }
}
