using System.Numerics;

namespace Vantorra.Game.Projectiles;

/// <summary>
/// The lobbed flight shared by the arc shots: a virtual point walks straight from the start to the target point, and
/// the shot is drawn on a parabola over that line, lifted by up to the arc height at the middle of the path.
/// </summary>
/// <remarks>Pure arithmetic on value types, so the per-step move allocates nothing.</remarks>
public struct ArcPath
{
    /// <summary>Below this distance from start to target the low arc is used.</summary>
    public const float DEFAULT_DISTANCE_THRESHOLD = 2f;

    private const float epsilon = 0.00001f;

    /// <summary>Where the flight started.</summary>
    public Vector2 StartPosition;

    /// <summary>The point walking the straight line at the shot's speed.</summary>
    public Vector2 VirtualLinearPosition;

    /// <summary>The lift at the middle of the path, in world units.</summary>
    public float ArcHeight;

    /// <summary>The facing of the attacker's turret: 1 facing right, -1 facing left.</summary>
    public int StartDirectionX;

    /// <summary>The direction of the last step (unit vector, or zero when the virtual point had arrived).</summary>
    public Vector2 CurrentDirection;

    /// <summary>Starts a flight from <paramref name="start"/> toward <paramref name="target"/>.</summary>
    public static ArcPath Begin(Vector2 start, Vector2 target, int startDirectionX, float distanceThreshold, float minHeight, float maxHeight)
    {
        return new ArcPath
        {
            StartPosition = start,
            VirtualLinearPosition = start,
            StartDirectionX = startDirectionX,
            ArcHeight = Vector2.Distance(start, target) < distanceThreshold ? minHeight : maxHeight,
        };
    }

    /// <summary>
    /// Advances the virtual point by <paramref name="stepLength"/> toward <paramref name="target"/> and returns the
    /// drawn position of the shot. Near-vertical shots bulge toward the turret's facing: the sideways factor k is
    /// replaced by <paramref name="sideFactorScale"/> × k when |k| exceeds <paramref name="sideFactorLimit"/>.
    /// </summary>
    public Vector2 Step(Vector2 target, float stepLength, float sideFactorLimit = 0.75f, float sideFactorScale = 0.1f)
    {
        var s = StartPosition;
        var v = VirtualLinearPosition;
        var toTarget = target - v;
        float len = toTarget.Length();
        var d = len <= epsilon ? Vector2.Zero : toTarget / len;
        CurrentDirection = d;

        var n = v + d * stepLength;
        float totalDistance = Vector2.Distance(target, s);
        float t = totalDistance <= 0f ? 1f : MathF.Min(Vector2.Distance(v, s) / totalDistance, 1f);

        float k = d.Y * StartDirectionX;
        if (MathF.Abs(k) > sideFactorLimit)
            k *= sideFactorScale;

        float h = ArcHeight;
        float denominator = -(totalDistance * totalDistance) / 4f;
        float x = s.X + (target.X - s.X) * t;
        float y = s.Y + (target.Y - s.Y) * t;
        if (denominator != 0f)
        {
            x += k * h * (n.Y - target.Y) * (n.Y - s.Y) / denominator;
            y += MathF.Abs(d.X) * h * (n.X - target.X) * (n.X - s.X) / denominator;
        }

        VirtualLinearPosition = n;
        return new Vector2(x, y);
    }
}
