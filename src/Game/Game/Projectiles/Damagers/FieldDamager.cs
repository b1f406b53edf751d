using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Projectiles.Damagers;

/// <summary>A ticking damage area: every fixed step it counts down, and each tick hits every live target inside its circle.</summary>
/// <remarks>Back in its pool it stops and forgets its attacker and buff.</remarks>
public class FieldDamager : Component, IPoolHooks
{
    /// <summary>Seconds between ticks.</summary>
    public float tickTime = 1f;

    /// <summary>Radius of the area in world units.</summary>
    public float radius;

    public int layerMask = ~0;

    public float tickTimer;
    public float damage;
    public DamageType damageType;
    public AttackType attackType;
    public AttackAffector? affector;
    public bool isActive;

    private const float tick_margin = 0.0001f;

    private ScriptableBuff? buff;
    private readonly List<Targetable> hits = new List<Targetable>(SplashDamager.crowdRoom);

    public void SetDamage(float damage, DamageType damageType, AttackType attackType)
    {
        this.damage = damage;
        this.damageType = damageType;
        this.attackType = attackType;
    }

    public void SetBuff(ScriptableBuff? buff) => this.buff = buff;

    public void SetAffector(AttackAffector? affector) => this.affector = affector;

    /// <summary>Starts ticking; the first tick falls on the next fixed step.</summary>
    public void Initalize()
    {
        tickTimer = 0f;
        isActive = true;
    }

    protected override void FixedUpdate()
    {
        if (!isActive)
            return;
        tickTimer -= Time.DeltaTime;
        // The step length does not add up exactly in floats; without a margin a 1 s tick would fall one step late.
        if (tickTimer > tick_margin)
            return;
        tick();
        tickTimer = tickTime;
    }

    void IPoolHooks.Prepare()
    {
    }

    void IPoolHooks.Clean()
    {
        affector = null;
        buff = null;
        isActive = false;
    }

    private void tick()
    {
        hits.Clear();
        TargetQuery.OverlapCircle(Transform.Position2D, radius, layerMask, hits);
        for (int i = 0; i < hits.Count; i++)
        {
            var t = hits[i];
            if (!Damager.IsAlive(t))
                continue;
            t.TakeDamage(damage, damageType, affector, attackType, false);
            if (buff != null)
                t.buffableEntity.AddBuff(buff.InitializeBuff(t.GameObject, affector?.GameObject));
        }

        hits.Clear();
    }
}
