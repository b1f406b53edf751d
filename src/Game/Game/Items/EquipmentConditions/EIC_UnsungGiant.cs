using Vantorra.Engine.Content;
using Vantorra.Engine.Timing;
using Vantorra.Game.Actors;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Items.EquipmentConditions;

/// <summary>Fires at the shot's target on a shot, then rests <see cref="cooltime"/> seconds of game time (paused time does not count).</summary>
public class EIC_UnsungGiant : EquipmentItemCondition
{
    public float cooltime { get; init; } = 8f;

    public override EquipmentItemTrigger Initalize(Tower owner) => new EIC_UnsungGinatTrigger(this, owner);

    protected override void Validate(ContentValidation validation)
    {
        if (cooltime < 0f)
            validation.Error(this, $"cooltime is {cooltime}; it cannot be negative", "$.cooltime");
    }
}

public class EIC_UnsungGinatTrigger : EquipmentItemTrigger
{
    private readonly Action<Targetable> fireHandler;
    private TowerAttackAffector? subscribed;
    private float readyAt;

    public EIC_UnsungGinatTrigger(EIC_UnsungGiant condition, Tower owner)
        : base(condition, owner)
    {
        cooltime = condition.cooltime;
        fireHandler = TryOnTrigger;
    }

    public float cooltime { get; }

    /// <summary>Whether the next shot fires the trigger: false while the rest runs (on the game clock).</summary>
    public bool enableEffect => Time.TimeSinceStart >= readyAt;

    public override void LazyInitalize()
    {
        var affector = m_Tower.towerLevel?.affector;
        if (affector == null || subscribed != null)
            return;
        subscribed = affector;
        readyAt = float.NegativeInfinity;
        affector.onFire += fireHandler;
    }

    public override void Removed()
    {
        if (subscribed != null)
            subscribed.onFire -= fireHandler;
        subscribed = null;
    }

    public void TryOnTrigger(Targetable target)
    {
        if (!enableEffect)
            return;
        readyAt = Time.TimeSinceStart + cooltime;
        OnTrigger(target);
    }
}
