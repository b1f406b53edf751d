using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>
/// Sting: a thrust that strikes a rectangle on the target and gives the tower a stat buff stacked by the number of
/// enemies struck; a thrust that strikes fewer than the running buff's stacks leaves that buff alone.
/// </summary>
public sealed class TS_StingData : DamageSkillData
{
    /// <summary>How many of the enemies in the rectangle the thrust can strike (in the order the query lists them).</summary>
    public int hitMaxCount { get; init; }

    /// <summary>The stat bonus of one stack.</summary>
    public required AbilityInfo addBonusAbility { get; init; }

    /// <summary>The struck rectangle's size: length along the aim, width across it.</summary>
    public Vector2 colliderRect { get; init; }

    /// <summary>The stacking stat buff on the tower.</summary>
    public required B_DynamicModifyActorStat buff { get; init; }

    public int enemyMask { get; init; } = ~0;

    /// <summary>Played at each enemy struck; releases itself.</summary>
    public Template? hitFXTemplate { get; init; }

    /// <summary>Played at the rectangle, turned along the aim; releases itself.</summary>
    public Template? stingFXTemplate { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_StingAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates)
    {
        templates.Add(hitFXTemplate);
        templates.Add(stingFXTemplate);
    }

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<FXBase>(validation, this, hitFXTemplate, "$.hitFXTemplate", "an effect", required: false);
        SkillContent.Require<FXBase>(validation, this, stingFXTemplate, "$.stingFXTemplate", "an effect", required: false);
        if (hitMaxCount < 1)
            validation.Error(this, $"hitMaxCount is {hitMaxCount}; the thrust strikes at least one enemy", SkillContent.PathOf(this, "$.hitMaxCount"));
        if (!(colliderRect.X > 0f && colliderRect.Y > 0f))
            validation.Error(this, $"colliderRect is {colliderRect}; the rectangle needs a size above 0", SkillContent.PathOf(this, "$.colliderRect"));
        if (!buff.IsEffectStacekd)
            validation.Error(this, $"the buff {buff.ContentPath} does not stack; its stacks count the enemies struck", SkillContent.PathOf(this, "$.buff"));
    }
}

/// <summary>The Sting agent: the thrust and the stacked buff on the cast notice.</summary>
public sealed class TS_StingAgent : TowerSkillAgent
{
    private readonly TS_StingData stingData;
    private readonly List<Collider> found = new List<Collider>(SkillQuery.SCRATCH_CAPACITY);
    private Vector2 targetPosition;

    public TS_StingAgent(TS_StingData data, GameObject obj)
        : base(data, obj)
    {
        stingData = data;
    }

    /// <summary>Enemies struck by the last thrust, for checks.</summary>
    public int lastStruck { get; private set; }

    /// <summary>Thrusts made, for checks.</summary>
    public int thrusts { get; private set; }

    public override void CastStart()
    {
        if (liveTarget is not { } t)
        {
            InvalidCast();
            return;
        }

        targetPosition = t.position;
    }

    protected override void OnEffect()
    {
        if (liveTarget is { } t)
            targetPosition = t.position;
        var info = stingData.damageInfo;
        float damage = info.GetCalculatedDamage(m_Tower.towerStats);
        var aim = targetPosition - affector.targetter.Transform.Position2D;
        float angle = MathF.Atan2(aim.Y, aim.X) * (180f / MathF.PI);
        found.Clear();
        Vantorra.Engine.Runtime.Current.Physics.OverlapBoxAll(targetPosition, stingData.colliderRect, angle, found, stingData.enemyMask);
        int n = 0;
        int walk = Math.Min(stingData.hitMaxCount, found.Count);
        for (int i = 0; i < walk; i++)
        {
            // A collider without a live target still uses up its place.
            var victim = found[i].GameObject.GetComponentKept<Targetable>();
            if (!Damager.IsAlive(victim))
                continue;
            victim!.TakeDamage(damage, info.damageType, affector, AttackType.Effect, false);
            EffectPlayback.Play(stingData.hitFXTemplate, victim.position);
            n++;
        }

        found.Clear();
        lastStruck = n;
        thrusts++;
        if (n > 0)
            stack(n);
        EffectPlayback.Play(stingData.stingFXTemplate, targetPosition, null, angle);
        PlaySound(stingData.castSFX);
    }

    private void stack(int n)
    {
        var list = affector.buffableEntity;
        int s = list.GetTimedBuff(stingData.buff.buffID)?.effectStacks ?? 0;
        if (n < s)
            return;
        list.RemoveBuff(stingData.buff.buffID);
        var fresh = (B_TimedDynamicModifyActorStat)stingData.buff.InitializeBuff(affector.GameObject, m_Tower.GameObject);
        fresh.AddAbilityInfo(stingData.addBonusAbility);
        list.AddBuff(fresh);
        // The activation counts the first stack; a list that refused the buff (its tower asleep) has none to raise.
        if (ReferenceEquals(list.GetTimedBuff(stingData.buff.buffID), fresh))
            fresh.IncreaseStack(n - 1);
    }

    protected override void CastEnd() => affector.CastEnd();

    protected override void InvalidCast() => CancelCast();

    public override void StopCast(bool forceStop)
    {
    }
}
