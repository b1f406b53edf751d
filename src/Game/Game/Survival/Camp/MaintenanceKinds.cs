/*
 * Supplies the camp's kinds of row as pairs: an info that holds the numbers, checks them and words
 * the description, and a handler that carries out the effect. The row's MaintenanceItemList calls
 * GetHandler, sets the level, then calls OnEffect when an action completes or a level is restored.
 * Level handlers either subscribe once and read currentLv at each event, or write shared research
 * state so that a repeated call adds nothing; craft and rest handlers act anew on each call.
 * Results reach the rest of the game through the static values of SM_ResearchManagement,
 * GameMaster, Frenzy and Hunger. The level manager, and for some kinds the gauges, drop manager or
 * game UI, must therefore exist before these rows work.
 */
using System.Globalization;
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Enemies;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.UI;

namespace Vantorra.Game.Survival.Camp;

// The camp's row kinds: each info holds a row's numbers and makes its handler, which applies the effect when the
// row's action completes. A handler's effect stands where its level puts it: given level n (by n completions, a
// restore or the meta save's special research level) it gives what n completions give, never n times that again.

internal static class CampServices
{
    /// <summary>
    /// Fails with an exception when the current level manager is not the survival one, so callers
    /// can use the result without a null check.
    /// </summary>
    public static SM_LevelManager level
        => LevelManager.instance as SM_LevelManager ?? throw new InvalidOperationException("A camp row needs the survival scene's level manager.");

    /// <summary>Every tower on the main grid, x outer, y inner.</summary>
    public static void SweepField(Action<Tower> step)
    {
        // Without a grid there are no towers to visit, and the step is not called.
        if (TowerManagement.GetGrid() is not { } grid)
            return;
        foreach (var tower in grid.Towers())
            step(tower);
    }

    /// <summary>A fresh instance of the buff on the holder, raised by the extra stacks.</summary>
    public static void Give(BuffableEntity holder, Engine.Scenes.GameObject target, ScriptableBuff buff, int extraStacks)
    {
        // The buff must be on the holder before the raise, which finds it again by its id. At
        // level 1 the callers pass 0 extra stacks and the raise is skipped; at level 3 they pass
        // 2.
        holder.AddBuff(buff.InitializeBuff(target, null));
        if (extraStacks > 0 && holder.GetTimedBuff(buff.buffID) is { } held)
            held.IncreaseStack(extraStacks);
    }

    /// <summary>
    /// The buff rows cast their buff to B_ModifyActorStat and read modifyAbility[0] for their text,
    /// so content that fails here would throw in GetLocalizeDescription. The null test comes first
    /// because the later ones read the buff.
    /// </summary>
    public static void CheckStatBuff(DataAsset owner, ContentValidation validation, ScriptableBuff? buff)
    {
        if (buff == null)
            validation.Error(owner, "the row needs the buff it gives", "$.buff");
        else if (buff is not B_ModifyActorStat stat || stat.modifyAbility.Length == 0)
            validation.Error(owner, $"the row describes its buff by its first stat change; {buff} changes no stat", "$.buff");
        else if (!buff.IsEffectStacekd)
            validation.Error(owner, "the row raises its buff by a stack per level; the buff must stack (IsEffectStacekd)", "$.buff");
    }
}

/// <summary>Every enemy spawned from now on gets the buff, one stack more per level above the first.</summary>
public sealed class MII_BuffEnemy : MaintenanceItemInfo
{
    public ScriptableBuff buff { get; init; } = null!;

    public override MaintenanceItemHandler GetHandler() => new MH_BuffEnemy(this);

    /// <summary>
    /// Shows the total after the next completion, hence lv + 1: a first change of -5 reads 5 at
    /// level 0 and 15 at level 2. At the maximum level DisplayItem passes one level less, so the
    /// text stays on the last total. The sign is dropped, so the localized text has to say which
    /// way the stat moves.
    /// </summary>
    public override string GetLocalizeDescription(int lv)
        => format(game(itemDescription), Math.Abs(((B_ModifyActorStat)buff).modifyAbility[0].value * (lv + 1)).ToString(CultureInfo.InvariantCulture));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        RequireStackable(validation);
        CampServices.CheckStatBuff(this, validation, buff);
    }
}

/// <summary>
/// Works through the wave manager's spawn event instead of a sweep, so enemies already on the field
/// when a level completes keep what they spawned with.
/// </summary>
public sealed class MH_BuffEnemy : MaintenanceItemHandler
{
    public MH_BuffEnemy(MII_BuffEnemy info)
        : base(info)
    {
        buffEnemyInfo = info;
    }

    public MII_BuffEnemy buffEnemyInfo { get; }
    public bool subscribed { get; private set; }

    private Defense.WaveManager? waves;
    private Action<EnemyController>? spawned;

    public override void OnEffect()
    {
        // One subscription serves all levels, because EnemySpawn reads currentLv at each spawn. A
        // second one would buff each enemy twice.
        if (subscribed)
            return;
        subscribed = true;
        waves = CampServices.level.m_WaveManager;
        spawned ??= EnemySpawn;
        waves.onSpawn += spawned;
    }

    public void EnemySpawn(EnemyController enemy)
    {
        // Covers a handler that is detached or still at level 0, and an enemy that is gone or dead
        // by the time the event arrives.
        if (waves == null || enemy == null || enemy.isDead || currentLv <= 0)
            return;
        // The fresh buff counts as the first stack, so level 3 passes 2 extra.
        CampServices.Give(enemy.buffableEntity, enemy.GameObject, buffEnemyInfo.buff, currentLv - 1);
    }

    /// <summary>Stops buffing the enemies spawned later (the camp ends with its scene).</summary>
    public void Detach()
    {
        // Both are null until OnEffect has run, so detaching a row that was never bought does
        // nothing. The flag subscribed stays true, so OnEffect does not subscribe this handler
        // again afterwards.
        if (waves != null && spawned != null)
            waves.onSpawn -= spawned;
        waves = null;
    }
}

/// <summary>Every tower on the field, and every tower built later, carries the buff at one stack per level.</summary>
public sealed class MII_BuffTower : MaintenanceItemInfo
{
    public ScriptableBuff buff { get; init; } = null!;

    public override MaintenanceItemHandler GetHandler() => new MH_BuffTower(this);

    /// <summary>
    /// The value is for the level after lv, as in the enemy row, but EWData turns it into text
    /// according to the stat's type.
    /// </summary>
    public override string GetLocalizeDescription(int lv)
    {
        var first = ((B_ModifyActorStat)buff).modifyAbility[0];
        return format(game(itemDescription), EWData.GetFlatAbilityStringValue(first.type, first.value * (lv + 1), false));
    }

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        RequireStackable(validation);
        CampServices.CheckStatBuff(this, validation, buff);
        // CheckStatBuff only reports its errors and returns, so the pattern tests the buff and its
        // change list again before reading the first entry.
        if (buff is B_ModifyActorStat { modifyAbility.Length: > 0 } stat && EWData.GetFlatAbilityStringValue(stat.modifyAbility[0].type, stat.modifyAbility[0].value, false).Length == 0)
            validation.Error(this, $"the row's description cannot show a {stat.modifyAbility[0].type} change; give the buff a first change the description can show", "$.buff.modifyAbility[0].type");
    }
}

/// <summary>
/// Reaches towers in two ways: OnEffect sweeps those already on the grid, and the buildTower event
/// brings in the later ones.
/// </summary>
public sealed class MH_BuffTower : MaintenanceItemHandler
{
    private readonly Action<Tower> built;
    private GameUI? ui;

    public MH_BuffTower(MII_BuffTower info)
        : base(info)
    {
        buffTowerInfo = info;
        built = BuildTower;
        // The subscription is made at construction, before any level is bought, so the game UI
        // must exist when the camp makes its rows. Without it, towers built later are not followed
        // and only the sweeps in OnEffect apply.
        if (GameUI.instanceExists)
        {
            ui = GameUI.instance;
            ui!.buildTower += built;
        }
    }

    public MII_BuffTower buffTowerInfo { get; }

    public override void OnEffect()
    {
        if (currentLv <= 0)
            return;
        // The old buff comes off first so that give starts from none and ends at the present
        // level. CompleteResearch has already removed it by then, but a restore calls OnEffect
        // directly.
        RemoveEffect();
        CampServices.SweepField(give);
    }

    public override void RemoveEffect() => CampServices.SweepField(take);

    public void BuildTower(Tower tower)
    {
        // The handler listens from its construction, so builds made before the first completion
        // arrive here at level 0 and must get nothing.
        if (currentLv != 0)
            give(tower);
    }

    /// <summary>Stops following the towers built later (the scene ends).</summary>
    public void Detach()
    {
        if (ui != null)
            ui.buildTower -= built;
        ui = null;
    }

    private void give(Tower tower)
    {
        // A tower without a towerLevel has no body to hold a buff and is passed over, here and in
        // take.
        if (tower.towerLevel is { } body)
            CampServices.Give(body.affector.buffableEntity, tower.GameObject, buffTowerInfo.buff, currentLv - 1);
    }

    private void take(Tower tower) => tower.towerLevel?.affector.buffableEntity.RemoveBuff(buffTowerInfo.buff.buffID);
}

/// <summary>Changes the health of every enemy by a share per level.</summary>
public sealed class MII_ChangeHealth : MaintenanceItemInfo
{
    /// <summary>
    /// A share, not a whole percentage: -0.1 takes 10% off per level.
    /// </summary>
    public float percent { get; init; } = -0.1f;

    public override MaintenanceItemHandler GetHandler() => new MH_ChangeHealth(this);

    /// <summary>
    /// With percent at -0.1 and lv at 2, this shows 30, the total share once the next level
    /// completes.
    /// </summary>
    public override string GetLocalizeDescription(int lv)
        => format(game(itemDescription), Math.Abs(percent * 100f * (lv + 1)).ToString(CultureInfo.InvariantCulture));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        RequireStackable(validation);
    }
}


/// <summary>
/// Shares one static sum with the other rows of this kind, so it remembers its own part and adds
/// only what is missing.
/// </summary>
public sealed class MH_ChangeHealth : MaintenanceItemHandler
{
    public MH_ChangeHealth(MII_ChangeHealth info)
        : base(info)
    {
        value = info.percent;
    }

    public float value { get; }

    /// <summary>The share this row has added to the enemies' health so far.</summary>
    public float applied { get; private set; }

    public override void OnEffect()
    {
        float target = value * currentLv;
        // Adds the difference between the wanted and the applied share. With -0.1 per level, going
        // from level 1 to 2 adds -0.1, while a restore straight to level 3 adds -0.3 at once;
        // calling again at the same level adds 0.
        SM_ResearchManagement.enemyHealthShare += target - applied;
        applied = target;
        // The floor is laid on the result only: the rows' shares keep adding up beneath it.
        float multiplier = 1f + SM_ResearchManagement.enemyHealthShare;
        // A sum of -1.2 would give a multiplier of -0.2, which would leave enemies with negative
        // health, so a result of 0 or less becomes 0.1.
        GameMaster.otherHealthMultiplier = multiplier <= 0f ? 0.1f : multiplier;
    }
}

/// <summary>Changes how many kills make a frenzy point (type 0) or how many casts take a hunger point (type 1).</summary>
public sealed class MII_ChangeStack : MaintenanceItemInfo
{
    public int type { get; init; }
    public int increment { get; init; }

    public override MaintenanceItemHandler GetHandler() => new MH_ChangeStack(this);

    public override string GetLocalizeDescription(int lv) => format(game(itemDescription), increment * (lv + 1));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        RequireStackable(validation);
        if (type is not (0 or 1))
            validation.Error(this, $"type is {type}; 0 changes the frenzy gauge, 1 the hunger gauge", "$.type");
    }
}

/// <summary>
/// Moves a shared gauge count by differences, so it holds the amount it has already put in.
/// </summary>
public sealed class MH_ChangeStack : MaintenanceItemHandler
{
    public MH_ChangeStack(MII_ChangeStack info)
        : base(info)
    {
        changeStackInfo = info;
    }

    public MII_ChangeStack changeStackInfo { get; }
    public int applied { get; private set; }

    public override void OnEffect()
    {
        int target = changeStackInfo.increment * currentLv;
        // Throws when no gauges are bound, before applied changes, so a failed call is not
        // recorded as done.
        var gauges = CampGauges.Require(itemInfo);
        // With an increment of 5, level 1 adds 5 and level 2 has a target of 10, so it adds 5
        // more. Type 1 takes the else branch, as Validate accepts only 0 and 1.
        if (changeStackInfo.type == 0)
            gauges.AddFrenzyStackCount(target - applied);
        else
            gauges.AddHungerSkillCount(target - applied);
        applied = target;
    }
}

/// <summary>Makes items: equipment by the drop table's tier weights, a consumable or etc item, or a boss-rush treasure.</summary>
public sealed class MII_Craft : MaintenanceItemInfo
{
    public ItemType type { get; init; }
    /// <summary>
    /// Read only when type is Consumable, where it picks the library's etc items over its
    /// consumables.
    /// </summary>
    public bool isEtcItem { get; init; }
    public DropTable dropTable { get; init; } = null!;

    public override MaintenanceItemHandler GetHandler() => new MH_Craft(this);

    public override bool IsAfford()
    {
        if (type != ItemType.Tressure)
            return true;
        // A treasure can be bought only while the player holds fewer than the library offers,
        // since the craft leaves out those already held. With no inventory to count, the row
        // cannot be bought.
        var held = InventoryManger.instance?.tressureInventory;
        return held != null && held.Items.Count < dropTable.library!.bossRushTreasureItems.Length;
    }

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (type is not (ItemType.Equipment or ItemType.Consumable or ItemType.Tressure))
            validation.Error(this, $"type {type} is not made in the camp (Equipment, Consumable or Tressure)", "$.type");
        // The checks below read the table, so a missing one ends the validation here. A missing
        // library does not, because the tier weights can still be checked without it.
        if (dropTable == null)
        {
            validation.Error(this, "a craft row needs the drop table it draws from", "$.dropTable");
            return;
        }

        if (dropTable.library == null)
            validation.Error(this, "the craft's drop table names no item library", "$.dropTable.library");
        if (type == ItemType.Equipment)
        {
            if (dropTable.CalculateWeightSum() <= 0)
                validation.Error(this, "an equipment craft needs tier weights above 0", "$.dropTable.weightTier");
            // The research adds its weights tier by tier, by position: the table lists the tiers in order.
            for (int i = 0; i < dropTable.weightTier.Length; i++)
            {
                if ((int)dropTable.weightTier[i].tier != i)
                    validation.Error(this, $"entry {i} is {dropTable.weightTier[i].tier}; the craft's tiers are listed Common to Legendary in order", $"$.dropTable.weightTier[{i}].tier");
            }
        }
        if (dropTable.library is { } lib)
        {
            if (type == ItemType.Consumable && (isEtcItem ? lib.etcItems.Length : lib.consumableItems.Length) == 0)
                validation.Error(this, "the library has no item of the kind this row crafts", "$.dropTable.library");
            if (type == ItemType.Tressure && lib.bossRushTreasureItems.Length == 0)
                validation.Error(this, "the library has no boss-rush treasure to craft", "$.dropTable.library");
        }
    }
}

/// <summary>
/// Makes its items on each OnEffect call, whatever the level. A row that is not stackable stays at
/// level 0, so a restore does not call OnEffect and the craft is not repeated.
/// </summary>
public sealed class MH_Craft : MaintenanceItemHandler
{
    public MH_Craft(MII_Craft info)
        : base(info)
    {
        craftInfo = info;
        // Entry i stands for the tier whose enum value is i. CalculateWeightedTier changes only
        // the weights and relies on this order.
        for (int i = 0; i < finalWeightedTier.Length; i++)
            finalWeightedTier[i] = new WeightedTier { tier = (Tier)i, weight = 0 };
    }

    public MII_Craft craftInfo { get; }
    public readonly WeightedTier[] finalWeightedTier = new WeightedTier[SM_ResearchManagement.tiers];
    public int weightSum { get; private set; }

    /// <summary>Raised with every item made (the tests and the log follow crafts through it).</summary>
    public static event Action<ScriptableItem>? crafted;

    /// <summary>
    /// The event is static and outlives any handler, so its subscribers carry over until they are
    /// cleared or removed.
    /// </summary>
    public static void ResetForTests() => crafted = null;

    public override void OnEffect()
    {
        ItemLibrary library = craftInfo.dropTable.library!;
        switch (craftInfo.type)
        {
            case ItemType.Equipment:
                int r = GameRandom.Shared.Range(0, 100);
                // Must run before the picks below, which read finalWeightedTier and weightSum.
                // Doing it at each craft takes in research completed since the last one.
                CalculateWeightedTier();
                // The bonus decides between one item and two, and each item then draws its own
                // tier.
                int count = SM_ResearchManagement.bonusEquipmentCraftChance >= r ? 2 : 1;
                for (int i = 0; i < count; i++)
                {
                    Tier tier = finalWeightedTier.WeightedSelection(weightSum, static w => w.weight).tier;
                    drop(library.GetRandomEquipmentItem(tier));
                }

                break;
            case ItemType.Consumable:
                drop(craftInfo.isEtcItem ? library.GetRandomEtcItem() : library.GetRandomConsumableItem());
                break;
            case ItemType.Tressure:
                // The ids already held are passed so the library can leave them out. When it
                // returns null, nothing is dropped.
                var held = InventoryManger.instance?.tressureInventory?.ItemIds() ?? new List<int>();
                if (library.GetRandomBossRushTreasureItem(held) is { } treasure)
                    drop(treasure);
                break;
        }
    }

    public void CalculateWeightedTier()
    {
        var table = craftInfo.dropTable.weightTier;
        var extra = SM_ResearchManagement.addEquipmentCraftChance;
        weightSum = 0;
        for (int i = 0; i < finalWeightedTier.Length; i++)
        {
            // A tier beyond the end of the table keeps weight 0, even when research has added to
            // it.
            int w = 0;
            if (i < table.Length)
                w = table[i].weight + (i < extra.Length ? extra[i] : 0);
            // Research may lower a weight, but a negative one would spoil the weighted pick: 50
            // with -60 added counts as 0. The sum is built from these limited weights so that it
            // matches the entries.
            finalWeightedTier[i].weight = Math.Max(0, w);
            weightSum += finalWeightedTier[i].weight;
        }
    }

    private void drop(ScriptableItem item)
    {
        // Initialize gives the handler its itemList, whose actionPosition is the button's place in
        // the world. A handler used without a row drops at the origin.
        Vector2 at = itemList?.actionPosition ?? Vector2.Zero;
        var drops = DropManager.instance ?? throw new InvalidOperationException("A craft needs the battle scene's drop manager.");
        drops.DropEffectItem(item, at, true, true);
        crafted?.Invoke(item);
    }
}

/// <summary>Adds to the weight of each equipment tier in the craft, per level.</summary>
public sealed class MII_IncreaseEChance : MaintenanceItemInfo
{
    /// <summary>
    /// Position i adds to tier i; a list shorter than the number of tiers leaves the remaining
    /// tiers unchanged.
    /// </summary>
    public int[] increment { get; init; } = Array.Empty<int>();

    public override MaintenanceItemHandler GetHandler() => new MH_IncreaseEChance(this);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        RequireStackable(validation);
        if (increment.Length == 0 || increment.Length > SM_ResearchManagement.tiers)
            validation.Error(this, $"increment holds {increment.Length} tiers; it needs 1 to {SM_ResearchManagement.tiers}", "$.increment");
    }
}

/// <summary>
/// Adds into an array shared by the rows of this kind, and remembers the level it last applied so
/// that only new levels count.
/// </summary>
public sealed class MH_IncreaseEChance : MaintenanceItemHandler
{
    public MH_IncreaseEChance(MII_IncreaseEChance info)
        : base(info)
    {
        chanceInfo = info;
    }

    public MII_IncreaseEChance chanceInfo { get; }
    private int appliedLv;

    public override void OnEffect()
    {
        var add = SM_ResearchManagement.addEquipmentCraftChance;
        var inc = chanceInfo.increment;
        for (int i = 0; i < add.Length && i < inc.Length; i++)
            add[i] += inc[i] * (currentLv - appliedLv);
        appliedLv = currentLv;
    }
}

/// <summary>Sets one of the research values to the increment times the level.</summary>
public sealed class MII_IncreaseStaticInt : MaintenanceItemInfo
{
    public enum StaticIntType
    {
        IncrementActionPoint = 0,
        IncrementBonusECraft = 1,
        ReduceResearchDate = 2,
        IncrementLastDate = 3,
    }

    public StaticIntType type { get; init; }
    public int increment { get; init; }

    public override MaintenanceItemHandler GetHandler() => new MH_IncreaseStaticInt(this);

    public override string GetLocalizeDescription(int lv) => format(game(itemDescription), Math.Abs(increment * (lv + 1)));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        RequireStackable(validation);
        if (!Enum.IsDefined(type))
            validation.Error(this, $"type {(int)type} is not a research value", "$.type");
    }
}

/// <summary>
/// Assigns its research value outright, so repeating a level changes nothing. Two rows of the same
/// type would overwrite each other instead of adding up.
/// </summary>
public sealed class MH_IncreaseStaticInt : MaintenanceItemHandler
{
    public MH_IncreaseStaticInt(MII_IncreaseStaticInt info)
        : base(info)
    {
        value = info.increment;
        type = info.type;
        // Taken once, before this row changes the value, as the base for each later level.
        date = SM_ResearchManagement.lastDate;
    }

    public int value { get; }
    public MII_IncreaseStaticInt.StaticIntType type { get; }

    /// <summary>The last soul day when the row was made (the camp makes its rows right after resetting it).</summary>
    public int date { get; }

    public override void OnEffect()
    {
        int v = value * currentLv;
        switch (type)
        {
            case MII_IncreaseStaticInt.StaticIntType.IncrementActionPoint:
                // none
                SM_ResearchManagement.incrementBonusActionPoint = v;
                break;
            case MII_IncreaseStaticInt.StaticIntType.IncrementBonusECraft:
                SM_ResearchManagement.bonusEquipmentCraftChance = v;
                break;
            case MII_IncreaseStaticInt.StaticIntType.ReduceResearchDate:
                // MaintenanceItemList adds this to each row's duration, so a negative increment
                // shortens actions. One that comes to 0 days or less completes at purchase.
                SM_ResearchManagement.incrementResearchDate = v;
                break;
            case MII_IncreaseStaticInt.StaticIntType.IncrementLastDate:
                // Counts from the stored base, not from the present value: base 10 with an
                // increment of 2 gives 12 at level 1 and 16 at level 3.
                SM_ResearchManagement.lastDate = date + v;
                break;
        }
    }
}

/// <summary>Rests the field: calms the frenzy, feeds the hunger, or gives experience.</summary>
public sealed class MII_Rest : MaintenanceItemInfo
{
    public enum MII_RestType
    {
        Frenzy = 0,
        Hunger = 1,
        XP = 2,
    }

    public MII_RestType type { get; init; }
    public int increment { get; init; }

    public override MaintenanceItemHandler GetHandler() => new MH_Rest(this);

    /// <summary>
    /// A row that does not level up stays at level 0, so this shows the plain increment, the same
    /// amount OnEffect gives.
    /// </summary>
    public override string GetLocalizeDescription(int lv) => format(game(itemDescription), Math.Abs(increment * (lv + 1)));

    /// <summary>
    /// Refuses a rest that would have no use: no frenzy to calm, hunger already at 100, or the
    /// player at the maximum level. The two gauge cases throw when no gauges are bound, so even the
    /// affordability check needs them.
    /// </summary>
    public override bool IsAfford() => type switch
    {
        MII_RestType.Frenzy => CampGauges.Require(this).frenzy > 0,
        MII_RestType.Hunger => CampGauges.Require(this).hunger < 100,
        _ => !CampServices.level.level.isMaxLv,
    };

    /// <summary>
    /// RequireStackable is left out on purpose, because a rest gives its increment at any level,
    /// including 0.
    /// </summary>
    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (!Enum.IsDefined(type))
            validation.Error(this, $"type {(int)type} is not a rest", "$.type");
    }
}

/// <summary>
/// Gives the full increment on each call and keeps no record of it, unlike the handlers that follow
/// a level.
/// </summary>
public sealed class MH_Rest : MaintenanceItemHandler
{
    public MH_Rest(MII_Rest info)
        : base(info)
    {
        restInfo = info;
    }

    public MII_Rest restInfo { get; }

    public override void OnEffect()
    {
        switch (restInfo.type)
        {
            case MII_Rest.MII_RestType.Frenzy:
                CampGauges.Require(itemInfo).IncreaseFrenzy(restInfo.increment);
                break;
            case MII_Rest.MII_RestType.Hunger:
                CampGauges.Require(itemInfo).IncreaseHunger(restInfo.increment);
                break;
            default:
                CampServices.level.level.AddXP(restInfo.increment, false);
                break;
        }
    }
}

/// <summary>Every finished day pays gold, the reward times the level.</summary>
public sealed class MII_WaveClearGold : MaintenanceItemInfo
{
    public int reward { get; init; }

    public override MaintenanceItemHandler GetHandler() => new MH_WaveClearGold(this);

    public override string GetLocalizeDescription(int lv) => format(game(itemDescription), reward * (lv + 1));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        RequireStackable(validation);
    }
}


/// <summary>
/// Listens to the finished days of one level manager, and keeps that manager so that payment and
/// detaching both go to it.
/// </summary>
public sealed class MH_WaveClearGold : MaintenanceItemHandler
{
    public MH_WaveClearGold(MII_WaveClearGold info)
        : base(info)
    {
        value = info.reward;
    }

    public int value { get; }
    public bool subscribed { get; private set; }

    private SM_LevelManager? level;
    private Action? completed;

    public override void OnEffect()
    {
        // A second subscription would pay each day twice. Later levels need no new one, since
        // WaveCompleted reads currentLv when the day ends: a reward of 50 pays 150 at level 3.
        if (subscribed)
            return;
        subscribed = true;
        level = CampServices.level;
        completed ??= WaveCompleted;
        level.waveCompleted += completed;
    }

    /// <summary>A finished day pays the level it subscribed to.</summary>
    public void WaveCompleted() => level?.gold.AddValue(currentLv * value);

    /// <summary>Stops paying for the days finished later (the camp ends with its scene).</summary>
    public void Detach()
    {
        // Clearing the level afterwards also makes a direct call to WaveCompleted pay nothing.
        if (level != null && completed != null)
            level.waveCompleted -= completed;
        level = null;
    }
}

/// <summary>The survival gauges as the camp's rest and stack rows reach them.</summary>
public interface ISurvivalGauges
{
    int frenzy { get; }
    int hunger { get; }
    void IncreaseFrenzy(int increment);
    void IncreaseHunger(int increment);
    void AddFrenzyStackCount(int increment);
    void AddHungerSkillCount(int increment);
}

/// <summary>The frenzy and hunger gauges of the survival scene, through their static values and events.</summary>
public sealed class FieldGauges : ISurvivalGauges
{
    public int frenzy => Frenzy.frenzyStack;
    public int hunger => Hunger.hungerStack;

    public void IncreaseFrenzy(int increment) => Frenzy.RaiseIncrease(increment);

    public void IncreaseHunger(int increment) => Hunger.RaiseIncrease(increment);

    /// <summary>
    /// Adds to a static count that does not know which row changed it, so MH_ChangeStack passes
    /// differences, not totals.
    /// </summary>
    public void AddFrenzyStackCount(int increment) => Frenzy.stackCount += increment;

    public void AddHungerSkillCount(int increment) => Hunger.skillCount += increment;
}

/// <summary>Where the camp finds the scene's gauges.</summary>
public static class CampGauges
{
    /// <summary>
    /// Must be set before a rest row is checked or a gauge row is restored, since both go through
    /// Require.
    /// </summary>
    public static ISurvivalGauges? bound;

    public static void ResetForTests() => bound = null;

    /// <summary>
    /// Throws with the row's name in the message instead of returning null, so a gauge effect
    /// cannot be lost silently.
    /// </summary>
    public static ISurvivalGauges Require(MaintenanceItemInfo row)
        => bound ?? throw new InvalidOperationException($"{row} acts on the survival gauges, but the scene has none.");
}
