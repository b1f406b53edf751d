using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Projectiles;

namespace Vantorra.Game.Treasures;

/// <summary>What the enemy treasures share: the spawn hook and the field around the origin, where the path lies.</summary>
public abstract class SpawnHookAffector : TreasureAffector
{
    /// <summary>The radius around the world origin that holds the whole path.</summary>
    public const float FIELD_RADIUS = 10f;

    private readonly Action<EnemyController> spawned;

    protected SpawnHookAffector(int id, TreasureSpecialOption option)
        : base(id, option)
    {
        spawned = OnSpawn;
        waveManager.onSpawn += spawned;
    }

    public abstract void OnSpawn(EnemyController enemy);

    // Debuffs already given stay.
    public override void Removed() => waveManager.onSpawn -= spawned;

    protected static PhysicsWorld physics => LevelManager.instance!.GameObject.Runtime.Physics;

    protected static bool alive(EnemyController? enemy) => enemy != null && !enemy.IsDestroyed && !enemy.isDead;

    protected static void Debuff(Actor actor, ScriptableBuff? buff)
    {
        if (buff != null)
            actor.buffableEntity.AddBuff(buff.InitializeBuff(actor.GameObject, null));
    }
}

/// <summary>May loose an arrow at an enemy near the field's centre that takes its whole current health as true damage.</summary>
public sealed class ArrowOfCleansingOption : TreasureSpecialOption
{
    /// <summary>The chance in percent, per spawn.</summary>
    public int percent { get; init; }

    /// <summary>A pooled projectile (its root carries a projectile).</summary>
    public Template? projectileTemplate { get; init; }

    public Vector2 spawnLocalOffset { get; init; }

    public int targetMask { get; init; } = 1 << Miscellaneous.PhysicsLayers.ENEMY;

    public override TreasureAffector Initalize(int id) => new ArrowOfCleansingAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        if (percent < 0 || percent > 100)
            validation.Error(this, $"percent is {percent}; a chance goes from 0 to 100", "$.percent");
        if (projectileTemplate == null)
            validation.Error(this, "the arrow needs its projectile template", "$.projectileTemplate");
    }
}

public sealed class ArrowOfCleansingAffector : SpawnHookAffector
{
    public ArrowOfCleansingAffector(int id, ArrowOfCleansingOption option)
        : base(id, option)
    {
    }

    private ArrowOfCleansingOption m_Option => (ArrowOfCleansingOption)ability;

    /// <summary>Added to the chance while another treasure asks for it.</summary>
    public int additionalPercent { get; private set; }

    public void SetAdditionalPercent(int value) => additionalPercent = value;

    public override void OnSpawn(EnemyController enemy) => EnemySpawnd(enemy);

    /// <summary>The spawn only triggers; the arrow's target is found anew near the field's centre.</summary>
    public void EnemySpawnd(EnemyController enemy)
    {
        GameRandom random = GameRandom.Shared;
        if (random.Range(0, 100) >= m_Option.percent + additionalPercent)
            return;
        Collider? hit = physics.OverlapCircle(Vector2.Zero, FIELD_RADIUS, m_Option.targetMask);
        EnemyController? target = hit?.GameObject.GetComponent<EnemyController>();
        if (target == null || target.tier == EnemyData.EnemyTier.Boss || target.enemyData is { summonUnit: true } || !alive(target))
            return;
        float damage = target.currentHP;
        BaseProjectile? arrow = m_Option.projectileTemplate != null ? Poolable.TryGetPoolable<BaseProjectile>(m_Option.projectileTemplate) : null;
        if (arrow == null)
            return;
        int side = random.Range(0, 2);
        Vector2 offset = m_Option.spawnLocalOffset;
        Vector2 start = target.targetableTransform.Position2D + new Vector2(side == 0 ? -offset.X : offset.X, offset.Y);
        arrow.Initalize(null, AttackType.Effect_Base);
        arrow.SetDamage(damage, false, DamageType.True);
        arrow.FireAtTarget(start, target);
    }
}

/// <summary>Elites start with part of their health cut away.</summary>
public sealed class BrokenSlabOption : TreasureSpecialOption
{
    public float effectValue { get; init; } = 0.2f;

    public override TreasureAffector Initalize(int id) => new BrokenSlabAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        if (!(effectValue >= 0f && effectValue <= 1f))
            validation.Error(this, $"effectValue is {effectValue}; the share of health cut goes from 0 to 1", "$.effectValue");
    }
}

public sealed class BrokenSlabAffector : SpawnHookAffector
{
    public BrokenSlabAffector(int id, BrokenSlabOption option)
        : base(id, option)
    {
        value = option.effectValue;
    }

    public float value { get; }

    public override void OnSpawn(EnemyController enemy)
    {
        if (!alive(enemy) || enemy.tier != EnemyData.EnemyTier.Elite)
            return;
        int h = (int)((1f - value) * enemy.modifedStartingHealth);
        enemy.SetCurrentHealth(Math.Max(1, h));
    }
}

/// <summary>Bosses get the soul debuff; in the boss rush also those already on the field when it is gained.</summary>
public sealed class FallenSoulOption : TreasureSpecialOption
{
    public ScriptableBuff? soulDebuff { get; init; }

    public int enemyMask { get; init; } = 1 << Miscellaneous.PhysicsLayers.ENEMY;

    public override TreasureAffector Initalize(int id) => new FallenSoulAffector(id, this);

    protected override void Validate(ContentValidation validation) => BuffFields.Require(this, validation, soulDebuff, nameof(soulDebuff));
}

public sealed class FallenSoulAffector : SpawnHookAffector
{
    private readonly List<Collider> hits = new List<Collider>();

    public FallenSoulAffector(int id, FallenSoulOption option)
        : base(id, option)
    {
        if (GameMaster.levelMode == LevelMode.BossRush)
            EffectField();
    }

    private FallenSoulOption m_Option => (FallenSoulOption)ability;

    public override void OnSpawn(EnemyController enemy)
    {
        if (enemy != null && enemy.tier == EnemyData.EnemyTier.Boss)
            Debuff(enemy, m_Option.soulDebuff);
    }

    public void EffectField()
    {
        hits.Clear();
        physics.OverlapCircleAll(Vector2.Zero, FIELD_RADIUS, hits, m_Option.enemyMask);
        foreach (Collider c in hits)
        {
            if (c.GameObject.GetComponent<EnemyController>() is { } enemy && alive(enemy) && enemy.tier == EnemyData.EnemyTier.Boss)
                Debuff(enemy, m_Option.soulDebuff);
        }

        hits.Clear();
    }
}

/// <summary>Every enemy gets the claw debuff as it spawns; in the boss rush also those already on the field when it is gained.</summary>
public sealed class PiercingClawOption : TreasureSpecialOption
{
    public ScriptableBuff? enemyDebuff { get; init; }

    public int enemyMask { get; init; } = 1 << Miscellaneous.PhysicsLayers.ENEMY;

    public override TreasureAffector Initalize(int id) => new PiercingClawAffector(id, this);

    protected override void Validate(ContentValidation validation) => BuffFields.Require(this, validation, enemyDebuff, nameof(enemyDebuff));
}

public sealed class PiercingClawAffector : SpawnHookAffector
{
    private readonly List<Collider> hits = new List<Collider>();

    public PiercingClawAffector(int id, PiercingClawOption option)
        : base(id, option)
    {
        if (GameMaster.levelMode == LevelMode.BossRush)
            EffectField();
    }

    private PiercingClawOption m_Option => (PiercingClawOption)ability;

    public override void OnSpawn(EnemyController enemy)
    {
        if (alive(enemy))
            Debuff(enemy, m_Option.enemyDebuff);
    }

    public void EffectField()
    {
        hits.Clear();
        physics.OverlapCircleAll(Vector2.Zero, FIELD_RADIUS, hits, m_Option.enemyMask);
        foreach (Collider c in hits)
        {
            if (c.GameObject.GetComponent<Targetable>() is { } target && !target.IsDestroyed && !target.isDead)
                Debuff(target, m_Option.enemyDebuff);
        }

        hits.Clear();
    }
}
