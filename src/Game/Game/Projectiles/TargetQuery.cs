using System.Numerics;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Game.Actors;

namespace Vantorra.Game.Projectiles;

/// <summary>Area queries for targets: the engine's overlap query, turned into the targets on the colliders found.</summary>
public static class TargetQuery
{
    [ThreadStatic]
    private static List<Collider>? scratch;

    /// <summary>
    /// Appends every target whose collider overlaps the circle, in the physics world's order, each once; returns how
    /// many were appended.
    /// </summary>
    public static int OverlapCircle(Vector2 center, float radius, int layerMask, List<Targetable> results)
    {
        // PERF: one scratch list per thread, with room for the battle's whole crowd; a query allocates nothing once
        // the lists have grown.
        var colliders = scratch ??= new List<Collider>(Vantorra.Core.Utility.BattleRoom.enemies);
        Runtime.Current.Physics.OverlapCircleAll(center, radius, colliders, layerMask);
        int start = results.Count;
        appendTargets(colliders, results);

        colliders.Clear();
        return results.Count - start;
    }

    /// <summary>
    /// Appends every target whose collider overlaps the box (turned by <paramref name="angleDegrees"/>), each once;
    /// returns how many colliders the box found, targets or not.
    /// </summary>
    public static int OverlapBox(Vector2 center, Vector2 size, float angleDegrees, int layerMask, List<Targetable> results)
    {
        var colliders = scratch ??= new List<Collider>(Vantorra.Core.Utility.BattleRoom.enemies);
        Runtime.Current.Physics.OverlapBoxAll(center, size, angleDegrees, colliders, layerMask);
        int found = colliders.Count;
        appendTargets(colliders, results);

        colliders.Clear();
        return found;
    }

    // The query under way on this thread: a target marked with it is already among this query's results.
    [ThreadStatic]
    private static int query;

    /// <summary>The target on each collider, in order, each once.</summary>
    /// <remarks>PERF: a target is told apart as already taken by the query's mark on it, not by a look through what
    /// this query found so far (a query over a dense crowd finds a hundred).</remarks>
    private static void appendTargets(List<Collider> colliders, List<Targetable> results)
    {
        int mark = ++query;
        if (mark == 0)
            mark = ++query;
        for (int i = 0; i < colliders.Count; i++)
        {
            var t = colliders[i].GameObject.GetComponentKept<Targetable>();
            if (t == null || t.QueryMark == mark)
                continue;
            t.QueryMark = mark;
            results.Add(t);
        }
    }
}
