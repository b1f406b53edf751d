using Vantorra.Core.Combat;
using Vantorra.Core.Abilities;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Projectiles.Damagers;

namespace Vantorra.Game.Towers.Affectors;

/// <summary>
/// A tower's attack, mana and cast loop: each basic hit fills mana by the mana-gain stat, and with full mana the next
/// attack turn casts the tower's skill through its <see cref="SkillAgent"/> instead of attacking.
/// </summary>
/// <remarks>
/// <para>Cast cycle: fire timer out with full mana → <see cref="TryCast"/> → <see cref="CastSkill"/> (mana to the
/// starting mana, behaviour Cast, <c>CastStart</c>, "Cast" trigger, <see cref="onCast"/>) → the skill works through
/// the cast clip's notices → the agent calls <see cref="CastEnd"/> or, when the cast turned out invalid,
/// <see cref="SkillCanceled"/> (a short pause, then back to Attack or Idle). While casting no basic shots start and
/// unforced mana changes are dropped.</para>
/// <para>Integer mana values are the float stats truncated toward zero.</para>
/// </remarks>
public class TowerAttackAffector : AttackAffector
{
    /// <summary>The pause after a cancelled cast, seconds.</summary>
    public float canceledSkillDelayDuration = 0.05f;

    /// <summary>The mana block after a cast ends, seconds.</summary>
    public float stopManaRecoveryDuration = 1f;

    /// <summary>While above 0, unforced mana changes are ignored.</summary>
    public float stopManaRecvoeryTimer { get; protected set; }

    /// <summary>While above 0 the attack does nothing else.</summary>
    public float delayTimer { get; protected set; }

    /// <summary>The skill of the current level; set by the tower body on every level change.</summary>
    public SkillAgent? skillAgent { get; protected set; }

    public int currentMana { get; protected set; }

    /// <summary>The source on which skills play their sounds; raised with the clip's content path.</summary>
    public event Action<string>? skillAudioSource;

    public event Action? manaChanged;
    public event Action? onCast;
    public event Action? castEnd;
    public event Action? onSleep;
    public event Action? onAwake;

    /// <summary>Current mana over full mana (not clamped).</summary>
    public float manaPercent => currentMana / m_Stat.fullMana.Value;

    public bool isManaFull => m_Stat.fullMana.Value <= currentMana;

    public bool changeableMana => stopManaRecvoeryTimer <= 0f;

    public override void Initalize(ActorBaseStats baseStat, int enemyMask)
    {
        base.Initalize(baseStat, enemyMask);
        stopManaRecvoeryTimer = 0f;
        delayTimer = 0f;
        currentMana = m_Stat.startingMana.IntValue;
    }

    protected override void Step(float deltaTime)
    {
        if (delayTimer > 0f)
        {
            delayTimer -= deltaTime;
            if (delayTimer <= 0f)
                CancelDelayEnded();
            return;
        }

        base.Step(deltaTime);
        if (stopManaRecvoeryTimer > 0f)
            stopManaRecvoeryTimer -= deltaTime;
    }

    /// <remarks>A level without a skill has nothing to cast: it keeps attacking with its mana full.</remarks>
    public override void OnFireTimer()
    {
        if (isManaFull && skillAgent != null)
            TryCast();
        else
            base.OnFireTimer();
    }

    public override bool FireCondition() => m_TrackingTarget != null && behavior != AffectorBehviorState.Cast;

    public virtual void TryCast()
    {
        if (!Damager.IsAlive(m_TrackingTarget))
        {
            OnIdle();
            return;
        }

        if (behavior != AffectorBehviorState.Cast)
            CastSkill();
    }

    /// <summary>Spends the mana, enters Cast and starts the skill. The mana is spent before the skill decides whether it can be cast.</summary>
    public virtual void CastSkill()
    {
        SetMana(m_Stat.startingMana.IntValue, true);
        setBehavior(AffectorBehviorState.Cast);
        skillAgent?.CastStart();
        // The agent may have ended or cancelled the cast inside CastStart; the clip only plays for a cast still running.
        if (behavior == AffectorBehviorState.Cast && delayTimer <= 0f)
            animator.CastTriggerOn();
        onCast?.Invoke();
    }

    /// <summary>The agent's report that its cast is over. Acts only while casting.</summary>
    public virtual void CastEnd()
    {
        if (behavior != AffectorBehviorState.Cast)
            return;
        if (m_TrackingTarget == null)
        {
            OnIdle();
        }
        else
        {
            setFireTimer(0f);
            OnAttackMode();
        }

        stopManaRecvoeryTimer = stopManaRecoveryDuration;
        castEnd?.Invoke();
    }

    /// <summary>The agent's report that its cast turned out invalid: a short pause in Cast, then back to Attack or Idle. The spent mana stays spent.</summary>
    public virtual void SkillCanceled()
    {
        delayTimer = canceledSkillDelayDuration;
        animator.ForceIdleTriggerOn();
    }

    public virtual void CancelDelayEnded()
    {
        delayTimer = 0f;
        SetupFireTimer();
        if (m_TrackingTarget == null)
            OnIdle();
        else
            OnAttackMode();
    }

    /// <summary>Sets the mana, cut to full mana; unless forced, ignored during the mana block or a cast. No lower bound.</summary>
    public virtual void SetMana(int mp, bool forceChange)
    {
        if (!forceChange && (stopManaRecvoeryTimer > 0f || behavior == AffectorBehviorState.Cast))
            return;
        int full = m_Stat.fullMana.IntValue;
        currentMana = mp > full ? full : mp;
        manaChanged?.Invoke();
    }

    /// <summary>Adds to the mana, cut to full mana; same guard as <see cref="SetMana"/>. May go below 0.</summary>
    public virtual void ChangeMana(int increment, bool forceChange)
    {
        if (!forceChange && (stopManaRecvoeryTimer > 0f || behavior == AffectorBehviorState.Cast))
            return;
        int full = m_Stat.fullMana.IntValue;
        int mana = currentMana + increment;
        currentMana = mana > full ? full : mana;
        manaChanged?.Invoke();
    }

    /// <summary>The base report, then mana for a basic hit unless silenced.</summary>
    public override void OnHited(Targetable target, HitInfo hitInfo)
    {
        base.OnHited(target, hitInfo);
        if (hitInfo.attackType == AttackType.Base && !statusEntity.IsEffect(StatusEffectEntity.StatusEffect.Slince))
            ChangeMana(Math.Max(0, m_Stat.gainMana.IntValue), false);
    }

    /// <summary>Mana back to the starting mana (unless blocked) and volatile buffs cleared; used when a tower sleeps or pauses.</summary>
    public virtual void OnClearAbility()
    {
        SetMana(m_Stat.startingMana.IntValue, false);
        buffableEntity.AllClearVolatilityBuffs();
    }

    /// <summary>A new level: ends a cast, clears volatile buffs, takes the new base stats, range and attack speed, mana back to the start.</summary>
    public virtual void LevelChanged(ActorBaseStats newBaseStat)
    {
        CastEnd();
        buffableEntity.AllClearVolatilityBuffs();
        setFireTimer(0f);
        animator.ForceIdleTriggerOn();
        m_Stat.SetBaseStat(newBaseStat);
        targetter.SetRange(m_Stat.range.Value);
        // The new base stats raise no stat event: the attack clip takes the new fire rate here, or the shot would
        // leave at the old level's pace (and never, when the next attack restarts the clip before its release).
        animator.SetAttackMotionSpeed(m_Stat.fireRate.Value);
        stopManaRecvoeryTimer = 0f;
        SetMana(m_Stat.startingMana.IntValue, false);
    }

    /// <summary>Hides the attack: a cast is stopped, a forced hide tells the skill its caster went away, behaviour Sleep.</summary>
    public virtual void DeactiveAffector(bool forceDeactive)
    {
        if (behavior == AffectorBehviorState.Cast)
            skillAgent?.StopCast(false);
        if (forceDeactive)
            skillAgent?.CasterDeactivated();
        setTrackingTarget(null);
        setBehavior(AffectorBehviorState.Sleep);
        animator.SetBoolTrackingTarget(false);
        buffableEntity.DisabledBuffs();
        onSleep?.Invoke();
    }

    /// <summary>Shows the attack again: behaviour Idle with a fresh fire timer.</summary>
    public virtual void ReactiveAffector()
    {
        animator.SetAttackMotionSpeed(m_Stat.fireRate.Value);
        animator.ForceIdleTriggerOn();
        targetter.SetRange(m_Stat.range.Value);
        buffableEntity.ReactiveBuffs();
        delayTimer = 0f;
        SetupFireTimer();
        OnIdle();
        onAwake?.Invoke();
    }

    public override void Removed()
    {
        base.Removed();
        RemoveSkill();
    }

    /// <summary>Plays a skill's sound on the tower's skill source.</summary>
    public void PlaySkillSound(string clip) => skillAudioSource?.Invoke(clip);

    public void SetSkill(SkillAgent? agent) => skillAgent = agent;

    /// <summary>Removes the current agent and empties the slot.</summary>
    public void RemoveSkill()
    {
        var agent = skillAgent;
        skillAgent = null;
        agent?.Removed();
    }

    public void SetDelayTimer(float duration) => delayTimer = duration;

    public void ChangeStopManaDelay(float time) => stopManaRecoveryDuration = time;
}
