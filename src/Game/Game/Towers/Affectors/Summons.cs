using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Engine.Content;
using Vantorra.Game.Actors;
using Vantorra.Game.Projectiles;

namespace Vantorra.Game.Towers.Affectors;

/// <summary>
/// A short-lived attacker summoned by a tower's skill (turret, orb, firefly, phantom): its own targetter, stats and
/// projectile, living for a set time and working for its tower, whose hits and damage it reports as the tower's.
/// </summary>
public class Summons : AttackAffector
{
    /// <summary>The lifetime given to the next <see cref="Summon"/>, seconds.</summary>
    public float summonTime = 5f;

    public bool useDisappearEffect;

    public Template? disappearFXTemplate;

    /// <summary>The summoning tower's attack; null once the tower is gone.</summary>
    public TowerAttackAffector? parentAffector { get; private set; }

    /// <summary>Seconds left.</summary>
    public float summonTimer { get; private set; }

    public event Action<Summons>? removed;

    public bool overTime => summonTimer <= 0f;

    /// <summary>Sets the next lifetime, plus the field's summon bonus when the tower service exists.</summary>
    public void SetSummonTime(float time)
    {
        summonTime = time;
        if (TowerManagement.instanceExists)
            summonTime += TowerManagement.instance!.fieldTreasureHelper.witchsHatValue;
    }

    /// <summary>Starts the summon afresh for the tower: base stats, targetter reset, Idle, full lifetime.</summary>
    public virtual void Summon(TowerAttackAffector affector, ActorBaseStats stat, int mask)
    {
        Initalize(stat, mask);
        parentAffector = affector;
        summonTimer = summonTime;
    }

    /// <summary>Lengthens a running summon; one whose time is out is left alone.</summary>
    public void IncreaseCurrentSummonTime(float time)
    {
        if (summonTimer > 0f)
            summonTimer += time;
    }

    public void SetCurrentSummonTime(float time)
    {
        if (summonTimer > 0f)
            summonTimer = time;
    }

    /// <summary>The tower is gone: the summon fights on for nobody.</summary>
    public void ParentRemoved() => parentAffector = null;

    protected override void Step(float deltaTime)
    {
        if (summonTimer <= 0f)
            return;
        base.Step(deltaTime);
        summonTimer -= deltaTime;
        if (summonTimer <= 0f)
            Removed();
    }

    /// <summary>Hits are the tower's: it raises its hit events and gains mana for basic hits. The summon raises none of its own.</summary>
    public override void OnHited(Targetable target, HitInfo hitInfo) => parentAffector?.OnHited(target, hitInfo);

    public override void DpsMeter(int dps) => parentAffector?.DpsMeter(dps);

    /// <summary>Ends the summon: the attack's removal, <see cref="removed"/>, the disappear effect, back to the pool.</summary>
    public override void Removed()
    {
        summonTimer = 0f;
        base.Removed();
        removed?.Invoke(this);
        parentAffector = null;
        if (useDisappearEffect)
            EffectPlayback.Play(disappearFXTemplate, Transform.Position2D);
        if (GameObject.ActiveInHierarchy)
        {
            var release = GetComponent<PooledRelease>() ?? GameObject.AddComponent<PooledRelease>();
            release.Release();
        }
    }
}
