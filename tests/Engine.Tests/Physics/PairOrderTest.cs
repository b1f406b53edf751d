/*
 * Sorts generated lists of pairs with PairOrder and compares the resulting keys, place by place,
 * with a LINQ sort of the same input.
 */
using Vantorra.Engine.Physics;
using Vantorra.Engine.Randomness;

namespace Vantorra.Engine.Tests.Physics;

public class PairOrderTest
{
    private readonly record struct Item(long FirstOrder, long SecondOrder, int Tag) : IPairOrdered;

    public static TheoryData<string, int> Lists => new TheoryData<string, int>
    {
        { "random", 0 }, { "random", 1 }, { "random", 2 }, { "random", 17 }, { "random", 300 }, { "random", 5000 },
        // Runs that unbalance a plain quicksort, and many pairs sharing their first side (a range's enters).
        { "sorted", 300 }, { "reversed", 300 }, { "one first side", 300 }, { "few first sides", 2000 },
        { "organ pipe", 1000 },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Puts_pairs_in_order_of_first_side_then_second_as_a_full_sort_does(string shape, int count)
    {
        // The seed comes from the case itself, so a failing case repeats exactly: "random" with 17
        // items gives 23.
        var random = new GameRandom(count + shape.Length);
        var items = new Item[count];
        // The organ pipe climbs and then falls: of 1000 items, 499 and 501 both get first side
        // 499, and the second side decides between them.
        for (int i = 0; i < count; i++)
        {
            (long first, long second) = shape switch
            {
                "sorted" => (i, i + 1),
                "reversed" => (count - i, count - i + 1),
                "one first side" => (7, random.Range(0, 1_000_000)),
                "few first sides" => (random.Range(0, 4), random.Range(0, 1_000_000)),
                "organ pipe" => (i < count / 2 ? i : count - i, i),
                _ => (random.Range(0, 1000), random.Range(0, 1000)),
            };
            items[i] = new Item(first, second, i);
        }

        var expected = items.OrderBy(x => x.FirstOrder).ThenBy(x => x.SecondOrder).ToArray();
        PairOrder.Sort(items.AsSpan());

        // Equal pairs (only in the random lists) may come in either order; the places must match.
        Assert.Equal(expected.Select(x => (x.FirstOrder, x.SecondOrder)), items.Select(x => (x.FirstOrder, x.SecondOrder)));
        // Matching keys alone would miss an item copied over its equal, so every tag from 0 to
        // count - 1 must still be there once.
        Assert.Equal(Enumerable.Range(0, count), items.Select(x => x.Tag).Order());
    }
}
