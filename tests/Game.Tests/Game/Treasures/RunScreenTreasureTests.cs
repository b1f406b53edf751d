/*
 * Plays a run's event, treasure, rest and boss nodes with treasures held, and compares what the
 * screens do with and without them. A test opens a node with Open, works the screen's own buttons
 * and has to get BackOnTheBoard before opening the next node. Treasures enter and leave through
 * the shared inventory that the held property reads. The mirror's tier table calls the affector
 * directly, and the boss test records each enemy in the spawn event and judges it afterwards.
 */
using Vantorra.Core.Utility;
using Vantorra.Game.Enemies;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.Tests.Game.UI.HUD.NodeScreens;
using Vantorra.Game.Treasures;
using Vantorra.Game.UI.HUD;

namespace Vantorra.Game.Tests.Game.Treasures;

/// <summary>The treasures that change the run's screens, met on the event and treasure nodes and in a boss battle of a run.</summary>
public sealed class RunScreenTreasureTests : NodeScreenFixture
{
    private static ItemLibrary library => Vantorra.Game.ContentChecks.GameContent.Shared.itemLibrary;

    private static TreasureItem shipped<TOption>() where TOption : TreasureSpecialOption => ShippedTreasures.Of<TOption>(library);

    private static TreasureInventory held => InventoryManger.instance!.tressureInventory!;

    private static void gain(TreasureItem item) => InventoryManger.instance!.AddItem(item);

    /// <summary>
    /// RemoveItem takes a position in the list of held ids, not an id, so the position is looked up
    /// first. The treasure has to be held, since IndexOf gives -1 otherwise.
    /// </summary>
    private static void lose(TreasureItem item) => held.RemoveItem(held.ItemIds().IndexOf(item.id));

    // Opens one card made a purse of gold (no card that takes a treasure), confirms and leaves.
    private void leaveEvent()
    {
        EventDisplayer events = Screens.events;
        events.eventCards[0].SetEventCard(Vantorra.Game.ContentChecks.GameContent.Current!.eventLibrary.GetEvent(1)!);
        events.eventCards[0].OnClick();
        events.Confirm();
        // The exit must be both active and interactable before ExitMode is called, which takes
        // some steps after the confirm.
        app.Steps.Until("the exit slides in", () => events.exitButton!.Interactable && events.exitButton.GameObject.ActiveSelf, 60 * 3);
        events.ExitMode();
        BackOnTheBoard();
    }

    [Fact]
    public void The_sphere_opens_one_more_event_card_while_held_and_the_cloak_pays_at_each_event_entry_only()
    {
        TreasureItem sphere = shipped<OracleSphereOption>();
        TreasureItem cloak = shipped<SagesCloakOption>();
        int more = ((OracleSphereOption)sphere.specialOption!).incrementCount;
        int xp = ((SagesCloakOption)cloak.specialOption!).incrementXP;
        Open(Map.MapNodeType.Event);
        // The count with nothing held is the baseline: the sphere must add exactly its
        // incrementCount to it, and losing the sphere must bring it back.
        int cards = Screens.events.currentOpenCount;
        leaveEvent();

        gain(sphere);
        gain(cloak);
        var xpChanges = new List<int>();
        int last = Level.level.xp;
        // Notes one entry per experience change. The tests below use the number of entries, so a
        // second payment, or one from the card or the rest site, would show as an extra entry.
        Level.level.xpChanged += () =>
        {
            xpChanges.Add(Level.level.xp - last);
            last = Level.level.xp;
        };
        Open(Map.MapNodeType.Event);
        Assert.Equal(cards + more, Screens.events.currentOpenCount);
        // Checked before the event is left, so the one change belongs to the entry itself.
        Assert.Single(xpChanges);
        leaveEvent();

        // A rest site is no event: no experience.
        Open(Map.MapNodeType.Rest);
        Assert.Single(xpChanges);
        Screens.rest.behaviors[0].OnButtonClicked();
        app.Steps.Until("the rest site's exit is shown", () => Screens.rest.exitButton!.Interactable, 60 * 3);
        Screens.rest.OnClickedExitButton();
        BackOnTheBoard();

        lose(sphere);
        lose(cloak);
        Open(Map.MapNodeType.Event);
        Assert.Equal(cards, Screens.events.currentOpenCount);
        Assert.Single(xpChanges);
        Assert.True(xp > 0);
    }

    [Fact]
    public void The_duck_locks_the_low_tiers_out_of_the_treasure_node_until_it_is_lost()
    {
        TreasureLoader loader = Screens.treasureLoader;
        TreasureItem duck = shipped<LuckyDuckyOption>();
        gain(duck);
        // The locks are indexed by the tier's number, and GetRandomTier must pass over a locked
        // tier.
        Assert.True(loader.isLock[(int)Tier.Common] && loader.isLock[(int)Tier.Uncommon]);
        for (int i = 0; i < 300; i++)
            Assert.True(loader.GetRandomTier() is Tier.Rare or Tier.Epic);

        lose(duck);
        var seen = new HashSet<Tier>();
        // Enough draws to meet both low tiers again once their locks are lifted: even a tier drawn
        // only 2 percent of the time would be missed in about 0.2 percent of runs.
        for (int i = 0; i < 300; i++)
            seen.Add(loader.GetRandomTier());
        Assert.Contains(Tier.Common, seen);
        Assert.Contains(Tier.Uncommon, seen);
    }

    /// <summary>
    /// Leaves the treasure window open with its options up; an interactable reroll button is the
    /// sign that they can be chosen.
    /// </summary>
    private void openTreasureOptions()
    {
        Open(Map.MapNodeType.Tressure);
        TreasureResultWindow window = Screens.treasureLoader.resultWindow!;
        Screens.treasureLoader.treasureBox!.OpenBox();
        app.Steps.Until("the options are shown", () => window.rewardRerollButton!.Interactable, 60 * 3);
    }

    /// <summary>
    /// Overwrites the drawn option with the given item, so the choice does not depend on chance,
    /// then selects and confirms through the window. The node stays open, and the caller has to
    /// exit it before going on.
    /// </summary>
    private void choose(int option, ScriptableItem item)
    {
        TreasureResultWindow window = Screens.treasureLoader.resultWindow!;
        window.options[option].Fill(new DropItemData(item));
        window.TrySelectOption(option);
        window.ConfirmButtonClicked();
    }

    [Fact]
    public void The_mirror_does_not_copy_itself_and_a_later_rare_choice_brings_one_uncommon_treasure_more()
    {
        TreasureItem mirror = shipped<MirrorofDuplicationOption>();
        openTreasureOptions();
        int count = held.itemCount;
        choose(0, mirror);
        // The mirror is itself a choice made in the window, so a copy of it would show here as 2
        // more treasures instead of 1.
        Assert.Equal(count + 1, held.itemCount);
        Assert.Contains(mirror.id, held.ItemIds());
        Screens.treasureLoader.resultWindow!.ExitTressure();
        BackOnTheBoard();

        openTreasureOptions();
        // Takes a rare treasure not yet held, so that its id is new and can be told apart from the
        // copy's.
        ScriptableItem rare = Array.Find(library.rareTreasureItems, t => !held.ItemIds().Contains(t.id))!;
        List<int> before = held.ItemIds();
        choose(1, rare);
        List<int> after = held.ItemIds();
        Assert.Equal(before.Count + 2, after.Count);
        // Of the two new ids one is the chosen rare; what remains is the treasure the mirror
        // brought, one tier below it.
        List<int> extra = after.FindAll(id => !before.Contains(id) && id != rare.id);
        Assert.Single(extra);
        Assert.Equal(Tier.Uncommon, library.GetITreasureItem(extra[0])!.tier);
        Screens.treasureLoader.resultWindow!.ExitTressure();
        BackOnTheBoard();

        // Lost: a rare choice brings nothing more.
        lose(mirror);
        openTreasureOptions();
        rare = Array.Find(library.rareTreasureItems, t => !held.ItemIds().Contains(t.id))!;
        before = held.ItemIds();
        choose(2, rare);
        Assert.Equal(before.Count + 1, held.itemCount);
    }

    /// <summary>
    /// Gold is a choice without an item, passed as null. A common choice has no tier below it to
    /// bring from, and the legendary choice is a piece of equipment.
    /// </summary>
    public static TheoryData<string, int> MirrorChoices => new TheoryData<string, int>
    {
        // the choice, how many treasures it brings along
        { "gold", 0 },
        { "common", 0 },
        { "legendary", 0 },
        { "uncommon", 1 },
        { "epic", 1 },
    };

    [Theory]
    [MemberData(nameof(MirrorChoices))]
    public void The_mirror_copies_only_uncommon_rare_and_epic_choices_one_tier_lower(string choice, int brought)
    {
        TreasureItem mirror = shipped<MirrorofDuplicationOption>();
        gain(mirror);
        var affector = (MirrorofDuplicationAffector)held.GetTreasureAffector(mirror.id)!;
        // The mirror came through the inventory and not through the window, so there is no choice
        // of its own to skip and the very next effect has to count.
        Assert.False(affector.isFirst);
        ScriptableItem? item = choice switch
        {
            "gold" => null,
            "common" => library.commonTreasureItems[0],
            "legendary" => library.legendaryEquipmentItems[0],
            "uncommon" => library.uncommonTreasureItems[0],
            _ => library.epicTreasureItems[0],
        };
        List<int> before = held.ItemIds();
        // The effect is called without the chosen item being added, so any new id is one the
        // mirror brought: an uncommon choice brings a common treasure, an epic one a rare.
        affector.OnEffect(item, System.Numerics.Vector2.Zero);
        List<int> extra = held.ItemIds().FindAll(id => !before.Contains(id));
        Assert.Equal(brought, extra.Count);
        if (brought == 1)
            Assert.Equal(item!.tier - 1, library.GetITreasureItem(extra[0])!.tier);
    }

    [Fact]
    public void In_a_boss_battle_the_skull_spares_the_boss_and_the_sundial_gives_a_fast_boss_its_own_debuff()
    {
        TreasureItem skull = shipped<SkulloftheFoolOption>();
        TreasureItem ups = shipped<UPSOption>();
        var upsOption = (UPSOption)ups.specialOption!;
        int skullDebuff = ((SkulloftheFoolOption)skull.specialOption!).debuff!.buffID;
        gain(skull);
        gain(ups);
        var seen = new List<(EnemyData.EnemyTier tier, float speed, bool skull, bool slowed, bool bossSlowed)>();
        // Added after both treasures are gained. Event handlers run in the order they were added,
        // so debuffs given by earlier handlers are already on the enemy when it is recorded. The
        // speed noted is the base value, the one compared with the threshold.
        Level.m_WaveManager.onSpawn += e => seen.Add((e.tier, e.stat.speed.baseValue, e.buffableEntity.IsContain(skullDebuff),
            e.buffableEntity.IsContain(upsOption.debuff!.buffID), e.buffableEntity.IsContain(upsOption.bossDebuff!.buffID)));

        Level.SelectNode(Map.MapNodeType.Boss);
        app.Steps.Until("a boss spawns", () => seen.Exists(s => s.tier == EnemyData.EnemyTier.Boss), 60 * 180);
        foreach (var s in seen)
        {
            // A fast boss must carry only bossDebuff and a slow boss none of the three; a fast
            // ordinary enemy carries the skull's debuff and the sundial's, a slow one the skull's
            // alone.
            bool boss = s.tier == EnemyData.EnemyTier.Boss;
            bool fast = s.speed >= upsOption.thresholdSpeed;
            Assert.Equal(!boss, s.skull);
            Assert.Equal(fast && !boss, s.slowed);
            Assert.Equal(fast && boss, s.bossSlowed);
        }
    }
}
