/*
 * Checks the integer vector's hash, text form, conversions and operators against fixed results.
 * The conversion from a float vector is explicit because it drops fractions, while the one to a
 * float vector is implicit.
 */
using System.Numerics;
using Vantorra.Core.Utility;

namespace Vantorra.Game.Tests.Core.Utility;

/// <summary>
/// The hash cases follow x * 92821 ^ y * 31, wrapping on overflow. For (100000, 3) the product
/// exceeds an int, and the constant needs unchecked to compile; the other term is 3 * 31 = 93.
/// </summary>
public class IntVector2Tests
{
    [Theory]
    [InlineData(0, 1, 31)]
    [InlineData(1, 0, 92821)]
    [InlineData(-1, 0, -92821)]
    [InlineData(0, 0, 0)]
    [InlineData(100000, 3, unchecked(100000 * 92821) ^ 93)]
    public void Hash_mixes_the_components_with_fixed_factors(int x, int y, int hash)
        => Assert.Equal(hash, new IntVector2(x, y).GetHashCode());

    [Fact]
    public void Text_form_uses_the_given_format() => Assert.Equal("X: 3, Y: -1", new IntVector2(3, -1).ToString());

    /// <summary>
    /// Truncation differs from rounding down for negative input: -2.9 gives -2 and -0.5 gives 0.
    /// </summary>
    [Theory]
    [InlineData(2.9f, -2.9f, 2, -2)]
    [InlineData(-0.5f, 0.99f, 0, 0)]
    public void Explicit_conversion_truncates_toward_zero(float fx, float fy, int x, int y)
        => Assert.Equal(new IntVector2(x, y), (IntVector2)new Vector2(fx, fy));

    [Fact]
    public void Arithmetic_and_measures()
    {
        var a = new IntVector2(3, -4);
        Assert.Equal(new IntVector2(4, -3), a + IntVector2.one);
        Assert.Equal(new IntVector2(-3, 4), -a);
        Assert.Equal(new IntVector2(6, -8), 2 * a);
        Assert.Equal(new Vector2(1.5f, -2f), a * 0.5f);
        // For (3, -4) the measures are 9 + 16 = 25, its root 5, and 3 + 4 = 7.
        Assert.Equal(25, a.sqrMagnitude);
        Assert.Equal(5f, a.magnitude);
        Assert.Equal(7, a.manhattanDistance);
        Vector2 v = a;
        Assert.Equal(new Vector2(3, -4), v);
        Assert.True(a != IntVector2.zero);
        // A boxed float vector is not equal even with the same components, although the implicit
        // conversion exists.
        Assert.False(a.Equals((object)new Vector2(3, -4)));
    }
}
