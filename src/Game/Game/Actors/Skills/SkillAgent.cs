using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Actors.Skills;

/// <summary>
/// A skill's run-time agent for one owner: made by <see cref="SkillData.InitalizeSkill"/>, it subscribes to its
/// triggers when made and undoes all of it in <see cref="Removed"/>.
/// </summary>
/// <remarks>
/// <para>Things to know when writing an agent:</para>
/// <list type="bullet">
/// <item>Every tower cast ends in exactly one call back to the attack: <c>CastEnd</c> or <c>SkillCanceled</c>.</item>
/// <item><see cref="Removed"/> may run twice for one agent; every step of it must be safe to repeat, and after it no
/// handler of the agent runs again.</item>
/// <item>Pooled objects the agent holds are released (and the reference dropped) once; objects it only launches
/// return to their pools by themselves.</item>
/// </list>
/// </remarks>
public abstract class SkillAgent
{
    protected SkillAgent(SkillData data, GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(obj);
        skillData = data;
        owner = obj;
    }

    /// <summary>The asset that made the agent.</summary>
    public SkillData skillData { get; }

    /// <summary>The scene object of the enemy or tower body that carries the skill.</summary>
    public GameObject owner { get; }

    public abstract void CastStart();

    /// <summary>Performs the skill's effect; only the agent itself calls it, from its triggers.</summary>
    protected abstract void OnEffect();

    protected abstract void CastEnd();

    protected abstract void InvalidCast();

    /// <summary>Every caller passes false; no agent reads the flag.</summary>
    public abstract void StopCast(bool forceStop);

    /// <summary>The tower was hidden by force (asleep); summoning skills end their summons here.</summary>
    public virtual void CasterDeactivated()
    {
    }

    public abstract void Removed();
}
