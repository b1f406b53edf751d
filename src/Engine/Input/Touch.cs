using System.Numerics;

namespace Vantorra.Engine.Input;

/// <summary>Where a finger is in its life.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched down this frame.</summary>
    Began,

    /// <summary>The finger moved since the last frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move.</summary>
    Stationary,

    /// <summary>The finger lifted this frame (it is no longer reported by the platform).</summary>
    Ended,

    /// <summary>The platform gave the touch up (the window lost focus).</summary>
    Canceled,
}

/// <summary>One finger this frame: id, screen position (pixels, origin top left), movement since the last frame and phase.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
