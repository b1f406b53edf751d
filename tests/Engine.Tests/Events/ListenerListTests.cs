/*
 * Checks ListenerList with two arguments against the behaviour of a C# event: order of calls,
 * which duplicate a removal takes, changes during a raise, exceptions and nested raises. Listeners
 * write their name and arguments to the heard list, so the expected arrays give both who was
 * called and with what. Two tests compare the thread's allocated bytes before and after, and each
 * first runs the same work once so that the list's storage has grown.
 */
using Vantorra.Engine.Events;

namespace Vantorra.Engine.Tests.Events;

public class ListenerListTests
{
    private readonly List<string> heard = new List<string>();
    private readonly ListenerList<string, int> list = new ListenerList<string, int>();

    /// <summary>
    /// Returns a new closure on each call, so named("c") made inside a Remove call matches nothing
    /// that was added.
    /// </summary>
    private Action<string, int> named(string name) => (s, n) => heard.Add($"{name}:{s}{n}");

    [Fact]
    public void Listeners_run_in_order_and_removing_drops_the_last_addition()
    {
        var a = named("a");
        var b = named("b");
        list.Add(a);
        list.Add(b);
        list.Add(a);
        // Adding null is ignored: the raise below reaches three listeners.
        list.Add(null);
        list.Raise("x", 1);
        Assert.Equal(new[] { "a:x1", "b:x1", "a:x1" }, heard);

        // As a delegate event: the last addition goes, one never added is ignored.
        Assert.True(list.Remove(a));
        Assert.False(list.Remove(named("c")));
        Assert.False(list.Remove(null));
        heard.Clear();
        list.Raise("y", 2);
        // From a, b, a the last a went. Dropping the first instead would leave b, a.
        Assert.Equal(new[] { "a:y2", "b:y2" }, heard);
    }

    [Fact]
    public void A_raise_calls_the_listeners_present_when_it_began()
    {
        var late = named("late");
        Action<string, int>? first = null, second = null;
        first = (s, n) =>
        {
            heard.Add("first");
            list.Remove(first);
            list.Remove(second);
            list.Add(late);
        };
        second = (s, n) => heard.Add("second");
        list.Add(first);
        list.Add(second);

        list.Raise("x", 1);
        Assert.Equal(new[] { "first", "second" }, heard);
        heard.Clear();
        list.Raise("y", 2);
        // During the first raise the first listener removed itself and second, and added late, so
        // late is the only one left.
        Assert.Equal(new[] { "late:y2" }, heard);
    }

    [Fact]
    public void An_exception_stops_the_raise_and_the_list_stays_usable()
    {
        list.Add((s, n) => throw new InvalidOperationException("boom"));
        list.Add(named("b"));
        Assert.Throws<InvalidOperationException>(() => list.Raise("x", 1));
        Assert.Empty(heard);
        list.Clear();
        list.Add(named("c"));
        list.Raise("y", 2);
        Assert.Equal(new[] { "c:y2" }, heard);
    }

    [Fact]
    public void Adding_removing_and_raising_allocate_nothing_once_grown()
    {
        int calls = 0;
        Action<string, int> one = (s, n) => calls++;
        Action<string, int> two = (s, n) => calls += 2;
        // The first round may allocate while the list grows; the second is the one measured.
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                list.Add(one);
                list.Add(two);
                list.Raise("x", i);
                list.Remove(one);
                list.Remove(two);
            }

            if (round == 1)
                Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Each pass adds 1 + 2 = 3, over 2 rounds of 100.
        Assert.Equal(600, calls);
    }

    [Fact]
    public void Raises_inside_raises_see_their_own_listeners_and_allocate_nothing_once_warm()
    {
        var inner = new ListenerList<string, int>();
        int count = 0;
        // Switched off for the measured raise, because building the strings and growing heard
        // would allocate and hide what the lists do.
        bool record = true;
        Action<string, int> tell(string name) => (s, n) =>
        {
            count++;
            if (record)
                heard.Add($"{name}:{s}{n}");
        };
        inner.Add(tell("i1"));
        inner.Add(tell("i2"));
        list.Add(tell("a"));
        // A death that kills another (which raises its own list) and, once, raises this list again from inside.
        list.Add((s, n) =>
        {
            inner.Raise(s, n);
            if (n == 1)
                list.Raise(s, 2);
        });
        list.Add(tell("c"));

        list.Raise("x", 1);
        // The second listener runs inner and then, only for n = 1, the whole list again with n =
        // 2. That nested raise finishes, with c:x2, before the outer one goes on to c:x1.
        Assert.Equal(new[] { "a:x1", "i1:x1", "i2:x1", "a:x2", "i1:x2", "i2:x2", "c:x2", "c:x1" }, heard);

        // Every level of the nesting has its copy now: the same raises again make nothing.
        record = false;
        long before = GC.GetAllocatedBytesForCurrentThread();
        list.Raise("y", 1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One outer raise makes 8 counted calls, the entries listed above, and it was done twice.
        Assert.Equal(16, count);
    }

    private sealed class Ear(List<string> heard, string name)
    {
        public void Hear(string s, int n) => heard.Add($"{name}.hear:{s}{n}");

        public void Note(string s, int n) => heard.Add($"{name}.note:{s}{n}");
    }

    /// <summary>
    /// Static because heardStatic has no instance whose heard it could reach.
    /// </summary>
    private static readonly List<string> quiet = new List<string>();

    private static void heardStatic(string s, int n) => quiet.Add($"static:{s}{n}");

    [Fact]
    public void An_equal_delegate_made_anew_removes_the_last_equal_listener_of_its_target()
    {
        var one = new Ear(heard, "one");
        var two = new Ear(heard, "two");
        // A combined delegate reports the target and method of its last part, here two.Note, so
        // comparing only those two would confuse it with the plain two.Note added below. Delegate
        // equality compares the whole invocation list, in order.
        Action<string, int> combined = (Action<string, int>)Delegate.Combine(new Action<string, int>(one.Note), new Action<string, int>(two.Note))!;
        list.Add(one.Hear);
        list.Add(two.Hear);
        list.Add(one.Note);
        list.Add(heardStatic);
        list.Add(combined);
        list.Add(one.Hear);
        list.Add(two.Note);

        // Each removal is a new delegate equal to (not the same object as) one listed: the last equal one goes, and
        // a listener of the same target with another method, or of another target with the same method, stays.
        Assert.True(list.Remove(one.Hear));
        Assert.True(list.Remove(two.Note));
        Assert.True(list.Remove(heardStatic));
        Assert.True(list.Remove((Action<string, int>)Delegate.Combine(new Action<string, int>(one.Note), new Action<string, int>(two.Note))!));
        // The single two.Note and the combined delegate have both gone by now, so neither this nor
        // the reversed combination below finds a match.
        Assert.False(list.Remove(two.Note));
        Assert.False(list.Remove((Action<string, int>)Delegate.Combine(new Action<string, int>(two.Note), new Action<string, int>(one.Note))!));
        list.Raise("x", 1);
        Assert.Equal(new[] { "one.hear:x1", "two.hear:x1", "one.note:x1" }, heard);
        Assert.Empty(quiet);
    }
}
