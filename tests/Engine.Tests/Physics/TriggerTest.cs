/*
 * Pins down how the physics world reports trigger overlaps: which side hears an enter or exit, in
 * what order, and whether at once or at the next step. Each test builds its own fixture, places
 * named circles and boxes, changes something, then compares strings: "A+B" means A heard B enter,
 * "A-B" that A heard it exit. Step advances the host and returns the events, while Take returns
 * those gathered without stepping, so an empty Take followed by a filled Step proves that a change
 * waits for the step. Since the arrays are compared in order, the order in which a test creates or
 * re-enables its colliders is part of what it checks.
 */
using System.Numerics;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Tests.Physics;

public class TriggerTest
{
    /// <summary>
    /// The radii add up to 1 + 0.5 = 1.5 against a distance of 1.2, so the shapes overlap; at x =
    /// -5 the distance is 6.2. The second Step after each change shows that a lasting state is not
    /// reported again.
    /// </summary>
    [Fact]
    public void Overlap_gives_one_enter_at_the_next_step_for_both_sides_and_one_exit_when_apart()
    {
        using var f = new PhysicsFixture();
        var area = f.Circle("Area", 0, 0, radius: 1);
        f.Circle("Body", 1.2f, 0, radius: 0.5f, trigger: false);

        Assert.Empty(f.Take());
        Assert.Equal(new[] { "Area+Body", "Body+Area" }, f.Step());
        Assert.Empty(f.Step());

        area.Transform.Position2D = new Vector2(-5, 0);
        Assert.Empty(f.Take());
        Assert.Equal(new[] { "Area-Body", "Body-Area" }, f.Step());
        Assert.Empty(f.Step());
    }

    /// <summary>
    /// The box is 1 wide and centred at 1.5, so its left edge lies at 1.0, exactly on the circle's
    /// rim. These numbers are exact in floating point, so no rounding decides the result.
    /// </summary>
    [Fact]
    public void Shapes_that_only_touch_count_as_overlapping()
    {
        using var f = new PhysicsFixture();
        f.Circle("A", 0, 0, radius: 1);
        f.Box("B", 1.5f, 0, new Vector2(1, 1));

        Assert.Equal(new[] { "A+B", "B+A" }, f.Step());
    }

    /// <summary>
    /// The contact count is checked instead of events, so a pair of two triggers must still give 1,
    /// not one per side.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)] // two bodies never report
    [InlineData(true, false, false, true)]
    [InlineData(false, true, false, true)]
    [InlineData(true, true, false, true)]
    [InlineData(true, true, true, false)] // colliders on one object never touch each other
    public void Contacts_need_a_trigger_and_two_objects(bool firstTrigger, bool secondTrigger, bool sameObject, bool expectContact)
    {
        using var f = new PhysicsFixture();
        var a = f.Circle("A", 0, 0);
        a.IsTrigger = firstTrigger;
        if (sameObject)
        {
            // The box sits on A's own object and overlaps its circle, so only the shared object
            // can keep the count at 0.
            var second = a.GameObject.AddComponent<BoxCollider>();
            second.IsTrigger = secondTrigger;
        }
        else
            f.Circle("B", 0.5f, 0, trigger: secondTrigger);

        f.Step();

        Assert.Equal(expectContact ? 1 : 0, f.World.ContactCount);
    }

    [Fact]
    public void Layer_matrix_filters_pairs_and_a_change_is_re_evaluated_at_the_next_step()
    {
        using var f = new PhysicsFixture();
        f.World.SetLayerCollision(8, 9, false);
        // Set as (8, 9) but read as (9, 8): the matrix is symmetric, and the later call that
        // allows the pair again is reversed too.
        Assert.False(f.World.GetLayerCollision(9, 8));
        // Bit n of the mask stands for layer n, so only bit 9 is cleared here and layer 8 still
        // meets the other 31, itself included.
        Assert.Equal(~(1 << 9), f.World.GetLayerCollisionMask(8));
        Assert.True(f.World.GetLayerCollision(8, 8));

        f.Circle("Tower", 0, 0, layer: 8);
        var enemy = f.Circle("Enemy", 0.2f, 0, trigger: false, layer: 9);
        Assert.Empty(f.Step());

        f.World.SetLayerCollision(9, 8, true);
        Assert.Equal(new[] { "Tower+Enemy", "Enemy+Tower" }, f.Step());

        // Moving an object to a layer that does not collide ends the contact at the next step, as a move apart would.
        f.World.SetLayerCollision(8, 10, false);
        enemy.GameObject.Layer = 10;
        Assert.Empty(f.Take());
        Assert.Equal(new[] { "Tower-Enemy", "Enemy-Tower" }, f.Step());
    }

    /// <summary>
    /// Valid layers are 0 to 31, one per bit of the int mask, and these are the nearest values
    /// outside. C# takes an int's shift count modulo 32, so without a check 1 &lt;&lt; 32 would
    /// quietly mean layer 0 and 1 &lt;&lt; -1 layer 31.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void Layer_matrix_rejects_layers_out_of_range(int layer)
    {
        using var f = new PhysicsFixture();
        Assert.Throws<ArgumentOutOfRangeException>(() => f.World.SetLayerCollision(layer, 0, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.World.GetLayerCollisionMask(layer));
    }

    /// <summary>
    /// These names are the cases of switchOff and switchOn; a name missing there would switch
    /// nothing.
    /// </summary>
    public static TheoryData<string> Ways_to_switch_on() => new TheoryData<string> { "collider", "object", "parent" };

    [Theory]
    [MemberData(nameof(Ways_to_switch_on))]
    public void Switching_on_over_a_present_overlap_enters_at_the_next_step(string how)
    {
        using var f = new PhysicsFixture();
        var parent = new GameObject("Parent");
        var area = f.Circle("Area", 0, 0);
        area.Transform.SetParent(parent.Transform);
        f.Circle("Body", 0.3f, 0, trigger: false);
        f.Step();

        // The contact already exists here, so switching off sends exits. They are drained by the
        // Step and Take below, leaving the later checks to see only what switching on causes.
        switchOff(area, how, parent);
        f.Step();
        f.Take();

        switchOn(area, how, parent);
        Assert.Empty(f.Take());
        // Switched on again, the area came into play after the body: the body's side of the pair goes first.
        Assert.Equal(new[] { "Body+Area", "Area+Body" }, f.Step());
    }

    [Fact]
    public void A_collider_added_over_a_present_overlap_enters_at_the_next_step()
    {
        using var f = new PhysicsFixture();
        f.Circle("Body", 0, 0, trigger: false);
        f.Step();

        // A pooled copy is placed and activated inside a hook: nothing at once, enter at the next step.
        var copy = new GameObject("Copy", active: false);
        // The probe must write to the fixture's log, or the copy's events would not show up in
        // Take and Step. The copy is given no position, so it lies at the origin on top of Body.
        copy.AddComponent<TriggerProbe>().Log = f.Log;
        copy.AddComponent<CircleCollider>().IsTrigger = true;
        copy.SetActive(true);

        Assert.Empty(f.Take());
        Assert.Equal(new[] { "Body+Copy", "Copy+Body" }, f.Step());
    }

    public static TheoryData<string, string[]> Ways_to_end() => new TheoryData<string, string[]>
    {
        // Disabling or destroying only the collider: its still-active object hears the exit too.
        { "disable collider", new[] { "Area-Body", "Body-Area" } },
        { "destroy collider now", new[] { "Area-Body", "Body-Area" } },
        // A deactivated or dying object is being switched off: only the other side hears.
        { "deactivate object", new[] { "Body-Area" } },
        { "deactivate parent", new[] { "Body-Area" } },
        { "destroy object now", new[] { "Body-Area" } },
    };

    /// <summary>
    /// Take is read without a step, which proves that the exit comes from the switching off itself;
    /// the Step at the end proves it is not sent a second time.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ways_to_end))]
    public void Switching_off_ends_contacts_with_an_exit_at_once(string how, string[] expected)
    {
        using var f = new PhysicsFixture();
        var parent = new GameObject("Parent");
        var area = f.Circle("Area", 0, 0);
        area.Transform.SetParent(parent.Transform);
        f.Circle("Body", 0.3f, 0, trigger: false);
        f.Step();

        switch (how)
        {
            case "disable collider": area.Enabled = false; break;
            case "destroy collider now": EngineObject.DestroyImmediate(area); break;
            case "deactivate object": area.GameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy object now": EngineObject.DestroyImmediate(area.GameObject); break;
        }

        Assert.Equal(expected, f.Take());
        Assert.Equal(0, f.World.ContactCount);
        Assert.Empty(f.Step());
    }

    [Fact]
    public void Destroying_at_the_end_of_the_frame_gives_the_exit_then()
    {
        using var f = new PhysicsFixture();
        f.Circle("Area", 0, 0);
        var body = f.Circle("Body", 0.3f, 0, trigger: false);
        f.Step();

        // Destroy, unlike DestroyImmediate, only takes effect during the coming Step, hence the
        // empty Take. Body's object is dying, so only Area hears the exit, and Area's is the one
        // collider left.
        EngineObject.Destroy(body.GameObject);
        Assert.Empty(f.Take());
        Assert.Equal(new[] { "Area-Body" }, f.Step());
        Assert.Equal(1, f.World.ColliderCount);
    }

    [Fact]
    public void Disabled_and_re_enabled_in_one_frame_gives_exit_now_and_enter_at_the_next_step()
    {
        using var f = new PhysicsFixture();
        var area = f.Circle("Area", 0, 0);
        f.Circle("Body", 0.3f, 0, trigger: false);
        f.Step();

        // The two assignments do not cancel out: the first ends the contact, and the second brings
        // Area back into play behind Body. That is why Area leads the exits but Body leads the
        // enters.
        area.Enabled = false;
        area.Enabled = true;
        Assert.Equal(new[] { "Area-Body", "Body-Area" }, f.Take());
        Assert.Equal(new[] { "Body+Area", "Area+Body" }, f.Step());
    }

    [Fact]
    public void A_changed_radius_or_size_is_re_evaluated_at_the_next_step()
    {
        using var f = new PhysicsFixture();
        var range = f.Circle("Range", 0, 0, radius: 1);
        // The box's near edge is at 2.2 - 0.25 = 1.95: beyond radius 1, within radius 2. Shrunk to
        // 0.1, its edge moves to 2.15 and out of reach again.
        var body = f.Box("Body", 2.2f, 0, new Vector2(0.5f, 0.5f));
        Assert.Empty(f.Step());

        range.Radius = 2;
        Assert.Empty(f.Take());
        Assert.Equal(new[] { "Range+Body", "Body+Range" }, f.Step());

        body.Size = new Vector2(0.1f, 0.1f);
        Assert.Equal(new[] { "Range-Body", "Body-Range" }, f.Step());

        // With the size restored and the radius still 2 the shapes would overlap, but no step runs
        // between the two assignments, so only the final state (1.95 against 1) counts.
        body.Size = new Vector2(0.5f, 0.5f);
        range.Radius = 1;
        Assert.Empty(f.Step());
    }

    [Fact]
    public void Nothing_steps_at_time_scale_zero_but_switching_off_still_ends_contacts()
    {
        using var f = new PhysicsFixture();
        var area = f.Circle("Area", 0, 0);
        var body = f.Circle("Body", 5, 0, trigger: false);
        var other = f.Circle("Other", -0.3f, 0, trigger: false);
        f.Step();
        f.Take();

        f.Host.TimeScale = 0;
        // Body now lies over Area, yet the enter waits until the time scale is back at 1.
        body.Transform.Position2D = Vector2.Zero;
        Assert.Empty(f.Step());
        Assert.Empty(f.Step());

        other.Enabled = false;
        Assert.Equal(new[] { "Area-Other", "Other-Area" }, f.Take());

        f.Host.TimeScale = 1;
        Assert.Equal(new[] { "Area+Body", "Body+Area" }, f.Step());
    }

    [Fact]
    public void Step_events_come_exits_first_then_enters_each_in_creation_order()
    {
        using var f = new PhysicsFixture();
        var a = f.Circle("A", 0, 0);
        var b = f.Circle("B", 10, 0);
        var c = f.Circle("C", 0.2f, 0, trigger: false);
        var d = f.Circle("D", 10.2f, 0, trigger: false);
        // Pairs follow the creation order of their triggers, A before B, and both sides of one
        // pair are told before the next pair.
        Assert.Equal(new[] { "A+C", "C+A", "B+D", "D+B" }, f.Step());

        // Swap places: A and B both leave and both enter in one step.
        (a.Transform.Position2D, b.Transform.Position2D) = (b.Transform.Position2D, a.Transform.Position2D);
        // A now meets D and B meets C. The four exits come before the first enter, even though A's
        // new contact could have been reported before B's old one ended.
        Assert.Equal(new[] { "A-C", "C-A", "B-D", "D-B", "A+D", "D+A", "B+C", "C+B" }, f.Step());
    }

    /// <summary>
    /// The columns are the layers of A and B before and after; -1 leaves B on its layer and makes
    /// it solid. B is the higher at first in each row. Afterwards both share layer 2 (first row), A
    /// is the higher (second and third), or A is the only trigger (last).
    /// </summary>
    [Theory]
    [InlineData("the lower one moves above", 1, 3, 2, 2)]
    [InlineData("the higher one moves below", 1, 2, 1, 0)]
    [InlineData("both swap", 1, 2, 2, 1)]
    [InlineData("the searching one turns solid", 1, 2, 1, -1)]
    public void A_touching_pair_stays_one_contact_when_a_change_makes_the_other_side_search(string how, int layerA, int layerB, int newLayerA, int newLayerB)
    {
        // A pair of triggers is searched from the side on the higher layer; after the change the other side (or the
        // only trigger left) finds it, and it must be known as the same contact: no new enter, no exit.
        using var f = new PhysicsFixture();
        var a = f.Circle("A", 0, 0, layer: layerA);
        var b = f.Circle("B", 0.1f, 0, layer: layerB);
        Assert.Equal(new[] { "A+B", "B+A" }, f.Step());

        a.GameObject.Layer = newLayerA;
        if (newLayerB >= 0)
            b.GameObject.Layer = newLayerB;
        else
            b.IsTrigger = false;

        Assert.True(f.Step().Length == 0, how);
        Assert.Equal(1, f.World.ContactCount);
        // Moving apart must still give one exit per side, which shows that the contact taken over
        // by the other side can also be ended by it.
        b.Transform.Position2D = new Vector2(5, 0);
        Assert.Equal(new[] { "A-B", "B-A" }, f.Step());
        Assert.Equal(0, f.World.ContactCount);
    }

    [Fact]
    public void A_pair_of_triggers_is_reported_once()
    {
        using var f = new PhysicsFixture();
        f.Circle("A", 0, 0);
        f.Circle("B", 0.1f, 0);

        // Two events but one contact: each trigger hears the other once.
        Assert.Equal(new[] { "A+B", "B+A" }, f.Step());
        Assert.Equal(1, f.World.ContactCount);
    }

    [Fact]
    public void Enter_handler_that_disables_a_collider_drops_its_pending_enter_and_sends_no_exit_for_it()
    {
        using var f = new PhysicsFixture();
        var a = f.Circle("A", 0, 0);
        f.Circle("B", 0.1f, 0, trigger: false);
        var c = f.Circle("C", 0.2f, 0, trigger: false);
        // B is made before C, so A+B is delivered while A+C is still waiting. Disabling C at that
        // moment drops both halves of its enter, and as A never heard C come in, no A-C follows.
        a.GetComponent<TriggerProbe>()!.Entered = other =>
        {
            if (other.Name == "B")
                c.Enabled = false;
        };

        Assert.Equal(new[] { "A+B", "B+A" }, f.Step());
        Assert.Empty(f.Step());

        c.Enabled = true;
        Assert.Equal(new[] { "A+C", "C+A" }, f.Step());
    }

    [Fact]
    public void A_side_that_switches_itself_off_on_enter_leaves_the_other_side_unaware()
    {
        using var f = new PhysicsFixture();
        var a = f.Circle("A", 0, 0);
        f.Circle("B", 0.1f, 0, trigger: false);
        // The handler runs between the two halves of the enter, so A's exit is sent in the same
        // step, before B's turn comes.
        a.GetComponent<TriggerProbe>()!.Entered = _ => a.Enabled = false;

        // A heard the enter, so it hears the exit; B never heard the enter, so it hears neither.
        Assert.Equal(new[] { "A+B", "A-B" }, f.Step());
        Assert.Empty(f.Step());
    }

    [Fact]
    public void An_exception_in_a_handler_is_logged_and_delivery_goes_on()
    {
        using var f = new PhysicsFixture();
        var a = f.Circle("A", 0, 0);
        f.Circle("B", 0.1f, 0, trigger: false);
        f.Circle("C", 0.2f, 0, trigger: false);
        a.GetComponent<TriggerProbe>()!.Entered = _ => throw new InvalidOperationException("boom");
        var second = a.GameObject.AddComponent<TriggerProbe>();
        second.Log = f.Log;

        // A+B appears twice because A carries two probes. The throw stops neither the second
        // probe, nor B's side, nor the following pair with C.
        Assert.Equal(new[] { "A+B", "A+B", "B+A", "A+C", "A+C", "C+A" }, f.Step());
        Assert.True(f.Host.Runtime.Logger.Contains("OnTriggerEnter of TriggerProbe on 'A': InvalidOperationException: boom", LogLevel.Error));
    }

    [Fact]
    public void Disabled_handler_components_hear_nothing()
    {
        using var f = new PhysicsFixture();
        var a = f.Circle("A", 0, 0);
        f.Circle("B", 0.1f, 0, trigger: false);
        // Only the probe is disabled, not the collider, so the contact is still made and B hears
        // it.
        a.GetComponent<TriggerProbe>()!.Enabled = false;

        Assert.Equal(new[] { "B+A" }, f.Step());
    }

    [Fact]
    public void World_shapes_follow_parent_rotation_scale_and_offset()
    {
        using var f = new PhysicsFixture();
        var parent = new GameObject("Parent");
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // Offset 1 and width 2 span local x from 0 to 2, and the height becomes 0.2 * 2 = 0.4. Up,
        // at y 3.4 to 3.6, is missed if the scale or the offset is ignored, as the blade then ends
        // at 2; Side would be hit if the rotation were ignored.
        var box = f.Box("Blade", 0, 0, new Vector2(2, 0.2f), trigger: true);
        box.Transform.SetParent(parent.Transform);
        box.Offset = new Vector2(1, 0);

        // Local x now points up, doubled: the blade covers y from 0 to 4 along x = 0.
        f.Circle("Up", 0, 3.5f, radius: 0.1f, trigger: false);
        f.Circle("Side", 3.5f, 0, radius: 0.1f, trigger: false);

        Assert.Equal(new[] { "Blade+Up", "Up+Blade" }, f.Step());
    }

    private static void switchOff(Collider c, string how, GameObject parent)
    {
        switch (how)
        {
            case "collider": c.Enabled = false; break;
            case "object": c.GameObject.SetActive(false); break;
            case "parent": parent.SetActive(false); break;
        }
    }

    /// <summary>
    /// Must be given the same name as switchOff: each case restores only its own switch, so a
    /// different one would leave the area out of play.
    /// </summary>
    private static void switchOn(Collider c, string how, GameObject parent)
    {
        switch (how)
        {
            case "collider": c.Enabled = true; break;
            case "object": c.GameObject.SetActive(true); break;
            case "parent": parent.SetActive(true); break;
        }
    }
}
