using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Poison Explosion: a fan of poison shots, 8 degrees apart, thrown from the tower toward its target.</summary>
public sealed class TS_PoisonExplosion : DamageSkillData
{
    /// <summary>Degrees between two shots of the fan.</summary>
    public const float SPREAD = 8f;

    /// <summary>One shot (carries a <see cref="BaseProjectile"/>).</summary>
    public required Template projectileTemplate { get; init; }

    public int projectilesCount { get; init; }

    /// <summary>Given by each shot's hit.</summary>
    public required ScriptableBuff debuff { get; init; }

    /// <summary>How far from the tower the shots start; each flies toward a point one unit further out.</summary>
    public float radius { get; init; } = 0.5f;

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_PoisonExplosionAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates) => templates.Add(projectileTemplate);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<BaseProjectile>(validation, this, projectileTemplate, "$.projectileTemplate", "a projectile");
        if (projectilesCount < 1)
            validation.Error(this, $"projectilesCount is {projectilesCount}; the fan has at least one shot", SkillContent.PathOf(this, "$.projectilesCount"));
    }
}

/// <summary>The Poison Explosion agent: the fan on the cast notice; a cast without a live target throws nothing.</summary>
public sealed class TS_PoisonExplosionAgent : TowerSkillAgent
{
    private readonly TS_PoisonExplosion poisonExplosionData;
    private readonly Vector2[] spawns;
    private readonly Vector2[] targets;

    public TS_PoisonExplosionAgent(TS_PoisonExplosion data, GameObject obj)
        : base(data, obj)
    {
        poisonExplosionData = data;
        spawns = new Vector2[data.projectilesCount];
        targets = new Vector2[data.projectilesCount];
    }

    /// <summary>Where each shot of the last fan started and aimed, for checks.</summary>
    public IReadOnlyList<Vector2> lastSpawns => spawns;

    public IReadOnlyList<Vector2> lastTargets => targets;

    /// <summary>Fans thrown, for checks.</summary>
    public int fans { get; private set; }

    public override void CastStart()
    {
    }

    protected override void OnEffect()
    {
        if (!ownerExists || !Damager.IsAlive(affector.targetter.currentTarget))
            return;
        var aim = affector.targetter.currentTarget!.position - m_Tower.Transform.Position2D;
        SetupDirections(MathF.Atan2(aim.Y, aim.X) * (180f / MathF.PI));
        var info = poisonExplosionData.damageInfo;
        float damage = info.GetCalculatedDamage(affector.stat);
        for (int i = 0; i < spawns.Length; i++)
        {
            var shot = Poolable.TryGetPoolable<BaseProjectile>(poisonExplosionData.projectileTemplate);
            if (shot == null)
                continue;
            shot.damager.mainBuff = poisonExplosionData.debuff;
            // A flask that bursts where it lands hands its splash buff to what it splashes: the poison goes there too.
            if (shot.damager is SplashDamager splash)
                splash.splashBuff = poisonExplosionData.debuff;
            shot.Initalize(affector, AttackType.Effect);
            shot.SetDamage(damage, false, info.damageType);
            shot.FireAtTarget(spawns[i], targets[i]);
        }

        fans++;
        PlaySound(poisonExplosionData.castSFX);
    }

    /// <summary>The fan around the aim (degrees): shot i at θ − 4N + 8i, starting at the radius and aiming one unit further.</summary>
    public void SetupDirections(float targetAngle)
    {
        int n = spawns.Length;
        var origin = m_Tower.Transform.Position2D;
        float radius = poisonExplosionData.radius;
        for (int i = 0; i < n; i++)
        {
            float a = (targetAngle - TS_PoisonExplosion.SPREAD / 2f * n + TS_PoisonExplosion.SPREAD * i) * (MathF.PI / 180f);
            var u = new Vector2(MathF.Cos(a), MathF.Sin(a));
            spawns[i] = origin + u * radius;
            targets[i] = origin + u * (radius + 1f);
        }
    }

    protected override void CastEnd() => EndCast();

    protected override void InvalidCast() => CancelCast();

    public override void StopCast(bool forceStop)
    {
    }
}
