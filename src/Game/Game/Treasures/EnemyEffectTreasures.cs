using System.Collections;
using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Treasures;

/// <summary>What the enemy treasures share: the spawn hook and the field around the origin, where the path lies.</summary>
public abstract class SpawnHookAffector : TreasureAffector
{
    /// <summary>The radius around the world origin that holds the whole path.</summary>
    public const float FIELD_RADIUS = 10f;

    private readonly Action<EnemyController> spawned;

    /// <param name="reachFieldInBossRush">
    /// Also apply the spawn step to the enemies already on the field when made in the boss rush, which gains treasures
    /// mid-fight.
    /// </param>
    protected SpawnHookAffector(int id, TreasureSpecialOption option, bool reachFieldInBossRush = false)
        : base(id, option)
    {
        spawned = OnSpawn;
        waveManager.onSpawn += spawned;
        if (reachFieldInBossRush && GameMaster.levelMode == LevelMode.BossRush)
            EffectField();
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

    private readonly List<Collider> fieldHits = new List<Collider>();
    private readonly List<EnemyController> fieldEnemies = new List<EnemyController>();

    /// <summary>The physics layers of the enemies <see cref="EffectField"/> looks for.</summary>
    protected virtual int fieldMask => 1 << Miscellaneous.PhysicsLayers.ENEMY;

    /// <summary>
    /// The spawn step applied to the live enemies already on the field. The boss rush gains treasures mid-fight, so
    /// kinds that reach every spawn call this when they are made there.
    /// </summary>
    public virtual void EffectField()
    {
        FieldEnemies(fieldMask, fieldHits, fieldEnemies);
        foreach (EnemyController enemy in fieldEnemies)
            OnSpawn(enemy);
        fieldEnemies.Clear();
    }

    /// <summary>The live enemies of the mask within <see cref="FIELD_RADIUS"/> of the origin, into the list (cleared first).</summary>
    protected static void FieldEnemies(int mask, List<Collider> scratch, List<EnemyController> into)
    {
        scratch.Clear();
        into.Clear();
        physics.OverlapCircleAll(Vector2.Zero, FIELD_RADIUS, scratch, mask);
        foreach (Collider c in scratch)
        {
            if (c.GameObject.GetComponent<EnemyController>() is { } enemy && alive(enemy))
                into.Add(enemy);
        }

        scratch.Clear();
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
    public FallenSoulAffector(int id, FallenSoulOption option)
        : base(id, option, reachFieldInBossRush: true)
    {
    }

    private FallenSoulOption m_Option => (FallenSoulOption)ability;

    protected override int fieldMask => m_Option.enemyMask;

    public override void OnSpawn(EnemyController enemy)
    {
        if (alive(enemy) && enemy.tier == EnemyData.EnemyTier.Boss)
            Debuff(enemy, m_Option.soulDebuff);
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
        : base(id, option, reachFieldInBossRush: true)
    {
    }

    private PiercingClawOption m_Option => (PiercingClawOption)ability;

    public override void OnSpawn(EnemyController enemy)
    {
        if (alive(enemy))
            Debuff(enemy, m_Option.enemyDebuff);
    }

    // Every targetable of the mask, not only the walking enemies.
    public override void EffectField()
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

/// <summary>Every enemy but a boss gets the skull's debuff as it spawns.</summary>
public sealed class SkulloftheFoolOption : TreasureSpecialOption
{
    public ScriptableBuff? debuff { get; init; }

    public override TreasureAffector Initalize(int id) => new SkulloftheFoolAffector(id, this);

    protected override void Validate(ContentValidation validation) => BuffFields.Require(this, validation, debuff, nameof(debuff));
}

public sealed class SkulloftheFoolAffector : SpawnHookAffector
{
    public SkulloftheFoolAffector(int id, SkulloftheFoolOption option)
        : base(id, option)
    {
        debuff = option.debuff;
    }

    public ScriptableBuff? debuff { get; }

    public override void OnSpawn(EnemyController enemy)
    {
        if (alive(enemy) && enemy.tier != EnemyData.EnemyTier.Boss)
            Debuff(enemy, debuff);
    }
}

/// <summary>
/// Fast enemies (a base speed at the threshold or above) get a debuff as they spawn, bosses a debuff of their own; in
/// the boss rush also the fast enemies already on the field when it is gained.
/// </summary>
public sealed class UPSOption : TreasureSpecialOption
{
    public ScriptableBuff? debuff { get; init; }

    public ScriptableBuff? bossDebuff { get; init; }

    public float thresholdSpeed { get; init; } = 0.5f;

    public int enemyMask { get; init; } = 1 << Miscellaneous.PhysicsLayers.ENEMY;

    public override TreasureAffector Initalize(int id) => new UPSAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        BuffFields.Require(this, validation, debuff, nameof(debuff));
        BuffFields.Require(this, validation, bossDebuff, nameof(bossDebuff));
        if (!float.IsFinite(thresholdSpeed))
            validation.Error(this, $"thresholdSpeed is {thresholdSpeed}, not a number", "$.thresholdSpeed");
    }
}

public sealed class UPSAffector : SpawnHookAffector
{
    public UPSAffector(int id, UPSOption option)
        : base(id, option, reachFieldInBossRush: true)
    {
    }

    public UPSOption upsOption => (UPSOption)ability;

    protected override int fieldMask => upsOption.enemyMask;

    public override void OnSpawn(EnemyController enemy)
    {
        if (enemy == null || enemy.IsDestroyed || enemy.stat.speed.baseValue < upsOption.thresholdSpeed)
            return;
        Debuff(enemy, enemy.tier == EnemyData.EnemyTier.Boss ? upsOption.bossDebuff : upsOption.debuff);
    }
}

/// <summary>
/// During every defend the statue marks one enemy near the centre of the field with a debuff for a while; a marked
/// enemy that dies stuns the enemies around the spot. Between marks it rests.
/// </summary>
public sealed class StatueAwakensOption : TreasureSpecialOption
{
    public ScriptableBuff? debuff { get; init; }

    /// <summary>The longest a mark lasts, in seconds.</summary>
    public float aimDuration { get; init; } = 10f;

    /// <summary>The wait before the first search and between searches that found nothing.</summary>
    public float interval_CoolTime { get; init; } = 1f;

    /// <summary>The rest after a mark ends.</summary>
    public float coolTime { get; init; } = 7f;

    /// <summary>A pooled effect (its root carries an <see cref="FXBase"/>) that rides on the marked enemy.</summary>
    public Template? aimFxTemplate { get; init; }

    public float stunRadius { get; init; }

    public ScriptableBuff? stunDebuff { get; init; }

    /// <summary>A pooled effect played where a marked enemy died.</summary>
    public Template? explodeFxTemplate { get; init; }

    public int enemyMask { get; init; } = 1 << Miscellaneous.PhysicsLayers.ENEMY;

    public override TreasureAffector Initalize(int id) => new StatueAwakensAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        BuffFields.Require(this, validation, debuff, nameof(debuff));
        BuffFields.Require(this, validation, stunDebuff, nameof(stunDebuff));
        if (!(aimDuration > 0f) || !(interval_CoolTime > 0f) || !(coolTime >= 0f))
            validation.Error(this, "the statue's aimDuration and interval_CoolTime are above 0 s and its coolTime 0 s or more", "$");
        if (!(stunRadius >= 0f))
            validation.Error(this, $"stunRadius is {stunRadius}; a radius is 0 or more", "$.stunRadius");
    }
}

public sealed class StatueAwakensAffector : TreasureAffector
{
    /// <summary>The routine's step in seconds of game time.</summary>
    public const float STEP = 0.1f;

    private static readonly WaitForSeconds step = new WaitForSeconds(STEP);

    private readonly Action waveStart, waveEnded;
    private readonly Action<Targetable, bool> targetDied;
    private readonly List<Collider> hits = new List<Collider>();
    private LevelManager? host;
    private Routine? timer;

    public StatueAwakensAffector(int id, StatueAwakensOption option)
        : base(id, option)
    {
        wave_ing = false;
        aimTimer = 0f;
        currentAimDuration = 0f;
        targetAimDuration = option.aimDuration;
        waveStart = WaveStart;
        waveEnded = WaveEnded;
        targetDied = OnDiedTarget;
        if (levelManager.flowState == LevelFlowState.Defend)
            WaveStart();
        waveManager.waveStart += waveStart;
        levelManager.waveCompleted += waveEnded;
    }

    public StatueAwakensOption m_Option => (StatueAwakensOption)ability;

    /// <summary>A defend is running for the statue.</summary>
    public bool wave_ing { get; private set; }

    /// <summary>An enemy is marked.</summary>
    public bool onAim { get; private set; }

    public Targetable? currentTarget { get; private set; }

    public FXBase? aimFX { get; private set; }

    public float aimTimer { get; private set; }

    public float targetAimTime { get; private set; }

    public float currentAimDuration { get; private set; }

    public float targetAimDuration { get; private set; }

    public void WaveStart()
    {
        if (wave_ing)
            return;
        wave_ing = true;
        onAim = false;
        aimTimer = 0f;
        targetAimTime = m_Option.interval_CoolTime;
        StartTimer();
    }

    public void WaveEnded()
    {
        wave_ing = false;
        DisableAim();
        StopTimer();
    }

    public void StartTimer()
    {
        StopTimer();
        host = levelManager;
        timer = host.StartRoutine(CoTimer());
    }

    public void StopTimer()
    {
        if (host != null && timer != null && !host.IsDestroyed)
            host.StopRoutine(timer);
        timer = null;
        host = null;
    }

    public IEnumerator CoTimer()
    {
        while (wave_ing)
        {
            if (onAim)
            {
                if (currentAimDuration >= targetAimDuration)
                {
                    currentAimDuration = 0f;
                    DisableAim();
                }

                currentAimDuration += STEP;
            }
            else
            {
                if (aimTimer >= targetAimTime)
                {
                    aimTimer = 0f;
                    AimTarget();
                }

                aimTimer += STEP;
            }

            yield return step;
        }
    }

    /// <summary>Marks the first live enemy near the centre; with none, searches again after the short interval.</summary>
    public void AimTarget()
    {
        if (!wave_ing)
            return;
        hits.Clear();
        Collider? first = LevelManager.instance!.GameObject.Runtime.Physics.OverlapCircle(Vector2.Zero, SpawnHookAffector.FIELD_RADIUS, m_Option.enemyMask);
        Targetable? target = first?.GameObject.GetComponent<Targetable>();
        if (target == null || target.IsDestroyed || target.isDead)
        {
            targetAimTime = m_Option.interval_CoolTime;
            return;
        }

        currentTarget = target;
        target.died += targetDied;
        if (m_Option.debuff != null)
            target.buffableEntity.AddBuff(m_Option.debuff.InitializeBuff(target.GameObject, null));
        returnAimFx();
        if (m_Option.aimFxTemplate != null && Poolable.TryGetPoolable<FXBase>(m_Option.aimFxTemplate) is { } fx)
        {
            fx.Transform.SetParent(target.Transform);
            fx.Transform.LocalPosition = Vector3.Zero;
            fx.Transform.LocalScale = Vector3.One;
            aimFX = fx;
        }

        aimTimer = 0f;
        onAim = true;
        currentAimDuration = 0f;
    }

    /// <summary>Any death notice of the marked enemy, whoever caused it (the end of the path too), sets off the burst.</summary>
    public void OnDiedTarget(Targetable target, bool hunted)
    {
        Explode(target.targetableTransform.Position2D);
        DisableAim();
    }

    public void Explode(Vector2 position)
    {
        hits.Clear();
        if (m_Option.stunRadius > 0f)
            LevelManager.instance!.GameObject.Runtime.Physics.OverlapCircleAll(position, m_Option.stunRadius, hits, m_Option.enemyMask);
        foreach (Collider c in hits)
        {
            if (c.GameObject.GetComponent<Targetable>() is { IsDestroyed: false, isDead: false } t && m_Option.stunDebuff != null)
                t.buffableEntity.AddBuff(m_Option.stunDebuff.InitializeBuff(t.GameObject, null));
        }

        hits.Clear();
        if (m_Option.explodeFxTemplate != null)
            Poolable.TryGetPoolable<FXBase>(m_Option.explodeFxTemplate)?.PlayFX(position);
    }

    /// <summary>Ends the mark (a live marked enemy loses the debuff) and rests before the next search.</summary>
    public void DisableAim()
    {
        onAim = false;
        currentAimDuration = 0f;
        aimTimer = 0f;
        returnAimFx();
        if (currentTarget != null)
        {
            currentTarget.died -= targetDied;
            if (!currentTarget.IsDestroyed && !currentTarget.isDead && m_Option.debuff != null)
                currentTarget.buffableEntity.RemoveBuff(m_Option.debuff.buffID);
            currentTarget = null;
        }

        targetAimTime = m_Option.coolTime;
    }

    private void returnAimFx()
    {
        if (aimFX == null)
            return;
        if (!aimFX.IsDestroyed)
            Poolable.TryPool(aimFX.GameObject);
        aimFX = null;
    }

    public override void Removed()
    {
        waveManager.waveStart -= waveStart;
        levelManager.waveCompleted -= waveEnded;
        wave_ing = false;
        DisableAim();
        StopTimer();
    }
}
