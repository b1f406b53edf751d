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
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Ground Crush: a slam that hits every enemy in a circle around the target, stunning them when the tower's attack is high enough.</summary>
public sealed class TS_GroundCrushData : DamageSkillData
{

    /// <summary>Radius of the slam around the target's point.</summary>
    public float radius { get; init; }

    /// <summary>Layers the slam hits.</summary>
    public int enemyMask { get; init; } = ~0;

    /// <summary>Played at the slam's point; releases itself.</summary>
    public Template? fxTemplate { get; init; }

    /// <summary>Given to every enemy hit (no caster) while the tower's attack damage is at least <see cref="attackDamageThreshold"/>.</summary>
    public required ScriptableBuff stunBuff { get; init; }

    /// <summary>The attack-damage stat from which the slam stuns.</summary>
    public int attackDamageThreshold { get; init; } = 350;

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(fxTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_GroundCrushAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (!(radius > 0f))
            validation.Error(this, $"radius is {radius}; the slam needs a radius above 0", SkillContent.PathOf(this, "$.radius"));
        SkillContent.Require<FXBase>(validation, this, fxTemplate, "$.fxTemplate", "an effect", required: false);
    }
}

/// <summary>The Ground Crush agent: the slam on the cast notice, the cast's end on the end notice.</summary>
public sealed class TS_GroundCrushAgent : TowerSkillAgent
{
    private readonly TS_GroundCrushData crushData;
    // Sized for a crowd, so a slam into one does not grow it mid-battle.
    private readonly List<Targetable> struck = new List<Targetable>(SkillQuery.SCRATCH_CAPACITY);
    private Vector2 hitPos;

    public TS_GroundCrushAgent(TS_GroundCrushData data, GameObject obj)
        : base(data, obj)
    {
        crushData = data;
    }

    /// <summary>Where the last slam landed, for checks.</summary>
    public Vector2 lastHitPos => hitPos;

    public override void CastStart()
    {
        if (liveTarget is not { } t)
        {
            InvalidCast();
            return;
        }

        hitPos = t.position;
    }

    protected override void OnEffect()
    {
        if (liveTarget is { } t)
            hitPos = t.position;
        // The stun follows the tower's attack stat, not the damage the slam deals.
        float attack = m_Tower.towerStats.physicalDamage.Value;
        bool stuns = attack >= crushData.attackDamageThreshold;
        var info = crushData.damageInfo;
        float damage = info.GetCalculatedDamage(m_Tower.towerStats);
        struck.Clear();
        SkillQuery.TargetsInCircle(hitPos, crushData.radius, crushData.enemyMask, struck);
        for (int i = 0; i < struck.Count; i++)
        {
            var victim = struck[i];
            if (!Damager.IsAlive(victim))
                continue;
            victim.TakeDamage(damage, info.damageType, affector, AttackType.Effect, false);
            if (stuns && !victim.isDead)
                victim.buffableEntity.AddBuff(crushData.stunBuff.InitializeBuff(victim.GameObject, null));
        }

        struck.Clear();
        EffectPlayback.Play(crushData.fxTemplate, hitPos);
        PlaySound(crushData.castSFX);
    }

    protected override void CastEnd() => EndCast();

    protected override void InvalidCast() => CancelCast();

    public override void StopCast(bool forceStop)
    {
    }
}
