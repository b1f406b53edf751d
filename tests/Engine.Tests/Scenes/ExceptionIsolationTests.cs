/*
 * Checks that an exception from user code stays confined to the call that raised it: it is logged
 * with text that identifies the culprit, and the frame carries on. Thrower fails in one chosen
 * lifecycle hook, Host1 supplies a failing routine beside an endless one and a failing delayed
 * call, and ThrowingSystem fails in its update. The tests step the host, then look for the message
 * with AssertLogged and use the Journal or update counts to show that the neighbours kept running.
 */
using System.Collections;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Tests.Scenes;

public class ExceptionIsolationTests : KernelTest
{
    private sealed class Thrower : Recorder
    {
        public string? ThrowIn;

        private void fail(string hook)
        {
            // Recorded before the throw, so the Journal holds the failing hook too and the test
            // can expect every hook name from Bomb.
            Record(hook);
            if (ThrowIn == hook)
                throw new InvalidOperationException("boom in " + hook);
        }

        protected internal override void Awake() => fail(nameof(Awake));

        protected internal override void OnEnable() => fail(nameof(OnEnable));

        protected internal override void Start() => fail(nameof(Start));

        protected internal override void FixedUpdate() => fail(nameof(FixedUpdate));

        protected internal override void Update() => fail(nameof(Update));

        protected internal override void LateUpdate() => fail(nameof(LateUpdate));

        protected internal override void OnDisable() => fail(nameof(OnDisable));

        protected internal override void OnDestroy() => fail(nameof(OnDestroy));
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void Throwing_hook_is_logged_with_its_object_and_everything_else_runs(string hook)
    {
        // Built inactive because ThrowIn must be set before Awake and OnEnable run; on an active
        // object AddComponent would already have run both.
        var go = new GameObject("Bomb", active: false);
        go.AddComponent<Thrower>().ThrowIn = hook;
        var neighbour = go.AddComponent<Recorder>();
        neighbour.Label = "n";
        var other = new GameObject("Other").AddComponent<Recorder>();
        go.SetActive(true);

        // Frames of 0.02 seconds are long enough for FixedUpdate to run, which the loop over hook
        // names below relies on.
        Host.Frame(0.02f);
        Host.Frame(0.02f);
        EngineObject.Destroy(go);
        Host.Step();

        AssertLogged(hook, "Bomb", "boom in " + hook);
        foreach (string h in new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy" })
        {
            Assert.Contains("Bomb." + h, Journal);
            Assert.Contains("Bomb/n." + h, Journal);
        }

        // Two frames and one step give 3. The last step counts because the queued destruction
        // waits until that frame's updates are done.
        Assert.Equal(3, other.UpdateCount);
        Assert.Equal(3, neighbour.UpdateCount);
        Assert.False(go.IsAlive());
    }

    private sealed class Host1 : Recorder
    {
        public int After;

        public IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        public IEnumerator Counting()
        {
            while (true)
            {
                After++;
                yield return null;
            }
        }

        public void Broken() => throw new InvalidOperationException("call broke");
    }

    [Fact]
    public void Throwing_routine_delayed_call_and_callback_are_logged_and_the_frame_goes_on()
    {
        var h = new GameObject("Holder").AddComponent<Host1>();
        var failing = h.StartRoutine(h.Failing());
        var counting = h.StartRoutine(h.Counting());
        h.Invoke(nameof(Host1.Broken), 0.01f);
        // A delegate has no method name to report, so its log entry names only the component and
        // its object.
        h.Invoke(() => throw new InvalidOperationException("delegate broke"), 0.01f);
        Runtime.MainThread.Post(() => throw new InvalidOperationException("callback broke"));
        Runtime.Scenes.SceneLoaded += _ => throw new InvalidOperationException("handler broke");

        Host.Step(3);
        // SceneLoaded is raised by a load, so its throwing handler needs this call. Holder goes
        // with the old scene, but its counters can still be read.
        Host.LoadScene("Next", _ => { });

        AssertLogged("routine on Host1 on 'Holder'", "routine broke");
        AssertLogged("delayed call 'Broken' of Host1 on 'Holder'", "call broke");
        AssertLogged("delayed call of Host1 on 'Holder'", "delegate broke");
        AssertLogged("main-thread callback", "callback broke");
        AssertLogged("SceneLoaded", "handler broke");
        Assert.False(failing.IsRunning);
        // One pass when the routine starts, before any frame, and one in each of the three steps
        // make 4.
        Assert.Equal(4, h.After);
        Assert.Equal(3, h.UpdateCount);
    }

    private sealed class ThrowingSystem : IUpdateSystem
    {
        public void Update() => throw new InvalidOperationException("system broke");
    }

    [Fact]
    public void Throwing_system_is_logged_and_hooks_still_run()
    {
        Runtime.AddSystem(new ThrowingSystem());
        var r = new GameObject("X").AddComponent<Recorder>();
        // The second step shows that hooks also run in the frame after a failure.
        Host.Step(2);
        AssertLogged("ThrowingSystem", "system broke");
        Assert.Equal(2, r.UpdateCount);
        Assert.Contains("X.LateUpdate", Journal);
    }
}
