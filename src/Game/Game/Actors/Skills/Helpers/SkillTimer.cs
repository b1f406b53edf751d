using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Actors.Skills.Helpers;

/// <summary>
/// A skill's timer on a pooled driver: <see cref="Start"/> takes a <see cref="TimedBehavior"/> from the template's
/// pool (parented to an owner or not) and runs one timer on it, a one-shot or a repeating one; <see cref="Clear"/>
/// empties the driver without firing it, gives it back and forgets it.
/// </summary>
/// <remarks>
/// <see cref="Clear"/> is safe from inside the timer's own callback (the driver walks its timers so that an emptied
/// list ends the walk), safe to repeat, and nothing when no driver is held.
/// </remarks>
public sealed class SkillTimer
{
    private readonly Template template;
    private TimedBehavior? driver;
    private Timer? timer;
    // One timer of each kind, made with the handle and given each start's callback, so that no start makes one (an
    // agent made with its enemy's copy first starts its timers in a life late in a battle).
    private readonly Timer onceTimer = new Timer(Timer.DEFAULT_TIME, idle);
    private readonly RepeatingTimer repeatTimer = new RepeatingTimer(Timer.DEFAULT_TIME, idle);

    private static readonly Action idle = static () => { };

    public SkillTimer(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        this.template = template;
    }

    /// <summary>Whether a driver is held.</summary>
    public bool isRunning => driver != null;

    /// <summary>Seconds since the timer last started or fired; 0 when none runs.</summary>
    public float elapsed => driver != null && timer != null ? timer.m_CurrentTime : 0f;

    /// <summary>
    /// Starts a fresh timer of <paramref name="seconds"/> (0 or less becomes 0.1) calling <paramref name="callback"/>,
    /// once or every period; a timer already held is cleared first.
    /// </summary>
    /// <exception cref="InvalidOperationException">The template's copy carries no <see cref="TimedBehavior"/>.</exception>
    public void Start(float seconds, Action callback, bool repeat, Transform? parent = null)
    {
        Clear();
        var d = Poolable.TryGetPoolable<TimedBehavior>(template)
                ?? throw new InvalidOperationException($"The timer template {template} carries no {nameof(TimedBehavior)}.");
        if (parent != null)
            d.Transform.SetParent(parent);
        ArgumentNullException.ThrowIfNull(callback);
        timer = repeat ? repeatTimer : onceTimer;
        timer.SetCallback(callback);
        timer.SetTime(seconds);
        timer.Reset();
        d.StartTimer(timer);
        driver = d;
    }

    /// <summary>Empties the driver without firing its timers, gives it back to its pool and forgets it.</summary>
    public void Clear()
    {
        var d = driver;
        if (d == null)
            return;
        driver = null;
        timer = null;
        if (d.IsDestroyed)
            return;
        d.SafetyAllClearTimer();
        Poolable.TryPool(d.GameObject);
    }
}
