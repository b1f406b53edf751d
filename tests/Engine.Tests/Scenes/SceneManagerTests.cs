/*
 * Checks what a scene load destroys, keeps and creates, and at what moment. LoadScene only notes a
 * request, visible as PendingLoad, and the end of the frame carries it out with the builder
 * registered under that name, while Host.LoadScene takes effect without a step. DontDestroyOnLoad
 * moves a whole tree to the persistent scene, which outlives loads. Journal order and IsAlive
 * checks show who finished the frame, who went and who woke.
 */
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Tests.Scenes;

public class SceneManagerTests : KernelTest
{
    private sealed class Loader : Recorder
    {
        public string? Load;

        protected internal override void Update()
        {
            base.Update();
            if (Load == null)
                return;
            // This only files the request, so the caller and the rest of the scene still get their
            // LateUpdate in this frame.
            Runtime.Current.Scenes.LoadScene(Load);
            Load = null;
        }
    }

    [Fact]
    public void Load_during_a_frame_happens_at_its_end_and_only_marked_objects_survive()
    {
        Loader? loader = null;
        Recorder? keeper = null, keptChild = null, plain = null;
        Host.LoadScene("First", _ =>
        {
            loader = new GameObject("Loader").AddComponent<Loader>();
            keeper = new GameObject("Keeper").AddComponent<Recorder>();
            keptChild = new GameObject("KeptChild", keeper.Transform).AddComponent<Recorder>();
            plain = new GameObject("Plain").AddComponent<Recorder>();
            // Marking goes through a component here, but it is the object and its children that
            // are kept.
            EngineObject.DontDestroyOnLoad(keeper);
        });
        // Registering does not run the builder; Fresh is first created when the load happens.
        Runtime.Scenes.Register("Second", _ => new GameObject("Fresh").AddComponent<Recorder>());
        Host.Step();

        Journal.Clear();
        loader!.Load = "Second";
        Host.Step();

        Assert.Equal("Second", Runtime.Scenes.ActiveScene.Name);
        Assert.False(loader.IsAlive());
        Assert.False(plain.IsAlive());
        Assert.True(keeper.IsAlive());
        Assert.True(keptChild.IsAlive());
        Assert.Equal(SceneManager.PERSISTENT_SCENE_NAME, keeper!.GameObject.Scene.Name);
        Assert.Same(keeper.GameObject, GameObject.Find("Keeper"));
        // Old objects finished their frame, then went; the new scene woke at the end of the frame and starts next.
        Assert.Equal(new[] { "Plain.LateUpdate", "Plain.OnDestroy", "Fresh.Awake" },
            Journal.FindAll(e => e is "Plain.LateUpdate" or "Plain.OnDestroy" or "Fresh.Awake"));
        Assert.Empty(JournalOf("Start"));
        // The prefix "OnD" matches both OnDisable and OnDestroy, so the kept object must have seen
        // neither.
        Assert.DoesNotContain(Journal, e => e.StartsWith("Keeper.OnD", StringComparison.Ordinal));

        Host.Step();
        Assert.Equal(new[] { "Fresh.Start" }, JournalOf("Start"));
        // One update each from the first step, the step that loaded and the step after it: the
        // load cost the kept object no frame.
        Assert.Equal(3, keeper.UpdateCount);
    }

    [Fact]
    public void Unknown_scene_is_an_error_naming_the_known_ones()
    {
        Runtime.Scenes.Register("MainMenu", _ => { });
        var e = Assert.Throws<ArgumentException>(() => Runtime.Scenes.LoadScene("Nowhere"));
        Assert.Contains("'Nowhere'", e.Message);
        Assert.Contains("MainMenu", e.Message);
        Assert.Throws<ArgumentException>(() => Runtime.Scenes.LoadSceneNow("Nowhere"));
        // The name is checked before anything is stored, so a refused request leaves no load
        // waiting.
        Assert.Null(Runtime.Scenes.PendingLoad);
    }

    [Fact]
    public void Last_load_request_of_a_frame_wins()
    {
        Runtime.Scenes.Register("A", _ => { });
        Runtime.Scenes.Register("B", _ => { });
        Runtime.Scenes.LoadScene("A");
        // There is room for one request, so this replaces "A" instead of queuing behind it.
        Runtime.Scenes.LoadScene("B");
        Host.Step();
        Assert.Equal("B", Runtime.Scenes.ActiveScene.Name);
        Assert.Null(Runtime.Scenes.PendingLoad);
    }

    private sealed class SpawnsOnDestroy : Component
    {
        protected internal override void OnDestroy() => new GameObject("Leftover").AddComponent<Recorder>();
    }

    [Fact]
    public void Objects_made_while_the_old_scene_unloads_go_with_it()
    {
        Host.LoadScene("Old", _ => new GameObject("Dying").AddComponent<SpawnsOnDestroy>());
        // Unloading Old destroys Dying, whose OnDestroy creates Leftover in the middle of the
        // unload.
        Host.LoadScene("New", _ => { });

        Assert.Null(GameObject.Find("Leftover"));
        Host.Step();
        Assert.Empty(JournalOf("Update"));
        // A surviving Leftover would have its Recorder's Update registered here, so zero shows
        // that it was removed from the passes as well as from lookups.
        Assert.Equal(0, Runtime.Lifecycle.UpdateHookCount);
    }

    [Fact]
    public void Marking_a_child_keeps_its_whole_tree_and_reparenting_moves_objects_between_scenes()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child", root.Transform);
        EngineObject.DontDestroyOnLoad(child);
        Assert.Equal(SceneManager.PERSISTENT_SCENE_NAME, root.Scene.Name);

        var loose = new GameObject("Loose");
        loose.Transform.SetParent(child.Transform);
        Assert.Equal(SceneManager.PERSISTENT_SCENE_NAME, loose.Scene.Name);
        // Detaching makes the object a root of the scene it is in; it does not return to the
        // active scene. That is why it survives the load below without having been marked itself.
        loose.Transform.SetParent(null);
        Assert.Equal(SceneManager.PERSISTENT_SCENE_NAME, loose.Scene.Name);

        Host.LoadScene("Next", _ => { });
        Assert.True(root.IsAlive());
        Assert.True(loose.IsAlive());
    }
}
