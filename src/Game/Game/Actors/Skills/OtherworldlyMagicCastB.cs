using System.Collections;
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Defense;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Projectiles;

namespace Vantorra.Game.Actors.Skills;

/// <summary>
/// The black hole of Otherworldly Magic: shortly after the cast it opens above the board and glides to its centre.
/// Killed by the towers in time, it costs nothing; left alone, it strikes the player's life when it arrives. It never
/// outlives its caster: the caster's death or removal closes it without credit.
/// </summary>
public sealed class OtherworldlyMagicCastB : Component, IPoolHooks
{
    /// <summary>Seconds from the cast to the black hole's opening.</summary>
    public const float OPEN_DELAY = 0.7f;

    /// <summary>The black hole (a standing enemy).</summary>
    public EnemySpawnConfiguration? blackholeSpawnInstruction;

    /// <summary>The shot at the player's life on arrival (carries a <see cref="DirectAttackProjectile"/>).</summary>
    public Template? directProjectileTemplate;

    /// <summary>Played where the black hole is killed by the towers; releases itself.</summary>
    public Template? explosiveA;

    /// <summary>Played where the black hole arrives; releases itself.</summary>
    public Template? explosiveB;

    private readonly Action<Targetable, bool> onParentDied;
    private readonly Action<Targetable, bool> onBlackholeDied;
    private EnemyController? parent;
    private Action? onDestroyBlackhole;
    private Routine? opening;
    private bool inUse;
    private readonly WaitForSeconds openWait = new WaitForSeconds(OPEN_DELAY);

    public OtherworldlyMagicCastB()
    {
        onParentDied = ParentDied;
        onBlackholeDied = OnDestroyBlackhole;
    }

    public EnemyController? blackhole { get; private set; }

    public Vector2 spawnPos { get; private set; }

    public float countTime { get; private set; }

    public float timer { get; private set; }

    /// <summary>The black hole is out and gliding.</summary>
    public bool onCast { get; private set; }

    public bool parentDied { get; private set; }

    public int projectileDamage { get; private set; }

    /// <summary>Readies the cast for its caster: the black hole's start, its time to the centre, the life it costs and the caster's callback.</summary>
    public void Initialize(EnemyController caster, Vector2 spawnPosition, float count, int damage, Action callback)
    {
        ArgumentNullException.ThrowIfNull(caster);
        ArgumentNullException.ThrowIfNull(callback);
        inUse = true;
        parent = caster;
        spawnPos = spawnPosition;
        countTime = timer = count;
        projectileDamage = damage;
        onDestroyBlackhole = callback;
        onCast = false;
        parentDied = false;
        caster.died += onParentDied;
    }

    /// <summary>Starts the cast: the black hole opens after <see cref="OPEN_DELAY"/>.</summary>
    public void OnCast()
    {
        if (parentDied || !inUse)
            return;
        opening = StartRoutine(open());
    }

    private IEnumerator open()
    {
        yield return openWait;
        opening = null;
        var p = parent;
        if (p == null || p.IsDestroyed || p.isDead || p.enemyRemoved || p.isDying)
        {
            // The caster died while the black hole was still to open: none opens.
            parentDied = true;
            Removed();
            yield break;
        }

        if (parentDied || blackhole != null || blackholeSpawnInstruction == null)
            yield break;
        var waves = LevelManager.instanceExists ? LevelManager.instance!.m_WaveManager : null;
        var hole = waves == null || waves.IsDestroyed ? null : waves.Spawn(blackholeSpawnInstruction, spawnPos, PathNodes.Current(p), false);
        if (hole == null || hole.isDead)
        {
            // Nothing to kill: the caster's spell ends as if it had been.
            var callback = onDestroyBlackhole;
            Removed();
            callback?.Invoke();
            yield break;
        }

        blackhole = hole;
        hole.died += onBlackholeDied;
        onCast = true;
    }

    protected override void FixedUpdate()
    {
        if (!onCast || timer <= 0f)
            return;
        timer -= Time.DeltaTime;
        var hole = blackhole;
        if (hole != null && !hole.isDead && !hole.enemyRemoved)
            hole.Transform.Position2D = spawnPos * Math.Clamp(timer / countTime, 0f, 1f);
        if (timer <= 0f)
            TimeOver();
    }

    private void TimeOver()
    {
        var hole = blackhole;
        if (parentDied || hole == null || hole.isDead || hole.enemyRemoved || !onCast)
            return;
        onCast = false;
        Vector2 at = hole.targetableTransform.Position2D;
        if (directProjectileTemplate != null)
            HomeBaseShot.Fire(directProjectileTemplate, at, projectileDamage);
        // Its death (without credit) tells the caster the spell is over.
        hole.ForceDie();
        EffectPlayback.Play(explosiveB, at);
        Removed();
    }

    private void OnDestroyBlackhole(Targetable target, bool hunted)
    {
        if (hunted)
            EffectPlayback.Play(explosiveA, target.targetableTransform.Position2D);
        var callback = onDestroyBlackhole;
        onDestroyBlackhole = null;
        if (!parentDied)
            callback?.Invoke();
        if (hunted && onCast)
        {
            onCast = false;
            Removed();
        }
    }

    private void ParentDied(Targetable target, bool hunted) => Abort(parent);

    /// <summary>
    /// The caster is gone: the black hole (open or not) closes without credit and the cast goes back. Only for the
    /// cast's own caster: a copy already back in its pool, or handed to another caster since, is left alone.
    /// </summary>
    public void Abort(EnemyController? caster)
    {
        if (!inUse || caster == null || !ReferenceEquals(caster, parent))
            return;
        onCast = false;
        parentDied = true;
        var hole = blackhole;
        if (hole != null && !hole.isDead && !hole.enemyRemoved)
            hole.ForceDie();
        Removed();
    }

    /// <summary>Forgets the caster and the black hole and goes back to the pool; once per use.</summary>
    public void Removed()
    {
        if (!inUse)
            return;
        inUse = false;
        onCast = false;
        if (opening != null)
        {
            StopRoutine(opening);
            opening = null;
        }

        var hole = blackhole;
        blackhole = null;
        if (hole != null && !hole.IsDestroyed)
            hole.died -= onBlackholeDied;
        var p = parent;
        parent = null;
        if (p != null && !p.IsDestroyed)
            p.died -= onParentDied;
        onDestroyBlackhole = null;
        Poolable.TryPool(GameObject);
    }

    void IPoolHooks.Prepare()
    {
    }

    void IPoolHooks.Clean()
    {
        StopAllRoutines();
        opening = null;
    }
}
