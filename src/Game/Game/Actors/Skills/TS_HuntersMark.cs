using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Hunters Mark: the tower's hits mark enemies by chance, and its cast detonates every mark at once.</summary>
public sealed class TS_HuntersMarkData : TowerSkillData
{
    /// <summary>The blast of one mark stack.</summary>
    public required DamageInfo stackDamageInfo { get; init; }

    /// <summary>Chance (0 to 1) that a basic hit marks.</summary>
    public float markPercent { get; init; } = 0.3f;

    /// <summary>Blast radius of one mark.</summary>
    public float radius { get; init; } = 0.3f;

    public int enemyMask { get; init; } = ~0;

    /// <summary>One mark on the enemy per stack; the agent gives it back itself, so it must not release itself.</summary>
    public required Template markFXTemplate { get; init; }

    /// <summary>The blast; releases itself.</summary>
    public Template? effectFXTemplate { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_HuntersMarkAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates)
    {
        templates.Add(markFXTemplate);
        templates.Add(effectFXTemplate);
    }

    public override int TooltipPlaceholders => 1;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(stackDamageInfo, stats));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(stackDamageInfo, stats));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<FXBase>(validation, this, markFXTemplate, "$.markFXTemplate", "an effect");
        SkillContent.Forbid<AutoDestroy>(validation, this, markFXTemplate, "$.markFXTemplate", "the skill gives its marks back itself");
        SkillContent.Require<FXBase>(validation, this, effectFXTemplate, "$.effectFXTemplate", "an effect", required: false);
        if (markPercent is < 0f or > 1f)
            validation.Error(this, $"markPercent is {markPercent}; a chance is 0 to 1", SkillContent.PathOf(this, "$.markPercent"));
        if (!(radius > 0f))
            validation.Error(this, $"radius is {radius}; a blast needs a radius above 0", SkillContent.PathOf(this, "$.radius"));
    }
}

/// <summary>One marked enemy: its stacks and the mark effects on it.</summary>
public sealed class HunterMark
{
    public readonly List<FXBase> markFX = new List<FXBase>(4);

    public HunterMark(Targetable target)
    {
        this.target = target;
    }

    public Targetable? target { get; private set; }

    public int stack { get; private set; }

    public bool targetIsInvalid => !Damager.IsAlive(target);

    /// <summary>One more stack, its effect on the enemy's aiming point (a random turn).</summary>
    public void AddStack(FXBase? fx)
    {
        stack++;
        if (fx == null)
            return;
        if (target == null || target.IsDestroyed)
        {
            Poolable.TryPool(fx.GameObject);
            return;
        }

        var t = fx.Transform;
        t.SetParent(target.targetableTransform);
        t.LocalScale = Vector3.One;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = GameRandom.Cosmetic.Range(0f, 360f);
        markFX.Add(fx);
    }

    /// <summary>Forgets the enemy and gives every mark effect back to its pool, once each.</summary>
    public void Removed()
    {
        target = null;
        for (int i = 0; i < markFX.Count; i++)
        {
            var fx = markFX[i];
            if (fx.IsDestroyed)
                continue;
            fx.Transform.SetParent(null);
            Poolable.TryPool(fx.GameObject);
        }

        markFX.Clear();
    }
}

/// <summary>
/// The Hunters Mark agent: the marks from the tower's hits, kept until their enemy dies or a cast detonates or
/// clears them; every way out of a cast clears them all.
/// </summary>
public sealed class TS_HuntersMarkAgent : TowerSkillAgent
{
    /// <summary>The index standing for no mark.</summary>
    public const int UNSIGNED_MARK = -1;

    /// <summary>A mark's snapshot at the detonation: where its enemy stood and its stacks.</summary>
    public readonly struct MarkDamager
    {
        public MarkDamager(Vector2 targetPosition, int stack)
        {
            this.targetPosition = targetPosition;
            this.stack = stack;
        }

        public readonly Vector2 targetPosition;
        public readonly int stack;
    }

    private readonly TS_HuntersMarkData hmData;
    private readonly float percent;
    private readonly List<HunterMark> marks = new List<HunterMark>(16);
    private readonly List<MarkDamager> damagers = new List<MarkDamager>(16);
    private readonly List<Targetable> blasted = new List<Targetable>(SkillQuery.SCRATCH_CAPACITY);
    private readonly Action<Targetable, HitInfo> onHit;
    private readonly Action<Targetable, bool> targetDied;
    private bool hitSubscribed;

    public TS_HuntersMarkAgent(TS_HuntersMarkData data, GameObject obj)
        : base(data, obj)
    {
        hmData = data;
        percent = data.markPercent;
        onHit = OnHitTarget;
        targetDied = TargetDied;
        affector.onHit += onHit;
        hitSubscribed = true;
    }

    /// <summary>The marks held, in marking order.</summary>
    public IReadOnlyList<HunterMark> heldMarks => marks;

    /// <summary>Detonations made, for checks.</summary>
    public int detonations { get; private set; }

    private int indexOf(Targetable target)
    {
        for (int i = 0; i < marks.Count; i++)
        {
            if (ReferenceEquals(marks[i].target, target))
                return i;
        }

        return UNSIGNED_MARK;
    }

    private void OnHitTarget(Targetable target, HitInfo hitInfo)
    {
        if (!Damager.IsAlive(target) || hitInfo.attackType is not (AttackType.Base or AttackType.Effect_Base))
            return;
        if (GameRandom.Shared.Range(0f, 1f) > percent)
            return;
        var fx = Poolable.TryGetPoolable<FXBase>(hmData.markFXTemplate);
        int k = indexOf(target);
        if (k != UNSIGNED_MARK)
        {
            marks[k].AddStack(fx);
            return;
        }

        var mark = new HunterMark(target);
        target.died += targetDied;
        mark.AddStack(fx);
        marks.Add(mark);
    }

    private void TargetDied(Targetable target, bool hunted)
    {
        target.died -= targetDied;
        int k = indexOf(target);
        if (k == UNSIGNED_MARK)
            return;
        marks[k].Removed();
        marks.RemoveAt(k);
    }

    public override void CastStart()
    {
    }

    protected override void OnEffect()
    {
        var info = hmData.stackDamageInfo;
        float damage = info.GetCalculatedDamage(m_Tower.towerStats);
        if (marks.Count == 0)
            return;
        damagers.Clear();
        for (int i = 0; i < marks.Count; i++)
        {
            if (!marks[i].targetIsInvalid)
                damagers.Add(new MarkDamager(marks[i].target!.position, marks[i].stack));
        }

        for (int i = 0; i < damagers.Count; i++)
        {
            var d = damagers[i];
            EffectPlayback.Play(hmData.effectFXTemplate, d.targetPosition);
            blasted.Clear();
            SkillQuery.TargetsInCircle(d.targetPosition, hmData.radius, hmData.enemyMask, blasted);
            for (int j = 0; j < blasted.Count; j++)
                blasted[j].TakeDamage(damage * d.stack, info.damageType, affector, AttackType.Effect, false);
        }

        blasted.Clear();
        detonations++;
        ClearMarks();
        PlaySound(hmData.castSFX);
    }

    /// <summary>Every mark forgotten, last to first, its effects back in their pool.</summary>
    public void ClearMarks()
    {
        for (int i = marks.Count - 1; i >= 0; i--)
        {
            var mark = marks[i];
            if (mark.target != null)
                mark.target.died -= targetDied;
            mark.Removed();
            marks.RemoveAt(i);
        }

        marks.Clear();
        damagers.Clear();
    }

    protected override void CastEnd()
    {
        ClearMarks();
        EndCast();
    }

    protected override void InvalidCast()
    {
        ClearMarks();
        CancelCast();
    }

    public override void StopCast(bool forceStop) => ClearMarks();

    public override void Removed()
    {
        ClearMarks();
        base.Removed();
        if (!hitSubscribed)
            return;
        hitSubscribed = false;
        affector.onHit -= onHit;
    }
}
