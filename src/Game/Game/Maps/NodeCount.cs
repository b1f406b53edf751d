using Vantorra.Core.Utility;

namespace Vantorra.Game.Maps;

/// <summary>One entry of an act's node budget: a node kind and how many of it, rolled per run.</summary>
public sealed class NodeCount
{
    public required Map.MapNodeType type { get; init; }

    /// <summary>Rolled once per run, maximum included; a roll of 0 leaves the kind off the map.</summary>
    public required IntMinMax count { get; init; }
}
