using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Engine;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.Randomness;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers.Affectors;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Deploy Turret: summons a turret just in front of the wall nearest the target, found by a ray in a random direction; its damage follows the tower's stats.</summary>
public sealed class TS_DeployTurretData : TowerSkillData
{
    /// <summary>The turret (carries a <see cref="TinkerTurret"/>).</summary>
    public required Template summonTemplate { get; init; }

    public required ActorBaseStats summonBaseStats { get; init; }

    /// <summary>The turret's shot, from the tower's stats.</summary>
    public required DamageInfo turretDamageInfo { get; init; }

    /// <summary>Seconds a turret fights.</summary>
    public float summonTime { get; init; }

    /// <summary>Layers of the walls the turret is put against.</summary>
    public int wallLayer { get; init; }

    public Template? putFX { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(putFX);
        templates.Add(summonTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_DeployTurretAgent(this, obj);

    public override int TooltipPlaceholders => 1;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(turretDamageInfo, stats));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(turretDamageInfo, stats));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<TinkerTurret>(validation, this, summonTemplate, "$.summonTemplate", "a turret");
        if (!(summonTime > 0f))
            validation.Error(this, $"summonTime is {summonTime}; a turret fights a number of seconds above 0", SkillContent.PathOf(this, "$.summonTime"));
        // Any other layer would let the rays stop at enemies or ranges instead of the walls beside the path.
        if (wallLayer != Miscellaneous.PhysicsLayers.WALL_MASK)
            validation.Error(this, $"wallLayer is {wallLayer}; the turret is put against the walls beside the path, layer mask {Miscellaneous.PhysicsLayers.WALL_MASK}", SkillContent.PathOf(this, "$.wallLayer"));
        SkillContent.Require<FXBase>(validation, this, putFX, "$.putFX", "an effect", required: false);
    }
}

/// <summary>
/// The Deploy Turret agent: a turret per cast notice, against the nearest wall within 1 of the target's point. The
/// turrets' damage follows the tower's stats while they live; a forced hide ends them within a frame, a level change
/// or sale leaves them fighting, detached, until their time is over.
/// </summary>
public sealed class TS_DeployTurretAgent : TowerSkillAgent
{
    /// <summary>Length of the rays toward a wall, and how far before the wall the turret stands.</summary>
    public const float RAY_LENGTH = 1f;

    public const float SKIN_WIDTH = 0.18f;

    private static readonly Vector2[] rayDir = { new(1f, 0f), new(0f, 1f), new(-1f, 0f), new(0f, -1f) };

    private readonly TS_DeployTurretData dtSkillData;
    private readonly SummonGroup summons = new SummonGroup();
    private readonly ActorStats parentStat;
    private readonly Action onStatChanged;
    private bool statSubscribed;
    private Vector2 targetPos;

    public TS_DeployTurretAgent(TS_DeployTurretData data, GameObject obj)
        : base(data, obj)
    {
        dtSkillData = data;
        parentStat = m_Tower.towerStats;
        onStatChanged = ParentStatChanged;
        parentStat.statChanged += onStatChanged;
        statSubscribed = true;
    }

    /// <summary>The living turrets of this agent.</summary>
    public SummonGroup turrets => summons;

    /// <summary>Where the last turret was put, for checks.</summary>
    public Vector2 lastSpawn { get; private set; }

    public override void CastStart()
    {
        if (liveTarget is { } t)
            targetPos = t.position;
    }

    /// <summary>
    /// Just in front of a wall within <see cref="RAY_LENGTH"/> of the point: the first of four rays that hits one,
    /// starting in a random direction and turning counter-clockwise; the point itself when none does.
    /// </summary>
    public Vector2 GetSpawnPosition(Vector2 point)
    {
        int k = GameRandom.Shared.Range(0, 4);
        var physics = Runtime.Current.Physics;
        for (int i = 0; i < 4; i++)
        {
            Vector2 dir = rayDir[(k + i) % 4];
            if (physics.Raycast(point, dir, out var hit, RAY_LENGTH, dtSkillData.wallLayer))
                return hit.Point - dir * SKIN_WIDTH;
        }

        return point;
    }

    protected override void OnEffect()
    {
        if (liveTarget is { } t)
            targetPos = t.position;
        Vector2 p = GetSpawnPosition(targetPos);
        var turret = summons.Summon(dtSkillData.summonTemplate, m_Tower, dtSkillData.summonBaseStats, dtSkillData.summonTime, withFieldBonus: true);
        if (turret == null)
            return;
        turret.Transform.Position = new Vector3(p, 0f);
        turret.targetter.AimTurret(targetPos);
        turret.targetter.SetRotatableAim(true);
        var body = turret.Transform;
        body.PunchScale(new Vector3(0.2f, 0.2f, 0f), 0.2f, 10, 1f).OnComplete(() =>
        {
            if (!body.GameObject.IsDestroyed)
                body.LocalScale = Vector3.One;
        });
        turret.stat.physicalDamage.baseValue = dtSkillData.turretDamageInfo.GetCalculatedDamage(parentStat);
        lastSpawn = p;
        PlaySound(dtSkillData.castSFX);
        EffectPlayback.Play(dtSkillData.putFX, p);
    }

    private void ParentStatChanged()
    {
        float d = dtSkillData.turretDamageInfo.GetCalculatedDamage(parentStat);
        for (int i = summons.Count - 1; i >= 0; i--)
            summons[i].stat.physicalDamage.baseValue = d;
    }

    public override void CasterDeactivated() => summons.EndWithin(0.01f);

    protected override void CastEnd() => EndCast();

    protected override void InvalidCast()
    {
    }

    public override void StopCast(bool forceStop)
    {
    }

    public override void Removed()
    {
        for (int i = summons.Count - 1; i >= 0; i--)
            summons[i].ParentRemoved();
        summons.Detach();
        if (statSubscribed)
        {
            statSubscribed = false;
            parentStat.statChanged -= onStatChanged;
        }

        base.Removed();
    }
}
