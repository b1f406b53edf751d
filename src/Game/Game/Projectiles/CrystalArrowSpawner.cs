using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Projectiles;

/// <summary>
/// Fires one Crystal Arrow volley from the tower's centre: the first arrow at once, the others one interval apart,
/// each carrying the slow; after the last arrow (or once the tower's attack is gone) it goes back to its pool.
/// </summary>
public sealed class CrystalArrowSpawner : Component
{
    /// <summary>The timer driver on the spawner's own object.</summary>
    public TimedBehavior? timeBehavior;

    /// <summary>The arrow (a projectile fired at a point).</summary>
    public Template? projectileTemplate;

    /// <summary>Carried by every arrow.</summary>
    public ScriptableBuff? slowDebuff;

    private RepeatingTimer? repeatingTimer;
    private TS_CrystalArrowData? crystalArrowData;
    private TowerAttackAffector? affector;
    private int currentArrowCount;
    private float arrowDamage;
    private Vector2 targetPoint;

    /// <summary>Arrows fired in this volley, for checks.</summary>
    public int arrowsFired => currentArrowCount;

    /// <summary>Where the last arrow started, for checks.</summary>
    public Vector2 lastStart { get; private set; }

    protected override void Awake() => timeBehavior ??= GameObject.GetComponent<TimedBehavior>();

    /// <summary>Starts a volley at the point with the damage of one arrow.</summary>
    public void OnCast(TowerAttackAffector towerAffector, Vector2 point, float damage, TS_CrystalArrowData data)
    {
        ArgumentNullException.ThrowIfNull(towerAffector);
        ArgumentNullException.ThrowIfNull(data);
        var driver = timeBehavior ?? throw new InvalidOperationException($"{GameObject.Name} carries no {nameof(TimedBehavior)} for its volley.");
        if (repeatingTimer != null)
            repeatingTimer.SetTime(data.tickIntervalTime);
        else
            repeatingTimer = new RepeatingTimer(data.tickIntervalTime, OnSpawn);
        repeatingTimer.Reset();
        crystalArrowData = data;
        affector = towerAffector;
        Transform.Position = new Vector3(towerAffector.targetter.Transform.Position2D, 0f);
        targetPoint = point;
        arrowDamage = damage;
        currentArrowCount = 0;
        OnSpawn();
        if (affector != null)
            driver.StartTimer(repeatingTimer);
    }

    /// <summary>Fires one arrow (the timer's callback).</summary>
    public void OnSpawn()
    {
        var data = crystalArrowData;
        if (affector == null || affector.IsDestroyed || data == null)
        {
            SpawnCompleted();
            return;
        }

        var arrow = projectileTemplate != null ? Poolable.TryGetPoolable<BaseProjectile>(projectileTemplate) : null;
        if (arrow != null)
        {
            var offsets = data.spawnOffset;
            Vector2 offset = offsets.Length > 0 ? offsets[currentArrowCount % offsets.Length] : Vector2.Zero;
            lastStart = Transform.Position2D + offset;
            arrow.Initalize(affector, AttackType.Effect);
            arrow.SetDamage(arrowDamage, false, data.damageInfo.damageType);
            arrow.FireAtTarget(lastStart, targetPoint);
            arrow.damager.mainBuff = slowDebuff;
        }

        currentArrowCount++;
        if (currentArrowCount >= data.arrowCount)
            SpawnCompleted();
    }

    /// <summary>Ends the volley and goes back to the pool.</summary>
    public void SpawnCompleted()
    {
        timeBehavior?.SafetyAllClearTimer();
        affector = null;
        crystalArrowData = null;
        if (GameObject.ActiveSelf)
            Poolable.TryPool(GameObject);
    }
}
