using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Phantom Shot: phantoms on the four diagonals around the tower shoot at a decoy left where the target stood, for a while.</summary>
public sealed class TS_PhantomShotData : TowerSkillData
{
    /// <summary>Seconds a phantom would outlive the skill's own timer, so that the timer always ends it first.</summary>
    public const float SUMMON_TIME_MARGIN = 10f;

    /// <summary>One phantom (carries a <see cref="Summons"/>).</summary>
    public required Template summonTemplate { get; init; }

    /// <summary>The pooled timer driver (carries a <see cref="TimedBehavior"/>).</summary>
    public required Template timerTemplate { get; init; }

    /// <summary>The decoy (carries a <see cref="DummyTargetable"/>).</summary>
    public required Template dummyTargetTemplate { get; init; }

    /// <summary>The phantoms' stats; their damage and fire rate follow the tower.</summary>
    public required ActorBaseStats baseStat { get; init; }

    /// <summary>Phantoms per cast, placed upper right, lower right, lower left, upper left, then round again.</summary>
    public int spawnCount { get; init; } = 4;

    /// <summary>Seconds the phantoms stay from the cast notice.</summary>
    public float spawnDuration { get; init; } = 5f;

    /// <summary>A phantom's damage over the tower's physical damage.</summary>
    public float damageMultiplier { get; init; } = 1f;

    /// <summary>How far out on each axis a phantom stands from the tower's centre, world units.</summary>
    public float spawnLocalOffset { get; init; } = 0.6f;

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(dummyTargetTemplate);
        templates.Add(summonTemplate);
        templates.Add(timerTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_PhantomShotAgent(this, obj);

    /// <summary>A phantom's fire rate for the tower's: half the tower's plus the phantom's base.</summary>
    public float PhantomFireRate(float towerFireRate) => 0.5f * towerFireRate + baseStat.fireRate;

    public override int TooltipPlaceholders => 1;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(SkillTooltip.Whole(stats.physicalDamage.Value * damageMultiplier));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(SkillTooltip.Whole(stats.physicalDamage * damageMultiplier));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<Summons>(validation, this, summonTemplate, "$.summonTemplate", "a summon");
        SkillContent.Require<TimedBehavior>(validation, this, timerTemplate, "$.timerTemplate", "a timer driver");
        SkillContent.Require<DummyTargetable>(validation, this, dummyTargetTemplate, "$.dummyTargetTemplate", "a decoy target");
        if (spawnCount < 1)
            validation.Error(this, $"spawnCount is {spawnCount}; a cast summons at least 1 phantom", SkillContent.PathOf(this, "$.spawnCount"));
        if (spawnDuration <= 0f)
            validation.Error(this, $"spawnDuration is {spawnDuration}; phantoms stay a number of seconds above 0", SkillContent.PathOf(this, "$.spawnDuration"));
    }
}

/// <summary>
/// The Phantom Shot agent. The cast notice clears what a previous cast left, starts the timer that ends this cast's
/// phantoms, places the decoy and summons the phantoms; the cast itself ends on the end notice. While phantoms are
/// out they follow the tower's damage and fire rate, by the same formula as at the cast.
/// </summary>
public sealed class TS_PhantomShotAgent : TowerSkillAgent
{
    private static readonly Vector2[] diagonals = { new(1f, 1f), new(1f, -1f), new(-1f, -1f), new(-1f, 1f) };

    private readonly TS_PhantomShotData phantomData;
    private readonly SummonGroup summons = new SummonGroup();
    private readonly ActorStats parentStat;
    private readonly SkillTimer summonTimer;
    private readonly Action onStatChanged;
    private readonly Action clearSummons;
    private DummyTargetable? dummyTarget;
    private Vector2 targetPos;
    private bool clearSummonLock;
    private bool statSubscribed;

    public TS_PhantomShotAgent(TS_PhantomShotData data, GameObject obj)
        : base(data, obj)
    {
        phantomData = data;
        parentStat = m_Tower.towerStats;
        summonTimer = new SkillTimer(data.timerTemplate);
        clearSummons = ClearSummons;
        onStatChanged = ParentStatChanged;
        parentStat.statChanged += onStatChanged;
        statSubscribed = true;
    }

    /// <summary>The living phantoms.</summary>
    public SummonGroup phantoms => summons;

    /// <summary>The decoy out, or none.</summary>
    public DummyTargetable? decoy => dummyTarget;

    /// <summary>The tower's physical damage the phantoms follow (as of the cast or the last stat change).</summary>
    public float lastParentDamage { get; private set; }

    /// <summary>The tower's fire rate the phantoms follow (as of the cast or the last stat change).</summary>
    public float lastParentFireRate { get; private set; }

    public override void CastStart()
    {
        if (liveTarget is not { } t)
        {
            InvalidCast();
            return;
        }

        targetPos = t.position;
    }

    protected override void OnEffect()
    {
        ClearSummons();
        clearSummonLock = false;
        summonTimer.Start(phantomData.spawnDuration, clearSummons, repeat: false);
        if (liveTarget is { } t)
            targetPos = t.position;
        dummyTarget = Poolable.TryGetPoolable<DummyTargetable>(phantomData.dummyTargetTemplate);
        if (dummyTarget != null)
            dummyTarget.Transform.Position = new Vector3(targetPos, 0f);

        float d = parentStat.physicalDamage.Value;
        float r = parentStat.fireRate.Value;
        var centre = affector.targetter.Transform.Position2D;
        float offset = phantomData.spawnLocalOffset;
        for (int i = 0; i < phantomData.spawnCount; i++)
        {
            var phantom = summons.Summon(phantomData.summonTemplate, m_Tower, phantomData.baseStat,
                phantomData.spawnDuration + TS_PhantomShotData.SUMMON_TIME_MARGIN, withFieldBonus: false);
            if (phantom == null)
            {
                InvalidCast();
                return;
            }

            var side = diagonals[i % 4];
            phantom.Transform.Position = new Vector3(centre + side * offset, 0f);
            if (dummyTarget != null)
                phantom.OnAcquiredTarget(dummyTarget);
            follow(phantom, d, r);
            float sx = phantom.Transform.Position2D.X > targetPos.X ? 1f : -1f;
            phantom.Transform.LocalScale = new Vector3(sx, 1f, 1f);
        }

        lastParentDamage = d;
        lastParentFireRate = r;
        PlaySound(phantomData.castSFX);
    }

    private void follow(Summons phantom, float damage, float fireRate)
    {
        phantom.stat.physicalDamage.baseValue = damage * phantomData.damageMultiplier;
        phantom.stat.fireRate.baseValue = phantomData.PhantomFireRate(fireRate);
        phantom.OnStatChanged();
    }

    protected override void CastEnd() => affector.CastEnd();

    /// <summary>Ends this cast's phantoms and decoy and gives back the timer driver; the timer's own callback.</summary>
    private void ClearSummons()
    {
        if (clearSummonLock)
            return;
        clearSummonLock = true;
        summons.EndAll();
        summonTimer.Clear();
        var decoyOut = dummyTarget;
        dummyTarget = null;
        decoyOut?.Remove();
        clearSummonLock = false;
    }

    private void ParentStatChanged()
    {
        if (clearSummonLock || summons.Count == 0)
            return;
        float d = parentStat.physicalDamage.Value;
        float r = parentStat.fireRate.Value;
        if (d == lastParentDamage && r == lastParentFireRate)
            return;
        lastParentDamage = d;
        lastParentFireRate = r;
        for (int i = 0; i < summons.Count; i++)
            follow(summons[i], d, r);
    }

    protected override void InvalidCast()
    {
        ClearSummons();
        CancelCast();
    }

    public override void StopCast(bool forceStop) => ClearSummons();

    public override void CasterDeactivated() => StopCast(false);

    public override void Removed()
    {
        ClearSummons();
        if (statSubscribed)
        {
            statSubscribed = false;
            parentStat.statChanged -= onStatChanged;
        }

        base.Removed();
    }
}
