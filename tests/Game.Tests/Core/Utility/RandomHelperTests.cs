/*
 * Exercises the weighted selection, shuffle, stepping, random pick and range helpers against the
 * shared generator Runtime.Random. Exact results come from fixing that generator: seedForFirstDraw
 * hunts for a seed that yields a chosen first draw, while the shuffle tests run a separate
 * GameRandom from the same seed and compare its State afterwards. Where the outcome is left to
 * chance, a test draws a few hundred times and compares the set of values seen. Seeding has to
 * come right before the call under test, because one extra draw in between would shift the result.
 */
using Vantorra.Core.Utility;
using Vantorra.Engine.Randomness;

namespace Vantorra.Game.Tests.Core.Utility;

public class RandomHelperTests : HostedTest
{
    /// <summary>
    /// The sum is 10, so draws 0 to 2 belong to index 0, draw 3 to index 1 and draws 4 to 9 to
    /// index 2.
    /// </summary>
    private static readonly int[] weights = { 3, 1, 6 };

    // Finds a seed whose first integer draw in [0, sum) is the wanted value, so a test can pin the draw.
    private void seedForFirstDraw(int wanted, int sum)
    {
        // The search uses throwaway generators and touches the shared one only on a match, seeding
        // it afresh so the wanted draw is still to come.
        for (int seed = 0; seed < 100000; seed++)
        {
            var probe = new GameRandom(seed);
            if (probe.Range(0, sum) == wanted)
            {
                Runtime.Random.InitState(seed);
                return;
            }
        }

        throw new InvalidOperationException($"No seed draws {wanted} first.");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(9, 2)]
    public void Weighted_selection_walks_the_weights_with_the_draw(int draw, int index)
    {
        seedForFirstDraw(draw, 10);
        Assert.Equal(index, weights.WeightedSelectionIndex(10, w => w));
    }

    /// <summary>
    /// The weights really cover draws 0 to 9. Claiming a sum of 12 also allows 10 and 11, which no
    /// index owns, so the walk reaches the end of the list and throws.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(11)]
    public void A_weight_sum_above_the_real_one_can_run_past_the_end(int draw)
    {
        seedForFirstDraw(draw, 12);
        var ex = Assert.Throws<ArgumentException>(() => weights.WeightedSelection(12, w => w));
        Assert.Equal("weightSum", ex.ParamName);
        Assert.StartsWith("Weighted selection exceeded indexable range. Is your weightSum correct?", ex.Message);
    }

    [Fact]
    public void Weighted_selection_rejects_a_bad_sum_before_drawing_and_an_empty_list_after()
    {
        var before = Runtime.Random.State;
        var ex = Assert.Throws<ArgumentException>(() => weights.WeightedSelectionIndex(0, w => w));
        Assert.Equal("weightSum", ex.ParamName);
        Assert.StartsWith("WeightSum should be a positive value", ex.Message);
        // An unchanged state shows the sum was refused before anything was drawn; the changed
        // state below shows the empty list is noticed only after the draw.
        Assert.Equal(before, Runtime.Random.State);

        var empty = Assert.Throws<InvalidOperationException>(() => Array.Empty<int>().WeightedSelectionIndex(5, w => w));
        Assert.Equal("Cannot perform selection on an empty collection", empty.Message);
        Assert.NotEqual(before, Runtime.Random.State);
    }

    [Fact]
    public void Float_weights_use_their_own_generator_and_never_pick_a_zero_weight()
    {
        var before = Runtime.Random.State;
        var list = new[] { 0.5f, 0f, 1.5f };
        var seen = new HashSet<int>();
        // Index 0 holds a quarter of the total weight, so 200 draws without it are practically
        // impossible, and the expected set can be exact.
        for (int i = 0; i < 200; i++)
            seen.Add(list.WeightedSelectionIndex(2f, w => w));

        Assert.Equal(new HashSet<int> { 0, 2 }, seen);
        Assert.Equal(before, Runtime.Random.State);
    }

    [Fact]
    public void Shuffle_matches_the_inside_out_walk_and_leaves_the_list()
    {
        var list = new List<int> { 1, 2, 3, 4, 5 };
        var mirror = new GameRandom(77);
        Runtime.Random.InitState(77);

        var expected = new int[5];
        for (int i = 0; i < 5; i++)
        {
            // The upper bound is exclusive, so a lies in 0 to i. The value at a moves to the new
            // slot i before list[i] takes its place; when a equals i there is nothing to move.
            int a = mirror.Range(0, i + 1);
            if (a != i)
                expected[i] = expected[a];
            expected[a] = list[i];
        }

        Assert.Equal(expected, list.Shuffle());
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, list);
        // Equal states mean the helper made the same draws as the mirror, not merely that it
        // reached the same order.
        Assert.Equal(mirror.State, Runtime.Random.State);
    }

    [Fact]
    public void Shuffle_self_draws_once_per_position_but_the_last_and_nothing_for_one_element()
    {
        var before = Runtime.Random.State;
        new List<int> { 9 }.ShuffleSelf();
        Assert.Equal(before, Runtime.Random.State);

        var list = new List<int> { 1, 2, 3, 4 };
        var mirror = new GameRandom(5);
        Runtime.Random.InitState(5);
        list.ShuffleSelf();
        // Four elements need three draws, over the ranges 0 to 3, 1 to 3 and 2 to 3. The last
        // position has one candidate left, which is also why a single element draws nothing.
        for (int i = 0; i < 3; i++)
            mirror.Range(i, 4);

        Assert.Equal(mirror.State, Runtime.Random.State);
        Assert.Equal(new[] { 1, 2, 3, 4 }, list.OrderBy(x => x));
    }

    [Theory]
    // start index, wrap, next: (index, result), prev: (index, result)
    [InlineData(2, true, 0, true, 1, true)]
    [InlineData(2, false, 2, false, 1, true)]
    [InlineData(0, false, 1, true, 0, false)]
    [InlineData(0, true, 1, true, 2, true)]
    public void NextAndPrevStepWithinTheList(int start, bool wrap, int nextIndex, bool nextMoved, int prevIndex, bool prevMoved)
    {
        var list = new[] { 'a', 'b', 'c' };
        int i = start;
        Assert.Equal(nextMoved, list.Next(ref i, wrap));
        Assert.Equal(nextIndex, i);

        i = start;
        Assert.Equal(prevMoved, list.Prev(ref i, wrap));
        Assert.Equal(prevIndex, i);
    }

    [Fact]
    public void Stepping_an_empty_list_leaves_the_index()
    {
        int i = 4;
        Assert.False(Array.Empty<int>().Next(ref i, true));
        Assert.False(Array.Empty<int>().Prev(ref i, true));
        Assert.Equal(4, i);
    }

    [Fact]
    public void Random_pick_draws_without_repetition_and_pads_with_defaults()
    {
        // Asking for three out of two leaves one slot over, which holds null for strings. The
        // first two come in random order and are sorted before comparing.
        var picked = VT_Utility.GetRandomPick(new[] { "x", "y" }, 3);

        Assert.Equal(3, picked.Length);
        Assert.Equal(new[] { "x", "y" }, picked.Take(2).OrderBy(s => s, StringComparer.Ordinal));
        Assert.Null(picked[2]);
    }

    [Fact]
    public void Int_range_includes_its_maximum()
    {
        var range = new IntMinMax(2, 5);
        var seen = new HashSet<int>();
        // With four equally likely values, 400 draws make a missing one practically impossible; 5
        // must appear because the maximum is inclusive.
        for (int i = 0; i < 400; i++)
            seen.Add(range.GetRandomValue());

        Assert.Equal(new HashSet<int> { 2, 3, 4, 5 }, seen);
        Assert.Equal(4, new IntMinMax(4, 4).GetRandomValue());
    }

    [Fact]
    public void Float_range_stays_within_its_bounds()
    {
        var range = new MinMax(1.8f, 2.3f);
        for (int i = 0; i < 200; i++)
            Assert.InRange(range.GetRandomValue(), 1.8f, 2.3f);
    }
}
