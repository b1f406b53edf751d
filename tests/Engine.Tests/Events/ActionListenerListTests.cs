/*
 * Checks that ActionListenerList behaves like a C# event of type Action: calls in order of
 * addition, removal by delegate equality, and a raise unaffected by changes made during it. The
 * listeners write to the shared heard list, which is cleared between raises so that each assertion
 * sees one raise. A second test measures allocated bytes once the list has grown.
 */
using Vantorra.Engine.Events;

namespace Vantorra.Engine.Tests.Events;

public class ActionListenerListTests
{
    private readonly List<string> heard = new List<string>();
    private readonly ActionListenerList list = new ActionListenerList();

    /// <summary>
    /// Each call returns a new closure that equals no earlier one, so a listener to be removed
    /// later must be kept in a variable.
    /// </summary>
    private Action named(string name) => () => heard.Add(name);

    private sealed class Ear(List<string> heard, string name)
    {
        public void Hear() => heard.Add(name);
    }

    [Fact]
    public void Behaves_as_a_delegate_event_in_order_removal_and_raises_that_change_the_list()
    {
        var one = new Ear(heard, "one");
        var a = named("a");
        // Declared before it is assigned because the lambda refers to itself in order to remove
        // itself.
        Action? first = null;
        var late = named("late");
        first = () =>
        {
            heard.Add("first");
            list.Remove(first);
            list.Remove(a);
            list.Add(late);
        };
        list.Add(first);
        list.Add(a);
        list.Add(one.Hear);
        list.Add(a);
        list.Add(null);

        // The raise calls the four present when it began, even the ones removed during it, and not the one added.
        list.Raise();
        Assert.Equal(new[] { "first", "a", "one", "a" }, heard);

        // The last addition of a went in the raise; an equal delegate made anew removes one.Hear; one never added is ignored.
        Assert.True(list.Remove(one.Hear));
        Assert.False(list.Remove(named("c")));
        Assert.False(list.Remove(null));
        heard.Clear();
        list.Raise();
        // The raise left a, one.Hear, late; removing one.Hear leaves these two.
        Assert.Equal(new[] { "a", "late" }, heard);

        list.Clear();
        list.Add(() => throw new InvalidOperationException("boom"));
        list.Add(a);
        heard.Clear();
        // The exception reaches the caller, and a, listed after the thrower, is not called.
        Assert.Throws<InvalidOperationException>(() => list.Raise());
        Assert.Empty(heard);
    }

    [Fact]
    public void Joining_again_and_raising_allocate_nothing_once_grown()
    {
        int calls = 0;
        Action one = () => calls++;
        Action two = () => calls += 2;
        Action three = () => calls += 3;
        // Round 0 lets the list grow; only round 1 must allocate nothing.
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                list.Add(one);
                list.Add(two);
                list.Add(three);
                list.Raise();
                list.Remove(two);
                list.Remove(one);
                list.Remove(three);
            }

            if (round == 1)
                Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Each pass adds 1 + 2 + 3 = 6, over 2 rounds of 100.
        Assert.Equal(1200, calls);
    }
}
