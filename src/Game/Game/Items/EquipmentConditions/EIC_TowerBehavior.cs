/*
 * Turns a tower's combat events into equipment trigger firings. The condition holds the configured
 * values and creates one trigger per tower, which hooks the one affector event its behaviour
 * needs. Each event passes through a TryOnTrigger overload, where hits are filtered first, and
 * then through a shared chance roll that also advances the count. LazyInitalize must find an
 * affector before anything is heard, and Removed detaches from that same affector. The count is
 * part of the auto-save, so progress towards the next firing can be restored.
 */
using Vantorra.Core.Combat;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Game.Actors;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Items.EquipmentConditions;

/// <summary>Fires on what the tower does (starts an attack, fires, hits, casts, kills), with a chance and a count.</summary>
public class EIC_TowerBehavior : EquipmentItemCondition
{
    public enum TriggerTowerBehavior
    {
        Attack = 0,
        Fire = 1,

        /// <summary>A basic or main skill hit.</summary>
        HitTargetBase = 2,

        /// <summary>Any hit of the tower, whatever its attack type.</summary>
        HitTarget = 3,
        Cast = 4,
        KillTarget = 5,
    }

    /// <summary>The chance of a behaviour to count, 0 to 1.</summary>
    public float triggerPercent { get; init; } = 1f;

    /// <summary>How many counted behaviours fire the trigger once.</summary>
    public int triggerCount { get; init; } = 1;

    public TriggerTowerBehavior triggerBehavior { get; init; }

    /// <summary>Only critical hits count (the hit behaviours).</summary>
    public bool checkCritical { get; init; }

    public override EquipmentItemTrigger Initalize(Tower owner) => new EIC_TowerBehaviorTrigger(this, owner);

    protected override void Validate(ContentValidation validation)
    {
        if (triggerPercent is < 0f or > 1f)
            validation.Error(this, $"triggerPercent is {triggerPercent}; a chance goes from 0 to 1", "$.triggerPercent");
        // With 0 or less, the count test in roll would pass on every successful roll, just as it
        // does with 1.
        if (triggerCount < 1)
            validation.Error(this, $"triggerCount is {triggerCount}; at least one behaviour must count", "$.triggerCount");
        // An undefined number would match no case in LazyInitalize, so the trigger would hear no
        // event.
        if (!Enum.IsDefined(triggerBehavior))
            validation.Error(this, $"triggerBehavior {(int)triggerBehavior} is not a behaviour", "$.triggerBehavior");
    }
}

public class EIC_TowerBehaviorTrigger : EquipmentItemTrigger
{
    private readonly EIC_TowerBehavior behavior;
    private readonly Action<Targetable> targetHandler;
    private readonly Action<Targetable, HitInfo> hitHandler;
    private readonly Action castHandler;
    /// <summary>
    /// The affector the handlers were added to, kept so that Removed detaches from it even if the
    /// tower's level has changed since; null means not listening.
    /// </summary>
    private Vantorra.Game.Towers.Affectors.TowerAttackAffector? subscribed;

    public EIC_TowerBehaviorTrigger(EIC_TowerBehavior condition, Tower owner)
        : base(condition, owner)
    {
        behavior = condition;
        percent = condition.triggerPercent;
        targetCount = condition.triggerCount;
        checkCritical = condition.checkCritical;
        // The delegate type of each field picks the TryOnTrigger overload.
        targetHandler = TryOnTrigger;
        hitHandler = TryOnTrigger;
        castHandler = TryOnTrigger;
    }

    public float percent { get; }

    public int currentCount { get; private set; }

    public int targetCount { get; }

    public override bool keepsCount => true;

    public override AS_ItemTriggerInfo GetAutoSaveTriggerInfo() => new AS_ItemTriggerInfo { count = currentCount };

    public override void OverwriteAutoSave(AS_ItemTriggerInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        // A negative count becomes 0. A count at or above the target is kept, so the next
        // successful roll fires and resets it.
        currentCount = Math.Max(0, info.count);
    }

    public bool checkCritical { get; }

    /// <summary>
    /// Without an affector nothing is recorded, so a later call can still subscribe; once
    /// subscribed, further calls do nothing, which keeps an event from being counted twice.
    /// </summary>
    public override void LazyInitalize()
    {
        var affector = m_Tower.towerLevel?.affector;
        if (affector == null || subscribed != null)
            return;
        subscribed = affector;
        switch (behavior.triggerBehavior)
        {
            case EIC_TowerBehavior.TriggerTowerBehavior.Attack:
                affector.attackStart += targetHandler;
                break;
            case EIC_TowerBehavior.TriggerTowerBehavior.Fire:
                affector.onFire += targetHandler;
                break;
            case EIC_TowerBehavior.TriggerTowerBehavior.KillTarget:
                affector.killTarget += targetHandler;
                break;
            case EIC_TowerBehavior.TriggerTowerBehavior.HitTargetBase:
            case EIC_TowerBehavior.TriggerTowerBehavior.HitTarget:
                affector.onHit += hitHandler;
                break;
            case EIC_TowerBehavior.TriggerTowerBehavior.Cast:
                affector.onCast += castHandler;
                break;
        }
    }

    public override void Removed()
    {
        var affector = subscribed;
        if (affector == null)
            return;
        subscribed = null;
        // Only one of these events was subscribed; removing a handler that was never added has no
        // effect, so no switch is needed. The count stays as it is.
        affector.attackStart -= targetHandler;
        affector.onFire -= targetHandler;
        affector.killTarget -= targetHandler;
        affector.onHit -= hitHandler;
        affector.onCast -= castHandler;
    }

    /// <summary>A hit counts when critical (if asked); HitTargetBase takes only basic and main skill hits.</summary>
    public void TryOnTrigger(Targetable target, HitInfo hitInfo)
    {
        // Filtered hits return before the roll, so they use up no random draw and leave the count
        // alone.
        if (behavior.triggerBehavior == EIC_TowerBehavior.TriggerTowerBehavior.HitTargetBase
            && hitInfo.attackType is not (AttackType.Base or AttackType.Effect_Base))
            return;
        if (checkCritical && !hitInfo.isCritical)
            return;
        TryOnTrigger(target);
    }

    public void TryOnTrigger(Targetable target)
    {
        if (roll())
            OnTrigger(target);
    }

    public void TryOnTrigger()
    {
        if (roll())
            OnTrigger();
    }

    // A whole number from 1 to 100; only successful rolls count towards the target count.
    private bool roll()
    {
        int draw = GameRandom.Shared.Range(1, 101);
        // At percent 0.25, draws 1 to 25 count and 26 to 100 fail; at 0 even a draw of 1 fails,
        // and at 1 a draw of 100 still counts.
        if (percent * 100f < draw)
            return false;
        currentCount++;
        if (currentCount < targetCount)
            return false;
        // Reset before the caller raises the trigger, so handlers already see 0. With a target of
        // 3, two successes return false and the third returns true.
        currentCount = 0;
        return true;
    }
}
