/*
 * Checks pooling of template copies from the request to the return. A request through Poolable
 * goes to the current PoolManager, which makes a pool on first use if the template carries the
 * Poolable marker and otherwise leaves the copy to be made and destroyed singly. Copies are made
 * as children of the manager, wait there inactive, and come back to it when returned. The helpers
 * build templates and a manager, and the tests read results from the manager's child count, the
 * pool's counters and hooks logged by small components.
 */
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Tests.Core.Utility;

public class PoolManagerTests : HostedTest
{
    private sealed class Effect : Component
    {
        public int Enables;
        /// <summary>
        /// Marked by a test before the return, to show that a pool trip does not reset a
        /// component's state.
        /// </summary>
        public int Value;

        protected override void OnEnable() => Enables++;
    }

    /// <summary>A part of a pooled copy that logs its hooks beside its enable and disable hooks.</summary>
    private sealed class Part : Component, IPoolHooks
    {
        public readonly List<string> log = new List<string>();
        /// <summary>
        /// Set between the two pool hooks, so the log line written on enable tells whether
        /// preparation had already happened.
        /// </summary>
        public bool prepared;

        protected override void OnEnable() => log.Add(prepared ? "enable (prepared)" : "enable");

        protected override void OnDisable() => log.Add("disable");

        void IPoolHooks.Prepare()
        {
            prepared = true;
            log.Add("prepare");
        }

        void IPoolHooks.Clean()
        {
            prepared = false;
            log.Add("clean");
        }
    }

    /// <summary>A part that gives its own copy back from its disable hook: a second return from inside the first.</summary>
    private sealed class ReturnsOnDisable : Component
    {
        /// <summary>
        /// Off while the pool makes its copies, since a new copy is disabled once before it is
        /// first handed out; a test arms it afterwards.
        /// </summary>
        public bool armed;

        protected override void OnDisable()
        {
            if (armed)
                Poolable.TryPool(GameObject);
        }
    }

    /// <summary>
    /// Each call builds a separate template, so two results are different pool keys even under the
    /// same name.
    /// </summary>
    private static Template pooled(string name, int capacity = 10, bool active = true)
        => Template.Build(name, b => b.Active(active).Component<Effect>().Component<Poolable>(p => p.initialPoolCapacity = capacity));

    /// <summary>
    /// Has no Poolable marker, so its copies are never pooled.
    /// </summary>
    private static readonly Template plain = Template.Build("Plain", b => b.Component<Effect>());

    /// <summary>
    /// Creates the manager on an inactive object, because it makes the pools for its listed
    /// templates when it becomes active; the list has to be filled before that. Null entries are
    /// allowed.
    /// </summary>
    private PoolManager addManager(params Template?[] listed)
    {
        var go = new GameObject("Pools", active: false);
        var manager = go.AddComponent<PoolManager>();
        manager.poolables.AddRange(listed);
        go.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Counts made copies, free or handed out, as long as they have not been moved: a handed-out
    /// copy stays a child of the manager until something gives it another parent.
    /// </summary>
    private int copiesUnder(PoolManager manager) => manager.Transform.ChildCount;

    [Fact]
    public void The_first_request_makes_the_capacity_and_the_eleventh_simultaneous_one_makes_exactly_one_more()
    {
        var manager = addManager();
        var template = pooled("Hit");
        var taken = new List<Effect>();

        taken.Add(Poolable.TryGetPoolable<Effect>(template)!);
        Assert.Equal(10, copiesUnder(manager));
        for (int i = 0; i < 9; i++)
            taken.Add(Poolable.TryGetPoolable<Effect>(template)!);
        Assert.Equal(10, copiesUnder(manager));

        // All ten copies are out, so this request has to grow the pool, and it does so by one
        // rather than by another ten.
        taken.Add(Poolable.TryGetPoolable<Effect>(template)!);
        Assert.Equal(11, copiesUnder(manager));
        // Eleven different objects prove that no copy was handed out twice while still in use.
        Assert.Equal(11, taken.Distinct().Count());
        Assert.All(taken, e => Assert.True(e.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void A_copy_released_and_requested_again_comes_back_as_it_was_left()
    {
        addManager();
        var template = pooled("Hit", capacity: 3);
        var first = Poolable.TryGetPoolable<Effect>(template)!;
        first.Value = 42;
        var elsewhere = new GameObject("Elsewhere");
        // Moves the copy away as game code would, so that the return has to bring it back under
        // the manager. The local position set next must survive that move.
        first.Transform.SetParent(elsewhere.Transform);
        first.Transform.LocalPosition = new System.Numerics.Vector3(4, 5, 0);

        Poolable.TryPool(first.GameObject);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Same(PoolManager.instance!.Transform, first.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(4, 5, 0), first.Transform.LocalPosition);

        var again = Poolable.TryGetPoolable<Effect>(template)!;
        Assert.Same(first, again);
        Assert.Equal(42, again.Value);
        Assert.True(again.GameObject.ActiveSelf);
    }

    [Fact]
    public void Releasing_a_copy_twice_fails_and_the_pool_holds_it_once()
    {
        var manager = addManager();
        var template = pooled("Hit", capacity: 2);
        var copy = Poolable.TryGetPoolable<Poolable>(template)!;
        Poolable.TryPool(copy.GameObject);

        var ex = Assert.Throws<InvalidOperationException>(() => Poolable.TryPool(copy.GameObject));
        Assert.StartsWith("Trying to return an item to a pool that does not contain it: ", ex.Message);

        // Both copies are free and each counts once; had the failed return been accepted, the
        // count would be 3.
        Assert.Equal(2, copy.pool!.AvailableCount);
        Assert.Equal(2, copiesUnder(manager));
    }

    [Fact]
    public void A_template_without_the_marker_is_copied_and_destroyed()
    {
        var manager = addManager();
        // Without the marker each request makes a new object, and nothing is placed under the
        // manager.
        var a = Poolable.TryGetPoolable<Effect>(plain)!;
        var b = Poolable.TryGetPoolable<Effect>(plain)!;
        Assert.NotSame(a, b);
        Assert.Equal(0, copiesUnder(manager));

        Poolable.TryPool(a.GameObject);
        // A frame passes before the check, so the test does not depend on whether the object is
        // destroyed at once or at the end of the frame.
        Host.Step();
        Assert.False(a.IsAlive());
    }

    [Fact]
    public void Without_a_manager_even_a_marked_template_is_copied_and_destroyed()
    {
        var template = pooled("Hit");
        var copy = Poolable.TryGetPoolable<Effect>(template)!;
        // The marker is present but belongs to no pool, and that is why the return below destroys
        // the copy instead of storing it.
        Assert.Null(copy.GetComponent<Poolable>()!.pool);

        Poolable.TryPool(copy.GameObject);
        Host.Step();
        Assert.False(copy.IsAlive());
    }

    [Fact]
    public void Listed_templates_are_pooled_at_creation_and_missing_entries_are_skipped()
    {
        var a = pooled("A", capacity: 3);
        var b = pooled("B", capacity: 2);
        var manager = addManager(a, null, b);

        Assert.True(manager.HasPool(a));
        Assert.True(manager.HasPool(b));
        // 3 + 2 copies exist before any request, and the null between the two templates did not
        // stop the second one.
        Assert.Equal(5, copiesUnder(manager));
        // Waiting copies are inactive, so the search must include inactive objects or it would
        // find nothing to check.
        Assert.All(manager.GameObject.GetComponentsInChildren<Effect>(includeInactive: true), e => Assert.False(e.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_copy_of_an_inactive_template_is_active_when_handed_out()
    {
        addManager();
        var copy = Poolable.TryGetPoolable<Effect>(pooled("Hidden", capacity: 1, active: false))!;
        Assert.True(copy.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Each_template_has_its_own_pool()
    {
        var manager = addManager();
        var a = pooled("Same");
        var b = pooled("Same");
        var fromA = Poolable.TryGetPoolable<Poolable>(a)!;
        var fromB = Poolable.TryGetPoolable<Poolable>(b)!;

        // Pools are keyed by the template itself, not by its name: two templates called Same give
        // two pools of ten.
        Assert.NotSame(fromA.pool, fromB.pool);
        Assert.Equal(20, copiesUnder(manager));
    }

    [Fact]
    public void Copies_wait_under_the_manager_and_die_with_its_scene()
    {
        // The manager is created while the scene is being built, so it belongs to that scene. The
        // returned copy sits below it and is destroyed with it when the next scene loads.
        Host.LoadScene("Battle", _ => addManager());
        var copy = Poolable.TryGetPoolable<Effect>(pooled("Hit", capacity: 2))!;
        Poolable.TryPool(copy.GameObject);

        Host.LoadScene("Other", _ => { });
        Assert.False(copy.IsAlive());
        Assert.False(PoolManager.instanceExists);
    }

    [Fact]
    public void A_copy_is_prepared_before_it_is_enabled_and_cleaned_after_it_is_disabled()
    {
        addManager();
        var template = Template.Build("Hooked", b => b.Component<Part>().Component<Poolable>(p => p.initialPoolCapacity = 1));
        var part = Poolable.TryGetPoolable<Part>(template)!;
        var marker = part.GetComponent<Poolable>()!;
        Assert.True(marker.inUse);
        Assert.True(part.prepared);
        // The first two entries come from making the copy, which is enabled unprepared and then
        // switched off to wait. The last two come from handing it out, where preparation runs
        // first so that OnEnable already sees a prepared copy.
        Assert.Equal(new[] { "enable", "disable", "prepare", "enable (prepared)" }, part.log);

        part.log.Clear();
        Poolable.TryPool(part.GameObject);
        Assert.False(marker.inUse);
        Assert.False(part.prepared);
        // Cleaning comes after disabling, so OnDisable can still use what Prepare set up.
        Assert.Equal(new[] { "disable", "clean" }, part.log);

        part.log.Clear();
        // The second request reuses the copy, so the enable and disable pair from its making does
        // not appear again.
        Assert.Same(part, Poolable.TryGetPoolable<Part>(template));
        Assert.Equal(new[] { "prepare", "enable (prepared)" }, part.log);
    }

    [Fact]
    public void A_second_return_leaves_the_free_copy_where_it_is()
    {
        var manager = addManager();
        var copy = Poolable.TryGetPoolable<Effect>(pooled("Hit", capacity: 1))!;
        Poolable.TryPool(copy.GameObject);
        var elsewhere = new GameObject("Elsewhere");
        // The copy is free but now sits elsewhere. A refused return must fail before it moves
        // anything, or the copy would jump back under the manager.
        copy.Transform.SetParent(elsewhere.Transform);

        var ex = Assert.Throws<InvalidOperationException>(() => Poolable.TryPool(copy.GameObject));

        Assert.StartsWith("Trying to return an item to a pool that does not contain it: ", ex.Message);
        Assert.Same(elsewhere.Transform, copy.Transform.Parent);
        Assert.Equal(1, copy.GetComponent<Poolable>()!.pool!.AvailableCount);
        Assert.NotNull(manager);
    }

    [Fact]
    public void A_return_from_inside_the_copys_own_disable_hook_fails_and_the_copy_is_free_once()
    {
        addManager();
        var template = Template.Build("Reentrant", b => b.Component<ReturnsOnDisable>().Component<Poolable>(p => p.initialPoolCapacity = 1));
        var copy = Poolable.TryGetPoolable<ReturnsOnDisable>(template)!;
        copy.armed = true;

        // The outer return disables the copy, whose hook returns it again. The copy already counts
        // as free at that point, so the inner call fails and the outer one completes.
        Poolable.TryPool(copy.GameObject);

        // The engine logs what a hook throws and goes on; the copy is free once, and the next request gets it back.
        Assert.Equal(1, CountLogged("Trying to return an item to a pool that does not contain it: ", Vantorra.Engine.Diagnostics.LogLevel.Error));
        var pool = copy.GetComponent<Poolable>()!.pool!;
        Assert.Equal((1, 1), (pool.Count, pool.AvailableCount));
        copy.armed = false;
        // Disarmed first, and then requested again: getting the same copy back and having none
        // left shows that it was not stored twice.
        Assert.Same(copy, Poolable.TryGetPoolable<ReturnsOnDisable>(template));
        Assert.Equal(0, pool.AvailableCount);
    }

    [Fact]
    public void A_pool_reserved_while_copies_are_out_takes_every_copy_back_without_growing_anything()
    {
        var manager = addManager();
        var shot = pooled("Shot", capacity: 4);
        var first = new List<GameObject>();
        for (int i = 0; i < 4; i++)
            first.Add(Poolable.TryGetPoolable(shot));
        // Out elsewhere, as a battle's copies are, while the level makes room for a bigger crowd.
        foreach (var copy in first)
            copy.Transform.SetParent(null);

        // The number is a total, not an addition: 36 copies join the 4 that are out. Making them
        // does not count as use, so the peak stays at 4 until they are requested.
        var pool = manager.Reserve(shot, 40);
        Assert.Equal(40, pool.Count);
        Assert.Equal(4, pool.PeakInUseCount);
        var all = new List<GameObject>(first);
        for (int i = 0; i < 36; i++)
            all.Add(Poolable.TryGetPoolable(shot));
        Assert.Equal(40, pool.Count);
        Assert.Equal(40, pool.PeakInUseCount);

        // Every copy comes home at once: more free than there ever were, and neither the free list nor the manager's
        // children grow for it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Walking a List with foreach allocates nothing itself, so the measured bytes belong to
        // the returns. Space for all 40 must therefore exist since the reservation, even though
        // the copies had left the manager.
        foreach (var copy in all)
            Poolable.TryPool(copy);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(40, pool.AvailableCount);
        Assert.Equal(40, copiesUnder(manager));

        // A template without the marker cannot have a pool, so reserving room for it is an error
        // rather than a silent no-op.
        Assert.Throws<ArgumentException>(() => manager.Reserve(plain, 5));
    }

    /// <summary>
    /// A new copy's triggers get room for a crowd's contacts only when they look for others: a shot or a field
    /// does, an enemy's body (found by the ranges and shots over it) holds none, so a thick battle's many enemy
    /// copies do not each carry a crowd's room.
    /// </summary>
    [Theory]
    [InlineData(Vantorra.Game.Miscellaneous.PhysicsLayers.ENEMY, false)]
    [InlineData(Vantorra.Game.Miscellaneous.PhysicsLayers.PROJECTILE, true)]
    [InlineData(Vantorra.Game.Miscellaneous.PhysicsLayers.FIELD, true)]
    [InlineData(Vantorra.Game.Miscellaneous.PhysicsLayers.TOWER_RANGE, true)]
    public void A_new_copys_trigger_has_a_crowds_contact_room_only_when_it_searches(int layer, bool searches)
    {
        // Applied before the pool is built, so that the layer setup is in place when the copy and
        // its collider are made.
        Vantorra.Game.Miscellaneous.PhysicsLayers.Apply(Runtime.Physics);
        var pools = new GameObject("Pools").AddComponent<PoolManager>();
        var template = Template.Build("Body", b => b.Layer(layer).Component<Poolable>(p => p.initialPoolCapacity = 1)
            .Component<Vantorra.Engine.Physics.CircleCollider>(c => { c.Radius = 0.2f; c.IsTrigger = true; }));

        // Reads the copy straight from the pool without requesting it, so the room measured is
        // what it got when it was made.
        var copy = pools.LazyPool(template).Made[0];

        int room = copy.GameObject.GetComponent<Vantorra.Engine.Physics.Collider>()!.ContactRoom;
        if (searches)
            Assert.True(room >= BattleRoom.triggerContacts, $"room for {room} contacts");
        else
            Assert.True(room < BattleRoom.triggerContacts, $"room for {room} contacts");
    }
}
