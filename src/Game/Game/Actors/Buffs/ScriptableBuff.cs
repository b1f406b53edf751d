using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Actors.Buffs;

/// <summary>
/// The data of one buff kind. It makes a run-time <see cref="TimedBuff"/> for one target and caster; the target's
/// <see cref="BuffableEntity.AddBuff"/> then decides, from <see cref="buffID"/> and <see cref="order"/>, whether the
/// new instance is added, replaces, extends or stacks the one already held, or is refused.
/// </summary>
public abstract class ScriptableBuff : DataAsset
{
    public enum BuffPersistence
    {
        /// <summary>Counts down; cleared by the clear operations.</summary>
        Volatile = 0,

        /// <summary>Never counts down; cleared by the clear operations.</summary>
        InfinityVolatile = 1,

        /// <summary>Never counts down; never cleared by the clear operations.</summary>
        Persistent = 2,

        /// <summary>Never counts down; cleared only by the debuff clear when asked to include persistent ones.</summary>
        Persistent_Removeable = 3,
    }

    /// <summary>Identity for re-application and lookup, and the source id of the buff's stat modifiers.</summary>
    public required int buffID { get; init; }

    /// <summary>Seconds; copied into each instance's start duration.</summary>
    public float Duration { get; init; }

    public BuffPersistence persistence { get; init; } = BuffPersistence.Volatile;

    public bool isDebuff { get; init; }

    /// <summary>Every application adds a new instance.</summary>
    public bool allowDuplicates { get; init; }

    /// <summary>Re-activation adds the start duration to the remaining one instead of resetting it.</summary>
    public bool IsDurationStatcked { get; init; }

    /// <summary>A re-application of equal order is refused.</summary>
    public bool IsDuplicateIgnored { get; init; }

    /// <summary>The buff counts stacks.</summary>
    public bool IsEffectStacekd { get; init; }

    /// <summary>The most stacks a stacking buff holds.</summary>
    public int maxStack { get; init; } = 1;

    /// <summary>Precedence among applications of the same id: a higher order replaces, a lower one is refused.</summary>
    public int order { get; init; }

    /// <summary>A pooled effect (its root carries an <c>FXBase</c>) played on each activation; optional.</summary>
    public Template? activateFXTemplate { get; init; }

    /// <summary>Where on the target the activation effect plays.</summary>
    public FXPointer activateFXPointer { get; init; } = new FXPointer();

    /// <summary>Makes a new instance for the target (constructor work only; <see cref="BuffableEntity.AddBuff"/> activates it).</summary>
    /// <param name="target">The unit the buff goes on.</param>
    /// <param name="caster">Who applied it; may be null for kinds that do not use it.</param>
    public abstract TimedBuff InitializeBuff(GameObject target, GameObject? caster);

    // The asset's own instances, for kinds that hand them out from a pool; made at the first hand-out.
    private Pool<TimedBuff>? m_Instances;

    /// <summary>Instances of this asset made by its pool so far (handed out or free); 0 for a kind that does not pool.</summary>
    public int PooledInstanceCount => m_Instances?.Count ?? 0;

    /// <summary>Instances of this asset handed out and not yet given back.</summary>
    public int PooledInUseCount => m_Instances?.InUseCount ?? 0;

    /// <summary>
    /// Hands out a free instance of this asset (made by <paramref name="make"/> when none is free), reset and bound
    /// to the target. It goes back when the target's <see cref="BuffableEntity"/> takes it out of its list or refuses
    /// it; nothing else may keep it past that.
    /// </summary>
    protected TimedBuff HandOut(Func<ScriptableBuff, TimedBuff> make, GameObject target, GameObject? caster)
    {
        ArgumentNullException.ThrowIfNull(target);
        var b = (m_Instances ??= makePool(make)).Get();
        b.Bind(target, caster);
        return b;
    }

    /// <summary>
    /// Instances a pool makes at once, at the level's warm-up (<see cref="WarmAll"/>) or else at its first hand-out:
    /// enough for one splash that slows or stuns a whole crowded board, so the pool has its full size before a
    /// battle's busy frames and they never grow it. A battle with room for more enemies makes one for every two.
    /// </summary>
    public const int POOLED_INSTANCES_AT_START = 128;

    private static int pooledInstances => Math.Max(POOLED_INSTANCES_AT_START, BattleRoom.enemies / 2);

    /// <summary>
    /// Makes what this kind hands out in a battle now, at the level's load, instead of in the frame of its first
    /// use: its pool of instances at the battle's size. Nothing for a kind that makes its instances plainly.
    /// </summary>
    public virtual void Warm()
    {
    }

    /// <summary>Makes the pool with <paramref name="make"/> (the same factory the hand-outs use), or grows it to the battle's size.</summary>
    protected void WarmPool(Func<ScriptableBuff, TimedBuff> make)
    {
        m_Instances ??= makePool(make);
        if (m_Instances.Count < pooledInstances)
            m_Instances.GrowBy(pooledInstances - m_Instances.Count);
    }

    /// <summary>
    /// Warms the kind (see <see cref="Warm"/>) with an instance for every enemy of the battle: a field hands its buffs
    /// to the whole crowd inside it at once.
    /// </summary>
    public void WarmForCrowd()
    {
        Warm();
        if (m_Instances != null && m_Instances.Count < BattleRoom.enemies)
            m_Instances.GrowBy(BattleRoom.enemies - m_Instances.Count);
    }

    /// <summary>
    /// Warms every buff kind of the content (see <see cref="Warm"/>), the arcane fields' for the whole crowd; run at
    /// level load. Returns how many kinds there are.
    /// </summary>
    public static int WarmAll(ContentDatabase content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var all = new List<ScriptableBuff>();
        content.GetAll(all);
        foreach (var buff in all)
            buff.Warm();
        var fields = new List<Skills.TS_ArcaneFieldData>();
        content.GetAll(fields);
        foreach (var field in fields)
        {
            foreach (var buff in field.totemBuff)
                buff.WarmForCrowd();
        }

        return all.Count;
    }

    // Apart from HandOut: the factory's closure is made once here, not on every hand-out.
    private Pool<TimedBuff> makePool(Func<ScriptableBuff, TimedBuff> make)
        => new Pool<TimedBuff>(() =>
        {
            var made = make(this);
            made.JoinPool();
            return made;
        }, null, pooledInstances);

    /// <summary>Takes back an instance this asset's pool handed out (see <see cref="Pool{T}.Return"/> for a second return).</summary>
    internal void GiveBack(TimedBuff instance)
    {
        if (m_Instances == null)
            throw new InvalidOperationException($"{instance} was given back to buff #{buffID}, which has handed out none");
        m_Instances.Return(instance);
    }

    protected override void Validate(ContentValidation validation)
    {
        if (Duration < 0 || !float.IsFinite(Duration))
            validation.Error(this, $"the duration is {Duration}; a duration is a number of seconds, 0 or more", "$.duration");
        if (IsEffectStacekd && maxStack < 1)
            validation.Error(this, $"a stacking buff needs a maxStack of at least 1, not {maxStack}", "$.maxStack");
    }
}
