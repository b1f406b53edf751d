using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Events;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Actors;

/// <summary>
/// Everything towers can hit: a unit with health, one damage entry point and the events through which the rest of
/// the game learns of health changes, deaths and removals.
/// </summary>
/// <remarks>
/// Health changes only through <see cref="ChangeHealth"/> (with <see cref="healthChanged"/>),
/// <see cref="SetCurrentHealth"/> (no event, never to 0), <see cref="InitHP"/> and a subclass's own set-up.
/// The dead are neither hurt nor healed.
/// </remarks>
public abstract class Targetable : Actor
{
    /// <summary>Whether the run's enemy health ratio and challenge multiplier apply to the maximum health.</summary>
    public bool modifedStartHealth = true;

    /// <summary>The aim point where projectiles fly and numbers appear; the object's own transform when not set.</summary>
    public Transform? targetTransform;

    /// <summary>Health before multipliers.</summary>
    public int startingHP;

    public int currentHP { get; set; }

    /// <summary>The per-unit health scale.</summary>
    public float healthRatio { get; set; }

    // PERF: a list, not a combined delegate: a pooled unit's health bar and skills join it again at each life, and
    // a delegate event allocated a new invocation list for every join past the first.
    private readonly ActionListenerList healthListeners = new ActionListenerList(BattleRoom.HEALTH_LISTENERS);

    /// <summary>The unit's health changed through <see cref="ChangeHealth"/> or a subclass's own raise.</summary>
    public event Action? healthChanged
    {
        add => healthListeners.Add(value);
        remove => healthListeners.Remove(value);
    }

    // PERF: a list, not a combined delegate: every target finder whose range the unit enters subscribes, and a
    // delegate event allocated a new invocation list for each of those subscriptions. Made with room for every
    // finder of the battle, so a pooled unit walking into a crowd of ranges does not grow it mid-battle.
    private readonly ListenerList<Targetable, bool> diedListeners = new ListenerList<Targetable, bool>(BattleRoom.deathListeners);

    /// <summary>The unit died: hunted is true only after a killing hit.</summary>
    public event Action<Targetable, bool>? died
    {
        add => diedListeners.Add(value);
        remove => diedListeners.Remove(value);
    }

    /// <summary>The unit left play.</summary>
    public event Action<Targetable>? removed;

    public bool isDead => currentHP <= 0;

    /// <summary>The last area query of this thread that took this target (see <see cref="Projectiles.TargetQuery"/>); 0 for none.</summary>
    internal int QueryMark;

    public Transform targetableTransform => targetTransform ?? Transform;

    public Vector2 position => targetableTransform.Position2D;

    /// <summary>
    /// The maximum health: ((ratio × starting health) × challenge multiplier) × other multiplier in float, truncated;
    /// without <see cref="modifedStartHealth"/> only the other multiplier applies.
    /// </summary>
    public virtual int modifedStartingHealth
    {
        get
        {
            if (modifedStartHealth)
                return (int)(healthRatio * startingHP * GameMaster.challengeHealthMultiplier * GameMaster.otherHealthMultiplier);
            return (int)(GameMaster.otherHealthMultiplier * startingHP);
        }
    }

    /// <summary>Current over maximum health (a zero starting health is first taken as 1).</summary>
    public float normalizedHealth
    {
        get
        {
            if (startingHP == 0)
                startingHP = 1;
            int max = modifedStartingHealth;
            return max == 0 ? 0f : currentHP / (float)max;
        }
    }

    /// <summary>Fills health (a ratio of 0 is first taken as 1).</summary>
    public virtual void InitHP()
    {
        if (healthRatio == 0)
            healthRatio = 1;
        currentHP = modifedStartingHealth;
    }

    /// <summary>Takes a hit; returns whether the hit was taken.</summary>
    public abstract bool TakeDamage(float damage, DamageType damageType, AttackAffector? affector, AttackType attackType, bool critical);

    /// <summary>Adds the amount (negative for damage) within 0 and the maximum, then raises <see cref="healthChanged"/>; nothing for the dead.</summary>
    public virtual void ChangeHealth(int amount)
    {
        if (currentHP <= 0)
            return;
        currentHP = Math.Clamp(currentHP + amount, 0, Math.Max(0, modifedStartingHealth));
        healthListeners.Raise();
    }

    /// <summary>Takes the unit out of play.</summary>
    public abstract void Remove();

    /// <summary>Sets health within 1 and the maximum, only while alive: this never kills. Raises nothing.</summary>
    public virtual void SetCurrentHealth(int health)
    {
        if (currentHP <= 0)
            return;
        currentHP = Math.Clamp(health, 1, Math.Max(1, modifedStartingHealth));
    }

    protected void RaiseDied(bool hunted) => diedListeners.Raise(this, hunted);

    protected void RaiseRemoved() => removed?.Invoke(this);

    protected void RaiseHealthChanged() => healthListeners.Raise();
}
