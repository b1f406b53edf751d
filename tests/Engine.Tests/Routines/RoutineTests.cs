/*
 * Checks routines, the iterators that a component starts and the engine resumes over later frames.
 * Tests start an iterator with StartRoutine, step the Host and compare the log in Steps, where
 * many entries carry the frame they were written in. The part up to the first wait runs inside
 * StartRoutine, and later parts run when the yielded wait, nested iterator or other routine is
 * done. Further tests cover how routines end early: by handle, by component, by deactivation or by
 * destruction.
 */
using System.Collections;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Tests.Routines;

public class RoutineTests : KernelTest
{
    /// <summary>
    /// Holds the iterators under test; Steps is one log per component, so routines of the same host
    /// interleave in it.
    /// </summary>
    private sealed class RoutineHost : Component
    {
        public readonly List<string> Steps = new List<string>();

        /// <summary>
        /// The instruction is yielded as it is, so one iterator serves null, wait objects and other
        /// routines; the two entries show the frames in which it began and resumed.
        /// </summary>
        public IEnumerator Wait(object? instruction, string label)
        {
            Steps.Add(label + ":begin@" + Runtime.Current.Clock.FrameCount);
            yield return instruction;
            Steps.Add(label + ":end@" + Runtime.Current.Clock.FrameCount);
        }

        public IEnumerator Ticking()
        {
            for (int i = 0; ; i++)
            {
                Steps.Add("tick" + i);
                yield return null;
            }
        }

        public IEnumerator Outer()
        {
            Steps.Add("outer:1");
            yield return inner();
            Steps.Add("outer:2@" + Runtime.Current.Clock.FrameCount);
        }

        private IEnumerator inner()
        {
            Steps.Add("inner:1");
            yield return deepest();
            Steps.Add("inner:2@" + Runtime.Current.Clock.FrameCount);
            yield return null;
            Steps.Add("inner:3@" + Runtime.Current.Clock.FrameCount);
        }

        /// <summary>
        /// Ends without yielding a value, so the caller goes on in the same frame.
        /// </summary>
        private IEnumerator deepest()
        {
            Steps.Add("deepest");
            yield break;
        }

        /// <summary>
        /// Logs whether it resumed inside a fixed step, and the step count at that moment.
        /// </summary>
        public IEnumerator FixedProbe()
        {
            yield return WaitForFixedStep.Instance;
            Steps.Add("fixed:" + Runtime.Current.Clock.InFixedStep + "@" + Runtime.Current.Clock.FixedStepCount);
        }
    }

    private RoutineHost makeHost(string name = "H") => new GameObject(name).AddComponent<RoutineHost>();

    [Fact]
    public void YieldNullWaitsOneFrameAndTheFirstPartRunsAtOnce()
    {
        var h = makeHost();
        var r = h.StartRoutine(h.Wait(null, "a"));
        Assert.Equal(new[] { "a:begin@0" }, h.Steps);
        Assert.True(r.IsRunning);
        Host.Step();
        Assert.Equal(new[] { "a:begin@0", "a:end@1" }, h.Steps);
        Assert.False(r.IsRunning);
        Assert.Equal(0, Runtime.RunningRoutineCount);
    }

    /// <summary>
    /// 0.5 s is 30 frames of 1/60 s. Scale 2 passes 1/30 s of game time per frame, so the scaled
    /// wait needs 15; the unscaled one stays at 30.
    /// </summary>
    public static TheoryData<string, float, long> TimedWaits => new TheoryData<string, float, long>
    {
        // wait kind, time scale, frame it resumes in (frames of 1/60 s; -1: never within 120 frames)
        { "scaled", 1f, 30 },
        { "scaled", 2f, 15 },
        { "scaled", 0f, -1 },
        { "unscaled", 1f, 30 },
        { "unscaled", 0f, 30 },
        { "unscaled", 2f, 30 },
    };

    [Theory]
    [MemberData(nameof(TimedWaits))]
    public void TimedWaitsFollowTheirClock(string kind, float scale, long resumeFrame)
    {
        var h = makeHost();
        Host.TimeScale = scale;
        object wait = kind == "scaled" ? new WaitForSeconds(0.5f) : new WaitForSecondsUnscaled(0.5f);
        var r = h.StartRoutine(h.Wait(wait, kind));
        Host.StepUntil(() => !r.IsRunning, 120);

        if (resumeFrame < 0)
        {
            Assert.True(r.IsRunning);
            Assert.Single(h.Steps);
        }
        else
            Assert.Equal(kind + ":end@" + resumeFrame, h.Steps[^1]);
    }

    [Fact]
    public void WaitUntilAndWaitWhileResumeInTheFirstFrameTheConditionAllows()
    {
        var h = makeHost();
        bool open = false;
        var until = h.StartRoutine(h.Wait(new WaitUntil(() => open), "until"));
        var @while = h.StartRoutine(h.Wait(new WaitWhile(() => !open), "while"));
        Host.Step(5);
        Assert.True(until.IsRunning);
        Assert.True(@while.IsRunning);

        // Five frames went by with the conditions unmet, so both resume in frame 6, the first
        // check after the change.
        open = true;
        Host.Step();
        Assert.Equal(new[] { "until:begin@0", "while:begin@0", "until:end@6", "while:end@6" }, h.Steps);
    }

    [Fact]
    public void WaitForFixedStepResumesInsideTheNextStepAndNotWhilePaused()
    {
        var h = makeHost();
        Host.TimeScale = 0;
        var r = h.StartRoutine(h.FixedProbe());
        Host.Step(10);
        Assert.True(r.IsRunning);

        Host.TimeScale = 1;
        // One frame of 0.02 s holds one fixed step; count 1 shows that the ten paused frames ran
        // none.
        Host.Frame(0.02f);
        Assert.Equal(new[] { "fixed:True@1" }, h.Steps);
    }

    [Fact]
    public void NestedIteratorsRunInlineAndTheOuterResumesWhenTheyEnd()
    {
        var h = makeHost();
        h.StartRoutine(h.Outer());
        // All of this happens inside StartRoutine; the first real wait is the yield of null after
        // inner:2.
        Assert.Equal(new[] { "outer:1", "inner:1", "deepest", "inner:2@0" }, h.Steps);
        Host.Step();
        // The inner iterator ends in frame 1 and the outer one resumes in that same frame, so
        // nesting costs no extra frame.
        Assert.Equal(new[] { "outer:1", "inner:1", "deepest", "inner:2@0", "inner:3@1", "outer:2@1" }, h.Steps);
    }

    [Fact]
    public void WaitingOnAnotherRoutineResumesWhenItEndsOrIsStopped()
    {
        var h = makeHost();
        var slow = h.StartRoutine(h.Wait(new WaitForSeconds(0.1f), "slow"));
        var waiter = h.StartRoutine(h.Wait(slow, "waiter"));
        var stopped = h.StartRoutine(h.Wait(new WaitForSeconds(10f), "stopped"));
        var waiter2 = h.StartRoutine(h.Wait(stopped, "waiter2"));
        var finished = h.StartRoutine(h.Wait(null, "done"));
        Host.Step();
        // The routine waited on ended in frame 1, so afterDone completes inside StartRoutine.
        var afterDone = h.StartRoutine(h.Wait(finished, "afterDone"));

        Assert.False(afterDone.IsRunning);
        stopped.Stop();
        // Stopping a routine also releases its waiter by the next frame, though the stopped one
        // never writes its own end entry.
        Host.Step();
        Assert.False(waiter2.IsRunning);
        Assert.True(waiter.IsRunning);
        Host.StepUntil(() => !waiter.IsRunning, 30);
        Assert.Contains("slow:end@6", h.Steps);
        // The waiter comes after the routine it waits on, so it resumes in the same frame.
        Assert.Contains("waiter:end@6", h.Steps);
        Assert.DoesNotContain("stopped:end@2", h.Steps);
    }

    [Fact]
    public void StopByHandleAndStopAllEndRoutinesForGood()
    {
        var h = makeHost();
        var other = makeHost("Other");
        var a = h.StartRoutine(h.Ticking());
        var b = h.StartRoutine(h.Ticking());
        var keep = other.StartRoutine(other.Ticking());
        Host.Step();

        h.StopRoutine(a);
        h.StopRoutine(keep); // not this component's routine: ignored
        h.StopRoutine(null);
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        Assert.True(keep.IsRunning);

        h.StopAllRoutines();
        Host.Step(3);
        Assert.False(b.IsRunning);
        // Both a and b logged two ticks before the stop, making 4; the other host logged two, then
        // three more.
        Assert.Equal(4, h.Steps.Count);
        Assert.Equal(5, other.Steps.Count);
        Assert.Equal(1, Runtime.RunningRoutineCount);
    }

    [Fact]
    public void DeactivationEndsRoutinesAndReactivationDoesNotResumeThem()
    {
        var parent = new GameObject("P");
        var h = new GameObject("H", parent.Transform).AddComponent<RoutineHost>();
        var r = h.StartRoutine(h.Ticking());
        var disabledOnly = h.StartRoutine(h.Wait(new WaitForSeconds(0.05f), "w"));
        Host.Step();

        parent.SetActive(false);
        Assert.False(r.IsRunning);
        Assert.False(disabledOnly.IsRunning);
        parent.SetActive(true);
        // Ten frames are longer than the 0.05 s wait, so the missing w:end entry shows that the
        // wait was dropped and not just paused.
        Host.Step(10);
        Assert.Equal(new[] { "tick0", "w:begin@0", "tick1" }, h.Steps);

        // Starting on an inactive object is refused with an error.
        parent.SetActive(false);
        // A handle comes back even so, one that is not running.
        var refused = h.StartRoutine(h.Ticking());
        Assert.False(refused.IsRunning);
        AssertLogged("Routine could not be started", "'H'");
    }

    [Fact]
    public void DisablingTheComponentKeepsItsRoutinesRunning()
    {
        var h = makeHost();
        var r = h.StartRoutine(h.Ticking());
        h.Enabled = false;
        Host.Step(2);
        Assert.True(r.IsRunning);
        Assert.Equal(3, h.Steps.Count);
    }

    [Fact]
    public void DestroyingTheHostEndsItsRoutinesAtTheEndOfTheFrame()
    {
        var h = makeHost();
        var r = h.StartRoutine(h.Ticking());
        // Destruction waits for the end of the frame, so tick1 is still logged in the step that
        // follows.
        EngineObject.Destroy(h.GameObject);
        Host.Step();
        Assert.False(r.IsRunning);
        Host.Step(2);
        Assert.Equal(new[] { "tick0", "tick1" }, h.Steps);
    }

    private sealed class SelfStopper : Component
    {
        public Routine? Handle;
        public int After;

        public IEnumerator Body()
        {
            // The first part runs inside StartRoutine, before the test has stored the handle;
            // without this yield Handle would still be null below.
            yield return null;
            Handle!.Stop();
            After++;
            yield return null;
            After++;
        }
    }

    [Fact]
    public void RoutineStoppingItselfRunsToItsNextYieldAndNoFurther()
    {
        var s = new GameObject("S").AddComponent<SelfStopper>();
        s.Handle = s.StartRoutine(s.Body());
        Host.Step(3);
        // Stop does not cut into a running body: After rises once, then the next yield is the last
        // and the second increment is not reached.
        Assert.Equal(1, s.After);
        Assert.False(s.Handle.IsRunning);
    }

    [Fact]
    public void WaitsUnderPauseOnlyAdvanceOnUnscaledTimeAndFrames()
    {
        var h = makeHost();
        Host.TimeScale = 0;
        var frame = h.StartRoutine(h.Wait(null, "frame"));
        var scaled = h.StartRoutine(h.Wait(new WaitForSeconds(0.1f), "scaled"));
        var unscaled = h.StartRoutine(h.Wait(new WaitForSecondsUnscaled(0.1f), "unscaled"));
        Host.Step(60);
        Assert.False(frame.IsRunning);
        Assert.False(unscaled.IsRunning);
        Assert.True(scaled.IsRunning);

        Host.TimeScale = 1;
        // The scaled wait made no headway in the pause, so it takes the full 0.1 s, six frames,
        // from here.
        Host.Step(6);
        Assert.False(scaled.IsRunning);
    }
}
