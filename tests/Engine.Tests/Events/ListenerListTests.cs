using Vantorra.Engine.Events;

namespace Vantorra.Engine.Tests.Events;

public class ListenerListTests
{
    private readonly List<string> heard = new List<string>();
    private readonly ListenerList<string, int> list = new ListenerList<string, int>();

    private Action<string, int> named(string name) => (s, n) => heard.Add($"{name}:{s}{n}");

    [Fact]
    public void Listeners_run_in_order_and_removing_drops_the_last_addition()
    {
        var a = named("a");
        var b = named("b");
        list.Add(a);
        list.Add(b);
        list.Add(a);
        list.Add(null);
        list.Raise("x", 1);
        Assert.Equal(new[] { "a:x1", "b:x1", "a:x1" }, heard);

        // As a delegate event: the last addition goes, one never added is ignored.
        Assert.True(list.Remove(a));
        Assert.False(list.Remove(named("c")));
        Assert.False(list.Remove(null));
        heard.Clear();
        list.Raise("y", 2);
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

        Assert.Equal(600, calls);
    }
}
