/*
 * Pairs two integers as a value type, with whole-number arithmetic that stays in the grid type and
 * float scaling that leaves it for Vector2. The equality operators and the object overload all end
 * in the typed Equals, which compares the same two fields the hash reads, so equal cells find each
 * other in hashed collections.
 */
using System.Globalization;
using System.Numerics;

namespace Vantorra.Core.Utility;

/// <summary>Integer grid coordinates.</summary>
public struct IntVector2 : IEquatable<IntVector2>
{
    public static readonly IntVector2 zero = new IntVector2(0, 0);
    public static readonly IntVector2 one = new IntVector2(1, 1);

    public int x;
    public int y;

    public IntVector2(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>
    /// Computed in int, so a component beyond 46340 in size already exceeds the range; magnitude
    /// inherits this limit.
    /// </summary>
    public readonly int sqrMagnitude => x * x + y * y;

    public readonly float magnitude => MathF.Sqrt(sqrMagnitude);

    /// <summary>
    /// Math.Abs throws an OverflowException for int.MinValue.
    /// </summary>
    public readonly int manhattanDistance => Math.Abs(x) + Math.Abs(y);

    public readonly bool Equals(IntVector2 other) => x == other.x && y == other.y;

    public override readonly bool Equals(object? obj) => obj is IntVector2 other && Equals(other);

    public override readonly int GetHashCode() => unchecked((x * 92821) ^ (y * 31));

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "X: {0}, Y: {1}", x, y);

    public static bool operator ==(IntVector2 a, IntVector2 b) => a.Equals(b);

    public static bool operator !=(IntVector2 a, IntVector2 b) => !a.Equals(b);

    public static IntVector2 operator +(IntVector2 a, IntVector2 b) => new IntVector2(a.x + b.x, a.y + b.y);

    public static IntVector2 operator -(IntVector2 a, IntVector2 b) => new IntVector2(a.x - b.x, a.y - b.y);

    public static IntVector2 operator -(IntVector2 a) => new IntVector2(-a.x, -a.y);

    public static IntVector2 operator *(IntVector2 a, int s) => new IntVector2(a.x * s, a.y * s);

    public static IntVector2 operator *(int s, IntVector2 a) => new IntVector2(a.x * s, a.y * s);

    /// <summary>
    /// Keeps fractions: (3, 1) * 0.5f gives (1.5, 0.5).
    /// </summary>
    public static Vector2 operator *(IntVector2 a, float s) => new Vector2(a.x * s, a.y * s);

    public static Vector2 operator *(float s, IntVector2 a) => new Vector2(a.x * s, a.y * s);

    /// <summary>
    /// Float holds integers exactly only up to 16777216 in size; larger coordinates may be rounded.
    /// </summary>
    public static implicit operator Vector2(IntVector2 v) => new Vector2(v.x, v.y);

    /// <summary>Truncates each component toward zero.</summary>
    public static explicit operator IntVector2(Vector2 v) => new IntVector2((int)v.X, (int)v.Y);
}
