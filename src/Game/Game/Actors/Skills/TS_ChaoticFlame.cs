using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Chaotic Flame: a box of flame from the tower toward the target; one roll per cast decides whether every enemy burnt is also debuffed.</summary>
public sealed class TS_ChaoticFlameData : TowerSkillData
{
    public required DamageInfo damageInfo { get; init; }

    /// <summary>The flame box: x its length along the aim, y its width.</summary>
    public Vector2 colliderRect { get; init; }

    /// <summary>x is twice the distance of the flame's picture from the tower's centre; y is not used.</summary>
    public Vector2 offset { get; init; }

    public int enemyMask { get; init; } = ~0;

    /// <summary>Chance, percent, that a cast debuffs every enemy it burns.</summary>
    public int debuffChance { get; init; }

    public required ScriptableBuff debuff { get; init; }

    public Template? flameFXTemplate { get; init; }

    public string? skillSFX { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(flameFXTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_ChaoticFlameAgent(this, obj);

    public override int TooltipPlaceholders => 1;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats, dashWithoutIncrement: true));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats, dashWithoutIncrement: true));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (!(colliderRect.X > 0f && colliderRect.Y > 0f))
            validation.Error(this, $"colliderRect is {colliderRect}; the flame box needs a length and a width above 0", SkillContent.PathOf(this, "$.colliderRect"));
        if (debuffChance is < 0 or > 100)
            validation.Error(this, $"debuffChance is {debuffChance}; a chance is 0 to 100 percent", SkillContent.PathOf(this, "$.debuffChance"));
        SkillContent.Require<FXBase>(validation, this, flameFXTemplate, "$.flameFXTemplate", "an effect", required: false);
    }
}

/// <summary>The Chaotic Flame agent: the flame on the cast notice, at the target's point (or where it stood at the start).</summary>
public sealed class TS_ChaoticFlameAgent : TowerSkillAgent
{
    private const float EPSILON = 1e-5f;

    private readonly TS_ChaoticFlameData flameData;
    // Sized for a crowd in reach, so a cast into one does not grow it mid-battle.
    private readonly List<Targetable> burnt = new List<Targetable>(SkillQuery.SCRATCH_CAPACITY);
    private Vector2 targetPosition;

    public TS_ChaoticFlameAgent(TS_ChaoticFlameData data, GameObject obj)
        : base(data, obj)
    {
        flameData = data;
    }

    /// <summary>The last cast's aim in degrees, its roll, and whether it debuffed, for checks.</summary>
    public float lastAngle { get; private set; }

    public int lastRoll { get; private set; }

    public bool lastDebuffed { get; private set; }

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
        int roll = GameRandom.Shared.Range(1, 101);
        var info = flameData.damageInfo;
        float damage = info.GetCalculatedDamage(m_Tower.towerStats);
        Vector2 c = affector.targetter.Transform.Position2D;
        Vector2 u = targetPosition - c;
        float length = u.Length();
        u = length <= EPSILON ? Vector2.Zero : u / length;
        float theta = u == Vector2.Zero ? 0f : MathF.Atan2(u.Y, u.X) * 180f / MathF.PI;
        Vector2 along = u == Vector2.Zero ? Vector2.UnitX : u;
        Vector2 centre = c + along * (flameData.colliderRect.X / 2f);
        bool debuffs = flameData.debuffChance >= roll;
        burnt.Clear();
        SkillQuery.TargetsInBox(centre, flameData.colliderRect, theta, flameData.enemyMask, burnt);
        for (int i = 0; i < burnt.Count; i++)
        {
            var victim = burnt[i];
            if (!Damager.IsAlive(victim))
                continue;
            victim.TakeDamage(damage, info.damageType, affector, AttackType.Effect, false);
            if (debuffs)
                victim.buffableEntity.AddBuff(flameData.debuff.InitializeBuff(victim.GameObject, m_Tower.GameObject));
        }

        burnt.Clear();
        lastAngle = theta;
        lastRoll = roll;
        lastDebuffed = debuffs;
        if (flameData.flameFXTemplate != null)
        {
            var flame = Poolable.TryGetPoolable<FXBase>(flameData.flameFXTemplate);
            if (flame != null)
            {
                flame.PlayFX(c + along * (flameData.offset.X / 2f));
                flame.Transform.Rotation = theta;
            }
        }

        PlaySound(flameData.skillSFX);
    }

    protected override void CastEnd() => affector.CastEnd();

    protected override void InvalidCast() => CancelCast();

    public override void StopCast(bool forceStop)
    {
    }
}
