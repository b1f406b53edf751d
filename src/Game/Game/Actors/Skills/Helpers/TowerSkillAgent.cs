using Vantorra.Engine.Scenes;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;
using Vantorra.Game.Towers.Animation;

namespace Vantorra.Game.Actors.Skills.Helpers;

/// <summary>
/// The shape every tower-skill agent shares: the owner's <see cref="TowerLevel"/>, its animator, <c>OnEffect</c> on
/// the cast clip's effect notice, <c>CastEnd</c> on its end notice (unless the skill ends its casts itself) and, when
/// asked for, <see cref="OnCastReady"/> on its ready notice; all undone once by <see cref="Removed"/>.
/// </summary>
public abstract class TowerSkillAgent : SkillAgent
{
    private bool subscribed;
    private readonly bool endOnCastNotice;
    private readonly bool listensCastReady;

    /// <param name="endOnCastNotice">Whether the clip's end notice ends the cast; false for skills that channel or wait for their own shot or timer.</param>
    /// <param name="listenCastReady">Whether the clip's ready notice reaches <see cref="OnCastReady"/>.</param>
    protected TowerSkillAgent(SkillData data, GameObject obj, bool endOnCastNotice = true, bool listenCastReady = false)
        : base(data, obj)
    {
        m_Tower = obj.GetComponent<TowerLevel>()
                  ?? throw new InvalidOperationException($"Skill '{data.skillName}' is a tower skill, but '{obj.Name}' carries no {nameof(TowerLevel)}.");
        animator = m_Tower.affector.animator;
        this.endOnCastNotice = endOnCastNotice;
        listensCastReady = listenCastReady;
        animator.noticeCast += OnEffect;
        if (endOnCastNotice)
            animator.noticeCastEnd += CastEnd;
        if (listenCastReady)
            animator.noticeCastReady += OnCastReady;
        subscribed = true;
    }

    protected readonly TowerLevel m_Tower;
    protected readonly TowerAnimator animator;

    /// <summary>The tower's attack.</summary>
    protected TowerAttackAffector affector => m_Tower.affector;

    /// <summary>The tower's current target.</summary>
    protected Targetable? target => m_Tower.affector.m_TrackingTarget;

    /// <summary>The tower's current target when it is alive, else null.</summary>
    protected Targetable? liveTarget => Damager.IsAlive(target) ? target : null;

    /// <summary>Whether the tower body still stands (not removed, not back in its pool).</summary>
    protected bool ownerExists => !m_Tower.IsDestroyed && m_Tower.GameObject.ActiveInHierarchy && !isRemoved;

    /// <summary>Whether <see cref="Removed"/> has run.</summary>
    protected bool isRemoved { get; private set; }

    /// <summary>The cast clip's ready notice, for skills that asked for it.</summary>
    protected virtual void OnCastReady()
    {
    }

    /// <summary>Reports the end of the cast to the attack, unless the tower is gone.</summary>
    protected void EndCast()
    {
        if (ownerExists)
            affector.CastEnd();
    }

    /// <summary>Reports the cast as invalid to the attack (a short pause, the clip stopped).</summary>
    protected void CancelCast() => affector.SkillCanceled();

    /// <summary>Plays the cast sound once on the tower's skill source.</summary>
    protected void PlaySound(string? clip) => SkillSound.Play(m_Tower, clip);

    /// <summary>Unsubscribes the notices; safe to call again.</summary>
    public override void Removed()
    {
        isRemoved = true;
        if (!subscribed)
            return;
        subscribed = false;
        animator.noticeCast -= OnEffect;
        if (endOnCastNotice)
            animator.noticeCastEnd -= CastEnd;
        if (listensCastReady)
            animator.noticeCastReady -= OnCastReady;
    }
}

/// <summary>
/// The guard of a channelled cast: while it is on, the tower's aim does not turn and the channel clip plays; every
/// way out of the cast (its end, a cancel, a stop, the removal) lets go of it, and letting go twice is harmless.
/// </summary>
public sealed class ChannelGuard
{
    private readonly TowerLevel tower;

    public ChannelGuard(TowerLevel tower)
    {
        ArgumentNullException.ThrowIfNull(tower);
        this.tower = tower;
    }

    public bool isChanneling { get; private set; }

    /// <summary>Holds the aim and starts the channel clip.</summary>
    public void Begin()
    {
        isChanneling = true;
        tower.affector.targetter.SetRotatableAim(false);
        tower.affector.animator.CastChannelingTriggerOn();
    }

    /// <summary>Frees the aim; nothing when not channelling.</summary>
    public void End()
    {
        if (!isChanneling)
            return;
        isChanneling = false;
        if (!tower.IsDestroyed)
            tower.affector.targetter.SetRotatableAim(true);
    }
}
