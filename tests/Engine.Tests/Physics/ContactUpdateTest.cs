using System.Numerics;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Randomness;

namespace Vantorra.Engine.Tests.Physics;

/// <summary>
/// The world keeps its contacts from step to step and only orders each step's enters and exits. These scenes check
/// it against a plain model that tests every pair at every step and diffs the whole sorted set: the same enters and
/// exits, in the same order, step after step, while things move, change layer or kind, and come and go.
/// </summary>
public class ContactUpdateTest
{
    public sealed record Scene(string Name, int Count, float Spread, bool Mixed, bool Flips, bool Toggles, bool Large)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Scene> Scenes => new TheoryData<Scene>
    {
        new Scene("a crowd of triggers walking", 40, 6, Mixed: false, Flips: false, Toggles: false, Large: false),
        new Scene("triggers and solids on layers with a matrix", 40, 6, Mixed: true, Flips: false, Toggles: false, Large: false),
        new Scene("layers and trigger flags changed between steps", 30, 5, Mixed: true, Flips: true, Toggles: false, Large: false),
        new Scene("colliders disabled and enabled between steps", 30, 5, Mixed: true, Flips: false, Toggles: true, Large: false),
        new Scene("wide shapes over many cells among small ones", 25, 30, Mixed: true, Flips: true, Toggles: true, Large: true),
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_step_gives_the_enters_and_exits_of_a_full_pair_diff(Scene scene)
    {
        using var f = new PhysicsFixture();
        var random = new GameRandom(17);
        // Layers 1 and 2 never touch, and layer 3 touches nothing but itself.
        f.World.SetLayerCollision(1, 2, false);
        for (int l = 0; l < 3; l++)
            f.World.SetLayerCollision(3, l, false);

        var colliders = new List<Collider>();
        for (int i = 0; i < scene.Count; i++)
        {
            float x = random.Range(-scene.Spread, scene.Spread), y = random.Range(-scene.Spread, scene.Spread);
            int layer = scene.Mixed ? random.Range(0, 4) : 0;
            bool trigger = !scene.Mixed || random.Range(0, 3) != 0;
            Collider c = scene.Large && i % 5 == 0
                ? f.Box($"C{i}", x, y, new Vector2(random.Range(8f, 40f), random.Range(1f, 3f)), random.Range(0f, 90f), trigger, layer)
                : i % 2 == 0
                    ? f.Circle($"C{i}", x, y, random.Range(0.3f, 2f), trigger, layer)
                    : f.Box($"C{i}", x, y, new Vector2(random.Range(0.3f, 2f), random.Range(0.3f, 2f)), random.Range(0f, 90f), trigger, layer);
            colliders.Add(c);
        }

        // Colliders take part in the order they came into play: creation, and again at every enable.
        var rank = new long[colliders.Count];
        for (int i = 0; i < rank.Length; i++)
            rank[i] = i;
        long enables = rank.Length;

        var model = new HashSet<(int, int)>();
        for (int step = 0; step < 60; step++)
        {
            // Between steps: moves, then flips and toggles, whose immediate exits the model expects at once.
            var expectedNow = new List<string>();
            foreach (var c in colliders)
            {
                if (random.Range(0, 3) == 0)
                    c.Transform.Position2D += new Vector2(random.Range(-1f, 1f), random.Range(-1f, 1f));
            }

            if (scene.Flips)
            {
                var c = colliders[random.Range(0, colliders.Count)];
                if (random.Range(0, 2) == 0)
                    c.GameObject.Layer = random.Range(0, 4);
                else
                    c.IsTrigger = !c.IsTrigger;
            }

            if (scene.Toggles)
            {
                int i = random.Range(0, colliders.Count);
                var c = colliders[i];
                if (c.Enabled)
                {
                    PairModel.Leave(model, i, rank, expectedNow);
                }

                c.Enabled = !c.Enabled;
                if (c.Enabled)
                    rank[i] = ++enables;
            }

            Assert.Equal(expectedNow, f.Take());

            var heard = f.Step();
            model = PairModel.CheckStep(model, heard, colliders, rank, step);
            Assert.Equal(model.Count, f.World.ContactCount);
        }
    }
}
