/*
 * Looses a timed volley from a pooled scene object. Initalize places the spawner, resets its
 * counters and sets activate; from then on Update passes the frame time to Step, which fires an
 * arrow each time the timer has reached the delay. After the last arrow Step clears activate and
 * schedules LazyDestory, so an idle spawner waiting for its pool does nothing.
 */
using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Items.EquipmentAbilities;

/// <summary>
/// A pooled volley: <see cref="fireCount"/> arrows, one every <see cref="delay"/> seconds of game time, from around
/// its place toward a fixed point; it goes back to its pool 1.5 s after the last.
/// </summary>
public class EIA_StormsBowSpawner : Component, IPooledTemplateSource
{
    public void AddPooledTemplates(List<Template?> templates) => templates.Add(projectileTemplate);

    [TemplateRoot(typeof(BaseProjectile))]
    public Template? projectileTemplate;

    public int fireCount = 3;

    public float delay = 0.1f;

    /// <summary>Each arrow starts this far off the spawner at most, per axis.</summary>
    public Vector2 randomOffset = new Vector2(0.3f, 0.3f);

    public bool activate { get; private set; }

    public Vector2 target { get; private set; }

    public float _damage { get; private set; }

    public int currentFireCount { get; private set; }

    public float timer { get; private set; }

    private AttackAffector? _affector;
    private Action? lazyDestroy;

    /// <summary>
    /// Every counter is reset here because a pooled spawner still holds the values of its last
    /// volley. The damage and the target point are fixed for the whole volley.
    /// </summary>
    public void Initalize(float damage, Vector2 spawnPosition, Vector2 targetPosition, AttackAffector affector)
    {
        Transform.Position = new Vector3(spawnPosition, 0f);
        _damage = damage;
        target = targetPosition;
        _affector = affector;
        currentFireCount = 0;
        timer = 0f;
        activate = true;
        GameObject.SetActive(true);
    }

    protected override void Update() => Step(Time.DeltaTime);

    public void Step(float deltaTime)
    {
        if (!activate)
            return;
        // The timer is tested before the frame time is added, and a step fires at most one arrow.
        // With a delay of 0.1 and steps of 0.05, the third step fires first, then every second
        // one.
        if (timer >= delay)
        {
            fire();
            // Counts the attempt, not the launch, so a volley still ends when the pool gives no
            // arrow.
            currentFireCount++;
            timer = 0f;
            if (currentFireCount >= fireCount)
            {
                activate = false;
                Invoke(lazyDestroy ??= LazyDestory, 1.5f);
                return;
            }
        }

        timer += deltaTime;
    }

    public void LazyDestory() => Poolable.TryPool(GameObject);

    private void fire()
    {
        if (projectileTemplate == null)
            return;
        var arrow = Poolable.TryGetPoolable<BaseProjectile>(projectileTemplate);
        if (arrow == null)
            return;
        var random = GameRandom.Shared;
        Vector2 offset = new Vector2(random.Range(-randomOffset.X, randomOffset.X), random.Range(-randomOffset.Y, randomOffset.Y));
        arrow.Initalize(_affector, AttackType.Effect);
        arrow.SetDamage(_damage, false, DamageType.Physical);
        arrow.FireAtTarget(Transform.Position2D + offset, target);
    }
}
