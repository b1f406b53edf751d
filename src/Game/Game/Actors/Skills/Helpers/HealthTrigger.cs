namespace Vantorra.Game.Actors.Skills.Helpers;

/// <summary>
/// Fires once when a unit's health falls to a fraction of its maximum: on a health change (never at spawn), unless it
/// fired already or the unit is dead. Healing back above the fraction does not arm it again.
/// </summary>
public sealed class HealthTrigger
{
    private readonly Targetable unit;
    private readonly float threshold;
    private readonly Action fire;
    private readonly Action onChanged;
    private bool subscribed;

    /// <param name="threshold">The fraction of the maximum health (0.9 = 90 %) at or below which it fires.</param>
    public HealthTrigger(Targetable unit, float threshold, Action fire)
    {
        ArgumentNullException.ThrowIfNull(unit);
        ArgumentNullException.ThrowIfNull(fire);
        this.unit = unit;
        this.threshold = threshold;
        this.fire = fire;
        onChanged = healthChanged;
        unit.healthChanged += onChanged;
        subscribed = true;
    }

    public bool fired { get; private set; }

    /// <summary>Listens again as when made, not fired (for the unit's next life); nothing when it still listens.</summary>
    public void Rearm()
    {
        fired = false;
        if (subscribed)
            return;
        unit.healthChanged += onChanged;
        subscribed = true;
    }

    /// <summary>Stops listening; safe to repeat.</summary>
    public void Dispose()
    {
        if (!subscribed)
            return;
        subscribed = false;
        unit.healthChanged -= onChanged;
    }

    private void healthChanged()
    {
        if (fired || unit.isDead)
            return;
        if (unit.normalizedHealth > threshold)
            return;
        fired = true;
        fire();
    }
}
