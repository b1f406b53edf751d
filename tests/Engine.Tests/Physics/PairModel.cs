using Vantorra.Engine.Physics;

namespace Vantorra.Engine.Tests.Physics;

/// <summary>
/// The plain all-pairs model the contact tests check the world against: the pairs taking part that touch, each written
/// with the collider that came into play earlier first, and the enter and exit lines a step should make of them.
/// </summary>
internal static class PairModel
{
    /// <summary>Every pair taking part that touches now, the one that came into play earlier first.</summary>
    public static HashSet<(int, int)> Touching(List<Collider> colliders, IReadOnlyList<long> rank)
    {
        var pairs = new HashSet<(int, int)>();
        for (int i = 0; i < colliders.Count; i++)
        {
            var a = colliders[i];
            if (!a.IsActiveAndEnabled)
                continue;
            for (int j = i + 1; j < colliders.Count; j++)
            {
                var b = colliders[j];
                if (!b.IsActiveAndEnabled || (!a.IsTrigger && !b.IsTrigger))
                    continue;
                if (!a.World.GetLayerCollision(a.Layer, b.Layer) || !Geometry.Overlaps(a.WorldShape, b.WorldShape))
                    continue;
                pairs.Add(rank[i] < rank[j] ? (i, j) : (j, i));
            }
        }

        return pairs;
    }

    /// <summary>The exits a collider <paramref name="i"/> going out of play makes at once, taken out of the model.</summary>
    public static void Leave(HashSet<(int, int)> model, int i, IReadOnlyList<long> rank, List<string> expectedNow)
    {
        foreach (var (a, b) in model.Where(p => p.Item1 == i || p.Item2 == i).OrderBy(p => (rank[p.Item1], rank[p.Item2])).ToList())
        {
            expectedNow.Add($"C{a}-C{b}");
            expectedNow.Add($"C{b}-C{a}");
            model.Remove((a, b));
        }
    }

    /// <summary>Checks a step's lines against the model's exits then enters, and returns the pairs touching now.</summary>
    public static HashSet<(int, int)> CheckStep(HashSet<(int, int)> model, IReadOnlyList<string> heard, List<Collider> colliders, IReadOnlyList<long> rank, int step)
    {
        var now = Touching(colliders, rank);
        var expected = new List<string>();
        foreach (var (a, b) in model.Except(now).OrderBy(p => (rank[p.Item1], rank[p.Item2])))
            expected.AddRange(new[] { $"C{a}-C{b}", $"C{b}-C{a}" });
        foreach (var (a, b) in now.Except(model).OrderBy(p => (rank[p.Item1], rank[p.Item2])))
            expected.AddRange(new[] { $"C{a}+C{b}", $"C{b}+C{a}" });
        Assert.True(expected.SequenceEqual(heard), $"step {step}: expected [{string.Join(", ", expected)}], heard [{string.Join(", ", heard)}]");
        return now;
    }
}
