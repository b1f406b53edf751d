/*
 * Runs shrine kinds through a base-mode battle and checks the effect each has and the state it
 * ends in. A test places its shrine, waits for the first defend, which wakes or fires the kinds
 * here other than Solar, and then clicks it, touches it directly or lets it work by itself. Kinds
 * that count something are fed by hand through EnemyDied, OnSpawn or WaveStart, which gives exact
 * numbers. Gem, Curse and Beast are also saved to a record and loaded back, the copy then being
 * the last shrine in the service.
 */
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.AutoSave;
using Vantorra.Game.ContentChecks;
using Vantorra.Game.Enemies;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Shrines;
using State = Vantorra.Game.Shrines.ShrineObject.ShrineState;

namespace Vantorra.Game.Tests.Game.Shrines;

/// <summary>One scenario per shrine kind, on the base-mode battle.</summary>
public class ShrineKindTests : ShrineFixture
{
    private static InventoryManger inventories => InventoryManger.instance!;

    [Theory]
    [InlineData(ShrineKind.Health)]
    [InlineData(ShrineKind.Hunter)]
    [InlineData(ShrineKind.Blessing)]
    public void The_automatic_kinds_fire_by_themselves_at_the_first_defend(ShrineKind kind)
    {
        var shrine = Place(Shipped(kind).id)[0];
        Assert.False(shrine._collider!.Enabled);
        // Lives are taken first so that the health pack has something to give back; the later
        // check counts from the reduced number.
        Level.life.AddLife(-3);
        int life = Level.life.currentLife;
        WaitForDefend();
        Steps.Step("spent at once, never saved active", () => Assert.Equal(State.Disable, shrine.m_State));
        switch (kind)
        {
            case ShrineKind.Health:
                Steps.Until("the health pack reached the life display", () => Level.life.currentLife == life + 1, 600);
                break;
            case ShrineKind.Hunter:
                Steps.Step("an Uncommon tower stands on the grid", () => Assert.Equal(1, TowerCount(Tier.Uncommon)));
                break;
            default:
                Steps.Step("a won run pays a fifth more", () => Assert.Equal(0.2f, GameMaster.victoryBonusRewardPercent, 4));
                break;
        }
    }

    [Fact]
    public void Knowledge_gives_its_experience_without_the_bonus()
    {
        var shrine = Place<KnowledgeShrine>(ShrineKind.Knowledge);
        WaitForDefend();
        // The large bonus makes a wrong payout visible: the twin copies level and experience, then
        // takes 20 with the bonus off, and the shrine must land on the same pair even when the 20
        // crosses a level.
        Level.level.AddBonusXP(100, StatModifier.SourceType.Shrine, 999);
        var twin = new Level();
        twin.Initalize(Level.xpTable);
        twin.SetLevel(Level.level.lv);
        twin.SetXP(Level.level.xp);
        twin.AddXP(20, false);
        Click(shrine);
        Assert.Equal(State.Disable, shrine.m_State);
        Assert.Equal((twin.lv, twin.xp), (Level.level.lv, Level.level.xp));
    }

    [Fact]
    public void Fire_burns_the_debuffs_off_every_tower_on_the_grid()
    {
        var shrine = Place<FireShrine>(ShrineKind.Fire);
        WaitForDefend();
        var tremor = GameContent.Shared.Database.Get<ScriptableBuff>("skills/enormous/tremor");
        var a = Grant(Common(0), 0, 0);
        var b = Grant(Common(1), 2, 1);
        foreach (var t in new[] { a, b })
            t.towerLevel!.affector.buffableEntity.AddBuff(tremor.InitializeBuff(t.towerLevel.affector.GameObject, null));
        Assert.True(a.towerLevel!.affector.buffableEntity.IsContain(tremor.buffID));
        Click(shrine);
        Assert.False(a.towerLevel.affector.buffableEntity.IsContain(tremor.buffID));
        Assert.False(b.towerLevel!.affector.buffableEntity.IsContain(tremor.buffID));
    }

    [Fact]
    public void Oblivion_gives_every_live_enemy_on_the_field_its_debuff()
    {
        var shrine = Place<OblivionShrineObject>(ShrineKind.Oblivion);
        WaitForDefend();
        Steps.Until("enemies are on the field", () => Enemies().Count >= 2, 1200);
        // Listed before the click, as the click lets steps pass: an enemy spawned meanwhile is not
        // checked, and one that died meanwhile is let through by isDead.
        var enemies = Enemies();
        Click(shrine);
        Assert.All(enemies, e => Assert.True(e.isDead || e.buffableEntity.IsContain(shrine.debuff!.buffID)));
    }

    [Fact]
    public void Stone_rolls_its_drop_table_once()
    {
        var shrine = Place<StoneShrine>(ShrineKind.Stone);
        WaitForDefend();
        int gold = Gold, items = inventories.equipmentInvetory!.itemCount + inventories.tressureInventory!.itemCount;
        Click(shrine);
        Steps.Until("the drop arrived (gold or an item)", () => Gold > gold || inventories.equipmentInvetory!.itemCount + inventories.tressureInventory!.itemCount > items, 600);
        Assert.Equal(State.Disable, shrine.m_State);
    }

    /// <summary>
    /// The cases sit on the tier steps: 23 kills still give Common and 24 give Uncommon, 35 stay
    /// Uncommon and 36 give Rare. 48 give Epic, and 90 give nothing higher.
    /// </summary>
    [Theory]
    [InlineData(0, Tier.Common)]
    [InlineData(23, Tier.Common)]
    [InlineData(24, Tier.Uncommon)]
    [InlineData(35, Tier.Uncommon)]
    [InlineData(36, Tier.Rare)]
    [InlineData(48, Tier.Epic)]
    [InlineData(90, Tier.Epic)]
    public void Gem_gives_a_treasure_of_the_tier_its_elite_kills_reached(int kills, Tier tier)
    {
        var gem = Place<GemShrine>(ShrineKind.Gem);
        // Kills before the first defend do not count, and neither does the Base kill after it, so
        // the count equals the elite kills of the loop alone.
        gem.EnemyDied(EnemyData.EnemyTier.Elite);
        Assert.Equal(0, gem.currentCount);
        WaitForDefend();
        gem.EnemyDied(EnemyData.EnemyTier.Base);
        for (int i = 0; i < kills; i++)
            gem.EnemyDied(EnemyData.EnemyTier.Elite);
        Assert.Equal(kills, gem.currentCount);
        Assert.Equal($"( {kills} )", gem.killCountLabel!.Text);
        int before = inventories.tressureInventory!.itemCount;
        Click(gem);
        Steps.Until("the treasure reached the inventory", () => inventories.tressureInventory!.itemCount == before + 1, 600);
        Assert.Equal(tier, inventories.tressureInventory!.Items[^1].m_Item!.tier);
        Assert.False(Shown(gem.killCountLabel.GameObject));
        gem.EnemyDied(EnemyData.EnemyTier.Elite);
        Assert.Equal(kills, gem.currentCount);
    }

    [Fact]
    public void Gem_never_gives_a_treasure_already_held_and_drops_nothing_when_all_are_held()
    {
        var gem = Place<GemShrine>(ShrineKind.Gem);
        // With no kills the tier is Common, so holding the whole Common pool leaves nothing to
        // draw; the gem does not move on to another tier, yet it is spent.
        var pool = GameContent.Shared.itemLibrary.TreasurePool(Tier.Common);
        foreach (var item in pool)
            inventories.tressureInventory!.AddItem(item);
        int held = inventories.tressureInventory!.itemCount;
        WaitForDefend();
        Click(gem);
        Host.Step(120);
        Assert.Equal(held, inventories.tressureInventory.itemCount);
        Assert.Equal(State.Disable, gem.m_State);
        Assert.True(gem.GetShrineInfo().boolValue00);
    }

    [Fact]
    public void Gem_keeps_its_count_through_a_save_until_the_treasure_is_given()
    {
        var gem = Place<GemShrine>(ShrineKind.Gem);
        WaitForDefend();
        for (int i = 0; i < 30; i++)
            gem.EnemyDied(EnemyData.EnemyTier.Elite);
        var record = gem.GetShrineInfo();
        Assert.False(record.boolValue00);
        Assert.Equal(30, record.intValue00);
        ShrineManagement.RaiseLoadShrines(new List<AS_ShrineInfo> { record });
        var back = (GemShrine)Service.shrines[^1];
        Assert.Equal(30, back.currentCount);
        Assert.Equal("( 30 )", back.killCountLabel!.Text);
        // The copy is still active, so its count goes on from 30 rather than starting over.
        back.EnemyDied(EnemyData.EnemyTier.Elite);
        Assert.Equal(31, back.currentCount);
    }

    [Fact]
    public void Curse_takes_a_share_of_each_spawn_skips_bosses_and_the_dead_and_stops_at_its_count()
    {
        var curse = PlaceOwn<CurseShrine>(Own(ShrineKind.Curse, maxCount: 3));
        WaitForDefend();
        Steps.Until("enemies are on the field", () => Enemies().Count >= 1, 1200);
        curse.OnTouch();
        Assert.True(curse.onEffect);
        Assert.True(Shown(curse.curseFX));
        Assert.False(Shown(curse.disableSprite));
        var enemy = Enemies()[0];
        int max = enemy.modifedStartingHealth;
        enemy.InitHP();
        int before = enemy.currentHP;
        // No step runs between the touch and this call, so the count of 1 comes from the call by
        // hand alone.
        curse.OnSpawn(enemy);
        // The share is a fifth of modifedStartingHealth, cut to a whole number: 33 would lose 6.
        // The tolerance of 1 allows for rounding.
        Assert.Equal(before - (int)(0.2f * max), enemy.currentHP, 1f);
        Assert.Equal(1, curse.currentCount);

        var record = curse.GetShrineInfo();
        // Here boolValue00 means that the curse is still running, the reverse of Gem and Beast,
        // where true means done.
        Assert.True(record.boolValue00);
        Assert.Equal(1, record.intValue00);
        // These come from the battle's own spawns: 1 by hand and 2 more reach the limit of 3.
        Steps.Until("two more enemies came in", () => curse.currentCount >= 3, 3000);
        Assert.False(curse.onEffect);
        Assert.True(Shown(curse.disableSprite));
        Assert.False(Shown(curse.curseFX));
        Assert.False(curse.GetShrineInfo().boolValue00);

        // A run saved while one enemy had been cursed resumes the curse with that count.
        ShrineManagement.RaiseLoadShrines(new List<AS_ShrineInfo> { record });
        var back = (CurseShrine)Service.shrines[^1];
        Assert.True(back.onEffect);
        Assert.Equal(1, back.currentCount);
        Assert.True(Shown(back.curseFX));
    }

    [Fact]
    public void Curse_passes_over_bosses_and_the_dead_without_counting()
    {
        var curse = PlaceOwn<CurseShrine>(Own(ShrineKind.Curse, maxCount: 5));
        WaitForDefend();
        Steps.Until("enemies are on the field", () => Enemies().Count >= 1, 1200);
        curse.OnTouch();
        var enemy = Enemies()[0];
        // One reason to skip applies at a time: first a living boss, then a dead enemy of the Base
        // tier.
        enemy.enemyData = new EnemyData { ID = 9001, tier = EnemyData.EnemyTier.Boss };
        curse.OnSpawn(enemy);
        Assert.Equal(0, curse.currentCount);
        enemy.enemyData = new EnemyData { ID = 9002, tier = EnemyData.EnemyTier.Base };
        enemy.ChangeHealth(-enemy.currentHP);
        curse.OnSpawn(enemy);
        Assert.Equal(0, curse.currentCount);
    }

    [Fact]
    public void Beast_bonus_lasts_to_the_tenth_wave_start_and_a_resume_ends_it_at_the_same_one()
    {
        var beast = Place<BeastShrine>(ShrineKind.Beast);
        WaitForDefend();
        Click(beast);
        Assert.Equal(2f, Level.level.bonusXP.Value);
        // Four wave starts here and six more below make the ten after which the bonus is taken
        // away; the record is taken in between, at four.
        for (int i = 0; i < 4; i++)
            beast.WaveStart();
        var record = beast.GetShrineInfo();
        Assert.Equal((false, 4), (record.boolValue00, record.intValue00));
        for (int i = 0; i < 6; i++)
            beast.WaveStart();
        Assert.Equal(0f, Level.level.bonusXP.Value);
        Assert.True(beast.GetShrineInfo().boolValue00);

        // The run resumed after the fourth wave start: the bonus comes back and ends six wave starts later.
        ShrineManagement.RaiseLoadShrines(new List<AS_ShrineInfo> { record });
        var back = (BeastShrine)Service.shrines[^1];
        // The first shrine's bonus is gone by now, so the 2 comes from the restored one alone.
        // Counting on from 4, five starts reach 9 and keep it, and the sixth ends it.
        Assert.Equal(2f, Level.level.bonusXP.Value);
        for (int i = 0; i < 5; i++)
            back.WaveStart();
        Assert.Equal(2f, Level.level.bonusXP.Value);
        back.WaveStart();
        Assert.Equal(0f, Level.level.bonusXP.Value);

        // An ended bonus stays ended however often it is resumed.
        ShrineManagement.RaiseLoadShrines(new List<AS_ShrineInfo> { back.GetShrineInfo(), back.GetShrineInfo() });
        Assert.Equal(0f, Level.level.bonusXP.Value);
    }

    [Fact]
    public void Beast_gives_no_bonus_in_the_boss_rush_mode_but_is_spent()
    {
        var beast = Place<BeastShrine>(ShrineKind.Beast);
        WaitForDefend();
        GameMaster.levelMode = LevelMode.BossRush;
        // Touched directly instead of clicked, so no step of the battle runs while the mode is
        // switched.
        beast.OnTouch();
        GameMaster.levelMode = LevelMode.Base;
        Assert.Equal(0f, Level.level.bonusXP.Value);
        Assert.Equal(State.Disable, beast.m_State);
        Assert.True(beast.isDisable);
    }

    [Fact]
    public void Solar_wakes_at_run_level_10_refuses_while_a_Solar_tower_stands_and_gives_a_raised_legendary()
    {
        var solar = Place<SolarShrineObject>(ShrineKind.Solar);
        WaitForDefend();
        Steps.Step("a defend does not wake it", () => Assert.Equal(State.Wait, solar.m_State));
        // The eight amounts add up to 164, so 163 leaves the level one point short of lv 8. The 1
        // below then reaches 8 and the 48 reaches 9; lv counts from 0, so that is run level 10.
        Level.level.AddXP(4 + 8 + 12 + 16 + 22 + 28 + 34 + 40 - 1, false);
        Assert.Equal(7, Level.level.lv);
        Assert.Equal(State.Wait, solar.m_State);
        Level.level.AddXP(1 + 48, false);
        Assert.Equal(9, Level.level.lv);
        Assert.Equal(State.Activate, solar.m_State);

        // A Solar tower is not itself counted as Legendary, so 0 after the click means that
        // nothing was given. The refusal does not spend the shrine, and the second click works
        // once the tower is sold.
        var solarTower = Grant(MakeSolar(Common(0)), 4, 2);
        Click(solar);
        Assert.Equal(State.Activate, solar.m_State);
        Assert.Equal(0, TowerCount(Tier.Legendary));
        solarTower.Sell();
        Host.Step(2);

        Click(solar);
        Assert.Equal(State.Disable, solar.m_State);
        Assert.Equal(1, TowerCount(Tier.Legendary));
    }

    [Fact]
    public void Solar_refuses_on_a_full_grid_and_stays_active()
    {
        var solar = Place<SolarShrineObject>(ShrineKind.Solar);
        WaitForDefend();
        // 1000 is far above the 212 needed for lv 9, so the shrine is awake and what holds it back
        // is the lack of a free cell.
        Level.level.AddXP(1000, false);
        for (int x = 0; x < Grid.dimensions.x; x++)
        {
            for (int y = 0; y < Grid.dimensions.y; y++)
                Grant(Common(0), x, y);
        }

        Click(solar);
        Assert.Equal(State.Activate, solar.m_State);
    }

    [Fact]
    public void Vampiric_heals_on_about_2_in_100_kills_never_for_a_boss_and_never_takes_a_tap()
    {
        var vampiric = Place<VampiricShrine>(ShrineKind.Vampiric);
        Assert.False(vampiric.IsValid());
        WaitForDefend();
        Steps.Step("cursed look at the first defend", () =>
        {
            // The state reads Disable from the first defend on, yet the shrine keeps working: the
            // kills reported below still send health packs.
            Assert.Equal(State.Disable, vampiric.m_State);
            Assert.True(Shown(vampiric.curseFX));
            Assert.True(Shown(vampiric.topSprite));
        });
        var packs = new List<Vantorra.Game.Projectiles.HealthPackProjectile>();
        // No step runs in the loop, so no pack can land and m_Fired counts the ones sent. At 2 in
        // 100 about 20 are due; 5 to 40 leaves room for chance.
        for (int i = 0; i < 1000; i++)
            vampiric.EnemyDied(i % 2 == 0 ? EnemyData.EnemyTier.Base : EnemyData.EnemyTier.Elite);
        Runtime.Scenes.FindObjectsOfType(packs);
        int sent = packs.Count(p => p.m_Fired);

        Assert.True(sent is >= 5 and <= 40, $"{sent} health packs for 1000 kills");
        // At the normal rate 300 kills would send about 6 packs, so an unchanged count shows that
        // bosses are left out.
        for (int i = 0; i < 300; i++)
            vampiric.EnemyDied(EnemyData.EnemyTier.Boss);
        packs.Clear();
        Runtime.Scenes.FindObjectsOfType(packs);
        Assert.Equal(sent, packs.Count(p => p.m_Fired));
        vampiric.OnTouch();
        Assert.Equal(sent, packs.Count(p => p.m_Fired));
        Steps.Until("the packs reached the life display", () => packs.All(p => !p.m_Fired), 900);
    }
}
