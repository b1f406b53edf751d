/*
 * Levels a tower up through its own kills. The asset checks its settings and builds an affector
 * for a tower body; the affector listens to the body's kill event, counts towards a target taken
 * from key value 0 and raises the tower one level when the count gets there. Only the count goes
 * into a saved run, since the target is recomputed from the key values. Deactivate has to pair
 * with the constructor, which both subscribes and reports the tower to the field helper.
 */
using Vantorra.Core.Abilities;
using Vantorra.Engine.Content;
using Vantorra.Game.Actors;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Enemies;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Traits;

/// <summary>Sunborn: every kv0 kills of enemies that are not summoned, the tower levels itself up. At most one stands on the field.</summary>
public sealed class TT_Solar : ScriptableTrait
{
    /// <summary>Played at the tower when it is built; optional.</summary>
    public Template? summonFXTemplate { get; init; }

    /// <summary>Played at the tower when it levels up; optional.</summary>
    public Template? levelUpFXTemplate { get; init; }

    public override TraitAffector InitializeTrait(TowerLevel owner) => new TT_SolarAffector(this, owner);

    public override string GetTraitTooltip(TraitValueDelivery? d) => describe(ID, shownWhole(shownKeyValue(0, d)));

    public override int GetKeyValueMultiplier() => 1;

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        // The cast cuts the fraction just as the affector does: 0.9 becomes 0 and is rejected,
        // while 1.5 passes and means one kill.
        if (keyValues.Length > 0 && (int)keyValues[0] < 1)
            validation.Error(this, $"key value 0 is {keyValues[0]}; the tower levels up every 1 kill or more", "$.keyValues[0]");
    }
}

/// <remarks>The Solar count of the field's <see cref="FieldTraitHelper"/> rises while this tower stands; the kill count survives a saved run.</remarks>
public sealed class TT_SolarAffector : TraitAffector
{
    private readonly TT_Solar solarTrait;
    /// <summary>
    /// Held from construction so that the removal is reported to the same helper as the build; null
    /// without a tower service.
    /// </summary>
    private readonly FieldTraitHelper? helper;

    public TT_SolarAffector(TT_Solar trait, TowerLevel owner)
        : base(trait, owner)
    {
        solarTrait = trait;
        owner.affector.killTarget += KillTarget;
        // No bonuses exist yet during construction, so this is the asset's own value; later ones
        // arrive through OnKeyValuesChanged.
        targetCount = (int)CalculateFinalKeyValue(0);
        currentCount = 0;
        helper = TowerManagement.instanceExists ? TowerManagement.instance!.fieldTraitHelper : null;
        OnBuild();
    }

    public int targetCount { get; private set; }

    public int currentCount { get; private set; }

    private void OnBuild()
    {
        helper?.OnBuildSolarTower();
        playFX(solarTrait.summonFXTemplate, targetterPosition);
    }

    private void KillTarget(Targetable target)
    {
        var tower = owner.parentTower;
        // Kills made at the top level leave the count where it is.
        if (tower == null || tower.isAtMaxLevel)
            return;
        if (target is EnemyController { enemyData.summonUnit: true })
            return;
        currentCount++;
        if (currentCount >= targetCount)
        {
            currentCount = 0;
            LevelUp();
        }
    }

    public void LevelUp()
    {
        var tower = owner.parentTower;
        if (tower == null || tower.isAtMaxLevel)
            return;
        tower.LevelUp(1);
        playFX(solarTrait.levelUpFXTemplate, targetterPosition);
    }

    /// <summary>
    /// A lower target levels nothing up by itself; the next counted kill does the comparison. With
    /// 8 kills and a target cut from 10 to 6, that kill makes 9, gives one level and resets the
    /// count to 0.
    /// </summary>
    protected override void OnKeyValuesChanged(bool singleValueForm) => targetCount = (int)CalculateFinalKeyValue(0);

    public override AS_TraitInfo GetAutoSaveTraitInfo() => new AS_TraitInfo { intValue = currentCount };

    public override void OverwriteAutoSave(AS_TraitInfo traitInfo)
    {
        ArgumentNullException.ThrowIfNull(traitInfo);
        currentCount = traitInfo.intValue;
    }

    public override void Activate()
    {
    }

    public override void Deactivate()
    {
        owner.affector.killTarget -= KillTarget;
        helper?.RemovedSolarTower();
    }
}
