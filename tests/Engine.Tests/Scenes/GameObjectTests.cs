/*
 * Covers how components and objects are found, which layers are valid, and that objects cannot be
 * made without a running engine. Lookups go by concrete class, base class and interface, using the
 * small Base, Derived, Other and IMarker types, on single objects, up and down a tree and across
 * scenes. GetComponentKept, which remembers an answer, is compared with GetComponent after changes
 * that could make that answer stale. Searches through trees and scenes pass over inactive objects,
 * unless includeInactive is given.
 */
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Tests.Scenes;

public class GameObjectTests : KernelTest
{
    private interface IMarker
    {
    }

    private class Base : Component, IMarker
    {
    }

    private sealed class Derived : Base
    {
    }

    private sealed class Other : Component
    {
    }

    [Fact]
    public void A_kept_lookup_answers_as_a_plain_one_through_additions_destructions_and_other_types()
    {
        var go = new GameObject("X");
        // Asks twice on purpose: the first call may have to search and remember, and the second
        // can then answer from what was remembered. Both must match the plain lookup.
        void same()
        {
            Assert.Same(go.GetComponent<Base>(), go.GetComponentKept<Base>());
            Assert.Same(go.GetComponent<Base>(), go.GetComponentKept<Base>());
        }

        same(); // none yet, and none remembered
        go.AddComponent<Other>();
        same();
        // The remembered answer so far is "none", so adding a match has to replace it, even though
        // the lookup asks for the base class.
        var derived = go.AddComponent<Derived>();
        same();
        var plain = go.AddComponent<Base>();
        same();
        // The component added first stays the answer, although plain matches the requested type
        // exactly.
        Assert.Same(derived, go.GetComponentKept<Base>());

        // Another type asked in between, then the first again.
        Assert.Same(derived, go.GetComponentKept<IMarker>());
        same();

        // The remembered one destroyed at the end of a frame, then at once: the next live one, then none.
        EngineObject.Destroy(derived);
        Host.Step();
        same();
        Assert.Same(plain, go.GetComponentKept<Base>());
        EngineObject.DestroyImmediate(plain);
        same();
        Assert.Null(go.GetComponentKept<Base>());

        // A destroyed object keeps its component list: what it remembered is dead too.
        var y = new GameObject("Y");
        // The first lookup finds nothing, which makes ?? add a Base. The next line then gives the
        // object a live component to remember before it is destroyed.
        Assert.NotNull(y.GetComponentKept<Base>() ?? y.AddComponent<Base>());
        Assert.NotNull(y.GetComponentKept<Base>());
        EngineObject.DestroyImmediate(y);
        Assert.Null(y.GetComponentKept<Base>());
    }

    [Fact]
    public void Lookups_find_by_class_base_class_and_interface_in_added_order()
    {
        var go = new GameObject("X");
        var other = go.AddComponent<Other>();
        var derived = go.AddComponent<Derived>();
        var plain = go.AddComponent<Base>();

        Assert.Same(derived, go.GetComponent<Base>());
        Assert.Same(derived, go.GetComponent<IMarker>());
        Assert.Same(other, go.GetComponent(typeof(Other)));
        Assert.Equal(new Base[] { derived, plain }, go.GetComponents<Base>());
        Assert.True(go.TryGetComponent<IMarker>(out var found));
        Assert.Same(derived, found);
        Assert.False(go.TryGetComponent<Recorder>(out _));

        EngineObject.DestroyImmediate(derived);
        Assert.Same(plain, go.GetComponent<IMarker>());
        // The base type of Base is Component itself, which cannot be added on its own, and string
        // is not a component at all.
        Assert.Throws<ArgumentException>(() => go.AddComponent(typeof(Base).BaseType!));
        Assert.Throws<ArgumentException>(() => go.AddComponent(typeof(string)));
    }

    [Fact]
    public void Parent_and_child_lookups_are_depth_first_in_sibling_order_and_skip_inactive_unless_asked()
    {
        var root = new GameObject("Root");
        var a = new GameObject("A", root.Transform);
        var a1 = new GameObject("A1", a.Transform);
        var b = new GameObject("B", root.Transform, active: false);
        var b1 = new GameObject("B1", b.Transform);
        var c = new GameObject("C", root.Transform);
        // Components are added in the order A1, B1, C, Root, which differs from the tree order, so
        // the expected lists can only come from walking the tree.
        var onA1 = a1.AddComponent<Base>();
        var onB1 = b1.AddComponent<Base>();
        var onC = c.AddComponent<Base>();
        var onRoot = root.AddComponent<Base>();

        Assert.Equal(new[] { onRoot, onA1, onC }, root.GetComponentsInChildren<Base>());
        Assert.Equal(new[] { onRoot, onA1, onB1, onC }, root.GetComponentsInChildren<Base>(includeInactive: true));
        Assert.Same(onA1, a.GetComponentInChildren<IMarker>());
        // The starting object gets no exemption: B is inactive, so its subtree yields nothing by
        // default.
        Assert.Null(b.GetComponentInChildren<Base>());
        Assert.Same(onB1, b.GetComponentInChildren<Base>(includeInactive: true));

        // The search upwards begins with the object itself, so A1 finds its own component before
        // the root's.
        Assert.Same(onA1, a1.GetComponentInParent<Base>());
        Assert.Same(onRoot, a.GetComponentInParent<Base>());
        // The inactive object's own component is skipped, the active root's found.
        Assert.Same(onRoot, b1.GetComponentInParent<Base>());
        Assert.Same(onB1, b1.GetComponentInParent<Base>(includeInactive: true));

        var all = new List<Base>();
        Runtime.Scenes.FindObjectsOfType(all);
        Assert.Equal(new[] { onRoot, onA1, onC }, all);
        Assert.Same(onRoot, Runtime.Scenes.FindObjectOfType<IMarker>());
    }

    [Fact]
    public void Find_by_name_and_tag_skips_inactive_objects()
    {
        var hidden = new GameObject("Target", active: false) { Tag = "Enemy" };
        Assert.Null(GameObject.Find("Target"));
        Assert.Null(GameObject.FindWithTag("Enemy"));
        hidden.SetActive(true);
        Assert.Same(hidden, GameObject.Find("Target"));
        Assert.Same(hidden, GameObject.FindWithTag("Enemy"));
        Assert.True(hidden.CompareTag("Enemy"));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 32)]
    [InlineData(31, int.MinValue)]
    public void Layers_are_zero_to_thirty_one_with_one_bit_masks(int layer, int mask)
    {
        // The mask is 1 shifted left by the layer: layer 5 gives 32, and layer 31 sets only the
        // sign bit, which as an int is int.MinValue.
        var go = new GameObject("X") { Layer = layer };
        Assert.Equal(mask, go.LayerMask);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void Layer_outside_the_range_is_rejected(int layer)
    {
        var go = new GameObject("X");
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = layer);
        // The rejected value must not be stored, so the layer keeps its default of 0.
        Assert.Equal(0, go.Layer);
    }

    [Fact]
    public void Objects_need_a_running_engine()
    {
        // With the host disposed there is no runtime for a new object to join, and the error has
        // to tell the caller about HeadlessHost.
        Host.Dispose();
        var e = Assert.Throws<InvalidOperationException>(() => new GameObject("Orphan"));
        Assert.Contains("HeadlessHost", e.Message);
    }
}
