using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Actors;
using Vantorra.Game.Audio;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers.Animation;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Towers.Affectors;

/// <summary>
/// The basic attack loop of any attacker (towers and summons): takes its target from a <see cref="Targetter"/>,
/// counts a fire timer down by the fire rate, triggers the attack clip and fires a pooled projectile when the clip
/// reaches its release event. Hits come back through <see cref="OnHited"/> and <see cref="DpsMeter"/>.
/// </summary>
/// <remarks>
/// <para>Call order of a shot: fire timer out with a target → "Attack" trigger and <see cref="attackStart"/> → the
/// clip's release event calls <see cref="OnFire"/> → critical roll, projectile <c>Initalize</c>, <c>SetDamage</c>,
/// <c>FireAtTarget</c> → <see cref="onFire"/>.</para>
/// <para>States: <see cref="AffectorBehviorState.Sleep"/> runs nothing (buffs do not tick either).</para>
/// </remarks>
public class AttackAffector : Actor, IPooledTemplateSource
{
    /// <summary>The shot.</summary>
    public virtual void AddPooledTemplates(List<Template?> templates) => templates.Add(projectileTemplate);

    public enum AffectorBehviorState
    {
        /// <summary>Deactivated; nothing runs.</summary>
        Sleep = 0,

        /// <summary>No target.</summary>
        Idle = 1,

        /// <summary>Target held; the fire timer runs.</summary>
        Attack = 2,

        /// <summary>A skill cast is in progress.</summary>
        Cast = 3,
    }

    /// <summary>Where projectiles start; the attacker's own position when not set.</summary>
    public Transform? firePoint;

    public Targetter targetter = null!;

    public TowerAnimator animator = null!;

    /// <summary>The template of the basic shot (carries a <see cref="BaseProjectile"/>).</summary>
    [TemplateRoot(typeof(BaseProjectile))]
    public Template? projectileTemplate;

    /// <summary>Plays a random shot sound after each shot, when set (it draws from the shared generator after the critical roll).</summary>
    public RandomAudioSource? randomAudioSource;

    /// <summary>The unit's box, set from the tower (effects are placed and scaled against it).</summary>
    public UnitBound? unitBound;

    public DamageType basicAttackDamageType;

    /// <summary>The origin tag of the basic shots; <see cref="AttackType.Base"/> for towers.</summary>
    public AttackType attackType;

    /// <summary>The enemy layers, set by <see cref="Initalize"/>.</summary>
    public int mask;

    public AffectorBehviorState behavior { get; protected set; }

    public float m_FireTimer { get; protected set; }

    /// <summary>The current target, null when none. Skills, traits and items read it as the attacker's target.</summary>
    public Targetable? m_TrackingTarget { get; protected set; }

    public event Action<Targetable>? attackStart;
    public event Action<Targetable>? onFire;
    public event Action<Targetable, HitInfo>? onHit;
    public event Action<Targetable>? killTarget;
    public event Action<int>? dpsMeter;

    private bool statSubscribed;
    private bool targetterSubscribed;

    // The targetter's handlers, made once: a pooled summon subscribes again at every summon.
    private Action<Targetable>? acquiredHandler;
    private Action? lostHandler;
    private Action? statHandler;

    // The attacker's own shot while buffs swap it for theirs, and how many swaps are in force.
    private Template? ownProjectileTemplate;
    private int projectileOverrides;

    public override UnitBound? GetUnitBound() => unitBound;

    /// <summary>Where shots leave from.</summary>
    public Vector2 firePosition => (firePoint ?? Transform).Position2D;

    /// <summary>Starts the attack with the base stats and enemy layers: behaviour Idle, targetter emptied.</summary>
    public virtual void Initalize(ActorBaseStats baseStat, int enemyMask)
    {
        ArgumentNullException.ThrowIfNull(baseStat);
        if (!statSubscribed)
        {
            m_Stat.statChanged += statHandler ??= OnStatChanged;
            statSubscribed = true;
        }

        m_FireTimer = 0f;
        InitalizeActor();
        m_Stat.SetBaseStat(baseStat);
        mask = enemyMask;
        behavior = AffectorBehviorState.Idle;
        targetter.ResetTargetter();
        targetter.SetRange(m_Stat.range.Value);
        targetter.acquiredTarget += acquiredHandler ??= OnAcquiredTarget;
        targetter.lostTarget += lostHandler ??= OnLostTarget;
        targetterSubscribed = true;
        animator.SetAttackMotionSpeed(m_Stat.fireRate.Value);
        animator.ForceIdleTriggerOn();
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of the loop (see the class remarks).</summary>
    protected virtual void Step(float deltaTime)
    {
        if (behavior == AffectorBehviorState.Sleep)
            return;
        if (m_FireTimer <= 0f)
        {
            m_FireTimer = 0f;
            if (behavior == AffectorBehviorState.Attack)
            {
                OnFireTimer();
                SetupFireTimer();
            }
        }
        else
        {
            m_FireTimer -= deltaTime;
        }

        buffableEntity.BuffsTick(deltaTime);
    }

    /// <summary>1 / fire rate, or 0 when the fire rate is 0.</summary>
    public virtual void SetupFireTimer()
    {
        float rate = m_Stat.fireRate.Value;
        m_FireTimer = rate == 0f ? 0f : 1f / rate;
    }

    public virtual void OnAcquiredTarget(Targetable target)
    {
        m_TrackingTarget = target;
        if (behavior == AffectorBehviorState.Idle)
            OnAttackMode();
    }

    public virtual void OnLostTarget()
    {
        if (behavior == AffectorBehviorState.Attack)
            OnIdle();
        m_TrackingTarget = null;
    }

    public virtual void OnAttackMode()
    {
        if (!Damager.IsAlive(m_TrackingTarget))
        {
            OnIdle();
            return;
        }

        animator.SetBoolTrackingTarget(true);
        behavior = AffectorBehviorState.Attack;
    }

    public virtual void OnIdle()
    {
        behavior = AffectorBehviorState.Idle;
        animator.SetBoolTrackingTarget(false);
    }

    public virtual void OnFireTimer()
    {
        if (FireCondition())
        {
            animator.AttackTriggerOn();
            attackStart?.Invoke(m_TrackingTarget!);
        }
        else
        {
            animator.ForceIdleTriggerOn();
        }
    }

    /// <summary>Whether a shot may start: a target is held.</summary>
    public virtual bool FireCondition() => m_TrackingTarget != null;

    /// <summary>The shot, called by the attack clip's release event.</summary>
    public virtual void OnFire()
    {
        var target = m_TrackingTarget;
        if (target == null)
            return;
        FireProjectile(projectileTemplate, target);
        raiseOnFire(target);
    }

    /// <summary>The shot's sound, then <see cref="onFire"/>; both follow a shot with a target even when no projectile could be had.</summary>
    protected void raiseOnFire(Targetable target)
    {
        randomAudioSource?.PlayOneShotRandomClip();
        onFire?.Invoke(target);
    }

    /// <summary>Takes a projectile from the template's pool and fires the basic hit at the target: damage, critical roll, type.</summary>
    protected void FireProjectile(Template? template, Targetable target)
    {
        if (template == null)
            return;
        var projectile = Poolable.TryGetPoolable<BaseProjectile>(template);
        if (projectile == null)
            return;
        float damage = m_Stat.physicalDamage.Value;
        bool critical = IsCritical();
        if (critical)
            damage *= m_Stat.criticalRate.Value;
        projectile.Initalize(this, attackType);
        projectile.SetDamage(damage, critical, basicAttackDamageType);
        projectile.FireAtTarget(firePosition, target);
    }

    /// <summary>critical chance × 100 ≥ a whole number drawn from 1 to 99: 0 never crits, 0.99 and above always.</summary>
    public bool IsCritical() => m_Stat.criticalChance.Value * 100f >= GameRandom.Shared.Range(1, 100);

    /// <summary>The target's report of a hit.</summary>
    public virtual void OnHited(Targetable target, HitInfo hitInfo)
    {
        onHit?.Invoke(target, hitInfo);
        if (hitInfo.isDead)
            killTarget?.Invoke(target);
    }

    /// <summary>The target's report of the damage dealt (at most the health it had).</summary>
    public virtual void DpsMeter(int dps) => dpsMeter?.Invoke(dps);

    /// <summary>Follows a stat change: range, attack speed, and a faster fire rate shortens the running wait at once.</summary>
    public virtual void OnStatChanged()
    {
        targetter.SetRange(m_Stat.range.Value);
        float rate = m_Stat.fireRate.Value;
        animator.SetAttackMotionSpeed(rate);
        if (rate > 0f && m_FireTimer > 1f / rate)
            m_FireTimer = 1f / rate;
    }

    /// <summary>Unsubscribes from the targetter and the stats, then the unit's removal (buffs, status, modifiers).</summary>
    public virtual void Removed()
    {
        if (targetterSubscribed)
        {
            targetter.acquiredTarget -= acquiredHandler;
            targetter.lostTarget -= lostHandler;
            targetterSubscribed = false;
        }

        if (statSubscribed)
        {
            m_Stat.statChanged -= statHandler;
            statSubscribed = false;
        }

        ActorRemoved();
    }

    /// <summary>
    /// Swaps the basic shot for <paramref name="template"/> until <see cref="RestoreProjectile"/>. Swaps may overlap:
    /// the attacker's own shot comes back only when the last of them is undone.
    /// </summary>
    public void OverrideProjectile(Template? template)
    {
        if (projectileOverrides++ == 0)
            ownProjectileTemplate = projectileTemplate;
        projectileTemplate = template;
    }

    /// <summary>Undoes one <see cref="OverrideProjectile"/>; with none left the attacker's own shot is back.</summary>
    public void RestoreProjectile()
    {
        if (projectileOverrides == 0)
            return;
        if (--projectileOverrides == 0)
        {
            projectileTemplate = ownProjectileTemplate;
            ownProjectileTemplate = null;
        }
    }

    protected void setBehavior(AffectorBehviorState state) => behavior = state;

    protected void setFireTimer(float value) => m_FireTimer = value;

    protected void setTrackingTarget(Targetable? target) => m_TrackingTarget = target;
}
