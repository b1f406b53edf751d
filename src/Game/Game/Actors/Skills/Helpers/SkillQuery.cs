using System.Numerics;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Actors.Skills.Helpers;

/// <summary>
/// The area queries of skills, over the physics world in its stable order (collider creation): live targets in a
/// circle or a turned box, and towers in a circle. Each appends to the caller's list (each unit once) and returns the
/// number appended; nothing allocates once the lists have grown.
/// </summary>
public static class SkillQuery
{
    /// <summary>
    /// The room of a skill's own list of the targets in an area: the thickest waves of the shipped maps. The query's
    /// scratch list has room for the battle's whole crowd (<see cref="Vantorra.Core.Utility.BattleRoom.enemies"/>,
    /// never below this).
    /// </summary>
    public const int SCRATCH_CAPACITY = Vantorra.Core.Utility.BattleRoom.DEFAULT_ENEMIES;

    [ThreadStatic]
    private static List<Collider>? scratch;

    /// <summary>Live targets whose collider overlaps the circle.</summary>
    public static int TargetsInCircle(Vector2 center, float radius, int layerMask, List<Targetable> results)
    {
        var colliders = scratch ??= new List<Collider>(Vantorra.Core.Utility.BattleRoom.enemies);
        Runtime.Current.Physics.OverlapCircleAll(center, radius, colliders, layerMask);
        return collectTargets(colliders, results);
    }

    /// <summary>Live targets whose collider overlaps a box of the full size centred on the point, turned counter-clockwise by the angle (degrees).</summary>
    public static int TargetsInBox(Vector2 center, Vector2 size, float angleDegrees, int layerMask, List<Targetable> results)
    {
        var colliders = scratch ??= new List<Collider>(Vantorra.Core.Utility.BattleRoom.enemies);
        Runtime.Current.Physics.OverlapBoxAll(center, size, angleDegrees, colliders, layerMask);
        return collectTargets(colliders, results);
    }

    /// <summary>Standing towers whose collider overlaps the circle (a collider without a <see cref="Tower"/> is skipped).</summary>
    public static int TowersInCircle(Vector2 center, float radius, int layerMask, List<Tower> results)
    {
        var colliders = scratch ??= new List<Collider>(Vantorra.Core.Utility.BattleRoom.enemies);
        Runtime.Current.Physics.OverlapCircleAll(center, radius, colliders, layerMask);
        return collectTowers(colliders, results);
    }

    /// <summary>Standing towers whose collider overlaps a box of the full size centred on the point, turned counter-clockwise by the angle (degrees).</summary>
    public static int TowersInBox(Vector2 center, Vector2 size, float angleDegrees, int layerMask, List<Tower> results)
    {
        var colliders = scratch ??= new List<Collider>(Vantorra.Core.Utility.BattleRoom.enemies);
        Runtime.Current.Physics.OverlapBoxAll(center, size, angleDegrees, colliders, layerMask);
        return collectTowers(colliders, results);
    }

    private static int collectTowers(List<Collider> colliders, List<Tower> results)
    {
        int start = results.Count;
        for (int i = 0; i < colliders.Count; i++)
        {
            var t = colliders[i].GameObject.GetComponent<Tower>();
            if (t == null || t.towerLevel == null || results.IndexOf(t, start) >= 0)
                continue;
            results.Add(t);
        }

        colliders.Clear();
        return results.Count - start;
    }

    private static int collectTargets(List<Collider> colliders, List<Targetable> results)
    {
        int start = results.Count;
        for (int i = 0; i < colliders.Count; i++)
        {
            var t = colliders[i].GameObject.GetComponentKept<Targetable>();
            if (!Damager.IsAlive(t) || results.IndexOf(t!, start) >= 0)
                continue;
            results.Add(t!);
        }

        colliders.Clear();
        return results.Count - start;
    }
}
