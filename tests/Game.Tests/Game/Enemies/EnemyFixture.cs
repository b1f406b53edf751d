/*
 * Builds enemy kinds, walking paths and a recording attacker in code, so that tests can choose
 * exact numbers without shipped enemies. Data makes a kind, Template wraps it in a pooled object,
 * Path links nodes to walk along, and Spawn takes a copy from the pool and starts its life. A test
 * normally calls them in that order and then hits the returned enemy directly.
 */
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Enemies;
using Vantorra.Game.Nodes;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Tests.Game.Enemies;

/// <summary>An attacker that records what its targets report back.</summary>
public sealed class RecordingAttacker : AttackAffector
{
    /// <summary>
    /// Hits and dealt damage arrive through separate callbacks, so each has its own list, kept in
    /// the order of the calls.
    /// </summary>
    public readonly List<HitInfo> hits = new List<HitInfo>();
    public readonly List<int> dealt = new List<int>();

    public override void OnHited(Targetable target, HitInfo hitInfo) => hits.Add(hitInfo);

    public override void DpsMeter(int damage) => dealt.Add(damage);

    public static RecordingAttacker Make() => new GameObject("Attacker").AddComponent<RecordingAttacker>();
}

/// <summary>Enemy kinds and paths made in code.</summary>
public static class EnemyFixture
{
    public static EnemyData Data(int id = 1, EnemyData.EnemyTier tier = EnemyData.EnemyTier.Base, int hp = 100, float speed = 1f,
        int physicalArmor = 0, int magicalArmor = 0, float reduction = 0, bool summon = false, int souls = 1,
        StatusEffectEntity.StatusEffect[]? resist = null, Vantorra.Game.Actors.Skills.SkillData[]? skills = null)
    {
        // This one row object is shared by all entries of statA, statB and statC and by statD. The
        // stats are therefore the same in every mode, and a test that edits statD edits every
        // other row as well.
        var row = new EnemyBaseStats
        {
            maxHP = hp,
            baseStats = new ActorBaseStats { speed = speed, physicalArmor = physicalArmor, magicalArmor = magicalArmor, reduction = reduction },
        };
        return new EnemyData
        {
            ID = id,
            tier = tier,
            summonUnit = summon,
            soulCount = souls,
            statusEffectResistance = resist ?? Array.Empty<StatusEffectEntity.StatusEffect>(),
            statA = Enumerable.Repeat(row, EnemyData.BASE_ROWS).ToArray(),
            statB = Enumerable.Repeat(row, EnemyData.TOWER_ROWS).ToArray(),
            statC = Enumerable.Repeat(row, EnemyData.BOSS_RUSH_ROWS).ToArray(),
            statD = row,
            skillData = skills ?? Array.Empty<Vantorra.Game.Actors.Skills.SkillData>(),
        };
    }

    /// <summary>A pooled template of the given controller type.</summary>
    public static Template Template<T>(EnemyData data, float radius = 0.2f) where T : EnemyController, new()
        => Vantorra.Engine.Content.Template.Build("Enemy", b => b
            .Component<Poolable>()
            .Component<Vantorra.Engine.Physics.CircleCollider>(c => { c.Radius = radius; c.IsTrigger = true; })
            .Component<EnemyAnimator>()
            .Component<T>(e => e.enemyData = data)
            .Component<HealthVisualizer>((h, copy) => h.targetable = copy.Component<T>(".")));

    /// <summary>A chain of nodes through the points.</summary>
    public static Node Path(params Vector2[] points)
    {
        // The links run both ways: each new node points back to the one before it, which then
        // points forward to it. The first point fixes the returned head of the chain, so callers
        // must pass at least one point; with none the result is null.
        Node? first = null, previous = null;
        foreach (var p in points)
        {
            var go = new GameObject("Node");
            go.Transform.Position2D = p;
            var n = go.AddComponent<Node>();
            n.previousNode = previous;
            if (previous != null)
                previous.nextNode = n;
            first ??= n;
            previous = n;
        }

        return first!;
    }

    /// <summary>Takes an enemy from the template's pool and starts it at the node, as the wave clock does.</summary>
    public static T Spawn<T>(Template template, Node? start) where T : EnemyController
    {
        // The node is set before Initalize so that it is known when the life starts, and the
        // position comes last so that the enemy stands on the node whatever Initalize did. A null
        // start leaves the enemy without a path, which is enough for tests that only hit it.
        var e = Poolable.TryGetPoolable<T>(template)!;
        e.SetNode(start);
        e.Initalize();
        if (start != null)
            e.Transform.Position2D = start.Transform.Position2D;
        return e;
    }
}
