using System.Collections;
using Vantorra.Core.Abilities;
using Vantorra.Engine.Content;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Traits;

/// <summary>
/// Scorch: after <see cref="targetCount"/> casts the tower overheats for <see cref="duration"/> seconds (fire rate
/// +kv0, additive percent, no mana block after casts), then rests kv1 seconds before it counts casts again.
/// </summary>
public sealed class TT_Overheated : ScriptableTrait
{
    /// <summary>Seconds of the boost.</summary>
    public int duration { get; init; } = 12;

    /// <summary>Casts that start a boost.</summary>
    public int targetCount { get; init; } = 3;

    /// <summary>A buff put on the tower during the boost for its look (no caster); optional.</summary>
    public ScriptableBuff? visualBuff { get; init; }

    protected override int requiredKeyValues => 2;

    public override TraitAffector InitializeTrait(TowerLevel owner) => new TT_OverheatedAffector(this, owner);

    public override string GetTraitTooltip(TraitValueDelivery? d) => describe(ID, shown(shownKeyValue(0, d) * 100f), shownWhole(shownKeyValue(1, d)));

    public override int GetKeyValueMultiplier() => 1;

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (targetCount < 1)
            validation.Error(this, $"targetCount is {targetCount}; a boost needs at least one cast", "$.targetCount");
        if (duration < 0)
            validation.Error(this, $"duration is {duration}; seconds are 0 or more", "$.duration");
    }
}

/// <remarks>
/// The boost and the rest are timed by routines on the level manager, which keep running while the tower sleeps;
/// without a level manager (a tower made outside a level) they run on the tower body.
/// </remarks>
public sealed class TT_OverheatedAffector : TraitAffector
{
    public enum OverheatedState
    {
        Idle = 0,
        Overheating = 1,
        Rest = 2,
    }

    private readonly TT_Overheated overheatedTrait;
    private readonly AbilityInfo abilityInfo = new AbilityInfo(Ability.FireRate, 0, StatModifier.StatModType.PercentAdd);
    private readonly int targetCastCount;
    private Routine? overheatRoutine;
    private Routine? restRoutine;
    private bool boosted;

    public TT_OverheatedAffector(TT_Overheated trait, TowerLevel owner)
        : base(trait, owner)
    {
        overheatedTrait = trait;
        targetCastCount = trait.targetCount;
        owner.affector.onCast += OnCast;
        currentCooltime = restOf(trait);
    }

    public OverheatedState state { get; private set; }

    public int castCount { get; private set; }

    /// <summary>Seconds of the rest.</summary>
    public float currentCooltime { get; private set; }

    // The casts counted toward the next overheat go on across the map board: a continued run keeps them.
    public override AS_TraitInfo GetAutoSaveTraitInfo() => new AS_TraitInfo { intValue = castCount };

    public override void OverwriteAutoSave(AS_TraitInfo traitInfo)
    {
        ArgumentNullException.ThrowIfNull(traitInfo);
        castCount = Math.Max(0, traitInfo.intValue);
    }

    private void OnCast()
    {
        if (state != OverheatedState.Idle)
            return;
        castCount++;
        if (castCount >= targetCastCount)
        {
            Activate();
            castCount = 0;
        }
    }

    public override void Activate()
    {
        stop(ref overheatRoutine);
        overheatRoutine = start(overheat());
    }

    private IEnumerator overheat()
    {
        if (state == OverheatedState.Overheating)
            yield break;
        state = OverheatedState.Overheating;
        boost();
        yield return new WaitForSeconds(overheatedTrait.duration);
        overheatRoutine = null;
        OverheatEnded();
    }

    private void boost()
    {
        setTowerModifier(abilityInfo, CalculateFinalKeyValue(0));
        boosted = true;
        owner.affector.ChangeStopManaDelay(0f);
        if (overheatedTrait.visualBuff != null)
            owner.affector.buffableEntity.AddBuff(overheatedTrait.visualBuff.InitializeBuff(owner.GameObject, null));
    }

    private void RemoveBuff()
    {
        if (!boosted)
            return;
        boosted = false;
        removeTowerModifier(abilityInfo);
        owner.affector.ChangeStopManaDelay(1f);
        if (overheatedTrait.visualBuff != null)
            owner.affector.buffableEntity.RemoveBuff(overheatedTrait.visualBuff.buffID);
    }

    public void OverheatEnded()
    {
        if (state != OverheatedState.Overheating)
            return;
        state = OverheatedState.Rest;
        RemoveBuff();
        stop(ref restRoutine);
        restRoutine = start(rest());
    }

    // Reads the cooldown every frame, so an item that shortens it also shortens a rest under way.
    private IEnumerator rest()
    {
        float elapsed = 0f;
        while (elapsed < currentCooltime)
        {
            yield return null;
            elapsed += Time.DeltaTime;
        }

        restRoutine = null;
        CoolTimeEnded();
    }

    public void CoolTimeEnded()
    {
        if (state != OverheatedState.Rest)
            return;
        castCount = 0;
        state = OverheatedState.Idle;
    }

    /// <summary>Sets the rest's length (an item sets 0.05 s while equipped).</summary>
    public void ChangeCooltimeDuration(float duration) => currentCooltime = duration;

    /// <summary>The rest's length back to key value 1.</summary>
    public void ResetCooltimeDuration() => currentCooltime = restOf(overheatedTrait);

    // The rest is the asset's own key value 1 (its bonuses show in the description only).
    private static float restOf(TT_Overheated trait) => trait.keyValues.Length > 1 ? trait.keyValues[1] : 0f;

    public override void Deactivate()
    {
        RemoveBuff();
        stop(ref restRoutine);
        stop(ref overheatRoutine);
        owner.affector.onCast -= OnCast;
        ResetCooltimeDuration();
        state = OverheatedState.Idle;
        castCount = 0;
    }

    protected override bool fillsAllAdditionalValues => true;

    private Routine? start(IEnumerator routine)
    {
        if (LevelManager.instanceExists)
            return LevelManager.StartRoutineAgent(routine);
        return owner.StartRoutine(routine);
    }

    private static void stop(ref Routine? routine)
    {
        var r = routine;
        routine = null;
        if (r != null && r.IsRunning)
            r.Stop();
    }
}
