/*
 * Fixes the order in which component hooks run and when they are held back. Awake runs when the
 * object first becomes active, OnEnable when the component is enabled as well, and Start waits for
 * the component's first frame. FixedUpdate, Update and LateUpdate are separate passes, sorted by
 * execution order and then by when components were enabled. The tests build small trees, step the
 * host and compare the Journal, which grows until cleared, with an expected sequence. Some helper
 * recorders spawn, disable or resume another component from their own Update, to show which pass
 * notices the change.
 */
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Tests.Scenes;

public class LifecycleTests : KernelTest
{
    /// <summary>
    /// Lower numbers run first, so this type goes ahead of plain Recorders and LateRecorder goes
    /// behind them.
    /// </summary>
    [ExecutionOrder(-10)]
    private sealed class EarlyRecorder : Recorder
    {
    }

    [ExecutionOrder(10)]
    private sealed class LateRecorder : Recorder
    {
    }

    /// <summary>Reads a sibling in its creation hook: only works when the whole tree exists before it wakes.</summary>
    private sealed class SiblingReader : Recorder
    {
        public Recorder? Found;

        protected internal override void Awake()
        {
            base.Awake();
            Found = GameObject.GetComponent<LateRecorder>();
        }
    }

    [Fact]
    public void Scene_load_runs_every_creation_hook_before_any_start_then_starts_before_the_first_update()
    {
        Host.LoadScene("Test", _ =>
        {
            new GameObject("A").AddComponent<Recorder>();
            var b = new GameObject("B");
            b.AddComponent<Recorder>();
            new GameObject("C", b.Transform).AddComponent<Recorder>();
        });

        // Waking goes component by component, Awake directly followed by OnEnable, with parent B
        // before child C. No Start appears, because no frame has run yet.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "C.Awake", "C.OnEnable" }, Journal);

        Host.Step();
        // All three starts come before the first update, so an Update may rely on every component
        // of the loaded scene having started.
        Assert.Equal(new[] { "A.Start", "B.Start", "C.Start", "A.Update", "B.Update", "C.Update" },
            JournalOf("Start", "Update"));
        Assert.Equal(new[] { "A.LateUpdate", "B.LateUpdate", "C.LateUpdate" }, JournalOf("LateUpdate"));
    }

    [Fact]
    public void Instancing_an_inactive_tree_wakes_it_whole_on_activation_and_starts_it_next_frame()
    {
        Host.Step();
        // The inactive root keeps everything asleep while the tree is built. Under an active root,
        // AddComponent would wake the reader before the LateRecorder it looks for existed.
        var root = new GameObject("Root", active: false);
        var child = new GameObject("Child", root.Transform);
        var reader = root.AddComponent<SiblingReader>();
        root.AddComponent<LateRecorder>().Label = "late";
        child.AddComponent<Recorder>();
        Assert.Empty(Journal);

        root.SetActive(true);
        Assert.NotNull(reader.Found);
        // Waking follows the tree and the order of adding, not the execution order: Root/late
        // wakes before Child here, yet starts after it below.
        Assert.Equal(new[] { "Root.Awake", "Root.OnEnable", "Root/late.Awake", "Root/late.OnEnable", "Child.Awake", "Child.OnEnable" },
            Journal);

        Host.Step();
        // Starts by execution order: the late type runs after the default ones.
        Assert.Equal(new[] { "Root.Start", "Child.Start", "Root/late.Start" }, JournalOf("Start"));
    }

    [Fact]
    public void Execution_order_sorts_start_fixed_update_update_and_late_update_then_creation_order()
    {
        Host.LoadScene("Test", _ =>
        {
            // Created in shuffled order, so that sorting by execution order is told apart from
            // creation order. The two plain and the two late objects show how ties are settled.
            new GameObject("Late1").AddComponent<LateRecorder>();
            new GameObject("Plain1").AddComponent<Recorder>();
            new GameObject("Early").AddComponent<EarlyRecorder>();
            new GameObject("Plain2").AddComponent<Recorder>();
            new GameObject("Late2").AddComponent<LateRecorder>();
        });

        // A frame of 0.02 seconds makes the FixedUpdate pass run too, which a plain step need not
        // do.
        Host.Frame(0.02f);
        string[] order = { "Early", "Plain1", "Plain2", "Late1", "Late2" };
        foreach (string hook in new[] { "Start", "FixedUpdate", "Update", "LateUpdate" })
            Assert.Equal(Array.ConvertAll(order, o => o + "." + hook), JournalOf(hook));

        // A component enabled later still takes its place by order, not at the end.
        new GameObject("Early2").AddComponent<EarlyRecorder>();
        Journal.Clear();
        Host.Step();
        // Early2 was made last but shares order -10 with Early, so it lands directly behind it and
        // ahead of the plain components.
        Assert.Equal(new[] { "Early.Update", "Early2.Update", "Plain1.Update", "Plain2.Update", "Late1.Update", "Late2.Update" },
            JournalOf("Update"));
    }

    [Fact]
    public void Inactive_parent_silences_children_and_reactivation_resumes_them()
    {
        var parent = new GameObject("P");
        var child = new GameObject("C", parent.Transform);
        // Inactive in its own right, so G stays asleep even while its parents are active.
        var grandchild = new GameObject("G", child.Transform, active: false);
        var c = child.AddComponent<Recorder>();
        var g = grandchild.AddComponent<Recorder>();
        Host.Step();
        Assert.Equal(1, c.UpdateCount);
        Assert.Equal(0, g.UpdateCount);

        Journal.Clear();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.False(c.IsActiveAndEnabled);
        // The parent's deactivation reaches C inside the call, without a step. G gets no OnDisable
        // because it was never enabled.
        Assert.Equal(new[] { "C.OnDisable" }, Journal);
        Host.Step(3);
        Assert.Equal(1, c.UpdateCount);

        // Activating the grandchild under an inactive parent wakes nothing.
        grandchild.SetActive(true);
        // The object's own flag is now set, but being active in the hierarchy also needs every
        // ancestor to be active.
        Assert.False(grandchild.ActiveInHierarchy);
        Assert.Equal(new[] { "C.OnDisable" }, Journal);

        parent.SetActive(true);
        Assert.True(grandchild.ActiveInHierarchy);
        Host.Step();
        // C woke and started earlier, so it only gets OnEnable. G wakes for the first time and
        // therefore also gets Awake, then Start in the next frame.
        Assert.Equal(new[] { "C.OnDisable", "C.OnEnable", "G.Awake", "G.OnEnable", "G.Start" },
            JournalOf("Awake", "OnEnable", "OnDisable", "Start"));
        Assert.Equal(2, c.UpdateCount);
        Assert.Equal(1, g.UpdateCount);
    }

    [Fact]
    public void Reparenting_under_an_inactive_object_disables_and_back_enables()
    {
        var inactive = new GameObject("Off", active: false);
        var go = new GameObject("X");
        go.AddComponent<Recorder>();
        // Drops the Awake and OnEnable from creation, leaving just what the two parent changes
        // cause.
        Journal.Clear();

        // Changing the parent applies the new activity at once, so the hooks are journalled with
        // no step in between.
        go.Transform.SetParent(inactive.Transform);
        Assert.False(go.ActiveInHierarchy);
        go.Transform.SetParent(null);
        Assert.True(go.ActiveInHierarchy);
        Assert.Equal(new[] { "X.OnDisable", "X.OnEnable" }, Journal);
    }

    [Fact]
    public void Awake_and_start_run_once_through_disable_enable_and_deactivation()
    {
        var go = new GameObject("X");
        var r = go.AddComponent<Recorder>();
        Host.Step();

        r.Enabled = false;
        Host.Step();
        r.Enabled = true;
        go.SetActive(false);
        go.SetActive(true);
        Host.Step();

        // One Awake and one Start stand against three OnEnable entries: the first from creation,
        // the second from setting Enabled, the third from reactivating the object.
        Assert.Equal(new[] { "X.Awake", "X.OnEnable", "X.Start", "X.OnDisable", "X.OnEnable", "X.OnDisable", "X.OnEnable" },
            JournalOf("Awake", "OnEnable", "Start", "OnDisable"));
        // The first and third steps count; in the second the component was disabled.
        Assert.Equal(2, r.UpdateCount);
    }

    [Fact]
    public void Disabled_component_gets_no_hooks_and_starts_only_when_first_enabled()
    {
        var go = new GameObject("X", active: false);
        var r = go.AddComponent<Recorder>();
        // Disabled before its object first becomes active, which separates the two conditions:
        // Awake needs only the active object, OnEnable needs the enabled component as well.
        r.Enabled = false;
        go.SetActive(true);
        Host.Step(2);

        // Woken with its object, but neither enabled nor started.
        Assert.Equal(new[] { "X.Awake" }, Journal);
        Assert.False(r.IsActiveAndEnabled);

        r.Enabled = true;
        Host.Step();
        Assert.Equal(new[] { "X.Awake", "X.OnEnable", "X.Start", "X.Update", "X.LateUpdate" },
            JournalOf("Awake", "OnEnable", "Start", "Update", "LateUpdate"));
    }

    [Fact]
    public void Component_enabled_then_disabled_before_its_first_frame_starts_only_when_it_runs()
    {
        var go = new GameObject("X");
        var r = go.AddComponent<Recorder>();
        // Awake and OnEnable have already run inside AddComponent, so a Start is due. Disabling
        // must hold it back until a frame finds the component enabled.
        r.Enabled = false;
        Host.Step();
        Assert.Empty(JournalOf("Start"));

        r.Enabled = true;
        Host.Step();
        Assert.Equal(new[] { "X.Start" }, JournalOf("Start"));
        Assert.Equal(1, r.UpdateCount);
    }

    private sealed class Spawner : Recorder
    {
        public Recorder? Spawned;

        protected internal override void Update()
        {
            base.Update();
            // Spawns once; without the check each frame would add another object and the expected
            // journal would no longer hold.
            if (Spawned == null)
                Spawned = new GameObject("Spawned").AddComponent<Recorder>();
        }
    }

    [Fact]
    public void Component_added_during_update_starts_and_updates_from_the_next_frame()
    {
        new GameObject("S").AddComponent<Spawner>();
        Host.Step();
        // GetRange(2, 4) skips S.Awake and S.OnEnable. The new component wakes inside S.Update,
        // but it neither starts nor updates in that frame.
        Assert.Equal(new[] { "S.Start", "S.Update", "Spawned.Awake", "Spawned.OnEnable" },
            JournalOf("Awake", "OnEnable", "Start", "Update").GetRange(2, 4));

        Journal.Clear();
        Host.Step();
        // Spawned.Start comes ahead of S.Update because due starts run before the whole Update
        // pass, not just before the component's own update.
        Assert.Equal(new[] { "Spawned.Start", "S.Update", "Spawned.Update" }, JournalOf("Start", "Update"));
    }

    private sealed class Disabler : Recorder
    {
        public Component? Target;

        protected internal override void Update()
        {
            base.Update();
            if (Target != null)
                Target.Enabled = false;
        }
    }

    [Fact]
    public void Component_disabled_by_an_earlier_one_this_frame_does_not_update()
    {
        var a = new GameObject("A").AddComponent<Disabler>();
        var b = new GameObject("B").AddComponent<Recorder>();
        Host.Step();
        a.Target = b;
        Host.Step();
        // The one update is from the first step, when no target was set. In the second step A runs
        // before B, so disabling takes effect within the running pass.
        Assert.Equal(1, b.UpdateCount);
        Assert.Equal(new[] { "B.OnDisable" }, JournalOf("OnDisable"));
    }

    private sealed class Sleeper : Recorder
    {
        /// <summary>
        /// Lets a test or another component pause and resume this one's hooks from outside.
        /// </summary>
        public void Pause(FrameHooks hooks) => PauseFrameHooks(hooks);

        public void Resume(FrameHooks hooks) => ResumeFrameHooks(hooks);
    }

    /// <summary>Resumes another's update from its own.</summary>
    private sealed class Waker : Recorder
    {
        public Sleeper? Target;

        protected internal override void Update()
        {
            base.Update();
            // Runs in each frame while a target is set, so the test clears Target to show that one
            // resume is enough.
            Target?.Resume(FrameHooks.Update);
        }
    }

    /// <summary>
    /// A component's place in a pass is given when it is enabled. Pausing and resuming leave that
    /// place alone, while a disable and enable renews it, which explains the two different orders
    /// expected for B.
    /// </summary>
    [Fact]
    public void Paused_frame_hooks_sit_out_their_passes_through_deactivation_and_rejoin_in_their_place()
    {
        new GameObject("A").AddComponent<Recorder>();
        var b = new GameObject("B").AddComponent<Sleeper>();
        new GameObject("C").AddComponent<Recorder>();
        Host.Frame(0.02f);

        b.Pause(FrameHooks.Update | FrameHooks.LateUpdate);
        // A pause is not a disable: the component still counts as active and enabled, and its
        // FixedUpdate, which was not paused, keeps running.
        Assert.True(b.IsActiveAndEnabled);
        Journal.Clear();
        Host.Frame(0.02f);
        Assert.Equal(new[] { "A.FixedUpdate", "B.FixedUpdate", "C.FixedUpdate", "A.Update", "C.Update", "A.LateUpdate", "C.LateUpdate" },
            JournalOf("FixedUpdate", "Update", "LateUpdate"));

        // Resumed (and a hook that was never paused resumed too): back between A and C, not at the end.
        b.Resume(FrameHooks.All);
        Journal.Clear();
        Host.Frame(0.02f);
        Assert.Equal(new[] { "A.Update", "B.Update", "C.Update", "A.LateUpdate", "B.LateUpdate", "C.LateUpdate" }, JournalOf("Update", "LateUpdate"));

        // Deactivating and activating again runs the enable hooks and keeps the pause; resumed, it runs where its
        // new enable puts it, after C.
        b.Pause(FrameHooks.Update);
        Journal.Clear();
        b.GameObject.SetActive(false);
        b.GameObject.SetActive(true);
        Host.Frame(0.02f);
        Assert.Equal(new[] { "B.OnDisable", "B.OnEnable", "B.FixedUpdate", "B.LateUpdate" },
            Journal.FindAll(e => e.StartsWith("B.", StringComparison.Ordinal)));
        b.Resume(FrameHooks.Update);
        Journal.Clear();
        Host.Frame(0.02f);
        Assert.Equal(new[] { "A.Update", "C.Update", "B.Update" }, JournalOf("Update"));
    }

    [Fact]
    public void Hooks_paused_while_disabled_or_during_a_pass_follow_the_pause_from_the_next_pass()
    {
        var a = new GameObject("A").AddComponent<Waker>();
        var b = new GameObject("B").AddComponent<Sleeper>();
        Host.Step();

        // Paused while disabled: enabling does not put it back.
        b.Enabled = false;
        // The pause is kept on the component itself, so it must hold although the component is in
        // no pass at this moment.
        b.Pause(FrameHooks.Update);
        b.Enabled = true;
        Journal.Clear();
        Host.Step();
        Assert.Equal(new[] { "A.Update" }, JournalOf("Update"));

        // Resumed by an earlier component in the same pass: it runs from the next pass on.
        a.Target = b;
        Host.Step();
        // The Journal is not cleared between these steps, so the list grows by one frame each
        // time. B sits behind A and was resumed before its turn, yet it misses this pass, whereas
        // disabling during a pass works at once.
        Assert.Equal(new[] { "A.Update", "A.Update" }, JournalOf("Update"));
        a.Target = null;
        Host.Step();
        Assert.Equal(new[] { "A.Update", "A.Update", "A.Update", "B.Update" }, JournalOf("Update"));
    }
}
