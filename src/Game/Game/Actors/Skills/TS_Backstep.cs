using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Enemies;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Backstep: the body jumps beside the target and strikes it, harder from behind; while held, basic hits from behind deal extra.</summary>
public sealed class TS_BackstepData : DamageSkillData
{
    /// <summary>Multiplier of a strike (and of a basic hit) from behind.</summary>
    public float backBonusRate { get; init; } = 1.5f;

    /// <summary>How far from the target the body lands.</summary>
    public float spaceDistance { get; init; } = 0.5f;

    public Template? hitFXTemplate { get; init; }

    public Template? bonusHitFXTemplate { get; init; }

    /// <summary>The text that marks a hit from behind.</summary>
    public Template? backTextFXTemplate { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(backTextFXTemplate);
        templates.Add(bonusHitFXTemplate);
        templates.Add(hitFXTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_BackstepAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (backBonusRate < 1f)
            validation.Error(this, $"backBonusRate is {backBonusRate}; a hit from behind may not deal less than one from the front", SkillContent.PathOf(this, "$.backBonusRate"));
        if (spaceDistance < 0f)
            validation.Error(this, $"spaceDistance is {spaceDistance}; it may not be negative", SkillContent.PathOf(this, "$.spaceDistance"));
        SkillContent.Require<FXBase>(validation, this, hitFXTemplate, "$.hitFXTemplate", "an effect", required: false);
        SkillContent.Require<FXBase>(validation, this, bonusHitFXTemplate, "$.bonusHitFXTemplate", "an effect", required: false);
        SkillContent.Require<FXBase>(validation, this, backTextFXTemplate, "$.backTextFXTemplate", "an effect", required: false);
    }
}

/// <summary>
/// The Backstep agent. The body (the tower's visual) stands beside the target from the cast's start until the cast
/// ends, is cancelled or stopped, or the agent is removed (a sale, a level change); each of those puts it back home.
/// </summary>
public sealed class TS_BackstepAgent : TowerSkillAgent
{
    private const float EPSILON = 1e-5f;

    private readonly TS_BackstepData backstepData;
    private readonly Transform visual;
    private readonly Action<Targetable, HitInfo> onHit;
    private readonly LossStop lossStop;
    private bool hitSubscribed;
    private Targetable? currentTarget;
    private bool backBonus;
    private bool transactionLock;

    public TS_BackstepAgent(TS_BackstepData data, GameObject obj)
        : base(data, obj)
    {
        backstepData = data;
        visual = animator.Transform;
        onHit = OnHit;
        affector.onHit += onHit;
        hitSubscribed = true;
        // A lost level may leave the tower mid-cast without a stop: the body comes home then too.
        lossStop = new LossStop(() => StopCast(true));
    }

    /// <summary>Whether the current cast strikes from behind.</summary>
    public bool isBackStrike => backBonus;

    /// <summary>Whether a cast is in progress.</summary>
    public bool isCasting => transactionLock;

    /// <summary>The damage of the last strike dealt, and the strikes so far, for checks.</summary>
    public float lastStrikeDamage { get; private set; }

    public int strikeCount { get; private set; }

    /// <summary>The body that jumps.</summary>
    public Transform body => visual;

    public override void CastStart()
    {
        if (transactionLock)
        {
            // A cast still holds the body: this one cannot strike, and must not leave the tower in its cast.
            CancelCast();
            return;
        }

        transactionLock = true;
        currentTarget = target;
        if (Damager.IsAlive(currentTarget) && currentTarget is EnemyController enemy && enemy.m_CurrentNode is { } node && !node.IsDestroyed)
        {
            Vector2 d = walkDirection(enemy, node.Transform.Position2D);
            dominantAxis(d, out float sx, out float sy);
            backBonus = behind(enemy.Transform.Position2D, sx, sy);
            float g = backBonus ? 1f : -1f;
            Vector2 a = enemy.position;
            float h = m_Tower.Transform.LocalPosition.Y;
            visual.Position = new Vector3(a.X - sx * backstepData.spaceDistance * g, a.Y - sy * backstepData.spaceDistance * g + h, 0f);
            return;
        }

        InvalidCast();
    }

    protected override void OnEffect()
    {
        var info = backstepData.damageInfo;
        float damage = info.GetCalculatedDamage(m_Tower.towerStats);
        if (backBonus)
            damage *= backstepData.backBonusRate;
        var t = currentTarget;
        if (!Damager.IsAlive(t))
            return;
        Vector2 at = t!.position;
        lastStrikeDamage = damage;
        strikeCount++;
        t.TakeDamage(damage, info.damageType, affector, AttackType.Effect_Base, false);
        if (backBonus)
        {
            if (backstepData.bonusHitFXTemplate != null)
            {
                EffectPlayback.Play(backstepData.backTextFXTemplate, at);
                EffectPlayback.Play(backstepData.bonusHitFXTemplate, at);
            }
        }
        else
        {
            EffectPlayback.Play(backstepData.hitFXTemplate, at);
        }

        PlaySound(backstepData.castSFX);
    }

    private void OnHit(Targetable hit, HitInfo hitInfo)
    {
        // A killing hit gives no bonus; skill hits, the bonus itself included, never count.
        if (!Damager.IsAlive(hit) || hitInfo.attackType != AttackType.Base)
            return;
        if (hit is not EnemyController enemy || enemy.m_CurrentNode is not { } node || node.IsDestroyed)
            return;
        Vector2 d = walkDirection(enemy, node.Transform.Position2D);
        if (!IsBack(d, enemy.Transform.Position2D))
            return;
        hit.TakeDamage((backstepData.backBonusRate - 1f) * hitInfo.hitDamage, hitInfo.damageType, affector, AttackType.Effect_Adjective, false);
        EffectPlayback.Play(backstepData.backTextFXTemplate, enemy.position);
    }

    /// <summary>Whether the tower stands behind a unit at the point walking the way given (its dominant axis decides).</summary>
    public bool IsBack(Vector2 dir, Vector2 pos)
    {
        dominantAxis(dir, out float sx, out float sy);
        return behind(pos, sx, sy);
    }

    private bool behind(Vector2 pos, float sx, float sy)
    {
        Vector2 rel = affector.targetter.Transform.Position2D - pos;
        return rel.X * sx + rel.Y * sy < 0f;
    }

    private static Vector2 walkDirection(EnemyController enemy, Vector2 nodePosition)
    {
        Vector2 d = nodePosition - enemy.Transform.Position2D;
        float length = d.Length();
        return length <= EPSILON ? Vector2.Zero : d / length;
    }

    private static void dominantAxis(Vector2 d, out float sx, out float sy)
    {
        if (MathF.Abs(d.X) > MathF.Abs(d.Y))
        {
            sx = d.X >= 0f ? 1f : -1f;
            sy = 0f;
        }
        else
        {
            sy = d.Y >= 0f ? 1f : -1f;
            sx = 0f;
        }
    }

    private void bodyBack()
    {
        if (!visual.GameObject.IsDestroyed)
            visual.LocalPosition = Vector3.Zero;
    }

    protected override void CastEnd()
    {
        bodyBack();
        affector.CastEnd();
        transactionLock = false;
    }

    protected override void InvalidCast()
    {
        CancelCast();
        bodyBack();
        transactionLock = false;
    }

    public override void StopCast(bool forceStop)
    {
        bodyBack();
        transactionLock = false;
    }

    public override void Removed()
    {
        bodyBack();
        transactionLock = false;
        currentTarget = null;
        lossStop.Dispose();
        if (hitSubscribed)
        {
            hitSubscribed = false;
            affector.onHit -= onHit;
        }

        base.Removed();
    }
}
