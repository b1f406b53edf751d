using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Projectiles.Damagers;

/// <summary>
/// The Holy Flame strikes: <see cref="hitCount"/> steps, each on an enemy drawn at random from the tower's range,
/// <see cref="delay"/> seconds apart; a drawn place that holds no live enemy is skipped at once. The series stops
/// when the tower is gone or its range is empty, and the damager then goes back to its pool.
/// </summary>
public class HolyFlameDamager : Component, IPoolHooks
{
    public float delay = 0.15f;

    public int hitCount = 8;

    /// <summary>Played at each enemy hit (carries an <see cref="FXBase"/>); optional.</summary>
    public Template? hitFXTemplate;

    private const float time_epsilon = 1e-4f;

    private TowerLevel? m_Tower;
    private float damage;
    private float criticalChance;
    private float criticalRate;
    private int count;
    private int step;
    private float timer;
    private bool running;

    /// <summary>Hits dealt by this trip (critical ones counted apart), for checks.</summary>
    public int hits { get; private set; }

    public int criticalHits { get; private set; }

    public bool isRunning => running;

    /// <summary>Starts the series for the tower with the damage of one hit; a gone tower sends the damager straight back.</summary>
    public void OnEffect(TowerLevel tower, float damage)
    {
        if (tower == null || tower.IsDestroyed || !tower.GameObject.ActiveInHierarchy)
        {
            finish();
            return;
        }

        var stat = tower.towerStats;
        criticalChance = stat.criticalChance.Value;
        criticalRate = stat.criticalRate.Value;
        m_Tower = tower;
        this.damage = damage;
        count = tower.affector.targetter.TargetsCount;
        step = 0;
        hits = 0;
        criticalHits = 0;
        running = true;
        advance();
    }

    protected override void Update()
    {
        if (!running)
            return;
        timer -= Time.DeltaTime;
        if (timer <= time_epsilon)
            advance();
    }

    // Runs steps until one hits (then waits) or the series ends.
    private void advance()
    {
        while (running)
        {
            if (step >= hitCount || m_Tower == null || m_Tower.IsDestroyed || !m_Tower.GameObject.ActiveInHierarchy)
            {
                finish();
                return;
            }

            var targetter = m_Tower.affector.targetter;
            if (targetter.TargetsCount == 0)
            {
                finish();
                return;
            }

            step++;
            int k = GameRandom.Shared.Range(0, count);
            var e = targetter[k];
            if (!Damager.IsAlive(e))
                continue;
            bool critical = criticalChance * 100f >= GameRandom.Shared.Range(1, 100);
            float dealt = critical ? damage * criticalRate : damage;
            e!.TakeDamage(dealt, DamageType.Physical, m_Tower.affector, AttackType.Effect, critical);
            hits++;
            if (critical)
                criticalHits++;
            EffectPlayback.Play(hitFXTemplate, e.position);
            timer = delay;
            return;
        }
    }

    private void finish()
    {
        bool out_ = running || m_Tower != null;
        running = false;
        m_Tower = null;
        if (out_ || !released)
        {
            released = true;
            Poolable.TryPool(GameObject);
        }
    }

    private bool released;

    void IPoolHooks.Prepare()
    {
        released = false;
        running = false;
        m_Tower = null;
    }

    void IPoolHooks.Clean()
    {
        released = true;
        running = false;
        m_Tower = null;
    }
}
