using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Enemies;
using Vantorra.Game.Items;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Treasures;

/// <summary>Checks shared by the options that name buffs.</summary>
internal static class BuffFields
{
    public static void Require(DataAsset asset, ContentValidation validation, ScriptableBuff? buff, string field)
    {
        if (buff == null)
            validation.Error(asset, $"the treasure needs its buff asset in {field}", "$." + field);
    }
}

/// <summary>An option whose treasure keeps one buff, named by the kind's own field, on the towers it reaches.</summary>
public abstract class FieldBuffOption : TreasureSpecialOption
{
    /// <summary>The buff kept on towers.</summary>
    public abstract ScriptableBuff? fieldBuff { get; }

    /// <summary>The content field that names <see cref="fieldBuff"/>, for the load check.</summary>
    protected abstract string fieldName { get; }

    protected override void Validate(ContentValidation validation) => BuffFields.Require(this, validation, fieldBuff, fieldName);
}

/// <summary>
/// The held treasure that keeps one buff on every tower it reaches: the towers on the field when it is made, every
/// tower built later; losing it takes the buff back from the towers on the field. Kinds narrow the reach (a tier, two
/// columns) and add their own hooks; the per-tower give and take-back steps are these two.
/// </summary>
public abstract class FieldBuffAffector : TreasureAffector
{
    private readonly Action<Tower> affect, deaffect;
    private readonly GameUIHook hook;

    protected FieldBuffAffector(int id, FieldBuffOption option, bool sweepNow = true)
        : base(id, option)
    {
        affect = TryAffect;
        deaffect = TryDeaffect;
        hook = new GameUIHook(OnBuildTower);
        if (sweepNow)
            AffectFieldTower();
    }

    /// <summary>The buff kept on towers.</summary>
    protected virtual ScriptableBuff? buff => ((FieldBuffOption)ability).fieldBuff;

    /// <summary>The buff goes on the tower's body object rather than the tower's own.</summary>
    protected virtual bool targetsBody => false;

    /// <summary>Whether the tower is one this treasure reaches.</summary>
    protected virtual bool Reaches(Tower tower) => true;

    public virtual void AffectFieldTower() => SweepField(affect);

    public virtual void DeaffectFieldTower() => SweepField(deaffect);

    public virtual void OnBuildTower(Tower tower) => TryAffect(tower);

    public void TryAffect(Tower tower)
    {
        if (Reaches(tower))
            GiveBuff(tower, buff, targetsBody);
    }

    public void TryDeaffect(Tower tower)
    {
        if (Reaches(tower))
            TakeBuff(tower, buff);
    }

    public override void Removed()
    {
        hook.Dispose();
        DeaffectFieldTower();
    }
}

/// <summary>Reaches only the towers of one tier; a tower keeps its grade when it levels up or merges.</summary>
public abstract class TierBuffAffector(int id, FieldBuffOption option, Tier tier) : FieldBuffAffector(id, option)
{
    public Tier tier { get; } = tier;

    protected override bool Reaches(Tower tower) => tower.towerGrade == tier;
}

/// <summary>
/// Reaches the towers of two columns of the main grid, chosen from the grid's size when the treasure is made. Its
/// sweeps visit only those columns, the first then the second (a grid one column wide is visited twice).
/// </summary>
public abstract class TwoColumnBuffAffector : FieldBuffAffector
{
    private readonly Action<Tower> affect, deaffect;

    protected TwoColumnBuffAffector(int id, FieldBuffOption option)
        : base(id, option, sweepNow: false)
    {
        dimensions = TowerManagement.GetGrid()?.GetDimensions() ?? new IntVector2(0, 0);
        (firstColumn, secondColumn) = Columns(dimensions);
        affect = TryAffect;
        deaffect = DeaffectBuff;
        AffectFieldTower();
    }

    /// <summary>The main grid's width and height when the treasure was made.</summary>
    public IntVector2 dimensions { get; }

    public int firstColumn { get; }

    public int secondColumn { get; }

    /// <summary>The two columns of a grid of this size (only the size is known when this runs).</summary>
    protected abstract (int first, int second) Columns(IntVector2 gridSize);

    /// <summary>Whether a cell lies in one of the two columns.</summary>
    public bool IsValidPosition(IntVector2 cell) => cell.x == firstColumn || cell.x == secondColumn;

    protected override bool Reaches(Tower tower) => IsValidPosition(tower.gridPosition);

    public override void AffectFieldTower()
    {
        SweepColumn(firstColumn, affect);
        SweepColumn(secondColumn, affect);
    }

    public override void DeaffectFieldTower()
    {
        SweepColumn(firstColumn, deaffect);
        SweepColumn(secondColumn, deaffect);
    }

    public void DeaffectBuff(Tower tower) => TakeBuff(tower, buff);
}

/// <summary>Keeps a debuff on every tower and gives every spawning enemy another one.</summary>
public abstract class TowerAndEnemyDebuffOption : FieldBuffOption
{
    public ScriptableBuff? towerDebuff { get; init; }

    public ScriptableBuff? enemyDebuff { get; init; }

    public override ScriptableBuff? fieldBuff => towerDebuff;

    protected override string fieldName => nameof(towerDebuff);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        BuffFields.Require(this, validation, enemyDebuff, nameof(enemyDebuff));
    }
}

/// <summary>The towers' debuff while held; each enemy that spawns alive gets the enemy debuff, which it keeps after the loss.</summary>
public abstract class TowerAndEnemyDebuffAffector : FieldBuffAffector
{
    private readonly Action<EnemyController> spawned;

    protected TowerAndEnemyDebuffAffector(int id, TowerAndEnemyDebuffOption option)
        : base(id, option)
    {
        spawned = OnSpawn;
        waveManager.onSpawn += spawned;
    }

    private TowerAndEnemyDebuffOption m_Option => (TowerAndEnemyDebuffOption)ability;

    public void OnSpawn(EnemyController enemy)
    {
        if (enemy == null || enemy.IsDestroyed || enemy.isDead || m_Option.enemyDebuff == null)
            return;
        enemy.buffableEntity.AddBuff(m_Option.enemyDebuff.InitializeBuff(enemy.GameObject, null));
    }

    public void AffectDebuffTower(Tower tower) => TryAffect(tower);

    public void DeaffectDebuffTower(Tower tower) => TryDeaffect(tower);

    public override void Removed()
    {
        waveManager.onSpawn -= spawned;
        base.Removed();
    }
}

public sealed class DragonStatueOption : FieldBuffOption
{
    public ScriptableBuff? dragonBuff { get; init; }

    public override ScriptableBuff? fieldBuff => dragonBuff;

    protected override string fieldName => nameof(dragonBuff);

    public override TreasureAffector Initalize(int id) => new DragonStatueAffector(id, this);
}

public sealed class DragonStatueAffector(int id, DragonStatueOption option) : FieldBuffAffector(id, option);

public sealed class GreenAppleOption : FieldBuffOption
{
    public ScriptableBuff? appleBuff { get; init; }

    public override ScriptableBuff? fieldBuff => appleBuff;

    protected override string fieldName => nameof(appleBuff);

    public override TreasureAffector Initalize(int id) => new GreenAppleAffector(id, this);
}

public sealed class GreenAppleAffector(int id, GreenAppleOption option) : FieldBuffAffector(id, option);

public sealed class IronBraceletOption : FieldBuffOption
{
    public ScriptableBuff? ironBuff { get; init; }

    public override ScriptableBuff? fieldBuff => ironBuff;

    protected override string fieldName => nameof(ironBuff);

    public override TreasureAffector Initalize(int id) => new IronBraceletAffector(id, this);
}

public sealed class IronBraceletAffector(int id, IronBraceletOption option) : FieldBuffAffector(id, option)
{
    protected override bool targetsBody => true;
}

public sealed class MagicPowderOption : FieldBuffOption
{
    public ScriptableBuff? magicPowderBuff { get; init; }

    public override ScriptableBuff? fieldBuff => magicPowderBuff;

    protected override string fieldName => nameof(magicPowderBuff);

    public override TreasureAffector Initalize(int id) => new MagicPowderAffector(id, this);
}

public sealed class MagicPowderAffector(int id, MagicPowderOption option) : FieldBuffAffector(id, option);

public sealed class SpellScrollOption : FieldBuffOption
{
    public ScriptableBuff? spellBuff { get; init; }

    public override ScriptableBuff? fieldBuff => spellBuff;

    protected override string fieldName => nameof(spellBuff);

    public override TreasureAffector Initalize(int id) => new SpellScrollAffector(id, this);
}

public sealed class SpellScrollAffector(int id, SpellScrollOption option) : FieldBuffAffector(id, option)
{
    protected override bool targetsBody => true;
}

public sealed class ThimbleOption : FieldBuffOption
{
    public ScriptableBuff? thimbleBuff { get; init; }

    public override ScriptableBuff? fieldBuff => thimbleBuff;

    protected override string fieldName => nameof(thimbleBuff);

    public override TreasureAffector Initalize(int id) => new ThimbleAffector(id, this);
}

public sealed class ThimbleAffector(int id, ThimbleOption option) : FieldBuffAffector(id, option);

/// <summary>Buffs only the Common towers.</summary>
public sealed class ReplicatingSeedOption : FieldBuffOption
{
    public ScriptableBuff? seedBuff { get; init; }

    public override ScriptableBuff? fieldBuff => seedBuff;

    protected override string fieldName => nameof(seedBuff);

    public override TreasureAffector Initalize(int id) => new ReplicatingSeedAffector(id, this);
}

public sealed class ReplicatingSeedAffector(int id, ReplicatingSeedOption option) : TierBuffAffector(id, option, Tier.Common);

/// <summary>Buffs the towers of the first and the last column of the main grid.</summary>
public sealed class ArtofWarOption : FieldBuffOption
{
    public ScriptableBuff? artOfWarBuff { get; init; }

    public override ScriptableBuff? fieldBuff => artOfWarBuff;

    protected override string fieldName => nameof(artOfWarBuff);

    public override TreasureAffector Initalize(int id) => new ArtofWarAffector(id, this);
}

public sealed class ArtofWarAffector(int id, ArtofWarOption option) : TwoColumnBuffAffector(id, option)
{
    protected override (int first, int second) Columns(IntVector2 gridSize) => (0, gridSize.x - 1);
}

/// <summary>Debuffs every tower, and every enemy as it spawns.</summary>
public sealed class BloodstoneOption : TowerAndEnemyDebuffOption
{
    public override TreasureAffector Initalize(int id) => new BloodstoneAffector(id, this);
}

public sealed class BloodstoneAffector(int id, BloodstoneOption option) : TowerAndEnemyDebuffAffector(id, option);

/// <summary>Pays gold once when gained and debuffs every tower while held.</summary>
public sealed class CursedRelicOption : FieldBuffOption
{
    public ScriptableBuff? cursedDebuff { get; init; }

    public int earnGold { get; init; } = 30;

    public override ScriptableBuff? fieldBuff => cursedDebuff;

    protected override string fieldName => nameof(cursedDebuff);

    public override TreasureAffector Initalize(int id) => new CursedRelicAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (earnGold < 0)
            validation.Error(this, $"earnGold is {earnGold}; the relic pays 0 or more", "$.earnGold");
    }
}

public sealed class CursedRelicAffector : FieldBuffAffector
{
    public CursedRelicAffector(int id, CursedRelicOption option)
        : base(id, option, sweepNow: false)
    {
    }

    private CursedRelicOption m_Option => (CursedRelicOption)ability;

    public override void OnEffect()
    {
        GainGold();
        AffectFieldTower();
    }

    public override void OverwriteTreasureState(AS_TreasureInfo treasureInfo) => AffectFieldTower();

    public void GainGold() => levelManager.gold.AddValue(m_Option.earnGold);
}

/// <summary>Restores life once; towers carry the flame buff while the life is full and the flame debuff otherwise.</summary>
public sealed class GreatFlameOption : TreasureSpecialOption
{
    public int restoreHealthAmount { get; init; } = 5;

    public ScriptableBuff? flameBuff { get; init; }

    public ScriptableBuff? flameDebuff { get; init; }

    public override TreasureAffector Initalize(int id) => new GreatFlameAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        BuffFields.Require(this, validation, flameBuff, nameof(flameBuff));
        BuffFields.Require(this, validation, flameDebuff, nameof(flameDebuff));
        if (restoreHealthAmount < 0)
            validation.Error(this, $"restoreHealthAmount is {restoreHealthAmount}; the flame restores 0 or more", "$.restoreHealthAmount");
    }
}

public sealed class GreatFlameAffector : TreasureAffector
{
    private readonly Life life;
    private readonly Action lifeChanged;
    private readonly Action<Tower> give, take;
    private readonly GameUIHook hook;
    private bool appliedSinceGain;

    public GreatFlameAffector(int id, GreatFlameOption option)
        : base(id, option)
    {
        life = levelManager.life;
        give = AddBuff;
        take = RemoveBuff;
        hook = new GameUIHook(OnBuildTower);
        lifeChanged = LifeChanged;
        life.lifeChanged += lifeChanged;
    }

    private GreatFlameOption m_Option => (GreatFlameOption)ability;

    /// <summary>The life was full when the flame effect was last chosen.</summary>
    public bool lastLifeState { get; private set; }

    /// <summary>The buff now given: the flame buff or the flame debuff; none until first chosen.</summary>
    public ScriptableBuff? m_Buff { get; private set; }

    private bool full => life.currentLife == life.maxLife;

    public override void OnEffect()
    {
        appliedSinceGain = false;
        life.AddLife(m_Option.restoreHealthAmount);
        // The restore may have filled the life and swapped the towers to the flame buff already; giving it a second
        // time would stack a stacking buff twice.
        if (appliedSinceGain && lastLifeState == full)
            return;
        ApplyEffect(full, false);
    }

    public override void OverwriteTreasureState(AS_TreasureInfo treasureInfo) => ApplyEffect(full, false);

    public void ApplyEffect(bool isMaxHealth, bool removeBuff)
    {
        if (removeBuff && m_Buff != null)
            SweepField(take);
        m_Buff = isMaxHealth ? m_Option.flameBuff : m_Option.flameDebuff;
        SweepField(give);
        lastLifeState = isMaxHealth;
        appliedSinceGain = true;
    }

    public void LifeChanged()
    {
        bool now = full;
        if (now != lastLifeState)
            ApplyEffect(now, true);
    }

    public void OnBuildTower(Tower tower)
    {
        m_Buff ??= full ? m_Option.flameBuff : m_Option.flameDebuff;
        AddBuff(tower);
    }

    public void AddBuff(Tower tower) => GiveBuff(tower, m_Buff);

    public void RemoveBuff(Tower tower) => TakeBuff(tower, m_Buff);

    public override void Removed()
    {
        life.lifeChanged -= lifeChanged;
        hook.Dispose();
        SweepField(take);
    }
}

/// <summary>Gives every tower on the field the wind buff at every spawn round.</summary>
public sealed class RushingWindsOption : TreasureSpecialOption
{
    public ScriptableBuff? windBuff { get; init; }

    public override TreasureAffector Initalize(int id) => new RushingWindsAffector(id, this);

    protected override void Validate(ContentValidation validation) => BuffFields.Require(this, validation, windBuff, nameof(windBuff));
}

public sealed class RushingWindsAffector : TreasureAffector
{
    private readonly Action roundStart;
    private readonly Action<Tower> give;

    public RushingWindsAffector(int id, RushingWindsOption option)
        : base(id, option)
    {
        give = t => GiveBuff(t, ((RushingWindsOption)ability).windBuff);
        roundStart = AffectFieldTower;
        waveManager.roundStart += roundStart;
    }

    public void AffectFieldTower() => SweepField(give);

    // The wind buffs already given run their course.
    public override void Removed() => waveManager.roundStart -= roundStart;
}

/// <summary>Skill damage for every tower, growing with the number of treasures held (up to a cap).</summary>
public sealed class AbraOption : TreasureSpecialOption
{
    public float incrementSkillDamage { get; init; } = 0.08f;

    public int maxCount { get; init; } = 15;

    public override TreasureAffector Initalize(int id) => new AbraAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        if (maxCount < 1)
            validation.Error(this, $"maxCount is {maxCount}; the count is capped at 1 or more", "$.maxCount");
        if (!float.IsFinite(incrementSkillDamage))
            validation.Error(this, $"incrementSkillDamage is {incrementSkillDamage}, not a number", "$.incrementSkillDamage");
    }
}

public sealed class AbraAffector : TreasureAffector
{
    private TreasureInventory? treasureInventory;
    private readonly Action countChanged;
    private readonly Action<Tower> apply, remove;
    private readonly GameUIHook hook;

    public AbraAffector(int id, AbraOption option)
        : base(id, option)
    {
        treasureInventory = heldTreasures;
        treasureCount = Math.Min(treasureInventory.itemCount, option.maxCount);
        abilityInfo = new AbilityInfo(Ability.SkillDamageIncrement, option.incrementSkillDamage * treasureCount, StatModifier.StatModType.Flat);
        apply = ApplyEffect;
        remove = RemoveEffect;
        SweepField(apply);
        hook = new GameUIHook(OnBuildTower);
        countChanged = ItemCountChanged;
        treasureInventory.addItem += countChanged;
        treasureInventory.itemRemoved += countChanged;
    }

    private AbraOption m_Option => (AbraOption)ability;

    public int treasureCount { get; private set; }

    public AbilityInfo abilityInfo { get; }

    public void OnBuildTower(Tower tower) => ApplyEffect(tower);

    public void ApplyEffect(Tower tower) => tower.towerLevel?.towerStats.AddStat(abilityInfo, StatModifier.SourceType.Item, id);

    public void RemoveEffect(Tower tower) => tower.towerLevel?.towerStats.RemoveStat(Ability.SkillDamageIncrement, StatModifier.SourceType.Item, id);

    public void ItemCountChanged()
    {
        if (treasureInventory == null || treasureCount == treasureInventory.itemCount)
            return;
        treasureCount = Math.Min(treasureInventory.itemCount, m_Option.maxCount);
        abilityInfo.value = m_Option.incrementSkillDamage * treasureCount;
        SweepField(remove);
        SweepField(apply);
    }

    public override void Removed()
    {
        hook.Dispose();
        if (treasureInventory != null)
        {
            treasureInventory.addItem -= countChanged;
            treasureInventory.itemRemoved -= countChanged;
        }

        SweepField(remove);
        treasureInventory = null;
    }
}

/// <summary>Keeps its buff on every tower.</summary>
public sealed class GrantBuffTowerOption : FieldBuffOption
{
    public ScriptableBuff? _buff { get; init; }

    public override ScriptableBuff? fieldBuff => _buff;

    protected override string fieldName => nameof(_buff);

    public override TreasureAffector Initalize(int id) => new GrantBuffTowerAffector(id, this);
}

public sealed class GrantBuffTowerAffector(int id, GrantBuffTowerOption option) : FieldBuffAffector(id, option);

/// <summary>Keeps the fang's buff on every tower.</summary>
public sealed class VipersFangOption : FieldBuffOption
{
    public ScriptableBuff? viperFangBuff { get; init; }

    public override ScriptableBuff? fieldBuff => viperFangBuff;

    protected override string fieldName => nameof(viperFangBuff);

    public override TreasureAffector Initalize(int id) => new VipersFangAffector(id, this);
}

public sealed class VipersFangAffector(int id, VipersFangOption option) : FieldBuffAffector(id, option)
{
    public void AddBuff(Tower tower) => TryAffect(tower);

    public void RemoveBuff(Tower tower) => TryDeaffect(tower);
}

/// <summary>Buffs the Common towers.</summary>
public sealed class WarDrumOption : FieldBuffOption
{
    public ScriptableBuff? warDrumBuff { get; init; }

    public override ScriptableBuff? fieldBuff => warDrumBuff;

    protected override string fieldName => nameof(warDrumBuff);

    public override TreasureAffector Initalize(int id) => new WarDrumAffector(id, this);
}

public sealed class WarDrumAffector(int id, WarDrumOption option) : TierBuffAffector(id, option, Tier.Common);

/// <summary>Buffs the Uncommon towers.</summary>
public sealed class ElixirofAgilityOption : FieldBuffOption
{
    public ScriptableBuff? elixirBuff { get; init; }

    public override ScriptableBuff? fieldBuff => elixirBuff;

    protected override string fieldName => nameof(elixirBuff);

    public override TreasureAffector Initalize(int id) => new ElixirofAgilityAffector(id, this);
}

public sealed class ElixirofAgilityAffector(int id, ElixirofAgilityOption option) : TierBuffAffector(id, option, Tier.Uncommon);

/// <summary>Buffs the Rare towers.</summary>
public sealed class EnchantedJellyOption : FieldBuffOption
{
    public ScriptableBuff? jellyBuff { get; init; }

    public override ScriptableBuff? fieldBuff => jellyBuff;

    protected override string fieldName => nameof(jellyBuff);

    public override TreasureAffector Initalize(int id) => new EnchantedJellyAffector(id, this);
}

public sealed class EnchantedJellyAffector(int id, EnchantedJellyOption option) : TierBuffAffector(id, option, Tier.Rare);

/// <summary>Buffs the towers of the two middle columns of the main grid.</summary>
public sealed class HawkRingOption : FieldBuffOption
{
    public ScriptableBuff? hawkRingBuff { get; init; }

    public override ScriptableBuff? fieldBuff => hawkRingBuff;

    protected override string fieldName => nameof(hawkRingBuff);

    public override TreasureAffector Initalize(int id) => new HawkRingAffector(id, this);
}

public sealed class HawkRingAffector(int id, HawkRingOption option) : TwoColumnBuffAffector(id, option)
{
    /// <summary>The left one of the two middle columns.</summary>
    public int startX => firstColumn;

    protected override (int first, int second) Columns(IntVector2 gridSize) => MiddleColumns(gridSize.x);

    /// <summary>The left middle column, ⌈width / 2⌉ − 1, and the one after it: width 8 gives 3 and 4, width 7 gives 3 and 4 as well.</summary>
    public static (int first, int second) MiddleColumns(int width)
    {
        int x = Math.Max(0, (width + 1) / 2 - 1);
        return (x, x + 1);
    }
}

/// <summary>Keeps the ring's buff on every tower and raises the chance of the arrow treasure while both are held.</summary>
public sealed class CleansingRingOption : FieldBuffOption
{
    public ScriptableBuff? ringBuff { get; init; }

    /// <summary>The item id of the held treasure whose chance the ring raises.</summary>
    public int targetTreasureId { get; init; }

    public int addPercent { get; init; } = 10;

    public override ScriptableBuff? fieldBuff => ringBuff;

    protected override string fieldName => nameof(ringBuff);

    public override TreasureAffector Initalize(int id) => new CleansingRingAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (addPercent < 0 || addPercent > 100)
            validation.Error(this, $"addPercent is {addPercent}; a chance goes from 0 to 100", "$.addPercent");
    }
}

public sealed class CleansingRingAffector : FieldBuffAffector
{
    private readonly Action added, removed;
    private TreasureInventory? treasureInventory;

    public CleansingRingAffector(int id, CleansingRingOption option)
        : base(id, option, sweepNow: false)
    {
        changedAdditionalPercent = false;
        treasureInventory = heldTreasures;
        added = AddTreasureItem;
        removed = RemoveTreasureItem;
        treasureInventory.addTreasureItem += added;
        treasureInventory.removeTreasureItem += removed;
        AddTreasureItem();
        AffectFieldTower();
    }

    private CleansingRingOption m_Option => (CleansingRingOption)ability;

    /// <summary>The target treasure has been given the bonus.</summary>
    public bool changedAdditionalPercent { get; private set; }

    public void AddBuff(Tower tower) => TryAffect(tower);

    public void RemoveBuff(Tower tower) => TryDeaffect(tower);

    /// <summary>After every treasure gained: the target, when held and not yet raised, gets the bonus.</summary>
    public void AddTreasureItem()
    {
        if (changedAdditionalPercent || treasureInventory == null)
            return;
        if (treasureInventory.GetTreasureAffector(m_Option.targetTreasureId) is ArrowOfCleansingAffector arrow)
        {
            arrow.SetAdditionalPercent(m_Option.addPercent);
            changedAdditionalPercent = true;
        }
    }

    /// <summary>After every treasure lost: a target no longer held is owed the bonus again when it comes back.</summary>
    public void RemoveTreasureItem()
    {
        if (treasureInventory != null && treasureInventory.GetTreasureAffector(m_Option.targetTreasureId) == null)
            changedAdditionalPercent = false;
    }

    public override void Removed()
    {
        if (treasureInventory != null)
        {
            treasureInventory.addTreasureItem -= added;
            treasureInventory.removeTreasureItem -= removed;
            if (treasureInventory.GetTreasureAffector(m_Option.targetTreasureId) is ArrowOfCleansingAffector arrow)
                arrow.SetAdditionalPercent(0);
        }

        changedAdditionalPercent = false;
        treasureInventory = null;
        base.Removed();
    }
}

/// <summary>Debuffs every tower, and every enemy as it spawns, with the cold.</summary>
public sealed class WinterGlovesOption : TowerAndEnemyDebuffOption
{
    public override TreasureAffector Initalize(int id) => new WinterGlovesAffector(id, this);
}

public sealed class WinterGlovesAffector(int id, WinterGlovesOption option) : TowerAndEnemyDebuffAffector(id, option);

/// <summary>Summons of tower skills started while it is held last longer by its value in seconds.</summary>
public sealed class WitchsHatOption : TreasureSpecialOption
{
    public float value { get; init; }

    public override TreasureAffector Initalize(int id) => new WitchsHatAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        if (!(value >= 0f) || !float.IsFinite(value))
            validation.Error(this, $"value is {value}; the extra summon time is 0 s or more", "$.value");
    }
}

public sealed class WitchsHatAffector : TreasureAffector
{
    public WitchsHatAffector(int id, WitchsHatOption option)
        : base(id, option)
    {
        // Summons already running keep the time they were given.
        if (TowerManagement.instanceExists)
            TowerManagement.instance!.fieldTreasureHelper.witchsHatValue = option.value;
    }

    public override void Removed()
    {
        if (TowerManagement.instanceExists)
            TowerManagement.instance!.fieldTreasureHelper.witchsHatValue = 0f;
    }
}
