using Vantorra.Engine.Scenes;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;
using Vantorra.Game.Towers.Animation;

namespace Vantorra.Game.Actors.Skills.Helpers;

/// <summary>
/// The shape every tower-skill agent shares: the owner's <see cref="TowerLevel"/>, its animator, <c>OnEffect</c> on
/// the cast clip's effect notice and <c>CastEnd</c> on its end notice, both undone once by <see cref="Removed"/>.
/// </summary>
public abstract class TowerSkillAgent : SkillAgent
{
    private bool subscribed;

    protected TowerSkillAgent(SkillData data, GameObject obj, bool endOnCastNotice = true)
        : base(data, obj)
    {
        m_Tower = obj.GetComponent<TowerLevel>()
                  ?? throw new InvalidOperationException($"Skill '{data.skillName}' is a tower skill, but '{obj.Name}' carries no {nameof(TowerLevel)}.");
        animator = m_Tower.affector.animator;
        animator.noticeCast += OnEffect;
        if (endOnCastNotice)
            animator.noticeCastEnd += CastEnd;
        this.endOnCastNotice = endOnCastNotice;
        subscribed = true;
    }

    protected readonly TowerLevel m_Tower;
    protected readonly TowerAnimator animator;
    private readonly bool endOnCastNotice;

    /// <summary>The tower's attack.</summary>
    protected TowerAttackAffector affector => m_Tower.affector;

    /// <summary>The tower's current target.</summary>
    protected Targetable? target => m_Tower.affector.m_TrackingTarget;

    /// <summary>Whether the tower body still stands (not removed, not back in its pool).</summary>
    protected bool ownerExists => !m_Tower.IsDestroyed && m_Tower.GameObject.ActiveInHierarchy && !isRemoved;

    /// <summary>Whether <see cref="Removed"/> has run.</summary>
    protected bool isRemoved { get; private set; }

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
    }
}
