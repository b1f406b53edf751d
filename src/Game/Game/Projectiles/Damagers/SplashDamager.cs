using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Engine.Content;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Buffs;

namespace Vantorra.Game.Projectiles.Damagers;

/// <summary>A damager whose hit also splashes the enemies around the main target or the landing point.</summary>
public class SplashDamager : Damager
{
    /// <summary>The hit effect and the splash effect.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(splashFXTemplate);
    }

    /// <summary>Radius of the splash in world units; 0 = no splash.</summary>
    public float splashRange;

    /// <summary>Share of the damage the splash deals (0.5 = half).</summary>
    public float splashMultiplier;

    /// <summary>Applied to every target the splash hits.</summary>
    public ScriptableBuff? splashBuff;

    /// <summary>Layers the splash hits.</summary>
    public int enemyMask = ~0;

    public Template? splashFXTemplate;

    // PERF: one scratch list per damager, filled by the overlap query at the moment of the hit; sized for a crowded
    // board from the start, so no battle frame grows it.
    protected readonly List<Targetable> hits = new List<Targetable>(crowdRoom);

    /// <summary>The targets a splash's scratch list holds before it grows, on a battle of the usual size.</summary>
    public const int CROWD_CAPACITY = 128;

    /// <summary>
    /// The room of a scratch list of the targets in an area: <see cref="CROWD_CAPACITY"/>, or the battle's whole
    /// crowd when the level holds more (a thick board's stack can lie under one splash).
    /// </summary>
    public static int crowdRoom => Math.Max(CROWD_CAPACITY, Vantorra.Core.Utility.BattleRoom.enemies > Vantorra.Core.Utility.BattleRoom.DEFAULT_ENEMIES ? Vantorra.Core.Utility.BattleRoom.enemies : 0);

    public override void DealDamage(Targetable hitTarget, float damage, bool isCritical, DamageType damageType, AttackType attackType)
    {
        if (!IsAlive(hitTarget))
            return;
        hitTarget.TakeDamage(damage, damageType, affector, attackType, isCritical);
        ApplyBuff(hitTarget, mainBuff);
        if (splashRange > 0f)
        {
            var centre = hitTarget.position;
            splash(centre, hitTarget, damage, isCritical, damageType, attackType);
            EffectPlayback.Play(splashFXTemplate, centre);
        }

        releaseIfConfigured();
    }

    public override void DealDamage(Vector2 hitPoint)
    {
        if (splashRange > 0f)
        {
            splash(hitPoint, null, damage, isCritical, damageType, attackType);
            EffectPlayback.Play(splashFXTemplate, hitPoint);
        }

        releaseIfConfigured();
    }

    public override void BuffReset()
    {
        base.BuffReset();
        splashBuff = null;
    }

    private void splash(Vector2 centre, Targetable? except, float damage, bool isCritical, DamageType damageType, AttackType attackType)
    {
        hits.Clear();
        TargetQuery.OverlapCircle(centre, splashRange, enemyMask, hits);
        float splashDamage = damage * splashMultiplier;
        for (int i = 0; i < hits.Count; i++)
        {
            var t = hits[i];
            if (ReferenceEquals(t, except) || !IsAlive(t))
                continue;
            t.TakeDamage(splashDamage, damageType, affector, attackType, isCritical);
            ApplyBuff(t, splashBuff);
        }

        hits.Clear();
    }
}
