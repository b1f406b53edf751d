using System.Numerics;

namespace Vantorra.Core.Utility;

/// <summary>Where an effect attaches to a unit: a point on the unit's box plus an offset.</summary>
public class FXPointer
{
    /// <summary>A point on the unit's box in units of its half-size, -1..1 per axis; (0, 0) is the centre.</summary>
    public Vector2 pivot;

    /// <summary>World units added to the box point.</summary>
    public Vector2 offset;
}
