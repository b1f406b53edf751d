/*
 * Checks how a game object's transform maps points, directions and rotations between local and
 * world space, alone and under chains of parents. `make` builds an object from local values and
 * the two `near` overloads compare vectors within `eps`. Expected results come from one of three
 * sources: numbers worked out by hand, a round trip through a mapping and its inverse, or a second
 * chain built afresh from the same local values. The later tests change parents and read world
 * values between changes, so that a stale cached matrix shows up as a wrong result.
 */
using System.Numerics;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Tests.Scenes;

public class TransformTests : KernelTest
{
    /// <summary>
    /// Absolute distance in world units, wide enough for the rounding that sines, cosines and
    /// inverse matrices bring at the small coordinates used here.
    /// </summary>
    private const float eps = 1e-4f;

    /// <summary>
    /// The comparison is a strict "less than", so a NaN in either vector fails the assertion too.
    /// </summary>
    private static void near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    private static void near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Position, rotation and scale are all local. With a parent given, the object is created under
    /// it first and the values are then set relative to it.
    /// </summary>
    private static GameObject make(string name, Vector3 position, float rotation, Vector3 scale, Vector3? euler = null, Transform? parent = null)
    {
        var go = parent == null ? new GameObject(name) : new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        // `rotation` overwrites the Z of `euler`, so only X and Y of `euler` count. With euler (0,
        // 180, 0) and rotation 45 the object gets (0, 180, 45).
        go.Transform.LocalEulerAngles = (euler ?? Vector3.Zero) with { Z = rotation };
        go.Transform.LocalScale = scale;
        return go;
    }

    /// <summary>
    /// Row three shows the order: (1, 0) is scaled to (2, 0), turned by 90 degrees to (0, 2), then
    /// moved by (10, 5) to (10, 7). Turning before scaling would give (10, 6). A negative x scale
    /// and a y euler of 180 each mirror x, so the row with both cancels out and lands at (11, 5).
    /// </summary>
    [Theory]
    // parent rotation, parent scale x, parent euler y, local point, world point expected (parent at (10, 5, 2))
    [InlineData(0f, 1f, 0f, 1f, 0f, 11f, 5f)]
    [InlineData(90f, 1f, 0f, 1f, 0f, 10f, 6f)]
    [InlineData(90f, 2f, 0f, 1f, 0f, 10f, 7f)]
    [InlineData(0f, -1f, 0f, 1f, 0f, 9f, 5f)]
    [InlineData(0f, 1f, 180f, 1f, 0f, 9f, 5f)]
    [InlineData(0f, -1f, 180f, 1f, 0f, 11f, 5f)]
    [InlineData(90f, -1f, 0f, 1f, 0f, 10f, 4f)]
    [InlineData(180f, 1f, 0f, 0f, 1f, 10f, 4f)]
    public void TransformPointAppliesScaleFlipRotationThenPosition(float rot, float scaleX, float eulerY, float lx, float ly, float wx, float wy)
    {
        var p = make("P", new Vector3(10, 5, 2), rot, new Vector3(scaleX, 1, 1), new Vector3(0, eulerY, 0));
        // World z is 2 + 0.5 in each row. The y euler of 180 mirrors x but must not negate z.
        near(new Vector3(wx, wy, 2.5f), p.Transform.TransformPoint(new Vector3(lx, ly, 0.5f)));
        near(new Vector3(lx, ly, 0.5f), p.Transform.InverseTransformPoint(new Vector3(wx, wy, 2.5f)));
    }

    /// <summary>
    /// The first two parents have uneven scales and stop at the early return in the test. The last
    /// two have x and y scales of equal size and also reach the world rotation check.
    /// </summary>
    public static TheoryData<float, Vector3, Vector3, float, Vector3, Vector3> Chains => new TheoryData<float, Vector3, Vector3, float, Vector3, Vector3>
    {
        // parent: rotation, scale, euler; child: rotation, scale, euler
        { 30f, new Vector3(2, 0.5f, 1), Vector3.Zero, -75f, new Vector3(-1, 3, 1), Vector3.Zero },
        { 0f, new Vector3(-2, 1, 1), Vector3.Zero, 45f, Vector3.One, new Vector3(0, 180, 0) },
        { 135f, Vector3.One, new Vector3(0, 180, 0), 10f, new Vector3(1.5f, -1, 1), Vector3.Zero },
        { -60f, new Vector3(1, -1, 1), new Vector3(180, 0, 0), 200f, new Vector3(0.5f, 0.5f, 1), new Vector3(0, 180, 0) },
    };

    /// <summary>
    /// Each mapping is undone by its inverse, so the round trip needs no expected world coordinates
    /// and works for skewed chains as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Chains))]
    public void Points_round_trip_through_a_chain_and_world_rotation_matches_the_axes(float pr, Vector3 ps, Vector3 pe, float cr, Vector3 cs, Vector3 ce)
    {
        var p = make("P", new Vector3(3, -4, 1), pr, ps, pe);
        var c = make("C", new Vector3(-2, 7, 3), cr, cs, ce, p.Transform);
        var t = c.Transform;

        foreach (var local in new[] { Vector2.Zero, new Vector2(1, 0), new Vector2(-3.5f, 2.25f) })
        {
            near(local, t.InverseTransformPoint(t.TransformPoint(local)));
            near(local, t.InverseTransformDirection(t.TransformDirection(local)));
        }

        // z is a sort key: the sum of local z values, untouched by rotation and scale.
        var local3 = new Vector3(-6.5f, 2.25f, 0.75f);
        // Parent 1, child 3 and point 0.75 add up to 4.75. The position below has no point to add
        // and gives 4.
        Assert.Equal(4.75f, t.TransformPoint(local3).Z, 4);
        near(local3, t.InverseTransformPoint(t.TransformPoint(local3)));
        Assert.Equal(4f, t.Position.Z, 4);
        // The local origin has to land on the reported position, which ties the matrix and the
        // position property together.
        near(t.Position2D, t.TransformPoint(Vector2.Zero));

        // Under a parent of even scale the reported world rotation is where the (possibly mirrored) x axis points.
        // (An uneven parent scale skews the axes; the rotation is then the sum along the chain.)
        if (MathF.Abs(ps.X) != MathF.Abs(ps.Y))
            return;
        var lossy = t.LossyScale;
        var axisX = t.TransformDirection(Vector2.UnitX);
        float rad = t.Rotation * MathF.PI / 180f;
        // Normalising drops the scale and leaves the direction. When the world x scale is
        // negative, the sign turns the expected direction round by half a turn, because the x axis
        // then points against the rotation.
        near(new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * MathF.Sign(lossy.X), Vector2.Normalize(axisX));
    }

    /// <summary>
    /// Setting a world value has to solve for the local one through a turned, mirrored parent.
    /// World (1, 2) is (-4, -3) from the parent; turned back by 90 degrees that is (-3, 4), and
    /// divided by the scale (-2, 2) it gives local (1.5, 2).
    /// </summary>
    [Fact]
    public void World_setters_place_the_object_under_any_parent()
    {
        var p = make("P", new Vector3(5, 5, 1), 90, new Vector3(-2, 2, 1));
        var c = make("C", Vector3.Zero, 0, Vector3.One, parent: p.Transform);
        c.Transform.Position = new Vector3(1, 2, 10);
        near(new Vector3(1, 2, 10), c.Transform.Position);
        // World z 10 less the parent's z 1.
        Assert.Equal(9f, c.Transform.LocalPosition.Z, 5);
        c.Transform.Rotation = 30;
        Assert.Equal(30f, c.Transform.Rotation, 4);
        // Only x and y are replaced; the z of 10 set earlier has to survive.
        c.Transform.Position2D = new Vector2(-1, -1);
        near(new Vector3(-1, -1, 10), c.Transform.Position);
    }

    /// <summary>
    /// Local (1, 0) is doubled to (2, 0), turned to (0, 2) and moved to (10, 2). The rotations add
    /// up to 90 + 15 = 105.
    /// </summary>
    [Fact]
    public void Set_parent_keeps_local_values_by_default_so_the_object_moves_with_its_parent()
    {
        var p = make("P", new Vector3(10, 0, 0), 90, new Vector3(2, 2, 1));
        var c = make("C", new Vector3(1, 0, 0.5f), 15, new Vector3(1, 1, 1));
        c.Transform.SetParent(p.Transform);

        // Compared without tolerance, since the local values are to be kept and not recomputed.
        Assert.Equal(new Vector3(1, 0, 0.5f), c.Transform.LocalPosition);
        near(new Vector3(10, 2, 0.5f), c.Transform.Position);
        Assert.Equal(105f, c.Transform.Rotation, 4);
        near(new Vector3(2, 2, 1), c.Transform.LossyScale);

        // Moving the parent moves the child (the cached matrices follow).
        p.Transform.LocalPosition = new Vector3(0, 0, 1);
        near(new Vector3(0, 2, 1.5f), c.Transform.Position);
    }

    /// <summary>
    /// Each parent has x and y scales of equal size. An uneven one would skew the child, and no
    /// local rotation and scale could then reproduce its old world shape.
    /// </summary>
    public static TheoryData<float, Vector3, Vector3> KeepWorldParents => new TheoryData<float, Vector3, Vector3>
    {
        { 90f, new Vector3(2, 2, 1), Vector3.Zero },
        { 30f, new Vector3(-1, 1, 1), Vector3.Zero },
        { -45f, new Vector3(0.5f, 0.5f, 1), new Vector3(0, 180, 0) },
    };

    /// <summary>
    /// World values are taken before the first reparenting and serve for both moves, so an error
    /// made on the way in is still caught after the way out.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeepWorldParents))]
    public void Set_parent_keeping_world_values_leaves_the_object_where_it_was(float pr, Vector3 ps, Vector3 pe)
    {
        var p = make("P", new Vector3(10, -3, 2), pr, ps, pe);
        var c = make("C", new Vector3(1, 4, 0.5f), 20, new Vector3(1.5f, 1.5f, 1));
        var t = c.Transform;
        // A point away from the origin reveals a wrong turn or mirroring that the position alone
        // would hide.
        var corner = t.TransformPoint(new Vector2(1, 1));
        var pos = t.Position;
        float rot = t.Rotation;

        t.SetParent(p.Transform, keepWorld: true);
        near(pos, t.Position);
        Assert.Equal(rot, t.Rotation, 3);
        // The world scale must stay positive even under the mirrored parents, so the local values
        // have to absorb the mirroring.
        near(new Vector3(1.5f, 1.5f, 1), t.LossyScale);
        near(corner, t.TransformPoint(new Vector2(1, 1)));

        // A null parent makes the object a root again.
        t.SetParent(null, keepWorld: true);
        near(pos, t.Position);
        near(corner, t.TransformPoint(new Vector2(1, 1)));
    }

    /// <summary>
    /// D is a grandchild of A, so the refusal has to look through all the levels above the new
    /// parent and not just the first.
    /// </summary>
    [Fact]
    public void Parenting_under_own_child_is_refused_and_sibling_order_is_kept()
    {
        var a = new GameObject("A");
        var b = new GameObject("B", a.Transform);
        var c = new GameObject("C", a.Transform);
        var d = new GameObject("D", b.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(d.Transform));
        // The refused call must leave the hierarchy as it was.
        Assert.Same(a.Transform, b.Transform.Parent);
        Assert.Same(a.Transform, d.Transform.Root);
        Assert.True(d.Transform.IsChildOf(a.Transform));
        Assert.Equal(new[] { 0, 1 }, new[] { b.Transform.SiblingIndex, c.Transform.SiblingIndex });
        // Moves C in front of B; the lookup by name still finds B at its new index.
        c.Transform.SetAsFirstSibling();
        Assert.Same(c.Transform, a.Transform.GetChild(0));
        Assert.Same(b.Transform, a.Transform.Find("B"));
    }

    [Fact]
    public void World_matrices_follow_every_change_whichever_level_is_read_in_between()
    {
        // A chain whose levels are read at different times (a walker whose children nobody reads for a while), and
        // the same chain made afresh from the final values: the two must agree exactly after each step.
        var p = make("P", new Vector3(1, 2, 0), 30, new Vector3(2, 1, 1));
        var c = make("C", new Vector3(0.5f, 0, 0), 10, Vector3.One, parent: p.Transform);
        var g = make("G", new Vector3(0, 0.25f, 0), 0, new Vector3(1, 3, 1), euler: new Vector3(0, 180, 0), parent: c.Transform);
        var other = make("Other", new Vector3(-4, 1, 0), -45, new Vector3(0.5f, 0.5f, 1));

        // Copies the three levels from their current local values and compares matrices without
        // tolerance. The copies have never been read before, so no earlier state can hide in them.
        void agree()
        {
            var fp = make("fP", p.Transform.LocalPosition, p.Transform.LocalRotation, p.Transform.LocalScale, p.Transform.LocalEulerAngles);
            var fc = make("fC", c.Transform.LocalPosition, c.Transform.LocalRotation, c.Transform.LocalScale, c.Transform.LocalEulerAngles, fp.Transform);
            var fg = make("fG", g.Transform.LocalPosition, g.Transform.LocalRotation, g.Transform.LocalScale, g.Transform.LocalEulerAngles, fc.Transform);
            Assert.Equal(fg.Transform.LocalToWorld, g.Transform.LocalToWorld);
            Assert.Equal(fg.Transform.WorldToLocal, g.Transform.WorldToLocal);
            Assert.Equal(fc.Transform.LocalToWorld, c.Transform.LocalToWorld);
            Assert.Equal(fc.Transform.WorldToLocal, c.Transform.WorldToLocal);
            Assert.Equal(fp.Transform.LocalToWorld, p.Transform.LocalToWorld);
            // Immediate, as no frame is stepped here in which a deferred destroy could take
            // effect.
            EngineObject.DestroyImmediate(fp);
        }

        // Reading the leaf first gives the chain computed matrices that the following moves must
        // invalidate.
        _ = g.Transform.LocalToWorld;
        p.Transform.Position2D += new Vector2(0.1f, 0);   // read the root only, then move it again
        _ = p.Transform.Position2D;
        p.Transform.Position2D += new Vector2(0.1f, 0);
        agree();

        c.Transform.Position2D += new Vector2(0, 0.3f);   // the middle read, the leaf not, then the root moved
        _ = c.Transform.LocalToWorld;
        p.Transform.LocalScale = new Vector3(-1, 1, 1);
        p.Transform.Position2D += new Vector2(0.1f, 0);
        agree();

        g.Transform.LocalEulerAngles = new Vector3(180, 0, 15);   // a flip of the leaf, then moves above it
        _ = g.Transform.WorldToLocal;
        c.Transform.LocalRotation = 95;
        p.Transform.Position2D += new Vector2(0.1f, 0);
        agree();

        // Local values are kept and the leaf comes along with its parent, so both levels must now
        // follow `other` and no longer `p`.
        c.Transform.SetParent(other.Transform);   // under another parent, which moves
        other.Transform.Position2D += new Vector2(1, 1);
        _ = c.Transform.Position2D;
        other.Transform.Position2D += new Vector2(1, 1);
        // The fresh chain is built from the inside out: the parent is the innermost call. Only the
        // leaf is compared, because its matrix depends on all three levels.
        Assert.Equal(make("fG", g.Transform.LocalPosition, g.Transform.LocalRotation, g.Transform.LocalScale, g.Transform.LocalEulerAngles,
            make("fC", c.Transform.LocalPosition, c.Transform.LocalRotation, c.Transform.LocalScale, c.Transform.LocalEulerAngles,
                make("fO", other.Transform.LocalPosition, other.Transform.LocalRotation, other.Transform.LocalScale).Transform).Transform).Transform.LocalToWorld,
            g.Transform.LocalToWorld);
    }
}
