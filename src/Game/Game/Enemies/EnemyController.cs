using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Achievements;
using Vantorra.Game.Actors;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Nodes;
using Vantorra.Game.Text;
using Vantorra.Game.Towers.Affectors;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Enemies;

/// <summary>
/// An enemy on the path: it walks node to node every fixed step, takes damage through its armour and reduction,
/// dies with a fade and goes back to its pool; reaching the end of the path costs the run's life.
/// </summary>
/// <remarks>
/// <para>Life of one use: pooled → <see cref="Initalize"/> (by the spawner, which also sets the first node and the
/// position) → alive (walking, hit, buffs ticking) → dying (fade, wait) → removed (<see cref="Targetable.removed"/>
/// raised, counted out of the level) → back in the pool <see cref="lazyPoolTime"/> seconds later. Reaching the path
/// end goes from alive straight to removed.</para>
/// <para><see cref="Targetable.died"/> is raised once per life: hunted true only after a killing hit. Once an enemy
/// is dying, has reached the end or is removed, nothing kills, hurts or credits it again in that life.</para>
/// <para>The stats are read from <see cref="enemyData"/> once per object, at creation; everything else is reset by
/// <see cref="Initalize"/>.</para>
/// </remarks>
public partial class EnemyController : Targetable, IPoolHooks
{
    public const float armorConstant = 0.01f;

    /// <summary>Squared distance at which a node counts as reached.</summary>
    public const float REACH_DISTANCE_SQR = 0.015f;

    public EnemyData? enemyData;

    /// <summary>Seconds between the end of the fade and the removal.</summary>
    public float waitRemoveTime;

    public EnemyAnimator? animator;

    public HealthVisualizer? hpVisual;

    /// <summary>The body picture; the death fade goes through its colour. Found among the children when not set.</summary>
    public SpriteRenderer? enemyRenderer;

    /// <summary>The hit flash of the body's pictures. Found on the object when not set.</summary>
    public SpriteEffectController? spriteEffect;

    /// <summary>How far a hit flash blends the body toward its flash colour, 0 to 1.</summary>
    public float flashBlend = 1f;

    /// <summary>Seconds of the death fade.</summary>
    public float deathDurtaion = 0.7f;

    /// <summary>Seconds a hit flash lasts.</summary>
    public float flashDuration = 0.07f;

    /// <summary>Seconds between the removal and the return to the pool.</summary>
    public float lazyPoolTime = 3f;

    public float minAnimatorSpeed = 0.1f;

    protected float lastAnimatorSpeed = 1f;

    protected Vector2 moveDirection;
    protected Vector2 m_Destination;

    protected float forceAmount;
    protected Vector2 forceDirection;
    protected float forceTimer;

    // The death fade runs in Update from the frame after the death; then the wait, then the removal.
    private bool dying;

    // idleHooks: PERF: a body that died or left play stays out for its fade, its wait and the few seconds before it
    // goes back to its pool, and in a dense fight those outnumber the living. Its hooks then only return, so they sit
    // out their passes: the fixed step from the death (dying, then removed, until the next life), the update from
    // the removal (not dying and removed, until the next life). Nothing but a new life (ResetForLife) or the pool's
    // clean-up undoes either state, and both put the hooks back.
    private long deathFrame;

    // PERF: the delayed calls of a life are made once per object and armed again, so a death allocates nothing.
    // The end of the hit flash, armed again by every hit.
    private readonly DelayedCall flashEnd;

    // The removal after the fade and the wait.
    private readonly DelayedCall removeAfterWait;

    // The return to the pool after the removal.
    private readonly DelayedCall poolReturn;

    private Collider? bodyCollider;
    private DropableItem? dropable;
    private UnitBound? unitBound;

    public EnemyController()
    {
        modifedStartHealth = true;
        flashEnd = new DelayedCall(EndFlashBody);
        removeAfterWait = new DelayedCall(endDeathWait);
        poolReturn = new DelayedCall(PoolEnemy);
    }

    /// <summary>The node being walked to.</summary>
    public Node? m_CurrentNode { get; protected set; }

    public bool endPointReached { get; protected set; }

    /// <summary>The removal of this life has happened.</summary>
    public bool enemyRemoved { get; protected set; }

    /// <summary>The death sequence runs (fade, then wait).</summary>
    public bool isDying => dying;

    public string enemyName { get; protected set; } = "";

    public int soulCount { get; protected set; }

    /// <summary>The body's opacity, 0 to 1 (the fade).</summary>
    public float bodyAlpha { get; protected set; } = 1f;

    /// <summary>The body shows its hit flash.</summary>
    public bool isFlashing { get; protected set; }

    public EnemyData.EnemyTier tier => enemyData?.tier ?? EnemyData.EnemyTier.Base;

    protected override void Awake()
    {
        base.Awake();
        bodyCollider = GetComponent<Collider>();
        animator ??= GetComponent<EnemyAnimator>();
        hpVisual ??= GetComponent<HealthVisualizer>();
        spriteEffect ??= GetComponent<SpriteEffectController>();
        enemyRenderer ??= GameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        dropable = GetComponent<DropableItem>();
        unitBound = GetComponent<UnitBound>();
        ReadUnitData();
        makeSkillSlots();
    }

    /// <summary>Name, souls, base stats, health and resistances from the data; once per object.</summary>
    /// <exception cref="InvalidOperationException">No data, or no stat row for the mode and level in play.</exception>
    protected virtual void ReadUnitData()
    {
        var data = enemyData ?? throw new InvalidOperationException($"{this} has no enemy data; set {nameof(enemyData)} on its template.");
        enemyName = data.enemyName;
        soulCount = data.soulCount;
        var row = data.getStat() ?? throw new InvalidOperationException(
            $"{data} has no stat row for {GameMaster.levelMode} (difficulty {GameMaster.baseModeDifficulty}, floor band {GameMaster.towerFloor}, boss-rush stage {GameMaster.bossRushStage}).");
        m_Stat.SetBaseStat(row.baseStats);
        m_Stat.speed.baseValue *= GameMaster.challengeMovementSpeedMulitplier;
        startingHP = row.maxHP;
        currentHP = row.maxHP;
        if (dropable != null && row.dropTable != null)
            dropable.Initalize(row.dropTable);
        if (data.statusEffectResistance.Length > 0)
            statusEntity.SetResistance(data.statusEffectResistance);
    }

    /// <summary>Readies the enemy for a new life; the spawner calls it for every use.</summary>
    public virtual void Initalize()
    {
        ResetForLife();
        if (hpVisual != null)
            hpVisual.visualizerEnabled = true;
        if (LevelManager.instanceExists)
            LevelManager.instance!.IncrementNumberOfEnemies();
    }

    /// <summary>The part of <see cref="Initalize"/> every variant shares: flags, health, buffs, animation, body, collider.</summary>
    protected void ResetForLife()
    {
        endPointReached = false;
        enemyRemoved = false;
        healthRatio = GameMaster.enemyHealthRatio;
        currentHP = modifedStartingHealth;
        forceTimer = 0;
        dying = false;
        ResumeFrameHooks(FrameHooks.FixedUpdate | FrameHooks.Update);
        lastAnimatorSpeed = 1f;
        InitalizeActor();
        animator?.Initalize();
        setBodyAlpha(1f);
        EndFlashBody();
        setCollider(true);
        InitalizeSkill();
    }

    public void SetNode(Node? node)
    {
        m_CurrentNode = node;
        if (node != null)
            m_Destination = node.Transform.Position2D;
    }

    // ---- damage ------------------------------------------------------------------------------------------------

    /// <summary>
    /// The damage a hit deals: true damage as given; otherwise through the armour of its type (k = b / (b + 1) with
    /// b = |armour| × 0.01, taken off for positive armour and added for negative) and then the reduction stat; a
    /// reduction of 1 or more leaves 1. Every result is at least 1.
    /// </summary>
    public virtual int CalculateDealtDamage(float damage, DamageType type)
    {
        int d = (int)damage;
        int result;
        if (type == DamageType.True)
        {
            result = d;
        }
        else
        {
            int armor = type switch
            {
                DamageType.Magical => m_Stat.magicalArmor.IntValue,
                DamageType.Physical => m_Stat.physicalArmor.IntValue,
                _ => 0,
            };
            float reduction = m_Stat.reduction.Value;
            if (reduction >= 1f)
                return 1;
            float b = Math.Abs(armor) * armorConstant;
            float k = b / (b + 1f);
            float x = armor >= 0 ? d - k * d : d + k * d;
            x *= 1f - reduction;
            result = (int)x;
        }

        return result <= 0 ? 1 : result;
    }

    /// <summary>Takes a hit; returns whether it was taken (not when dead, dying, removed or invincible).</summary>
    public override bool TakeDamage(float damage, DamageType damageType, AttackAffector? affector, AttackType attackType, bool critical)
    {
        if (currentHP <= 0 || isDying || enemyRemoved || statusEntity.IsEffect(StatusEffectEntity.StatusEffect.Invincible))
            return false;

        int amount = CalculateDealtDamage(damage, damageType);
        int before = currentHP;
        ChangeHealth(-amount);
        FlashBody();
        if (FloatingTextManager.instanceExists)
            FloatingTextManager.instance!.FloatingDamageText(targetableTransform.Position2D, amount, damageType, critical);
        if (affector != null)
        {
            affector.OnHited(this, new HitInfo((int)damage, amount, damageType, attackType, critical, currentHP <= 0));
            affector.DpsMeter(Math.Min(amount, before));
        }

        if (currentHP <= 0)
            OnDied(true);
        return true;
    }

    /// <summary>Shows the hit flash for <see cref="flashDuration"/>, only while alive.</summary>
    protected void FlashBody()
    {
        if (currentHP <= 0)
            return;
        isFlashing = true;
        spriteEffect?.MaterialsSetFloat(ShaderProperty.HIT_EFFECT_BLEND, flashBlend);
        // PERF: one reusable call per enemy, moved on by every hit, instead of a new call and delegate per hit.
        Invoke(flashEnd, flashDuration);
    }

    /// <summary>Puts the body's plain look back.</summary>
    protected void EndFlashBody()
    {
        if (isFlashing)
            spriteEffect?.MaterialsSetFloat(ShaderProperty.HIT_EFFECT_BLEND, 0f);
        isFlashing = false;
    }

    /// <summary>The unit's box; none when the template has no <see cref="UnitBound"/>.</summary>
    public override UnitBound? GetUnitBound() => unitBound;

    /// <summary>Pushes the enemy for a while; ignored when dead or resistant to being knocked back.</summary>
    public void AddForce(Vector2 forceDir, float force, float forceTime)
    {
        if (currentHP <= 0 || statusEntity.IsResistance(StatusEffectEntity.StatusEffect.Forced))
            return;
        forceDirection = forceDir;
        forceAmount = force;
        forceTimer = forceTime;
        statusEntity.SetEffect(StatusEffectEntity.StatusEffect.Forced, 1);
    }

    // ---- movement ----------------------------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        // A body fading out after a death without credit still has its health; it stays where it fell.
        if (currentHP <= 0 || isDying || enemyRemoved)
            return;
        if (statusEntity.IsEffect(StatusEffectEntity.StatusEffect.Forced))
        {
            ForcedMove();
            return;
        }

        Move();
        ReachDestination();
    }

    /// <summary>One fixed step toward the current node, unless stunned or restrained.</summary>
    public virtual void Move()
    {
        if (m_CurrentNode == null
            || statusEntity.IsEffect(StatusEffectEntity.StatusEffect.Stun)
            || statusEntity.IsEffect(StatusEffectEntity.StatusEffect.Restraint))
        {
            animator?.SetBoolMove(false);
            return;
        }

        float speed = m_Stat.speed.Value;
        moveDirection = m_Destination - Transform.Position2D;
        Vector2 direction = moveDirection.LengthSquared() < 1e-10f ? Vector2.Zero : Vector2.Normalize(moveDirection);
        Transform.Position2D += speed * direction * Time.DeltaTime;
        animator?.SetBoolMove(speed > 0);
    }

    /// <summary>At the current node: on to the next one, or the end of the path.</summary>
    public virtual void ReachDestination()
    {
        if (m_CurrentNode == null || Vector2.DistanceSquared(Transform.Position2D, m_Destination) >= REACH_DISTANCE_SQR)
            return;
        Node? next = m_CurrentNode.GetNextNode();
        if (next != null)
            SetNode(next);
        else
            EndPath();
    }

    /// <summary>One fixed step of a knock-back; when its time has run out the enemy walks again.</summary>
    public virtual void ForcedMove()
    {
        animator?.SetBoolMove(false);
        Vector2 direction = forceDirection.LengthSquared() < 1e-10f ? Vector2.Zero : Vector2.Normalize(forceDirection);
        Transform.Position2D += forceAmount * direction * Time.DeltaTime;
        forceTimer -= Time.DeltaTime;
        if (forceTimer < 0)
            statusEntity.CompletelyRemoveEffectStack(StatusEffectEntity.StatusEffect.Forced);
    }

    protected override void Update()
    {
        if (dying)
            stepDeathFade();
        if (currentHP <= 0 || enemyRemoved)
            return;
        buffableEntity.BuffsTick(Time.DeltaTime);
        float baseSpeed = m_Stat.speed.baseValue;
        float ratio = m_Stat.speed.Value / (baseSpeed == 0 ? 0.1f : baseSpeed);
        if (ratio < 0)
            ratio = minAnimatorSpeed;
        if (ratio != lastAnimatorSpeed)
        {
            lastAnimatorSpeed = ratio;
            animator?.SetAnimatorSpeed(ratio);
        }
    }

    // ---- death and removal -------------------------------------------------------------------------------------

    /// <summary>
    /// Death after a killing hit (or a walker with no way on): souls, the kill count by tier and the achievement
    /// report unless summoned, then the death sequence; <see cref="Targetable.died"/> is raised last.
    /// Ignored once the enemy is dying, has reached the end or is removed.
    /// </summary>
    public virtual void OnDied(bool hunted)
    {
        if (isDying || enemyRemoved || endPointReached)
            return;
        if (enemyData is { summonUnit: false })
        {
            if (GameMaster.dropSoul)
                DropManager.DropEffectSoulIfPresent(soulCount);
            if (LevelManager.instanceExists)
                LevelManager.instance!.IncrementKillUnitCount(tier);
            if (AchievementManager.instanceExists)
                AchievementManager.instance!.NotifyKillUnit();
        }

        deathSequence(hunted);
    }

    /// <summary>
    /// Death without credit (skills that clear their summons); health stays. Ignored once dead (a body a skill made
    /// vanish), dying, at the end or removed.
    /// </summary>
    public virtual void ForceDie()
    {
        if (currentHP <= 0 || isDying || enemyRemoved || endPointReached)
            return;
        hpVisual?.SetEnabled(false);
        deathSequence(false);
    }

    private void deathSequence(bool hunted)
    {
        EndFlashBody();
        ActorRemoved();
        CancelInvoke();
        animator?.SetAnimatorSpeed(1f);
        animator?.DeathTriggerOn();
        setCollider(false);
        dying = true;
        // Dying, then removed: the fixed step has nothing more to do in this life (see idleHooks).
        PauseFrameHooks(FrameHooks.FixedUpdate);
        deathFrame = Time.FrameCount;
        if (bodyAlpha <= 0)
            endDeathFade();
        RaiseDied(hunted);
    }

    // One frame of the fade, from the frame after the death on; at 0 the wait begins.
    private void stepDeathFade()
    {
        if (Time.FrameCount <= deathFrame || removeAfterWait.IsPending)
            return;
        setBodyAlpha(bodyAlpha - Time.DeltaTime / deathDurtaion);
        if (bodyAlpha <= 0)
            endDeathFade();
    }

    private void endDeathFade()
    {
        setBodyAlpha(0);
        if (waitRemoveTime > 0)
            Invoke(removeAfterWait, waitRemoveTime);
        else
            endDeathWait();
    }

    private void endDeathWait()
    {
        if (!dying)
            return;
        dying = false;
        Remove();
    }

    /// <summary>The end of the path: the body vanishes, the run loses life, <see cref="Targetable.died"/> (not hunted), removal.</summary>
    public virtual void EndPath()
    {
        if (currentHP <= 0 || isDying || enemyRemoved)
            return;
        endPointReached = true;
        VanishBody();
        if (LevelManager.instanceExists)
            LevelManager.instance!.EnemyMissed(tier);
        RaiseDied(false);
        Remove();
    }

    /// <summary>Body gone at once, the unit cleared, health 0, bar hidden.</summary>
    public void VanishBody()
    {
        setBodyAlpha(0);
        ActorRemoved();
        currentHP = 0;
        hpVisual?.SetVisible(false);
    }

    /// <summary>Only raises <see cref="Targetable.died"/>; skills pair it with <see cref="VanishBody"/>.</summary>
    public void SaftyCallDied(bool hunted) => RaiseDied(hunted);

    /// <summary>
    /// Once per life: the unit cleared, counted out of the level, collider off, <see cref="Targetable.removed"/>
    /// raised, and back to the pool <see cref="lazyPoolTime"/> seconds later.
    /// </summary>
    public override void Remove()
    {
        if (enemyRemoved)
            return;
        enemyRemoved = true;
        ActorRemoved();
        RemoveSkill();
        CountOut();
        setCollider(false);
        RaiseRemoved();
        dying = false;
        // Removed and not dying: both hooks have nothing to do until the next life (see idleHooks).
        PauseFrameHooks(FrameHooks.FixedUpdate | FrameHooks.Update);
        removeAfterWait.Cancel();
        Invoke(poolReturn, lazyPoolTime);
    }

    /// <summary>Lowers the level's live-enemy count.</summary>
    protected virtual void CountOut()
    {
        if (LevelManager.instanceExists)
            LevelManager.instance!.DecrementNumberOfEnemies();
    }

    protected void PoolEnemy() => Poolable.TryPool(GameObject);

    void IPoolHooks.Prepare()
    {
    }

    /// <summary>Back in its pool nothing of the last life is pending: no flash end, no removal, no second return.</summary>
    void IPoolHooks.Clean()
    {
        flashEnd.Cancel();
        removeAfterWait.Cancel();
        poolReturn.Cancel();
        dying = false;
        ResumeFrameHooks(FrameHooks.FixedUpdate | FrameHooks.Update);
    }

    private void setBodyAlpha(float alpha)
    {
        bodyAlpha = Math.Max(0f, alpha);
        if (enemyRenderer != null)
            enemyRenderer.Color = enemyRenderer.Color.WithAlpha(bodyAlpha);
    }

    private void setCollider(bool on)
    {
        if (bodyCollider != null)
            bodyCollider.Enabled = on;
    }
}
