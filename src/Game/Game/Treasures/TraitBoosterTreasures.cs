/*
 * Treasures that add to the key values of one trait on the towers carrying it. An option holds the
 * content values, checks them in Validate and builds its affector in Initalize; the affector does
 * the work while the treasure is held. Its constructor sweeps the towers on the field, a build
 * hook passes later towers to the same TryAffect, and Removed drops the hook and sweeps once more
 * to take the bonus back. Both directions find the trait through target, and mark the bonus with
 * the item source and the treasure's id, which is what the take-back goes by.
 */
using Vantorra.Core.Abilities;
using Vantorra.Engine.Content;
using Vantorra.Game.Towers;
using Vantorra.Game.Traits;

namespace Vantorra.Game.Treasures;

/// <summary>A treasure that raises key value 0 of one trait on every tower of that trait while it is held.</summary>
public abstract class TraitBoosterOption : TreasureSpecialOption
{
    /// <summary>The trait whose towers are raised.</summary>
    public int targetTraitId { get; init; }

    /// <summary>What key value 0 grows by.</summary>
    public float value { get; init; }

    protected override void Validate(ContentValidation validation)
    {
        // Trait id 0 is accepted; only negative ids are reported.
        if (targetTraitId < 0)
            validation.Error(this, $"targetTraitId is {targetTraitId}; it names a trait's id", "$.targetTraitId");
        // IsFinite is needed beside the zero test, because NaN compares unequal to 0 and would
        // pass that test alone.
        if (!float.IsFinite(value) || value == 0)
            validation.Error(this, $"value is {value}; a booster raises its key value by a number other than 0", "$.value");
    }
}

/// <summary>The held booster: every tower of its trait, on the field and built later, gets the bonus; losing it takes the bonus back.</summary>
public abstract class TraitBoosterAffector : TreasureAffector
{
    /// <summary>
    /// Built once in the constructor, so the sweeps and the hook reuse the same delegates.
    /// </summary>
    private readonly Action<Tower> affect, deaffect, onBuild;
    private readonly GameUIHook hook;

    /// <summary>
    /// The sweep at the end calls the derived TryAffect and targetTraitId before any derived
    /// constructor body has run. An override must therefore read its settings through ability,
    /// which the base constructor receives, and not through a field it assigns in its own
    /// constructor.
    /// </summary>
    protected TraitBoosterAffector(int id, TreasureSpecialOption option)
        : base(id, option)
    {
        affect = TryAffect;
        deaffect = TryDeaffect;
        onBuild = OnBuildTower;
        hook = new GameUIHook(onBuild);
        // Has to come after affect is assigned, since the sweep passes that delegate on.
        AffectFieldTower();
    }

    protected abstract int targetTraitId { get; }

    public void AffectFieldTower() => SweepField(affect);

    public void DeaffectFieldTower() => SweepField(deaffect);

    public void OnBuildTower(Tower tower) => TryAffect(tower);

    /// <summary>The tower's trait affector when the tower carries the target trait, else none.</summary>
    protected TraitAffector? target(Tower tower)
    {
        // A tower without a trait is skipped like one with another trait, so callers need no check
        // of their own.
        if (tower.trait == null || tower.trait.ID != targetTraitId)
            return null;
        // Still null for a matching tower that has no towerLevel; callers then do nothing.
        return tower.towerLevel?.traitAffector;
    }

    public abstract void TryAffect(Tower tower);

    /// <summary>
    /// Passes no amount: the source type and id must be the ones TryAffect gave, or the bonus would
    /// not be matched.
    /// </summary>
    public virtual void TryDeaffect(Tower tower) => target(tower)?.DecreaseAdditionalKeyValue(StatModifier.SourceType.Item, id);

    public override void Removed()
    {
        // The hook goes before the sweep, so no newly built tower is given the bonus once the
        // take-back has begun.
        hook.Dispose();
        DeaffectFieldTower();
    }
}

/// <summary>A single-value booster: key value 0 grows by the option's <see cref="TraitBoosterOption.value"/>.</summary>
public abstract class SingleTraitBoosterAffector : TraitBoosterAffector
{
    // The base constructor's sweep reads the option through the base field, before this class's fields are set.
    protected SingleTraitBoosterAffector(int id, TraitBoosterOption option)
        : base(id, option)
    {
    }

    public TraitBoosterOption m_Option => (TraitBoosterOption)ability;

    protected override int targetTraitId => m_Option.targetTraitId;

    public override void TryAffect(Tower tower)
        => target(tower)?.IncreaseAdditionalKeyValue(m_Option.value, 0, StatModifier.SourceType.Item, id);
}

/// <summary>
/// This option and the plain ones after it differ only in the affector they create; trait and
/// amount come from content.
/// </summary>
public sealed class ArcaneTomeOption : TraitBoosterOption
{
    public override TreasureAffector Initalize(int id) => new ArcaneTomeAffector(id, this);
}

public sealed class ArcaneTomeAffector(int id, ArcaneTomeOption option) : SingleTraitBoosterAffector(id, option);

public sealed class CrimsonLiquidOption : TraitBoosterOption
{
    public override TreasureAffector Initalize(int id) => new CrimsonLiquidAffector(id, this);
}

public sealed class CrimsonLiquidAffector(int id, CrimsonLiquidOption option) : SingleTraitBoosterAffector(id, option);

public sealed class EyeofthestormOption : TraitBoosterOption
{
    public override TreasureAffector Initalize(int id) => new EyeofthestormAffector(id, this);
}

public sealed class EyeofthestormAffector(int id, EyeofthestormOption option) : SingleTraitBoosterAffector(id, option);

public sealed class FourleafCloverOption : TraitBoosterOption
{
    public override TreasureAffector Initalize(int id) => new FourleafCloverAffector(id, this);
}

public sealed class FourleafCloverAffector(int id, FourleafCloverOption option) : SingleTraitBoosterAffector(id, option);

public sealed class GoldenEggOption : TraitBoosterOption
{
    public override TreasureAffector Initalize(int id) => new GoldenEggAffector(id, this);
}

public sealed class GoldenEggAffector(int id, GoldenEggOption option) : SingleTraitBoosterAffector(id, option);

public sealed class HunterBadgeOption : TraitBoosterOption
{
    public override TreasureAffector Initalize(int id) => new HunterBadgeAffector(id, this);
}

public sealed class HunterBadgeAffector(int id, HunterBadgeOption option) : SingleTraitBoosterAffector(id, option);

public sealed class MoonstoneOption : TraitBoosterOption
{
    public override TreasureAffector Initalize(int id) => new MoonstoneAffector(id, this);
}

public sealed class MoonstoneAffector(int id, MoonstoneOption option) : SingleTraitBoosterAffector(id, option);

public sealed class RaindropOption : TraitBoosterOption
{
    public override TreasureAffector Initalize(int id) => new RaindropAffector(id, this);
}

public sealed class RaindropAffector(int id, RaindropOption option) : SingleTraitBoosterAffector(id, option);

public sealed class TripleRingsOption : TraitBoosterOption
{
    public override TreasureAffector Initalize(int id) => new TripleRingsAffector(id, this);
}

public sealed class TripleRingsAffector(int id, TripleRingsOption option) : SingleTraitBoosterAffector(id, option);

public sealed class WarBannerOption : TraitBoosterOption
{
    public override TreasureAffector Initalize(int id) => new WarBannerAffector(id, this);
}

public sealed class WarBannerAffector(int id, WarBannerOption option) : SingleTraitBoosterAffector(id, option);

/// <summary>Raises every key value of the resonance trait, each by its own amount, and has the resonance bonus follow at once.</summary>
public sealed class ConstellationStoneOption : TreasureSpecialOption
{
    /// <summary>
    /// Must name a trait whose affector is a TT_ResonanceAffector; with another trait the stone
    /// changes nothing.
    /// </summary>
    public int targetTraitId { get; init; }

    /// <summary>Element k is what key value k grows by.</summary>
    public float[] values { get; init; } = Array.Empty<float>();

    public override TreasureAffector Initalize(int id) => new ConstellationStoneAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        if (values.Length == 0)
            validation.Error(this, "the stone raises no key value; values needs at least one amount", "$.values");
        for (int i = 0; i < values.Length; i++)
        {
            // Zero is allowed here, so a key value can be left alone: values of 0 and 2 raise only
            // key value 1, by 2.
            if (!float.IsFinite(values[i]))
                validation.Error(this, $"values[{i}] is {values[i]}, not a number", $"$.values[{i}]");
        }
    }
}

public sealed class ConstellationStoneAffector : TraitBoosterAffector
{
    public ConstellationStoneAffector(int id, ConstellationStoneOption option)
        : base(id, option)
    {
    }

    private ConstellationStoneOption m_Option => (ConstellationStoneOption)ability;

    protected override int targetTraitId => m_Option.targetTraitId;

    public override void TryAffect(Tower tower)
    {
        // The pattern also fails on null, which covers towers that target rejects.
        if (target(tower) is not TT_ResonanceAffector resonance)
            return;
        float[] values = m_Option.values;
        for (int k = 0; k < values.Length; k++)
            resonance.IncreaseAdditionalKeyValue(values[k], k, StatModifier.SourceType.Item, id);
        // Called once after the loop, so the resonance bonus is brought up to date with all the
        // amounts in place.
        resonance.ChangedAdditionalValue();
    }

    public override void TryDeaffect(Tower tower)
    {
        if (target(tower) is not TT_ResonanceAffector resonance)
            return;
        // No index is passed: one call answers the whole loop in TryAffect. The update below has
        // to follow it, or it would still count the stone's amounts.
        resonance.DecreaseAdditionalKeyValue(StatModifier.SourceType.Item, id);
        resonance.ChangedAdditionalValue();
    }
}
