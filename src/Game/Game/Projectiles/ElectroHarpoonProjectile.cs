using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Enemies;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Projectiles;

/// <summary>
/// The harpoon of Electro Harpoon and its rope: it flies from the tower's fire point toward a point, turns back at
/// its range, after its flight limit or on touching something, strikes the first live enemy it touches, and calls
/// back once when it is home. The rope is a scrolling beam from the fire point to the harpoon's end.
/// </summary>
/// <remarks>The agent that threw it gives it back to its pool with <see cref="Remove"/>; a second call does nothing.</remarks>
public sealed class ElectroHarpoonProjectile : Component, ITriggerEnterHandler
{
    public enum GrapState
    {
        Waiting = 0,
        Shooting = 1,
        Grapping = 2,
        RollBack = 3,
        Sleep = 4,
    }

    /// <summary>Squared distance to the fire point at which the harpoon counts as home.</summary>
    public const float HOME_SQUARED = 0.13f;

    private static Texture? ropeTexture;

    /// <summary>The far end of the rope on the harpoon (a child); the harpoon itself when not set.</summary>
    public Transform? harpoonEndPoint;

    public LineRenderer? lineRenderer { get; private set; }

    /// <summary>World units a second, outward and back.</summary>
    public float speed = 10f;

    /// <summary>An author's note; nothing reads it.</summary>
    public float grapTime = 1f;

    public Template? impactFXTemplate;

    /// <summary>How fast the rope's texture scrolls, units a second.</summary>
    public float ropeScrollSpeed = 4f;

    public GrapState state { get; private set; } = GrapState.Sleep;

    public float moveDistance { get; private set; }

    public Vector2 targetPoint { get; private set; }

    public Transform? firePoint { get; private set; }

    public bool isRemoved { get; private set; } = true;

    public Vector2 direction { get; private set; }

    public AttackAffector? affector { get; private set; }

    public float maxDistance { get; private set; } = 3f;

    public TS_ElectroHarpoonData? skillData { get; private set; }

    public bool isGreat { get; private set; }

    public float hitDamage { get; private set; }

    public float fieldDamage { get; private set; }

    /// <summary>Added to the tower's range for the harpoon's reach.</summary>
    public float skinWidth = 0.3f;

    public float debugStopTimer { get; private set; }

    /// <summary>A harpoon still flying outward after this many seconds is pulled back.</summary>
    public float debugTargetSeconds = 500f;

    private Action? callback;

    /// <summary>The enemy struck by this throw, for checks.</summary>
    public EnemyController? struck { get; private set; }

    protected override void Awake()
    {
        lineRenderer = GameObject.GetComponent<LineRenderer>() ?? GameObject.AddComponent<LineRenderer>();
        ropeTexture ??= ProceduralTextures.Stripes("harpoon-rope", 32, 8, new Color(0.55f, 0.85f, 1f), new Color(1f, 1f, 0.7f, 0.8f));
        lineRenderer.Texture = ropeTexture;
        lineRenderer.TextureMode = LineTextureMode.Tile;
        lineRenderer.TextureScale = 4f;
        lineRenderer.Width = 0.09f;
        lineRenderer.SortingOrder = 29;
        lineRenderer.PositionCount = 0;
    }

    /// <summary>Readies the harpoon for a throw of the tower's attack; without an attack it goes back at once.</summary>
    public void Setup(AttackAffector? attackAffector, TS_ElectroHarpoonData data, bool great)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Handed out again: this copy is out of its pool until its next removal.
        isRemoved = false;
        if (attackAffector == null)
        {
            Remove();
            return;
        }

        state = GrapState.Sleep;
        affector = attackAffector;
        skillData = data;
        isGreat = great;
        struck = null;
        maxDistance = attackAffector.stat.range.Value + skinWidth;
        hitDamage = data.mainDamageInfo.GetCalculatedDamage(attackAffector.stat);
        fieldDamage = great ? data.tickDamageInfo.GetCalculatedDamage(attackAffector.stat) : 0f;
    }

    /// <summary>Throws the harpoon from the fire point toward the point; <paramref name="onHome"/> runs once when it is back.</summary>
    public void ShootProjectile(Vector2 point, Transform fire, Action onHome)
    {
        ArgumentNullException.ThrowIfNull(fire);
        ArgumentNullException.ThrowIfNull(onHome);
        moveDistance = 0f;
        isRemoved = false;
        debugStopTimer = 0f;
        targetPoint = point;
        firePoint = fire;
        callback = onHome;
        Transform.Position = new Vector3(fire.Position2D, 0f);
        AimTargetPoint();
        direction = unit(point - fire.Position2D);
        if (lineRenderer != null)
            lineRenderer.PositionCount = 2;
        updateRope();
        state = GrapState.Shooting;
    }

    /// <summary>Turns the harpoon toward its point.</summary>
    public void AimTargetPoint()
    {
        Vector2 d = targetPoint - Transform.Position2D;
        Transform.Rotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }

    private static Vector2 unit(Vector2 v)
    {
        float length = v.Length();
        return length <= 1e-5f ? Vector2.Zero : v / length;
    }

    protected override void FixedUpdate()
    {
        if (isRemoved || state == GrapState.Sleep)
            return;
        float step = Time.DeltaTime;
        if (state == GrapState.Shooting)
        {
            float d = speed * step;
            Transform.Position2D += direction * d;
            moveDistance += d;
            if (moveDistance >= maxDistance)
                Rollback();
            if (state == GrapState.Shooting)
            {
                debugStopTimer += step;
                if (debugStopTimer >= debugTargetSeconds)
                    Rollback();
            }
        }
        else if (state == GrapState.RollBack)
        {
            Transform.Position2D -= direction * (speed * step);
            if (firePoint == null || Vector2.DistanceSquared(Transform.Position2D, firePoint.Position2D) <= HOME_SQUARED)
            {
                state = GrapState.Sleep;
                if (lineRenderer != null)
                    lineRenderer.PositionCount = 0;
                // Once: the callback is forgotten before it runs (it gives this harpoon back).
                var home = callback;
                callback = null;
                home?.Invoke();
                return;
            }
        }

        if (!isRemoved && state is not (GrapState.Waiting or GrapState.Sleep))
            updateRope();
    }

    protected override void Update()
    {
        if (lineRenderer != null && !isRemoved && state != GrapState.Sleep)
            lineRenderer.TextureOffset -= Time.DeltaTime * ropeScrollSpeed;
    }

    private void updateRope()
    {
        if (lineRenderer == null || firePoint == null || lineRenderer.PositionCount < 2)
            return;
        lineRenderer.SetPosition(0, firePoint.Position2D);
        lineRenderer.SetPosition(1, (harpoonEndPoint ?? Transform).Position2D);
    }

    /// <summary>Turns the harpoon home: it flies back along its line to the fire point.</summary>
    public void Rollback()
    {
        state = GrapState.RollBack;
        if (firePoint != null)
            direction = unit(targetPoint - firePoint.Position2D);
    }

    void ITriggerEnterHandler.OnTriggerEnter(Collider other)
    {
        if (state != GrapState.Shooting || isRemoved || skillData == null)
            return;
        var go = other.GameObject;
        // The towers it starts among, and other shots, are not in its way.
        if (go.GetComponent<Tower>() != null || go.GetComponent<TowerLevel>() != null || go.GetComponent<BaseProjectile>() != null
            || go.GetComponent<Damager>() != null || go.GetComponent<FieldDamager>() != null || go.GetComponent<ElectroHarpoonProjectile>() != null)
            return;
        var enemy = go.GetComponent<EnemyController>();
        if (enemy == null || !Damager.IsAlive(enemy))
        {
            state = GrapState.RollBack;
            return;
        }

        var data = skillData;
        struck = enemy;
        Vector2 at = enemy.Transform.Position2D;
        enemy.TakeDamage(hitDamage, data.mainDamageInfo.damageType, affector, AttackType.Effect, false);
        var stun = enemy.tier == EnemyData.EnemyTier.Boss ? data.bossStunBuff : data.stunBuff;
        if (!enemy.isDead)
            enemy.buffableEntity.AddBuff(stun.InitializeBuff(enemy.GameObject, affector?.GameObject));
        if (isGreat)
        {
            var field = Poolable.TryGetPoolable<FieldDamager>(data.fieldDamagerTemplate);
            if (field != null)
            {
                field.SetAffector(affector);
                field.SetDamage(fieldDamage, data.tickDamageInfo.damageType, AttackType.Effect);
                field.SetBuff(data.greatStunBuff);
                field.Transform.Position = new Vector3(at, 0f);
                field.Initalize();
            }
        }

        state = GrapState.RollBack;
        EffectPlayback.Play(impactFXTemplate, at);
    }

    /// <summary>Gives the harpoon back to its pool; once (a later call does nothing).</summary>
    public void Remove()
    {
        if (isRemoved)
            return;
        isRemoved = true;
        state = GrapState.Sleep;
        firePoint = null;
        callback = null;
        affector = null;
        if (lineRenderer != null)
            lineRenderer.PositionCount = 0;
        Poolable.TryPool(GameObject);
    }

    protected override void OnDisable()
    {
        state = GrapState.Sleep;
        if (lineRenderer != null)
            lineRenderer.PositionCount = 0;
    }
}
