using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Buffs;

/// <summary>
/// One running buff on one unit: remaining time, stacks and the effect it applies.
/// </summary>
/// <remarks>
/// <para>Things to know when writing a buff kind:</para>
/// <list type="bullet">
/// <item>The constructor only stores what it needs. Apply the effect in <see cref="ApplyEffect"/> and undo it in
/// <see cref="OnEnd"/>; subscribe to events in <see cref="ApplyEffect"/>, never in the constructor. A kind that
/// must take something in its constructor gives it back in <see cref="OnDiscarded"/>, which runs when
/// <see cref="BuffableEntity.AddBuff"/> refuses the instance (it is then never activated or ended).</item>
/// <item><see cref="End"/> runs the kind's <see cref="OnEnd"/> at most once, however many of the removal paths
/// reach the instance, so an end never undoes another instance's modifier or another source's status.</item>
/// </list>
/// </remarks>
public abstract class TimedBuff : IPoolHooks
{
    protected TimedBuff(ScriptableBuff buff, GameObject target, GameObject? caster)
    {
        ArgumentNullException.ThrowIfNull(buff);
        ArgumentNullException.ThrowIfNull(target);
        this.buff = buff;
        m_Target = target;
        this.caster = caster;
        startDuration = buff.Duration;
    }

    /// <summary>A pooled instance: it has no target until <see cref="ScriptableBuff.HandOut"/> binds it.</summary>
    protected TimedBuff(ScriptableBuff buff)
    {
        ArgumentNullException.ThrowIfNull(buff);
        this.buff = buff;
        startDuration = buff.Duration;
    }

    private GameObject? m_Target;

    // Whether the asset's pool made this instance; false for a kind that makes a new instance every time.
    private bool m_Pooled;

    /// <summary>Remaining seconds; 0 before the first activation.</summary>
    public float duration { get; protected set; }

    /// <summary>What an activation restarts the countdown with; starts as the asset's duration.</summary>
    public float startDuration { get; protected set; }

    public int effectStacks { get; protected set; }

    public ScriptableBuff buff { get; }

    /// <exception cref="InvalidOperationException">The instance is back in its pool (it was used after its end).</exception>
    public GameObject target => m_Target ?? throw new InvalidOperationException($"a {GetType().Name} of buff #{buff.buffID} is back in its pool and has no target");

    public GameObject? caster { get; private set; }

    /// <summary>Whether the instance came from its asset's pool (and goes back to it when its entity lets go of it).</summary>
    public bool isPooled => m_Pooled;

    /// <summary>The buff has ended (countdown, stacks gone, or removed) and waits to be taken out of its list.</summary>
    public bool isFinished { get; protected set; }

    /// <summary>Whether <see cref="End"/> has run.</summary>
    public bool isEnded { get; private set; }

    public int buffID => buff.buffID;

    public int order => buff.order;

    public ScriptableBuff.BuffPersistence persistence => buff.persistence;

    /// <summary>True when the buff never counts down.</summary>
    public bool infinityDuration => buff.persistence != ScriptableBuff.BuffPersistence.Volatile;

    /// <summary>Counts a <see cref="ScriptableBuff.BuffPersistence.Volatile"/> buff down; at 0 or less it ends and is finished.</summary>
    public virtual void Tick(float delta)
    {
        if (infinityDuration || isFinished)
            return;
        duration -= delta;
        if (duration <= 0)
        {
            End();
            isFinished = true;
        }
    }

    /// <summary>
    /// A stack when the buff counts stacks; the effect when the countdown is at 0 or less (first activation); then
    /// the countdown restarts (or grows, with <see cref="ScriptableBuff.IsDurationStatcked"/>).
    /// </summary>
    public virtual void Activate()
    {
        if (isEnded)
            return;
        bool atMaxStack = buff.IsEffectStacekd && effectStacks >= buff.maxStack;
        if (buff.IsEffectStacekd)
            IncreaseStack(1);
        if (isEnded)
            return;
        if (duration <= 0)
            ApplyEffect();
        duration = buff.IsDurationStatcked ? duration + startDuration : startDuration;
        if (buff.activateFXTemplate != null && !atMaxStack)
            playActivateFX(buff.activateFXTemplate);
    }

    // At the pointer's point of the target's box (pivot plus offset), or at the target's position when it has no box.
    private void playActivateFX(Template template)
    {
        var fx = Poolable.TryGetPoolable<FXBase>(template);
        if (fx == null)
            return;
        UnitBound? bound = target.GetComponent<Actor>()?.GetUnitBound();
        Vector2 at = bound != null
            ? bound.GetPivotWorldPoint(buff.activateFXPointer.pivot) + buff.activateFXPointer.offset
            : target.Transform.Position2D;
        fx.PlayFX(at);
    }

    /// <summary>Applies the buff's effect; runs on the first activation.</summary>
    protected abstract void ApplyEffect();

    /// <summary>The stack count changed (see <see cref="IncreaseStack"/> for when).</summary>
    protected virtual void StackChanged()
    {
    }

    /// <summary>Ends the buff: runs <see cref="OnEnd"/> the first time only, and marks the buff finished.</summary>
    public void End()
    {
        if (isEnded)
            return;
        isEnded = true;
        isFinished = true;
        OnEnd();
    }

    /// <summary>Undoes the effect. Runs once per instance.</summary>
    protected abstract void OnEnd();

    /// <summary>
    /// Adds (or with a negative increment removes) stacks, capped at the asset's maximum. At 0 stacks or fewer the buff
    /// is finished and ends. Otherwise <see cref="StackChanged"/> runs while the countdown is above 0 or the buff does
    /// not count down, so on the very first activation of a counting-down buff it does not run.
    /// </summary>
    public virtual void IncreaseStack(int increment)
    {
        if (increment == 0 || !buff.IsEffectStacekd || isEnded)
            return;
        effectStacks = Math.Min(effectStacks + increment, buff.maxStack);
        if (effectStacks <= 0)
        {
            isFinished = true;
            End();
        }
        else if (duration > 0 || persistence != ScriptableBuff.BuffPersistence.Volatile)
        {
            StackChanged();
        }
    }

    public virtual void ChangeStartDuration(float d) => startDuration = d;

    /// <summary>Sets the remaining time, only while it is above 0.</summary>
    public virtual void SetDuration(float d)
    {
        if (duration > 0)
            duration = d;
    }

    /// <summary>Called once when <see cref="BuffableEntity.AddBuff"/> refuses this instance.</summary>
    internal void Discard() => OnDiscarded();

    /// <summary>Gives back whatever the constructor took; the instance was refused and will never run.</summary>
    protected virtual void OnDiscarded()
    {
    }

    /// <summary>Called by the pool of the asset that made this instance, once, as it is made.</summary>
    internal void JoinPool() => m_Pooled = true;

    /// <summary>Binds a pooled instance just handed out to its target and caster, then lets the kind find its parts.</summary>
    internal void Bind(GameObject target, GameObject? caster)
    {
        m_Target = target;
        this.caster = caster;
        OnBound();
    }

    /// <summary>
    /// The entity lets go of the instance (taken out of its list, or refused): a pooled one goes back to its pool, a
    /// second release of it fails (see <see cref="Pool{T}.Return"/>); any other is left to the collector.
    /// </summary>
    internal void Release()
    {
        if (m_Pooled)
            buff.GiveBack(this);
    }

    /// <summary>A pooled instance was bound to a new target: look up what the constructor of an unpooled kind would.</summary>
    protected virtual void OnBound()
    {
    }

    /// <summary>A pooled instance went back to its pool: drop what <see cref="OnBound"/> looked up.</summary>
    protected virtual void OnUnbound()
    {
    }

    // Handed out: a fresh countdown, no stacks, not ended.
    void IPoolHooks.Prepare()
    {
        duration = 0f;
        startDuration = buff.Duration;
        effectStacks = 0;
        isFinished = false;
        isEnded = false;
    }

    // Back in the pool: it holds no unit. Left ended, so a late End on it does nothing.
    void IPoolHooks.Clean()
    {
        m_Target = null;
        caster = null;
        OnUnbound();
    }

    public override string ToString() => $"{GetType().Name} #{buffID} on '{m_Target?.Name ?? "nothing (pooled)"}'";
}
