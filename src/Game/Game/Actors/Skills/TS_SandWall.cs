using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Enemies;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Sand Wall: hits every enemy in a circle round the target and pulls each toward the target's spot, the farther the harder.</summary>
public sealed class TS_SandWallData : TowerSkillData
{
    public Template? fxTemplate { get; init; }

    public required DamageInfo damageInfo { get; init; }

    /// <summary>Radius of the circle round the target's aiming point.</summary>
    public float radiusRange { get; init; }

    public int enemyMask { get; init; }

    /// <summary>The pull per unit of distance from the spot.</summary>
    public float gravitationForce { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_SandWallAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates) => templates.Add(fxTemplate);

    public override int TooltipPlaceholders => 1;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats, dashWithoutIncrement: true));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats, dashWithoutIncrement: true));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<FXBase>(validation, this, fxTemplate, "$.fxTemplate", "an effect", required: false);
        if (!(radiusRange > 0f))
            validation.Error(this, $"radiusRange is {radiusRange}; the circle needs a radius above 0", SkillContent.PathOf(this, "$.radiusRange"));
        if (enemyMask != Miscellaneous.PhysicsLayers.ENEMY_MASK)
            validation.Error(this, $"enemyMask is {enemyMask}; the circle looks for enemies, layer mask {Miscellaneous.PhysicsLayers.ENEMY_MASK}", SkillContent.PathOf(this, "$.enemyMask"));
    }
}

/// <summary>The Sand Wall agent: the spot is taken at the cast's start and refreshed at the effect notice while the target lives.</summary>
public sealed class TS_SandWallAgent : TowerSkillAgent
{
    /// <summary>Seconds a pull lasts.</summary>
    public const float PULL_TIME = 0.1f;

    private readonly TS_SandWallData sandWallData;
    private readonly List<Targetable> found = new List<Targetable>(32);

    public TS_SandWallAgent(TS_SandWallData data, GameObject obj)
        : base(data, obj)
    {
        sandWallData = data;
    }

    /// <summary>The target's aiming point: the circle's centre.</summary>
    public Vector2 targetablePoint { get; private set; }

    /// <summary>The target object's own position: where the enemies are pulled.</summary>
    public Vector2 targetWorldPoint { get; private set; }

    /// <summary>Each pull of the last cast (enemy, its distance from the spot, the force), for checks.</summary>
    public List<(EnemyController enemy, float distance, float force)> lastPulls { get; } = new List<(EnemyController, float, float)>(32);

    public override void CastStart()
    {
        if (liveTarget is not { } t)
        {
            InvalidCast();
            return;
        }

        targetablePoint = t.position;
        targetWorldPoint = t.Transform.Position2D;
    }

    protected override void OnEffect()
    {
        if (liveTarget is { } t)
        {
            targetablePoint = t.position;
            targetWorldPoint = t.Transform.Position2D;
        }

        lastPulls.Clear();
        var info = sandWallData.damageInfo;
        float damage = info.GetCalculatedDamage(m_Tower.towerStats);
        found.Clear();
        SkillQuery.TargetsInCircle(targetablePoint, sandWallData.radiusRange, sandWallData.enemyMask, found);
        for (int i = 0; i < found.Count; i++)
        {
            if (found[i] is not EnemyController enemy || enemy.isDead)
                continue;
            Vector2 q = enemy.Transform.Position2D;
            enemy.TakeDamage(damage, info.damageType, affector, AttackType.Effect, false);
            if (enemy.isDead)
                continue;
            Vector2 v = targetWorldPoint - q;
            float c = v.Length();
            Vector2 dir = c <= KnockBack.EPSILON ? Vector2.Zero : v / c;
            enemy.AddForce(dir, c * sandWallData.gravitationForce, PULL_TIME);
            lastPulls.Add((enemy, c, c * sandWallData.gravitationForce));
        }

        found.Clear();
        EffectPlayback.Play(sandWallData.fxTemplate, targetablePoint);
        PlaySound(sandWallData.castSFX);
    }

    protected override void CastEnd() => EndCast();

    protected override void InvalidCast() => CancelCast();

    public override void StopCast(bool forceStop)
    {
    }
}
