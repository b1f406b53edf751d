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

/// <summary>
/// The held treasure that keeps one buff on every tower it reaches: the towers on the field when it is made, every
/// tower built later; losing it takes the buff back from the towers on the field.
/// </summary>
public abstract class FieldBuffAffector : TreasureAffector
{
    private readonly Action<Tower> affect, deaffect;
    private readonly GameUIHook hook;

    protected FieldBuffAffector(int id, TreasureSpecialOption option, bool sweepNow = true)
        : base(id, option)
    {
        affect = TryAffect;
        deaffect = TryDeaffect;
        hook = new GameUIHook(OnBuildTower);
        if (sweepNow)
            AffectFieldTower();
    }

    /// <summary>The buff kept on towers.</summary>
    protected abstract ScriptableBuff? buff { get; }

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

public sealed class DragonStatueOption : TreasureSpecialOption
{
    public ScriptableBuff? dragonBuff { get; init; }

    public override TreasureAffector Initalize(int id) => new DragonStatueAffector(id, this);

    protected override void Validate(ContentValidation validation) => BuffFields.Require(this, validation, dragonBuff, nameof(dragonBuff));
}

public sealed class DragonStatueAffector(int id, DragonStatueOption option) : FieldBuffAffector(id, option)
{
    protected override ScriptableBuff? buff => ((DragonStatueOption)ability).dragonBuff;
}

public sealed class GreenAppleOption : TreasureSpecialOption
{
    public ScriptableBuff? appleBuff { get; init; }

    public override TreasureAffector Initalize(int id) => new GreenAppleAffector(id, this);

    protected override void Validate(ContentValidation validation) => BuffFields.Require(this, validation, appleBuff, nameof(appleBuff));
}

public sealed class GreenAppleAffector(int id, GreenAppleOption option) : FieldBuffAffector(id, option)
{
    protected override ScriptableBuff? buff => ((GreenAppleOption)ability).appleBuff;
}

public sealed class IronBraceletOption : TreasureSpecialOption
{
    public ScriptableBuff? ironBuff { get; init; }

    public override TreasureAffector Initalize(int id) => new IronBraceletAffector(id, this);

    protected override void Validate(ContentValidation validation) => BuffFields.Require(this, validation, ironBuff, nameof(ironBuff));
}

public sealed class IronBraceletAffector(int id, IronBraceletOption option) : FieldBuffAffector(id, option)
{
    protected override ScriptableBuff? buff => ((IronBraceletOption)ability).ironBuff;

    protected override bool targetsBody => true;
}

public sealed class MagicPowderOption : TreasureSpecialOption
{
    public ScriptableBuff? magicPowderBuff { get; init; }

    public override TreasureAffector Initalize(int id) => new MagicPowderAffector(id, this);

    protected override void Validate(ContentValidation validation) => BuffFields.Require(this, validation, magicPowderBuff, nameof(magicPowderBuff));
}

public sealed class MagicPowderAffector(int id, MagicPowderOption option) : FieldBuffAffector(id, option)
{
    protected override ScriptableBuff? buff => ((MagicPowderOption)ability).magicPowderBuff;
}

public sealed class SpellScrollOption : TreasureSpecialOption
{
    public ScriptableBuff? spellBuff { get; init; }

    public override TreasureAffector Initalize(int id) => new SpellScrollAffector(id, this);

    protected override void Validate(ContentValidation validation) => BuffFields.Require(this, validation, spellBuff, nameof(spellBuff));
}

public sealed class SpellScrollAffector(int id, SpellScrollOption option) : FieldBuffAffector(id, option)
{
    protected override ScriptableBuff? buff => ((SpellScrollOption)ability).spellBuff;

    protected override bool targetsBody => true;
}

public sealed class ThimbleOption : TreasureSpecialOption
{
    public ScriptableBuff? thimbleBuff { get; init; }

    public override TreasureAffector Initalize(int id) => new ThimbleAffector(id, this);

    protected override void Validate(ContentValidation validation) => BuffFields.Require(this, validation, thimbleBuff, nameof(thimbleBuff));
}

public sealed class ThimbleAffector(int id, ThimbleOption option) : FieldBuffAffector(id, option)
{
    protected override ScriptableBuff? buff => ((ThimbleOption)ability).thimbleBuff;
}

/// <summary>Buffs only the Common towers.</summary>
public sealed class ReplicatingSeedOption : TreasureSpecialOption
{
    public ScriptableBuff? seedBuff { get; init; }

    public override TreasureAffector Initalize(int id) => new ReplicatingSeedAffector(id, this);

    protected override void Validate(ContentValidation validation) => BuffFields.Require(this, validation, seedBuff, nameof(seedBuff));
}

public sealed class ReplicatingSeedAffector(int id, ReplicatingSeedOption option) : FieldBuffAffector(id, option)
{
    protected override ScriptableBuff? buff => ((ReplicatingSeedOption)ability).seedBuff;

    protected override bool Reaches(Tower tower) => tower.towerGrade == Tier.Common;
}

/// <summary>Buffs the towers of the first and the last column of the main grid.</summary>
public sealed class ArtofWarOption : TreasureSpecialOption
{
    public ScriptableBuff? artOfWarBuff { get; init; }

    public override TreasureAffector Initalize(int id) => new ArtofWarAffector(id, this);

    protected override void Validate(ContentValidation validation) => BuffFields.Require(this, validation, artOfWarBuff, nameof(artOfWarBuff));
}

public sealed class ArtofWarAffector : FieldBuffAffector
{
    private readonly Action<Tower> affect, deaffect;

    public ArtofWarAffector(int id, ArtofWarOption option)
        : base(id, option, sweepNow: false)
    {
        dimensions = TowerManagement.GetGrid()?.GetDimensions() ?? new IntVector2(0, 0);
        affect = TryAffectColumn;
        deaffect = DeaffectBuff;
        AffectFieldTower();
    }

    /// <summary>The main grid's width and height when the treasure was made.</summary>
    public IntVector2 dimensions { get; }

    protected override ScriptableBuff? buff => ((ArtofWarOption)ability).artOfWarBuff;

    protected override bool Reaches(Tower tower) => tower.gridPosition.x == 0 || tower.gridPosition.x == dimensions.x - 1;

    // The first column, then the last: a grid one column wide is visited twice.
    public override void AffectFieldTower()
    {
        SweepColumn(0, affect);
        SweepColumn(dimensions.x - 1, affect);
    }

    public override void DeaffectFieldTower()
    {
        SweepColumn(0, deaffect);
        SweepColumn(dimensions.x - 1, deaffect);
    }

    private void TryAffectColumn(Tower tower) => TryAffect(tower);

    public void DeaffectBuff(Tower tower) => TakeBuff(tower, buff);
}

/// <summary>Debuffs every tower, and every enemy as it spawns.</summary>
public sealed class BloodstoneOption : TreasureSpecialOption
{
    public ScriptableBuff? towerDebuff { get; init; }

    public ScriptableBuff? enemyDebuff { get; init; }

    public override TreasureAffector Initalize(int id) => new BloodstoneAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        BuffFields.Require(this, validation, towerDebuff, nameof(towerDebuff));
        BuffFields.Require(this, validation, enemyDebuff, nameof(enemyDebuff));
    }
}

public sealed class BloodstoneAffector : FieldBuffAffector
{
    private readonly Action<EnemyController> spawned;

    public BloodstoneAffector(int id, BloodstoneOption option)
        : base(id, option)
    {
        spawned = OnSpawn;
        waveManager.onSpawn += spawned;
    }

    private BloodstoneOption m_Option => (BloodstoneOption)ability;

    protected override ScriptableBuff? buff => m_Option.towerDebuff;

    public void OnSpawn(EnemyController enemy)
    {
        if (enemy == null || enemy.isDead || m_Option.enemyDebuff == null)
            return;
        enemy.buffableEntity.AddBuff(m_Option.enemyDebuff.InitializeBuff(enemy.GameObject, null));
    }

    public override void Removed()
    {
        waveManager.onSpawn -= spawned;
        base.Removed();
    }
}

/// <summary>Pays gold once when gained and debuffs every tower while held.</summary>
public sealed class CursedRelicOption : TreasureSpecialOption
{
    public ScriptableBuff? cursedDebuff { get; init; }

    public int earnGold { get; init; } = 30;

    public override TreasureAffector Initalize(int id) => new CursedRelicAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        BuffFields.Require(this, validation, cursedDebuff, nameof(cursedDebuff));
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

    protected override ScriptableBuff? buff => m_Option.cursedDebuff;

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
