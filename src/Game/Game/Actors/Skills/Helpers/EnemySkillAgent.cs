using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Enemies;

namespace Vantorra.Game.Actors.Skills.Helpers;

/// <summary>
/// The shape every enemy-skill agent shares: the owner's <see cref="EnemyController"/>, an "enemy gone or dead" test,
/// and timer handles (<see cref="CreateTimer"/>) that the agent's <see cref="Removed"/> clears, whatever else the
/// skill's own teardown does. Enemy agents trigger themselves, so
/// <see cref="CastStart"/>, <see cref="CastEnd"/>, <see cref="InvalidCast"/> and <see cref="StopCast"/> do nothing
/// unless a skill says otherwise.
/// </summary>
public abstract class EnemySkillAgent : SkillAgent
{
    protected EnemySkillAgent(SkillData data, GameObject obj)
        : base(data, obj)
    {
        controller = obj.GetComponent<EnemyController>()
                     ?? throw new InvalidOperationException($"Skill '{data.skillName}' is an enemy skill, but '{obj.Name}' carries no {nameof(EnemyController)}.");
        // A spare is made removed: its constructor makes its parts and starts nothing (see MakeSpare).
        isRemoved = makingSpare;
        onEffect = OnEffect;
    }

    // Set while a spare agent is made; per thread, as tests build battles side by side.
    [ThreadStatic]
    private static bool makingSpare;

    /// <summary>
    /// Makes the agent of an enemy skill for a copy of the enemy before its first life (when the copy is made, at a
    /// pool's fill at level load), so that the life takes it up with <see cref="TryRestart"/> and a spawn late in a
    /// battle makes none. The agent is made removed: it makes its handlers, triggers and timer handles, and starts,
    /// takes, counts and draws nothing; what it subscribed while made it gives up at once.
    /// </summary>
    /// <returns>The removed agent, or null when the skill does not reuse its agents (nothing is kept then).</returns>
    public static EnemySkillAgent? MakeSpare(EnemySkillData data, GameObject obj)
    {
        SkillAgent made;
        makingSpare = true;
        try
        {
            made = data.InitalizeSkill(obj);
        }
        finally
        {
            makingSpare = false;
        }

        made.Removed();
        return made is EnemySkillAgent { reusable: true } agent ? agent : null;
    }

    protected readonly EnemyController controller;

    /// <summary>
    /// <see cref="SkillAgent.OnEffect"/> as a callback, made with the agent: the skill's timers and triggers take this
    /// one at every start instead of a new one (a reused agent starts them again at each life).
    /// </summary>
    protected readonly Action onEffect;

    // Few per agent (one in every skill so far); a list only grows while the agent is made.
    private readonly List<SkillTimer> timers = new List<SkillTimer>(1);

    /// <summary>A timer handle on drivers from the template's pool, cleared by the agent's removal.</summary>
    protected SkillTimer CreateTimer(Template timerTemplate)
    {
        var timer = new SkillTimer(timerTemplate);
        timers.Add(timer);
        return timer;
    }

    /// <summary>Whether <see cref="Removed"/> has run; no handler acts after it.</summary>
    protected bool isRemoved { get; private set; }

    /// <summary>The enemy is gone (destroyed, removed, back in its pool) or dead, or the agent was removed.</summary>
    protected bool enemyGoneOrDead
        => isRemoved || controller.IsDestroyed || !controller.GameObject.ActiveInHierarchy || controller.enemyRemoved || controller.isDead;

    /// <summary>Counts one effect of this skill for the soak's tally (see <see cref="EnemySkillCasts"/>).</summary>
    protected void CountCast() => EnemySkillCasts.Count(skillData.skillName);

    public override void CastStart()
    {
    }

    protected override void CastEnd()
    {
    }

    protected override void InvalidCast()
    {
    }

    public override void StopCast(bool forceStop)
    {
    }

    /// <summary>Plays the skill's sound on the battle's enemy-skill source (nothing in a battle without one).</summary>
    protected void PlayCastSound() => Audio.EnemySkillSoundPlayer.PlayIfPresent(((EnemySkillData)skillData).castSFX);

    /// <summary>Marks the agent removed, clears its timers and runs <see cref="OnRemoved"/>; safe to call again (each teardown step is).</summary>
    public sealed override void Removed()
    {
        isRemoved = true;
        for (int i = 0; i < timers.Count; i++)
            timers[i].Clear();
        OnRemoved();
    }

    /// <summary>Undoes every subscription and releases everything held. Runs on each <see cref="Removed"/>, so every step must be safe to repeat.</summary>
    protected abstract void OnRemoved();

    /// <summary>
    /// Whether the agent can serve its enemy's next life after its removal (see <see cref="TryRestart"/>), instead
    /// of a new one being made for it. False unless the skill resets all of its state in <see cref="OnRestart"/>.
    /// </summary>
    protected virtual bool reusable => false;

    /// <summary>
    /// Hands a removed agent to its pooled enemy's next life: it starts as a new agent made then would (its triggers
    /// armed, its counts at zero), keeping what it made once (its handlers, triggers and timer handles).
    /// </summary>
    /// <returns>False when the skill does not reuse its agents, or the agent was not removed; nothing changed then.</returns>
    public bool TryRestart()
    {
        if (!reusable || !isRemoved)
            return false;
        isRemoved = false;
        OnRestart();
        return true;
    }

    /// <summary>Does what the constructor does for a new life, on the parts made once; see <see cref="TryRestart"/>.</summary>
    protected virtual void OnRestart()
    {
    }
}
