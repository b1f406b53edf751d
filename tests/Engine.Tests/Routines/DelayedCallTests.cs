/*
 * Checks delayed and repeating calls on components: when they fall due, in what order, how they
 * are cancelled, and how a reusable DelayedCall behaves when armed again. The tests make
 * components, schedule calls with Invoke or InvokeRepeating, step the inherited Host and then read
 * counters that the called methods raise. Due times follow scaled game time in frames of 1/60 s
 * unless Host.Frame gives a length, so 0.1 s is six frames. One test covers the main thread queue
 * instead, which is drained by the same frame loop.
 */
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Tests.Routines;

public class DelayedCallTests : KernelTest
{
    /// <summary>
    /// Targets for the calls: the counters show how often a method ran, and Order shows the
    /// sequence. Tests name the methods in strings, so the compiler does not catch a rename.
    /// </summary>
    private sealed class Caller : Component
    {
        public int Ticks;
        public int Pings;
        public readonly List<string> Order = new List<string>();

        public void Tick() => Ticks++;

        /// <summary>
        /// Invoke("ping") reaches it all the same, so lookup by name covers private methods.
        /// </summary>
        private void ping() => Pings++;

        public void First() => Order.Add("first");

        public void Second() => Order.Add("second");
    }

    private Caller makeCaller() => new GameObject("C").AddComponent<Caller>();

    [Fact]
    public void Calls_by_delegate_and_by_name_fall_due_on_game_time()
    {
        var c = makeCaller();
        int byDelegate = 0;
        c.Invoke(() => byDelegate++, 0.5f);
        c.Invoke("ping", 0.5f);

        // 0.5 s is 30 frames: nothing may run in the first 29, and the next one runs both.
        Host.Step(29);
        Assert.Equal(0, byDelegate);
        Assert.True(c.IsInvoking());
        Assert.True(c.IsInvoking("ping"));
        Host.Step();
        Assert.Equal(1, byDelegate);
        Assert.Equal(1, c.Pings);
        Assert.False(c.IsInvoking());
        Host.Step(60);
        Assert.Equal(1, byDelegate);
    }

    [Fact]
    public void Calls_due_in_the_same_frame_run_by_due_time_then_by_scheduling()
    {
        var c = makeCaller();
        c.Invoke("Second", 0.02f);
        c.Invoke("First", 0.01f);
        c.Invoke(() => c.Order.Add("third"), 0.02f);
        // One frame of 0.1 s makes all three due at once; 0.01 sorts before 0.02, and the tie at
        // 0.02 keeps scheduling order.
        Host.Frame(0.1f);
        Assert.Equal(new[] { "first", "second", "third" }, c.Order);

        // A repeating call due several times in one frame keeps its place among the others.
        c.Order.Clear();
        c.InvokeRepeating("First", 0.01f, 0.01f);
        c.Invoke("Second", 0.025f);
        // First is due at 0.01, 0.02 and 0.03, with Second at 0.025 between them; the repeat at
        // 0.04 lies beyond the frame.
        Host.Frame(0.035f);
        Assert.Equal(new[] { "first", "first", "second", "first" }, c.Order);
    }

    /// <summary>
    /// Expected calls are seconds * scale / repeat, such as 1 * 2 / 0.02 = 100 in the last row.
    /// </summary>
    public static TheoryData<float, float, float, int> RepeatCases => new TheoryData<float, float, float, int>
    {
        // repeat seconds, time scale, seconds stepped (frames of 1/60), calls expected
        { 0.1f, 1f, 1f, 10 },
        { 0.1f, 2f, 1f, 20 },
        { 0.1f, 0f, 1f, 0 },
        // Shorter than a frame: every due call still happens.
        { 0.01f, 1f, 1f, 100 },
        { 0.02f, 2f, 1f, 100 },
    };

    [Theory]
    [MemberData(nameof(RepeatCases))]
    public void Repeating_calls_fire_once_per_repeat_of_game_time(float repeat, float scale, float seconds, int expected)
    {
        var c = makeCaller();
        Host.TimeScale = scale;
        c.InvokeRepeating("Tick", repeat, repeat);
        Host.StepSeconds(seconds);
        Assert.Equal(expected, c.Ticks);
        Assert.True(c.IsInvoking("Tick"));
    }

    [Fact]
    public void Cancel_one_by_handle_by_name_or_all()
    {
        var c = makeCaller();
        var handle = c.Invoke("Tick", 0.1f);
        c.Invoke("ping", 0.1f);
        c.InvokeRepeating("First", 0.1f, 0.1f);
        int delegates = 0;
        c.Invoke(() => delegates++, 0.1f);

        handle.Cancel();
        Assert.False(handle.IsPending);
        Assert.False(c.IsInvoking("Tick"));
        c.CancelInvoke("ping");
        Assert.False(c.IsInvoking("ping"));
        Assert.True(c.IsInvoking("First"));
        // Seven frames pass 0.1 s but not 0.2 s, so the repeating call has run just once.
        Host.Step(7);
        Assert.Equal(0, c.Ticks);
        Assert.Equal(0, c.Pings);
        Assert.Equal(1, delegates);
        Assert.Single(c.Order);

        c.CancelInvoke();
        Assert.False(c.IsInvoking());
        Host.Step(30);
        Assert.Single(c.Order);
        Assert.Equal(0, Runtime.PendingDelayedCallCount);
    }

    [Fact]
    public void Cancelling_one_components_calls_leaves_anothers_through_calls_that_fired_left_and_came_back()
    {
        var a = makeCaller();
        var b = makeCaller();
        int aReused = 0, bReused = 0;
        var aCall = new DelayedCall(() => aReused++);
        var bCall = new DelayedCall(() => bReused++);
        // Interleaved, so each one's calls stand first, in the middle and last among the pending ones.
        a.Invoke("Tick", 0.05f);
        b.Invoke("Tick", 0.5f);
        a.Invoke(aCall, 0.05f);
        b.Invoke(bCall, 0.05f);
        a.Invoke("ping", 0.5f);
        b.Invoke("ping", 0.05f);
        // Six frames are 0.1 s: the four calls at 0.05 s have run, while a's ping and b's Tick at
        // 0.5 s still wait.
        Host.Step(6);
        Assert.Equal((1, 1, 0, 1, 1, 0), (a.Ticks, aReused, a.Pings, bReused, b.Pings, b.Ticks));

        // The calls that fired have left the list; the reusable ones come back into it.
        a.Invoke(aCall, 0.2f);
        b.Invoke(bCall, 0.2f);
        Assert.True(a.IsInvoking("ping"));
        Assert.False(a.IsInvoking("Tick"));
        b.CancelInvoke("Tick");
        Assert.False(b.IsInvoking("Tick"));
        Assert.True(b.IsInvoking());
        // Drops a's ping and aCall, both still pending, while bCall stays and brings bReused to 2
        // below.
        a.CancelInvoke();
        Assert.False(a.IsInvoking());
        Assert.False(aCall.IsPending);
        Assert.True(bCall.IsPending);

        Host.Step(60);
        Assert.Equal((1, 1, 0, 2, 1, 0), (a.Ticks, aReused, a.Pings, bReused, b.Pings, b.Ticks));
        Assert.Equal(0, Runtime.PendingDelayedCallCount);

        // Destroying one cancels its own only.
        a.Invoke("Tick", 0.1f);
        b.Invoke("Tick", 0.1f);
        EngineObject.DestroyImmediate(a);
        Host.Step(10);
        // The 1 in a.Ticks dates from its first call and stays readable after destruction; b.Ticks
        // goes from 0 to 1.
        Assert.Equal((1, 1), (a.Ticks, b.Ticks));
    }

    [Fact]
    public void Calls_hold_while_paused_except_zero_delay()
    {
        var c = makeCaller();
        Host.TimeScale = 0;
        c.Invoke("Tick", 0.1f);
        c.Invoke("ping", 0f);
        // Paused, 120 frames add no game time, so the 0.1 s call still needs its full six frames
        // once the scale is 1.
        Host.Step(120);
        Assert.Equal(0, c.Ticks);
        Assert.Equal(1, c.Pings);

        Host.TimeScale = 1;
        Host.Step(6);
        Assert.Equal(1, c.Ticks);
    }

    [Fact]
    public void Calls_fire_on_an_inactive_object_and_die_with_the_component()
    {
        var c = makeCaller();
        c.Invoke("Tick", 0.1f);
        c.InvokeRepeating("ping", 0.1f, 0.1f);
        c.GameObject.SetActive(false);
        Host.Step(6);
        Assert.Equal(1, c.Ticks);
        Assert.Equal(1, c.Pings);

        EngineObject.Destroy(c);
        Host.Step(60);
        Assert.Equal(1, c.Pings);
        Assert.False(c.IsInvoking());

        // Scheduling on a destroyed component neither throws nor returns null: it hands back a
        // call that is not pending.
        var late = c.Invoke("Tick", 0.1f);
        Assert.False(late.IsPending);
    }

    [Fact]
    public void Unknown_method_name_is_an_error_and_nothing_is_scheduled()
    {
        var c = makeCaller();
        // A bad name is logged and yields a call that is not pending, whereas a repeat interval of
        // zero throws.
        var call = c.Invoke("NoSuchMethod", 0.1f);
        Assert.False(call.IsPending);
        Assert.False(c.IsInvoking());
        AssertLogged("'NoSuchMethod'", "'C'");
        Assert.Throws<ArgumentOutOfRangeException>(() => c.InvokeRepeating("Tick", 0, 0));
    }

    [Fact]
    public void Main_thread_callbacks_run_at_the_start_of_the_next_frame_in_order()
    {
        var order = new List<string>();
        var r = new GameObject("X").AddComponent<Recorder>();
        // Recorder.Record does nothing without a journal; only UpdateCount matters here.
        Recorder.Journal = null;
        Runtime.MainThread.Post(() =>
        {
            order.Add("a:" + r.UpdateCount);
            Runtime.MainThread.Post(() => order.Add("late:" + r.UpdateCount));
        });
        var queue = Runtime.MainThread;
        var worker = new Thread(() => queue.Post(() => order.Add("b:" + r.UpdateCount)));
        worker.Start();
        // Joining makes sure b is queued before the step and after a, so the order is fixed.
        worker.Join();
        Assert.Empty(order);

        // Callbacks run before Update, hence the count of 0. The one posted from within a callback
        // waits for the next frame, by when one update has gone by.
        Host.Step();
        Assert.Equal(new[] { "a:0", "b:0" }, order);
        Host.Step();
        Assert.Equal(new[] { "a:0", "b:0", "late:1" }, order);
    }

    [Fact]
    public void A_reusable_call_armed_again_moves_to_its_new_time_runs_once_and_allocates_nothing()
    {
        var c = makeCaller();
        var reusable = new DelayedCall(c.Tick);
        c.Invoke(reusable, 0.1f);
        c.Invoke("Second", 0.15f);
        Host.Step(3);

        // Armed again before it fell due: it moves on (not twice), and falls after a call due at the same time.
        c.Invoke(reusable, 0.1f);
        Assert.True(reusable.IsPending);
        Assert.Equal(2, Runtime.PendingDelayedCallCount);
        // Eight frames in all, about 0.133 s: the first due time of 0.1 s has passed, the new one
        // of 0.05 + 0.1 = 0.15 s has not.
        Host.Step(5);
        Assert.Equal(0, c.Ticks);
        Host.Step(2);
        Assert.Equal(1, c.Ticks);
        Assert.Equal(new[] { "second" }, c.Order);
        Assert.False(reusable.IsPending);

        // Armed again after it ran, cancelled by the component, and armed once more: each time it runs once at most.
        c.Invoke(reusable, 0.05f);
        c.CancelInvoke();
        Host.Step(10);
        Assert.Equal(1, c.Ticks);
        c.Invoke(reusable, 0f);
        Host.Step();
        Assert.Equal(2, c.Ticks);

        // One unmeasured round first: the runtime's own first-call work (type loading, tier-up stubs) lands on the
        // calling thread now and then, and it is not the call's. The measured round is the steady state.
        for (int i = 0; i < 50; i++)
        {
            // 0.02 s is longer than a frame of about 0.0167 s, so each arming pushes the call past
            // the coming step.
            c.Invoke(reusable, 0.02f);
            Host.Step();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            c.Invoke(reusable, 0.02f);
            Host.Step();
        }

        // Moved on every frame by more than a frame, it never fell due: a hit flash kept alive by hits.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, c.Ticks);
        // With no further arming, the 0.003 s or so that is left runs out.
        Host.Step(2);
        Assert.Equal(3, c.Ticks);
    }

    private sealed class Rearmer : Component
    {
        public readonly DelayedCall Later;
        public int Runs;
        public Rearmer? Other;

        public Rearmer() => Later = new DelayedCall(run);

        /// <summary>
        /// Arms Later again only when Other is set; the component it refers to is not touched.
        /// </summary>
        private void run()
        {
            Runs++;
            if (Other != null)
                Invoke(Later, 0f);
        }
    }

    [Fact]
    public void A_reusable_call_armed_during_the_check_waits_for_the_next_one_and_belongs_to_one_component()
    {
        var a = new GameObject("A").AddComponent<Rearmer>();
        var b = new GameObject("B").AddComponent<Rearmer>();
        a.Other = b;
        a.Invoke(a.Later, 0f);

        // It arms itself again while it runs: once per frame, never twice in the same check.
        Host.Step(3);
        Assert.Equal(3, a.Runs);

        var ex = Assert.Throws<InvalidOperationException>(() => b.Invoke(a.Later, 0.1f));
        Assert.Contains("'A'", ex.Message);
        var missing = b.Invoke("NoSuchMethod", 0.1f);
        Assert.Throws<InvalidOperationException>(() => b.Invoke(missing, 0.1f));

        EngineObject.Destroy(a);
        // Destroy takes effect at the end of the frame, so Later runs once more, which makes 4.
        Host.Step(3);
        Assert.Equal(4, a.Runs);
        a.Invoke(a.Later, 0f);
        Assert.False(a.Later.IsPending);
    }
}
