using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine;
using Vantorra.Engine.Content;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Crusing Sweep: a sweep around the tower that hits every enemy within its radius and puts a buff on each.</summary>
public sealed class TS_CrusingSweep : TowerSkillData
{
    public required DamageInfo damageInfo { get; init; }

    public int enemyLayerMask { get; init; } = ~0;

    /// <summary>Radius of the sweep around the tower's centre.</summary>
    public float range { get; init; }

    /// <summary>Put on every enemy hit, the tower body as caster.</summary>
    public required ScriptableBuff buff { get; init; }

    public Template? sweepFXTemplate { get; init; }

    /// <summary>Played when the sweep found anything at all.</summary>
    public string? hitSFX { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(sweepFXTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_CrusingSweepAgent(this, obj);

    public override int TooltipPlaceholders => 1;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats, dashWithoutIncrement: true));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats, dashWithoutIncrement: true));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (!(range > 0f))
            validation.Error(this, $"range is {range}; the sweep needs a radius above 0", SkillContent.PathOf(this, "$.range"));
        SkillContent.Require<FXBase>(validation, this, sweepFXTemplate, "$.sweepFXTemplate", "an effect", required: false);
    }
}

/// <summary>The Crusing Sweep agent: the sweep on the cast notice, the cast's end on the end notice.</summary>
public sealed class TS_CrusingSweepAgent : TowerSkillAgent
{
    private readonly TS_CrusingSweep sweepData;
    // Sized for a crowd in reach, so a sweep through one does not grow it mid-battle.
    private readonly List<Collider> found = new List<Collider>(SkillQuery.SCRATCH_CAPACITY);

    public TS_CrusingSweepAgent(TS_CrusingSweep data, GameObject obj)
        : base(data, obj)
    {
        sweepData = data;
    }

    /// <summary>Enemies swept by the last cast, for checks.</summary>
    public int lastSwept { get; private set; }

    public override void CastStart()
    {
    }

    protected override void OnEffect()
    {
        var info = sweepData.damageInfo;
        float damage = info.GetCalculatedDamage(m_Tower.towerStats);
        var centre = affector.targetter.Transform.Position2D;
        found.Clear();
        Runtime.Current.Physics.OverlapCircleAll(centre, sweepData.range, found, sweepData.enemyLayerMask);
        bool any = found.Count > 0;
        int swept = 0;
        for (int i = 0; i < found.Count; i++)
        {
            var t = found[i].GameObject.GetComponentKept<Targetable>();
            if (!Damager.IsAlive(t))
                continue;
            swept++;
            t!.TakeDamage(damage, info.damageType, affector, AttackType.Effect, false);
            if (!t.isDead)
                t.buffableEntity.AddBuff(sweepData.buff.InitializeBuff(t.GameObject, m_Tower.GameObject));
        }

        found.Clear();
        lastSwept = swept;
        EffectPlayback.Play(sweepData.sweepFXTemplate, centre);
        if (any)
            PlaySound(sweepData.hitSFX);
        PlaySound(sweepData.castSFX);
    }

    protected override void CastEnd() => EndCast();

    protected override void InvalidCast() => CancelCast();

    public override void StopCast(bool forceStop)
    {
    }
}
