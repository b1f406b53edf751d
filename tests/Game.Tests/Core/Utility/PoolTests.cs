/*
 * Checks the plain object pool that works without scenes: a factory makes elements, Get hands out
 * a free one or grows, and Return or ReturnAll takes them back. Free elements are kept last in,
 * first out. An optional reset runs on each Get, and elements with IPoolHooks are prepared before
 * that reset and cleaned on return. Elements carry numbers in order of making, so the tests can
 * tell which one they received.
 */
using Vantorra.Core.Utility;

namespace Vantorra.Game.Tests.Core.Utility;

public class PoolTests
{
    private sealed class Item
    {
        public int Id;
        /// <summary>
        /// Raised by a reset or set by hand, to show whether a reset ran.
        /// </summary>
        public int Resets;

        public override string ToString() => $"item {Id}";
    }

    /// <summary>An element that logs its hooks and what the reset saw.</summary>
    private sealed class Hooked : IPoolHooks
    {
        public readonly List<string> log;
        /// <summary>
        /// Read by the reset in a test, to show that Prepare ran before it.
        /// </summary>
        public bool prepared;

        public Hooked(List<string> log) => this.log = log;

        void IPoolHooks.Prepare()
        {
            prepared = true;
            log.Add("prepare");
        }

        void IPoolHooks.Clean()
        {
            prepared = false;
            log.Add("clean");
        }
    }

    /// <summary>
    /// Shared by the pools of one test, and gives each new element the next number from 1.
    /// </summary>
    private int made;

    private Item make() => new Item { Id = ++made };

    [Fact]
    public void AMissingFactoryIsRefused()
    {
        var ex = Assert.Throws<ArgumentNullException>(() => new Pool<Item>(null!));
        Assert.Equal("factory", ex.ParamName);
    }

    /// <summary>
    /// A negative capacity is treated as zero, not refused.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    [InlineData(3, 3)]
    public void InitialCapacityMakesThatManyElements(int capacity, int expected)
        => Assert.Equal(expected, new Pool<Item>(make, capacity).Count);

    [Fact]
    public void GetHandsOutTheMostRecentlyReturnedElementAndGrowsByOne()
    {
        var pool = new Pool<Item>(make, 2);
        var a = pool.Get();
        var b = pool.Get();
        Assert.Equal((2, 1), (a.Id, b.Id)); // the last made goes first

        var c = pool.Get();
        Assert.Equal(3, c.Id);
        Assert.Equal(3, pool.Count);

        // The last one returned comes out first: c, then a. With both free again, neither request
        // has to grow the pool.
        pool.Return(a);
        pool.Return(c);
        Assert.Same(c, pool.Get());
        Assert.Same(a, pool.Get());
        Assert.Equal(3, pool.Count);
    }

    [Fact]
    public void NothingIsResetUnlessAResetIsGivenAndAnOverrideReplacesTheDefault()
    {
        var plain = new Pool<Item>(make, 1);
        var x = plain.Get();
        x.Resets = 7;
        plain.Return(x);
        Assert.Equal(7, plain.Get().Resets);

        // The pool resets on Get, not when the element is made or returned, so one request gives
        // one reset.
        var withReset = new Pool<Item>(make, i => i.Resets++, 1);
        Assert.Equal(1, withReset.Get().Resets);
        // The only element is still out, so this makes a new one. Its count stays 0 because the
        // empty action given here runs in place of the pool's own reset.
        Assert.Equal(0, withReset.Get(_ => { }).Resets);
    }

    [Fact]
    public void A_factory_that_gives_the_same_element_twice_is_refused()
    {
        var only = new Item { Id = 1 };
        var pool = new Pool<Item>(() => only, 1);
        pool.Get();

        // The single element is out, so this request calls the factory, which offers the same
        // object again. Accepting it would give one element to two users; it is refused and the
        // count stays 1.
        var ex = Assert.Throws<InvalidOperationException>(() => pool.Get());

        Assert.StartsWith("The factory of ", ex.Message);
        Assert.Equal(1, pool.Count);
    }

    [Fact]
    public void AFactoryThatMakesNothingFailsToGrow()
    {
        // Nulls are dropped while the pool is filled, so three attempts leave it empty without an
        // error; only a request that must have an element fails.
        var pool = new Pool<Item>(() => null, 3);
        Assert.Equal(0, pool.Count);
        var ex = Assert.Throws<InvalidOperationException>(() => pool.Get());
        Assert.Equal("Failed to grow pool", ex.Message);
    }

    [Fact]
    public void ASecondReturnOrAStrangerFailsAndLeavesThePool()
    {
        var pool = new Pool<Item>(make, 1);
        var a = pool.Get();
        pool.Return(a);

        var twice = Assert.Throws<InvalidOperationException>(() => pool.Return(a));
        Assert.Equal($"Trying to return an item to a pool that does not contain it: item 1, {pool}", twice.Message);
        // An element the pool did not make fails with the same message as a second return, and its
        // text form names it.
        var stranger = Assert.Throws<InvalidOperationException>(() => pool.Return(new Item { Id = 99 }));
        Assert.StartsWith("Trying to return an item to a pool that does not contain it: item 99, ", stranger.Message);

        Assert.Equal(1, pool.AvailableCount);
        Assert.Same(a, pool.Get());
        // None are left after one Get, so neither failed return added an entry to the free ones.
        Assert.Equal(0, pool.AvailableCount);
        Assert.True(pool.Contains(a));
        Assert.False(pool.Contains(new Item()));
    }

    [Fact]
    public void ReturnAllGivesBackOnlyHandedOutElementsInOrderOfMaking()
    {
        var pool = new Pool<Item>(make, 3);
        // The elements come out in the order 3, 2, 1. Number 3 goes back early and number 1 never
        // left, so ReturnAll visits number 2 alone.
        var third = pool.Get();
        var second = pool.Get();
        pool.Return(third);
        var seen = new List<int>();

        pool.ReturnAll(i => seen.Add(i.Id));

        Assert.Equal(new[] { 2 }, seen);
        Assert.Equal(3, pool.AvailableCount);
        // Number 2 was returned last and is therefore the next one out.
        Assert.Same(second, pool.Get());
    }

    [Fact]
    public void A_handed_out_element_is_prepared_before_its_reset_and_a_returned_one_is_cleaned_once()
    {
        var log = new List<string>();
        var pool = new Pool<Hooked>(() => new Hooked(log), h => log.Add(h.prepared ? "reset sees prepared" : "reset sees stale"), 1);
        // Making the element runs neither hook nor reset; both wait for the first Get.
        Assert.Empty(log);

        var a = pool.Get();
        Assert.True(pool.IsInUse(a));
        Assert.Equal(new[] { "prepare", "reset sees prepared" }, log);

        log.Clear();
        pool.Return(a);
        Assert.False(pool.IsInUse(a));
        Assert.False(a.prepared);
        Assert.Equal(new[] { "clean" }, log);

        // A failed second return cleans nothing.
        log.Clear();
        Assert.Throws<InvalidOperationException>(() => pool.Return(a));
        Assert.Empty(log);
    }

    [Fact]
    public void ReturnAll_cleans_each_handed_out_element_once_even_when_the_action_returns_it_itself()
    {
        var log = new List<string>();
        var pool = new Pool<Hooked>(() => new Hooked(log), 4);
        var taken = new[] { pool.Get(), pool.Get(), pool.Get() };
        log.Clear();

        // The action returns one element itself while ReturnAll is still running. That must
        // neither fail nor clean it twice: three elements were out, so there are three cleans, and
        // the fourth, never handed out, gets none.
        pool.ReturnAll(h =>
        {
            if (ReferenceEquals(h, taken[1]))
                pool.Return(h);
        });

        Assert.Equal(new[] { "clean", "clean", "clean" }, log);
        Assert.Equal(4, pool.AvailableCount);
        Assert.Equal(0, pool.InUseCount);
    }
}
