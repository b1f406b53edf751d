using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Totems;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Fire Fly: each cast summons a red or a blue firefly at random that circles the tower and attacks for a while; the blue one strikes critically with the tower's critical stats.</summary>
public sealed class TS_FireFlyData : TowerSkillData
{
    /// <summary>The red firefly (carries a <see cref="Summons"/> and an <see cref="EllipseMovement"/>).</summary>
    public required Template summonTemplate01 { get; init; }

    /// <summary>The blue firefly (likewise).</summary>
    public required Template summonTemplate02 { get; init; }

    public required ActorBaseStats summonBaseStats { get; init; }

    public required DamageInfo fireFlyDamageInfo { get; init; }

    public required DamageInfo fireFlyBlueDamageInfo { get; init; }

    /// <summary>Seconds a firefly fights.</summary>
    public float summonTime { get; init; }

    /// <summary>Read by nothing; kept with the data.</summary>
    public Template? putFX { get; init; }

    /// <summary>The orbit radius drawn from this range, times <see cref="radiusMultiplier"/>.</summary>
    public IntMinMax radiusMinMax { get; init; } = new IntMinMax(10, 15);

    public float radiusMultiplier { get; init; } = 0.1f;

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(summonTemplate01);
        templates.Add(summonTemplate02);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_FireFlyAgent(this, obj);

    public override int TooltipPlaceholders => 2;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH, SkillTooltip.DASH);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(fireFlyDamageInfo, stats, true), Damage(fireFlyBlueDamageInfo, stats, true));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(fireFlyDamageInfo, stats, true), Damage(fireFlyBlueDamageInfo, stats, true));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<Summons>(validation, this, summonTemplate01, "$.summonTemplate01", "a summon");
        SkillContent.Require<Summons>(validation, this, summonTemplate02, "$.summonTemplate02", "a summon");
        SkillContent.Require<EllipseMovement>(validation, this, summonTemplate01, "$.summonTemplate01", "an orbit");
        SkillContent.Require<EllipseMovement>(validation, this, summonTemplate02, "$.summonTemplate02", "an orbit");
        if (!(summonTime > 0f))
            validation.Error(this, $"summonTime is {summonTime}; a firefly fights a number of seconds above 0", SkillContent.PathOf(this, "$.summonTime"));
        if (radiusMinMax.min < 0 || radiusMinMax.max < radiusMinMax.min)
            validation.Error(this, $"radiusMinMax {radiusMinMax.min}..{radiusMinMax.max} is no range of sizes", SkillContent.PathOf(this, "$.radiusMinMax"));
    }
}

/// <summary>
/// The Fire Fly agent: one firefly per cast notice, circling the tower. Each firefly keeps the kind it was summoned
/// as (a blue one of a tower without critical chance stays blue); their damage follows the tower's stats while they
/// live. A forced hide ends them within a frame; the agent's removal lets them live out their time.
/// </summary>
public sealed class TS_FireFlyAgent : TowerSkillAgent
{
    private readonly TS_FireFlyData ffSkillData;
    private readonly SummonGroup summons = new SummonGroup();
    private readonly List<Summons> blues = new List<Summons>(8);
    private readonly ActorStats parentStat;
    private readonly Action onStatChanged;
    private bool statSubscribed;

    public TS_FireFlyAgent(TS_FireFlyData data, GameObject obj)
        : base(data, obj)
    {
        ffSkillData = data;
        parentStat = m_Tower.towerStats;
        onStatChanged = ParentStatChanged;
        parentStat.statChanged += onStatChanged;
        statSubscribed = true;
    }

    /// <summary>The living fireflies of this agent.</summary>
    public SummonGroup fireflies => summons;

    /// <summary>Whether the firefly was summoned blue.</summary>
    public bool IsBlue(Summons s) => blues.Contains(s);

    public override void CastStart()
    {
    }

    protected override void OnEffect()
    {
        forgetGone();
        bool red = GameRandom.Shared.Range(0, 2) == 1;
        var template = red ? ffSkillData.summonTemplate01 : ffSkillData.summonTemplate02;
        var fly = summons.Summon(template, m_Tower, ffSkillData.summonBaseStats, ffSkillData.summonTime, withFieldBonus: true);
        if (fly == null)
            return;
        float radius = ffSkillData.radiusMinMax.GetRandomValue() * ffSkillData.radiusMultiplier;
        fly.GetComponent<EllipseMovement>()!.Setup(affector.targetter.Transform.Position2D, radius);
        if (red)
        {
            fly.stat.physicalDamage.baseValue = ffSkillData.fireFlyDamageInfo.GetCalculatedDamage(parentStat);
        }
        else
        {
            blues.Add(fly);
            giveBlue(fly, ffSkillData.fireFlyBlueDamageInfo.GetCalculatedDamage(parentStat));
        }

        PlaySound(ffSkillData.castSFX);
    }

    private void giveBlue(Summons fly, float damage)
    {
        fly.stat.physicalDamage.baseValue = damage;
        fly.stat.criticalChance.baseValue = parentStat.criticalChance.Value;
        fly.stat.criticalRate.baseValue = parentStat.criticalRate.Value;
    }

    private void ParentStatChanged()
    {
        forgetGone();
        float red = ffSkillData.fireFlyDamageInfo.GetCalculatedDamage(parentStat);
        float blue = ffSkillData.fireFlyBlueDamageInfo.GetCalculatedDamage(parentStat);
        for (int i = summons.Count - 1; i >= 0; i--)
        {
            var s = summons[i];
            if (blues.Contains(s))
                giveBlue(s, blue);
            else
                s.stat.physicalDamage.baseValue = red;
        }
    }

    // A firefly that ended left the group; it leaves the blue list too, so its pooled copy comes back of no kind.
    private void forgetGone()
    {
        for (int i = blues.Count - 1; i >= 0; i--)
        {
            bool live = false;
            for (int j = 0; j < summons.Count && !live; j++)
                live = ReferenceEquals(summons[j], blues[i]);
            if (!live)
                blues.RemoveAt(i);
        }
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
        for (int i = summons.Count - 1; i >= 0; i--)
            summons[i].ParentRemoved();
        summons.Detach();
        blues.Clear();
        if (statSubscribed)
        {
            statSubscribed = false;
            parentStat.statChanged -= onStatChanged;
        }

        base.Removed();
    }
}
