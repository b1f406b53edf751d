using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Enemies;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers;
using Vantorra.Game.Traits;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Dark Shackles: a channel that restrains several enemies in range and burns them until its time runs out or all of them died; a great cast shackles more.</summary>
public sealed class TS_DarkShackles : TowerSkillData
{
    /// <summary>The driver of the channel's timer.</summary>
    public required Template timeBehaviorTemplate { get; init; }

    /// <summary>Shown in the description; the damage itself comes from <see cref="tickDamageBuff"/>.</summary>
    public required DamageInfo tickDamageInfo { get; init; }

    /// <summary>Seconds of the channel.</summary>
    public float duration { get; init; }

    /// <summary>An author's note of the tick; the buff's own interval ticks.</summary>
    public float tickIntervalTime { get; init; }

    public int targetCount { get; init; }

    public int greatTargetCount { get; init; }

    /// <summary>Put on each shackled enemy, the tower body as caster, and taken off at the channel's end.</summary>
    public required ScriptableBuff tickDamageBuff { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(timeBehaviorTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_DarkShacklesAgent(this, obj);

    public override int TooltipPlaceholders => 1;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(tickDamageInfo, stats, dashWithoutIncrement: true));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(tickDamageInfo, stats, dashWithoutIncrement: true));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<TimedBehavior>(validation, this, timeBehaviorTemplate, "$.timeBehaviorTemplate", "a timer driver");
        if (!(duration > 0f))
            validation.Error(this, $"duration is {duration}; the channel ends by its own timer and needs a time above 0", SkillContent.PathOf(this, "$.duration"));
        if (targetCount < 1 || greatTargetCount < 1)
            validation.Error(this, $"targetCount {targetCount} and greatTargetCount {greatTargetCount} must be at least 1", SkillContent.PathOf(this, "$.targetCount"));
    }
}

/// <summary>
/// The Dark Shackles agent. The channel starts at the cast notice and ends from its own timer after
/// <see cref="TS_DarkShackles.duration"/> seconds, at the last shackled enemy's death or removal, by a stop or by the
/// agent's removal; every end lets go of every target (taking back exactly the restraint it put on) and of the driver.
/// </summary>
public sealed class TS_DarkShacklesAgent : TowerSkillAgent
{
    private readonly TS_DarkShackles darkShacklesData;
    private readonly Targetter targetter;
    private readonly SkillTimer durationTimer;
    private readonly List<Targetable> currentTargets = new List<Targetable>();
    private readonly List<bool> restrained = new List<bool>();
    private readonly Action<Targetable, bool> targetDied;
    private readonly Action<Targetable> targetRemoved;
    private readonly Action timerEnd;
    private TT_LuckAffector? luckAffector;
    private int targetCount;
    private bool greateSuccess;
    private bool clearTargetsLock;

    public TS_DarkShacklesAgent(TS_DarkShackles data, GameObject obj)
        : base(data, obj, endOnCastNotice: false)
    {
        darkShacklesData = data;
        luckAffector = TT_LuckAffector.Of(m_Tower);
        targetter = affector.targetter;
        durationTimer = new SkillTimer(data.timeBehaviorTemplate);
        targetDied = TargetDied;
        targetRemoved = t => TargetDied(t, false);
        timerEnd = CastEnd;
    }

    /// <summary>The shackled enemies, for checks.</summary>
    public IReadOnlyList<Targetable> targets => currentTargets;

    /// <summary>Whether the channel's timer runs.</summary>
    public bool isChanneling => durationTimer.isRunning;

    /// <summary>Whether the current (or last) cast is a great one.</summary>
    public bool isGreat => greateSuccess;

    public override void CastStart()
    {
        greateSuccess = luckAffector != null && luckAffector.Roll();
        targetCount = greateSuccess ? darkShacklesData.greatTargetCount : darkShacklesData.targetCount;
    }

    protected override void OnEffect()
    {
        // The channel replays the cast clip, whose effect notice comes again: that one is the channel's, not a cast.
        if (durationTimer.isRunning)
            return;
        if (targetter.TargetsCount == 0)
        {
            InvalidCast();
            return;
        }

        animator.CastChannelingTriggerOn();
        clearTargetsLock = false;
        durationTimer.Start(darkShacklesData.duration, timerEnd, repeat: false, m_Tower.Transform);
        int n = targetter.TargetsCount;
        for (int i = 0; i < n && i < targetCount; i++)
        {
            var t = targetter[i];
            // A dead entry still uses up its place.
            if (!Damager.IsAlive(t) || currentTargets.Contains(t!))
                continue;
            bool restrain = !isBoss(t!) && !t!.statusEntity.IsResistance(StatusEffectEntity.StatusEffect.Restraint);
            if (restrain)
                t!.statusEntity.ApplyEffect(StatusEffectEntity.StatusEffect.Restraint);
            t!.buffableEntity.AddBuff(darkShacklesData.tickDamageBuff.InitializeBuff(t.GameObject, m_Tower.GameObject));
            t.died += targetDied;
            t.removed += targetRemoved;
            currentTargets.Add(t);
            restrained.Add(restrain);
        }

        if (currentTargets.Count > 0)
        {
            if (greateSuccess)
                luckAffector!.PlaySuccessFX();
            PlaySound(darkShacklesData.castSFX);
        }
        else
        {
            InvalidCast();
        }
    }

    private static bool isBoss(Targetable t) => t is EnemyController e && e.tier == EnemyData.EnemyTier.Boss;

    private void release(int i)
    {
        var t = currentTargets[i];
        if (restrained[i])
            t.statusEntity.RemoveEffectStack(StatusEffectEntity.StatusEffect.Restraint);
        t.buffableEntity.RemoveBuff(darkShacklesData.tickDamageBuff.buffID);
        t.died -= targetDied;
        t.removed -= targetRemoved;
    }

    private void TargetDied(Targetable target, bool hunted)
    {
        int i = currentTargets.IndexOf(target);
        if (i < 0)
            return;
        release(i);
        currentTargets.RemoveAt(i);
        restrained.RemoveAt(i);
        // The last shackled enemy gone ends the channel early.
        if (currentTargets.Count == 0)
            CastEnd();
    }

    private void ClearAllTargets()
    {
        if (clearTargetsLock)
            return;
        clearTargetsLock = true;
        for (int i = currentTargets.Count - 1; i >= 0; i--)
            release(i);
        currentTargets.Clear();
        restrained.Clear();
        clearTargetsLock = false;
    }

    protected override void CastEnd()
    {
        if (!ownerExists)
            return;
        ClearAllTargets();
        durationTimer.Clear();
        affector.CastEnd();
    }

    protected override void InvalidCast()
    {
        CancelCast();
        ClearAllTargets();
        durationTimer.Clear();
    }

    public override void StopCast(bool forceStop)
    {
        ClearAllTargets();
        durationTimer.Clear();
    }

    public override void Removed()
    {
        ClearAllTargets();
        durationTimer.Clear();
        luckAffector = null;
        base.Removed();
    }
}
