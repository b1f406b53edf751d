/*
 * Pins down when destroyed objects and components stop being alive, and which hooks they get on
 * the way. The tests build objects whose Recorder components write "name.hook" entries to a shared
 * Journal, step the host and compare the entries with the expected order. Destroy queues work for
 * the end of the frame, or for a later one when a delay is given, while DestroyImmediate acts
 * inside the call. The Journal grows until cleared, so a test clears it first when earlier entries
 * would get in the way.
 */
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Tests.Scenes;

public class DestructionTests : KernelTest
{
    /// <summary>Destroys a target from the named hook and records what it saw right after.</summary>
    private sealed class Destroyer : Recorder
    {
        public EngineObject? Target;
        public bool Immediate;
        /// <summary>
        /// Stays null until Update has destroyed a target. Null fails both Assert.True and
        /// Assert.False, so a hook that never ran cannot pass for either answer.
        /// </summary>
        public bool? AliveRightAfter;

        protected internal override void Update()
        {
            // Recorded before the destruction, which is why D.Update precedes V.OnDisable in the
            // immediate test.
            base.Update();
            if (Target == null)
                return;
            if (Immediate)
                EngineObject.DestroyImmediate(Target);
            else
                EngineObject.Destroy(Target);
            AliveRightAfter = Target.IsAlive();
            // Cleared so that later frames do not destroy the same target again.
            Target = null;
        }
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_with_disable_and_destroy_hooks_parents_first()
    {
        var parent = new GameObject("P");
        parent.AddComponent<Recorder>();
        new GameObject("C", parent.Transform).AddComponent<Recorder>();
        var later = new GameObject("Later").AddComponent<Recorder>();
        var d = new GameObject("D").AddComponent<Destroyer>();
        Host.Step();

        Journal.Clear();
        d.Target = parent;
        Host.Step();

        Assert.True(d.AliveRightAfter);
        // The doomed objects still got their late update this frame; the hooks came after it.
        Assert.Equal(new[] { "P.LateUpdate", "C.LateUpdate", "P.OnDisable", "C.OnDisable", "P.OnDestroy", "C.OnDestroy" },
            JournalOf("LateUpdate", "OnDisable", "OnDestroy").FindAll(e => e[0] is 'P' or 'C'));
        Assert.False(parent.IsAlive());
        // The dead parent's transform still lists its child, so the child can be reached and
        // checked through it.
        Assert.False(parent.Transform.GetChild(0).GameObject.IsAlive());
        Assert.True(later.IsAlive());
        Assert.Null(GameObject.Find("P"));
        Assert.Null(GameObject.Find("C"));
        var roots = new List<GameObject>();
        Runtime.Scenes.ActiveScene.GetRootObjects(roots);
        Assert.DoesNotContain(parent, roots);

        Journal.Clear();
        Host.Step();
        Assert.DoesNotContain(Journal, e => e.StartsWith("P.", StringComparison.Ordinal) || e.StartsWith("C.", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroy_immediate_inside_a_hook_runs_hooks_at_once_and_skips_the_rest_of_the_frame()
    {
        var d = new GameObject("D").AddComponent<Destroyer>();
        var victim = new GameObject("V").AddComponent<Recorder>();
        Host.Step();

        d.Target = victim.GameObject;
        d.Immediate = true;
        Journal.Clear();
        Host.Step();

        Assert.False(d.AliveRightAfter);
        // V was created after D, so its turn in the Update pass had not come when D destroyed it.
        // Neither V.Update nor V.LateUpdate may appear.
        Assert.Equal(new[] { "D.Update", "V.OnDisable", "V.OnDestroy", "D.LateUpdate" }, JournalOf("Update", "LateUpdate", "OnDisable", "OnDestroy"));
    }

    [Fact]
    public void Destroying_a_component_removes_only_it_and_null_is_ignored()
    {
        var go = new GameObject("X");
        var a = go.AddComponent<Recorder>();
        var b = go.AddComponent<Recorder>();
        b.Label = "b";
        Host.Step();

        EngineObject.Destroy(a);
        EngineObject.Destroy(null);
        // The component is queued but still attached, so lookups return it until the step ends the
        // frame.
        Assert.Same(a, go.GetComponent<Recorder>());
        Host.Step();

        Assert.False(a.IsAlive());
        Assert.True(go.IsAlive());
        Assert.Same(b, go.GetComponent<Recorder>());
        Assert.Single(go.Components);
        // The label turns b's entries into "X/b", so the bare X entries belong to a, and b got
        // neither hook.
        Assert.Equal(new[] { "X.OnDisable", "X.OnDestroy" }, JournalOf("OnDisable", "OnDestroy"));
    }

    private sealed class SelfDestroyer : Recorder
    {
        protected internal override void Start()
        {
            base.Start();
            EngineObject.Destroy(GameObject);
            // A repeated request for a queued object must add nothing: the test expects one
            // OnDisable and one OnDestroy for Self.
            EngineObject.Destroy(GameObject);
        }

        protected internal override void OnDestroy()
        {
            base.OnDestroy();
            // Destruction queued from a destruction hook still happens in the same frame.
            EngineObject.Destroy(GameObject.Find("Friend"));
        }
    }

    [Fact]
    public void Destroy_queued_twice_or_from_a_destroy_hook_runs_hooks_once_in_the_same_frame()
    {
        new GameObject("Self").AddComponent<SelfDestroyer>();
        var friend = new GameObject("Friend").AddComponent<Recorder>();
        Host.Step();

        Assert.Equal(new[] { "Self.OnDisable", "Self.OnDestroy", "Friend.OnDisable", "Friend.OnDestroy" },
            JournalOf("OnDisable", "OnDestroy"));
        Assert.False(friend.IsAlive());
    }

    [Fact]
    public void Inactive_object_that_never_woke_gets_no_destroy_hook()
    {
        var go = new GameObject("Sleeping", active: false);
        var r = go.AddComponent<Recorder>();
        EngineObject.Destroy(go);
        Host.Step();
        // The Recorder was never woken, so it has nothing to undo and gets no hooks, yet it still
        // dies with its object.
        Assert.Empty(Journal);
        Assert.False(r.IsAlive());
    }

    [Fact]
    public void Destroy_with_delay_waits_for_game_time_and_holds_while_paused()
    {
        var go = new GameObject("X");
        go.AddComponent<Recorder>();
        Host.Step();
        EngineObject.Destroy(go, 0.5f);

        // With a step of 1/60 second, 29 steps make about 0.483 seconds, just short of the delay.
        // The 100 steps at time scale 0 add nothing, so the single step after them is the
        // thirtieth that counts and reaches 0.5.
        Host.Step(29);
        Assert.True(go.IsAlive());
        Host.TimeScale = 0;
        Host.Step(100);
        Assert.True(go.IsAlive());
        Host.TimeScale = 1;
        Host.Step();
        Assert.False(go.IsAlive());
        Assert.Single(JournalOf("OnDestroy"));
    }

    private sealed class AddsInOnDisable : Component
    {
        protected internal override void OnDisable()
        {
            GameObject.AddComponent<Recorder>();
        }
    }

    [Fact]
    public void Adding_a_component_to_an_object_being_destroyed_fails_and_leaves_nothing_running()
    {
        var go = new GameObject("X");
        go.AddComponent<AddsInOnDisable>();
        EngineObject.Destroy(go);
        Host.Step();

        AssertLogged("OnDisable", "being destroyed");
        // AddsInOnDisable has no Update of its own, so a count above zero or a journal entry would
        // come from the Recorder it tried to add.
        Assert.Equal(0, Runtime.Lifecycle.UpdateHookCount);
        Assert.Empty(Journal);
    }

    [Fact]
    public void Destroyed_object_rejects_components_and_activation()
    {
        var go = new GameObject("X");
        EngineObject.DestroyImmediate(go);
        Assert.Throws<InvalidOperationException>(() => go.AddComponent<Recorder>());
        // Activation is ignored without an exception, whereas adding a component or parenting to
        // the dead object throws.
        go.SetActive(true);
        Assert.False(go.ActiveInHierarchy);
        Assert.Throws<InvalidOperationException>(() => new GameObject("Y").Transform.SetParent(go.Transform));
    }
}
