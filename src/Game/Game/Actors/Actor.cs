using Vantorra.Core.Abilities;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors;

/// <summary>
/// The base of every combat unit: its stats, its running buffs and its status effects.
/// </summary>
/// <remarks>
/// <see cref="InitalizeActor"/> runs each time the unit enters play; <see cref="ActorRemoved"/> when it dies,
/// vanishes or leaves play. Removal is the catch-all: it ends every buff, clears every status counter (resistances
/// stay) and drops every stat modifier.
/// </remarks>
public abstract class Actor : Component
{
    protected readonly ActorStats m_Stat = new ActorStats();
    private BuffableEntity? buffs;

    public ActorStats stat => m_Stat;

    /// <summary>The buff list beside the unit; added at creation when the object has none.</summary>
    public BuffableEntity buffableEntity => buffs ?? throw new InvalidOperationException($"{this} has not been created yet; its buffs exist once its object is active.");

    public StatusEffectEntity statusEntity { get; private set; } = new StatusEffectEntity();

    /// <summary>Finds (or adds) the buff list and makes a new status entity.</summary>
    protected override void Awake()
    {
        buffs = GetComponent<BuffableEntity>() ?? GameObject.AddComponent<BuffableEntity>();
        statusEntity = new StatusEffectEntity();
    }

    /// <summary>The unit enters play: its buff list accepts buffs.</summary>
    public virtual void InitalizeActor() => buffableEntity.InitalizeEntity();

    /// <summary>The unit leaves play: every buff ends, every status counter is cleared, every modifier dropped.</summary>
    public virtual void ActorRemoved()
    {
        buffableEntity.RemovedEntity();
        statusEntity.Reset();
        m_Stat.ClearAll();
    }

    /// <summary>The unit's box, against which effects are placed and scaled; none when the unit has no box.</summary>
    public virtual UnitBound? GetUnitBound() => null;
}
