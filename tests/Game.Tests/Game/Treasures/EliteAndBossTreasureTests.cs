/*
 * Plays an elite battle and then a boss battle in one run, with both treasures held throughout,
 * and checks which enemies each one touches. A handler on onSpawn notes the state of each enemy as
 * it spawns, and the assertions read these notes instead of the live enemies. The reward must be
 * confirmed and the board reached again before the boss node can be chosen.
 */
using Vantorra.Game.Enemies;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.Tests.Game.UI.HUD.NodeScreens;
using Vantorra.Game.Treasures;

namespace Vantorra.Game.Tests.Game.Treasures;

/// <summary>The treasures that single out elites and bosses, met in an elite and a boss battle of a run.</summary>
public sealed class EliteAndBossTreasureTests : NodeScreenFixture
{
    private static TreasureItem shipped<TOption>(ItemLibrary library) where TOption : TreasureSpecialOption => ShippedTreasures.Of<TOption>(library);

    [Fact]
    public void Elites_spawn_with_the_slabs_cut_and_bosses_with_the_fallen_souls_debuff_while_others_stay_whole()
    {
        ItemLibrary library = Vantorra.Game.ContentChecks.GameContent.Shared.itemLibrary;
        TreasureItem slab = shipped<BrokenSlabOption>(library);
        TreasureItem soul = shipped<FallenSoulOption>(library);
        float cut = ((BrokenSlabOption)slab.specialOption!).effectValue;
        int soulDebuff = ((FallenSoulOption)soul.specialOption!).soulDebuff!.buffID;
        InventoryManger.instance!.AddItem(slab);
        InventoryManger.instance.AddItem(soul);

        var seen = new List<(EnemyData.EnemyTier tier, int hp, int start, bool soul)>();
        // The numbers are copied at the spawn because later hits would lower currentHP and hide
        // the cut.
        Level.m_WaveManager.onSpawn += e => seen.Add((e.tier, e.currentHP, e.modifedStartingHealth, e.buffableEntity.IsContain(soulDebuff)));

        Level.SelectNode(Map.MapNodeType.Elite);
        app.Steps.Until("an elite spawns", () => seen.Exists(s => s.tier == EnemyData.EnemyTier.Elite), 60 * 120);
        foreach (var s in seen)
        {
            // The cut health is rounded down but never below 1: a cut of 0.25 on 10 leaves 7, and
            // on 1 leaves 1.
            int expected = s.tier == EnemyData.EnemyTier.Elite ? Math.Max(1, (int)((1f - cut) * s.start)) : s.start;
            Assert.Equal(expected, s.hp);
            Assert.False(s.soul);
        }

        app.Steps.Until("the elite battle is won", () => Screens.reward.confirmInteractable, 60 * 240);
        Screens.reward.ButtonClicked();
        BackOnTheBoard();
        // Drops the elite battle's enemies, so the check below covers the boss battle only.
        seen.Clear();
        Level.SelectNode(Map.MapNodeType.Boss);
        app.Steps.Until("a boss spawns", () => seen.Exists(s => s.tier == EnemyData.EnemyTier.Boss), 60 * 180);
        // Works both ways: a boss without the debuff fails, and so does any other enemy with it.
        Assert.All(seen, s => Assert.Equal(s.tier == EnemyData.EnemyTier.Boss, s.soul));
    }
}
