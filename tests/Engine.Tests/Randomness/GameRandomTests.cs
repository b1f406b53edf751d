/*
 * Tests the seeded random generator: repeatable sequences, the bounds of integer and float ranges,
 * an even spread, and the refusal of a state it could not leave. Most tests use a fixed seed, so
 * their statistical limits give the same result on every run. Where an exact draw is needed, a
 * helper builds the state that produces it and the test assigns that state before drawing.
 */
using Vantorra.Engine.Randomness;

namespace Vantorra.Engine.Tests.Randomness;

public class GameRandomTests
{
    /// <summary>A state whose next raw draw is exactly <paramref name="next"/> (x = 0 makes the step w ^ (w >> 19)).</summary>
    private static RandomState stateDrawing(uint next) => new RandomState(0, 1, 1, (int)(next ^ (next >> 19)));

    [Fact]
    public void Restored_state_repeats_the_sequence_and_seeds_are_reproducible()
    {
        var a = new GameRandom(1234);
        for (int i = 0; i < 17; i++)
            a.NextUInt();
        var saved = a.State;
        var first = new List<float>();
        for (int i = 0; i < 100; i++)
            first.Add(a.Range(0f, 1f) + a.Range(0, 1000));

        // Another seed, so the sequences can only match through the assigned state. Float and
        // integer draws are mixed to show that both advance it alike.
        var b = new GameRandom(99);
        b.State = saved;
        var again = new List<float>();
        for (int i = 0; i < 100; i++)
            again.Add(b.Range(0f, 1f) + b.Range(0, 1000));
        Assert.Equal(first, again);

        var c = new GameRandom(1234);
        var d = new GameRandom(1234);
        for (int i = 0; i < 50; i++)
            Assert.Equal(c.NextUInt(), d.NextUInt());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(-1, 0)]
    [InlineData(12345, 12346)]
    public void Different_seeds_give_different_sequences(int seedA, int seedB)
    {
        var a = new GameRandom(seedA);
        var b = new GameRandom(seedB);
        int same = 0;
        for (int i = 0; i < 100; i++)
        {
            if (a.Range(0, 1000) == b.Range(0, 1000))
                same++;
        }

        // Unrelated sequences agree about once in 1000 draws, so ten matches in 100 would point to
        // linked seeds.
        Assert.True(same < 10, $"{same} of 100 draws matched");
    }

    [Fact]
    public void Integer_draws_exclude_the_upper_bound_and_cover_the_rest()
    {
        var r = new GameRandom(7);
        var seen = new int[10];
        for (int i = 0; i < 100_000; i++)
        {
            int v = r.Range(-3, 7);
            Assert.InRange(v, -3, 6);
            seen[v + 3]++;
        }

        // Every value appears, about evenly (10 000 expected each).
        Assert.All(seen, n => Assert.InRange(n, 9_000, 11_000));
        // When the upper bound is not above the lower one, the first argument comes back.
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(5, r.Range(5, 2));
        // The width of this range is 4294967295, too large for an int, so the draw must not
        // overflow while working it out.
        Assert.InRange(r.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 0.3f)]
    [InlineData(87.829834f, -23.759153f)]
    [InlineData(-56.68012f, -15.576685f)]
    [InlineData(2.5f, 2.5f)]
    public void Float_draws_reach_both_bounds_exactly_and_stay_within(float min, float max)
    {
        var r = new GameRandom();
        // A draw with its low 23 bits all set gives the second bound exactly, and a draw of zero
        // gives the first, even where the first is the larger.
        r.State = stateDrawing(0x7FFFFF);
        Assert.Equal(max, r.Range(min, max));
        r.State = stateDrawing(0);
        Assert.Equal(min, r.Range(min, max));

        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        // Seeds again, so the loop does not carry on from the crafted state.
        r.InitState(3);
        for (int i = 0; i < 20_000; i++)
            Assert.InRange(r.Range(min, max), lo, hi);
    }

    [Fact]
    public void Unit_values_spread_over_the_whole_range()
    {
        var r = new GameRandom(11);
        float least = 1, most = 0;
        double sum = 0;
        const int n = 200_000;
        for (int i = 0; i < n; i++)
        {
            float v = r.Value;
            Assert.InRange(v, 0f, 1f);
            least = Math.Min(least, v);
            most = Math.Max(most, v);
            sum += v;
        }

        // About 20 of the 200 000 draws should fall this close to each end.
        Assert.True(least < 1e-4f);
        Assert.True(most > 1 - 1e-4f);
        // Compared after rounding to two decimals, so the mean may be off by about 0.005.
        Assert.Equal(0.5, sum / n, 2);
    }

    [Fact]
    public void All_zero_state_is_rejected_and_the_generator_keeps_working()
    {
        var r = new GameRandom(5);
        var before = r.State;
        Assert.Throws<ArgumentException>(() => r.State = new RandomState(0, 0, 0, 0));
        Assert.Equal(before, r.State);
        // A generator of this kind with an all-zero state would draw zero forever; two different
        // draws show that the refused state did not get in.
        Assert.NotEqual(r.NextUInt(), r.NextUInt());
    }
}
