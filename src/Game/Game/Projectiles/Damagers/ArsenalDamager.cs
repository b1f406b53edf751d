using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Actors;
using Vantorra.Game.Towers.Affectors;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Projectiles.Damagers;

/// <summary>
/// The Arsenal follow-up: after an ordinary hit it strikes the same enemy <see cref="maxCount"/> more times,
/// <see cref="delay"/> seconds apart, one hit per entry of its damage list; the series stops when the enemy dies or
/// goes, and the damager then returns to its pool.
/// </summary>
public class ArsenalDamager : Component
{
    /// <summary>The effect the Arsenal buff plays at the enemy before the hits (carries an <see cref="FXBase"/>); optional.</summary>
    public Vantorra.Engine.Content.Template? fx;

    public float maxCount = 3f;

    /// <summary>Seconds between follow-up hits.</summary>
    public float delay = 0.2f;

    private const float time_epsilon = 1e-4f;

    private Targetable? currentTarget;
    private AttackAffector? affector;
    private DamageInfo[] damageInfoList = Array.Empty<DamageInfo>();
    private int index;
    private float timer;
    private bool running;

    /// <summary>Whether a series is under way.</summary>
    public bool isRunning => running;

    /// <summary>Stores the attacker and the damage of each follow-up hit.</summary>
    public void Inititalize(AttackAffector affector, DamageInfo[] damageInfoList)
    {
        ArgumentNullException.ThrowIfNull(affector);
        ArgumentNullException.ThrowIfNull(damageInfoList);
        this.affector = affector;
        this.damageInfoList = damageInfoList;
    }

    /// <summary>Starts the series on a living target: the first hit at once, then one per <see cref="delay"/>.</summary>
    public void DealDamage(Targetable target)
    {
        if (!Damager.IsAlive(target) || affector == null)
        {
            finish();
            return;
        }

        currentTarget = target;
        index = 0;
        running = true;
        strike();
    }

    protected override void Update()
    {
        if (!running)
            return;
        timer -= Time.DeltaTime;
        // A wait of 0.2 s over frames of 0.05 s leaves a float crumb above 0; it counts as run out.
        if (timer <= time_epsilon)
            strike();
    }

    private void strike()
    {
        if (index >= maxCount || index >= damageInfoList.Length || !Damager.IsAlive(currentTarget) || affector == null)
        {
            finish();
            return;
        }

        bool critical = affector.IsCritical();
        float damage = damageInfoList[index].GetCalculatedDamage(affector.stat);
        if (critical)
            damage *= affector.stat.criticalRate.Value;
        currentTarget!.TakeDamage(damage, DamageType.Physical, affector, AttackType.Effect_Adjective, critical);
        index++;
        timer = delay;
        if (index >= maxCount || index >= damageInfoList.Length || !Damager.IsAlive(currentTarget))
            finish();
    }

    private void finish()
    {
        bool wasRunning = running || currentTarget != null || affector != null;
        running = false;
        currentTarget = null;
        affector = null;
        if (wasRunning)
            Poolable.TryPool(GameObject);
    }

    protected override void OnDisable()
    {
        running = false;
        currentTarget = null;
        affector = null;
    }
}
