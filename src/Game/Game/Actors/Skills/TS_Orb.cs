using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Orb: each cast summons an orb beside the tower that attacks for a while; orbs of earlier casts live on.</summary>
public sealed class TS_OrbData : TowerSkillData
{
    /// <summary>Distance of a new orb from the tower's centre, world units.</summary>
    public const float ORB_DISTANCE = 0.55f;

    /// <summary>The orb (carries a <see cref="Summons"/>).</summary>
    public required Template summonTemplate { get; init; }

    /// <summary>The orb's stats; its damage grows with the tower's skill-damage increment.</summary>
    public required ActorBaseStats baseStat { get; init; }

    /// <summary>Seconds an orb lives.</summary>
    public float summonTime { get; init; } = 5f;

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(summonTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_OrbAgent(this, obj);

    /// <summary>An orb's damage for the tower's skill-damage increment: (increment + 1) × the orb's base damage.</summary>
    public float OrbDamage(float increment) => (increment + 1f) * baseStat.physicalDamage;

    public override int TooltipPlaceholders => 1;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(SkillTooltip.Value(OrbDamage(stats.skillDamageIncrement.Value), stats.skillDamageIncrement.Value, true));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(SkillTooltip.Value(OrbDamage(stats.skillDamageIncrement), stats.skillDamageIncrement, true));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<Summons>(validation, this, summonTemplate, "$.summonTemplate", "a summon");
        if (summonTime <= 0f)
            validation.Error(this, $"summonTime is {summonTime}; an orb lives a number of seconds above 0", SkillContent.PathOf(this, "$.summonTime"));
    }
}

/// <summary>
/// The Orb agent: one orb per cast notice, at a multiple of 30 degrees around the tower (a repeat of the last angle
/// is turned on by another draw). Orbs follow the tower's skill-damage increment while they live; a forced hide ends
/// them within a frame, and the agent's removal lets them live out their time.
/// </summary>
public sealed class TS_OrbAgent : TowerSkillAgent
{
    private readonly TS_OrbData orbData;
    private readonly SummonGroup summons = new SummonGroup();
    private readonly ActorStats parentStat;
    private readonly Action onStatChanged;
    private bool statSubscribed;

    public TS_OrbAgent(TS_OrbData data, GameObject obj)
        : base(data, obj)
    {
        orbData = data;
        parentStat = m_Tower.towerStats;
        onStatChanged = ParentStatChanged;
        parentStat.statChanged += onStatChanged;
        statSubscribed = true;
    }

    /// <summary>The living orbs of this agent.</summary>
    public SummonGroup orbs => summons;

    public float lastDegree { get; private set; }

    public override void CastStart()
    {
    }

    protected override void OnEffect()
    {
        var orb = summons.Summon(orbData.summonTemplate, m_Tower, orbData.baseStat, orbData.summonTime, withFieldBonus: true);
        if (orb == null)
            return;
        float a = 30f * GameRandom.Shared.Range(0, 13);
        if (a == lastDegree)
        {
            a += 30f * GameRandom.Shared.Range(0, 7);
            lastDegree = a;
        }

        float radians = a * (MathF.PI / 180f);
        var centre = affector.targetter.Transform.Position2D;
        orb.Transform.Position = new Vector3(centre + new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * TS_OrbData.ORB_DISTANCE, 0f);
        orb.stat.physicalDamage.baseValue = orbData.OrbDamage(parentStat.skillDamageIncrement.Value);
        PlaySound(orbData.castSFX);
    }

    private void ParentStatChanged()
    {
        float damage = orbData.OrbDamage(parentStat.skillDamageIncrement.Value);
        for (int i = 0; i < summons.Count; i++)
            summons[i].stat.physicalDamage.baseValue = damage;
    }

    protected override void CastEnd() => EndCast();

    protected override void InvalidCast()
    {
    }

    public override void StopCast(bool forceStop)
    {
    }

    public override void CasterDeactivated() => summons.EndWithin(0.01f);

    public override void Removed()
    {
        summons.Detach();
        if (statSubscribed)
        {
            statSubscribed = false;
            parentStat.statChanged -= onStatChanged;
        }

        base.Removed();
    }
}
