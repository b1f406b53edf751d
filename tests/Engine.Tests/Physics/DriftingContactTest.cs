using System.Numerics;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Randomness;

namespace Vantorra.Engine.Tests.Physics;

/// <summary>
/// Between full searches the world goes by the pairs it listed and how far each side travelled. These scenes drift
/// things in small steps (the way a battle moves them), so most steps run on the listed pairs, and check every step
/// against the plain all-pairs diff: wide ranges over a walking crowd, shapes that grow, shrink and turn, bodies that
/// jump now and then, and colliders coming and going.
/// </summary>
public class DriftingContactTest
{
    public sealed record Scene(string Name, float Drift, bool Grow, bool Turn, bool Jumps, bool Comings, int Steps = 150, float Wander = 0.3f)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Scene> Scenes => new TheoryData<Scene>
    {
        new Scene("ranges over a crowd walking in small steps", 0.04f, Grow: false, Turn: false, Jumps: false, Comings: false),
        new Scene("shapes growing, shrinking and turning as they drift", 0.06f, Grow: true, Turn: true, Jumps: false, Comings: false),
        new Scene("bodies jumping now and then", 0.03f, Grow: false, Turn: false, Jumps: true, Comings: false),
        new Scene("colliders coming into play and going as the crowd drifts", 0.05f, Grow: true, Turn: false, Jumps: true, Comings: true),
        // Pairs far from their limits wait many steps before they are looked at again, while their partners jump,
        // go and come back meanwhile.
        new Scene("a crowd creeping straight on, with jumps, comings and goings", 0.01f, Grow: false, Turn: false, Jumps: true, Comings: true, Steps: 600, Wander: 0.02f),
    };

    private const int range_layer = 2;
    private const int body_layer = 1;

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_step_of_a_drifting_crowd_gives_the_enters_and_exits_of_a_full_pair_diff(Scene scene)
    {
        using var f = new PhysicsFixture();
        var random = new GameRandom(23);
        // Ranges meet bodies only; bodies meet each other too (of two triggers on one layer, the earlier searches).
        f.World.SetLayerCollision(range_layer, range_layer, false);

        var colliders = new List<Collider>();
        var rank = new List<long>();
        var headings = new List<Vector2>();
        long enables = 0;
        void add(Collider c)
        {
            colliders.Add(c);
            rank.Add(enables++);
            float angle = random.Range(0f, MathF.PI * 2);
            headings.Add(new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }

        for (int i = 0; i < 8; i++)
            add(f.Circle($"C{colliders.Count}", random.Range(-5f, 5f), random.Range(-5f, 5f), random.Range(1.5f, 3f), trigger: true, layer: range_layer));
        for (int i = 0; i < 40; i++)
        {
            float x = random.Range(-6f, 6f), y = random.Range(-6f, 6f);
            add(i % 3 == 0
                ? f.Circle($"C{colliders.Count}", x, y, random.Range(0.2f, 0.6f), trigger: i % 2 == 0, layer: body_layer)
                : f.Box($"C{colliders.Count}", x, y, new Vector2(random.Range(0.3f, 1f), random.Range(0.3f, 1f)), scene.Turn ? random.Range(0f, 90f) : 0f, trigger: i % 2 == 0, layer: body_layer));
        }

        var model = new HashSet<(int, int)>();
        for (int step = 0; step < scene.Steps; step++)
        {
            var expectedNow = new List<string>();
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (!c.IsActiveAndEnabled)
                    continue;
                // Bodies walk on, turning a little; ranges mostly stay put.
                bool range = c.Layer == range_layer;
                if (range && random.Range(0, 10) != 0)
                    continue;
                headings[i] = Vector2.Transform(headings[i], Matrix3x2.CreateRotation(random.Range(-scene.Wander, scene.Wander)));
                var p = c.Transform.Position2D + headings[i] * scene.Drift * random.Range(0.5f, 1.5f);
                if (scene.Jumps && !range && random.Range(0, 60) == 0)
                    p = new Vector2(random.Range(-6f, 6f), random.Range(-6f, 6f));
                // Keep the crowd over the ranges.
                if (p.Length() > 7f)
                    headings[i] = -headings[i];
                c.Transform.Position2D = p;
                if (scene.Grow && random.Range(0, 8) == 0)
                {
                    if (c is CircleCollider circle)
                        circle.Radius = Math.Clamp(circle.Radius + random.Range(-0.1f, 0.1f), 0.1f, 3f);
                    else if (c is BoxCollider box)
                        box.Size = Vector2.Clamp(box.Size + new Vector2(random.Range(-0.1f, 0.1f)), new Vector2(0.1f), new Vector2(2f));
                }

                if (scene.Turn && c is BoxCollider && random.Range(0, 4) == 0)
                    c.Transform.LocalRotation += random.Range(-5f, 5f);
            }

            if (scene.Comings && random.Range(0, 3) == 0)
            {
                // One goes out of play (its contacts end at once) or comes back, or a new body comes.
                int i = random.Range(0, colliders.Count);
                var c = colliders[i];
                if (random.Range(0, 4) == 0)
                    add(f.Circle($"C{colliders.Count}", random.Range(-6f, 6f), random.Range(-6f, 6f), random.Range(0.2f, 0.6f), trigger: true, layer: body_layer));
                else
                {
                    if (c.Enabled)
                    {
                        PairModel.Leave(model, i, rank, expectedNow);
                    }

                    c.Enabled = !c.Enabled;
                    if (c.Enabled)
                        rank[i] = enables++;
                }
            }

            Assert.Equal(expectedNow, f.Take());

            var heard = f.Step();
            model = PairModel.CheckStep(model, heard, colliders, rank, step);
            Assert.Equal(model.Count, f.World.ContactCount);
        }

        Assert.True(model.Count > 10, "the crowd should keep touching the ranges");
    }
}
