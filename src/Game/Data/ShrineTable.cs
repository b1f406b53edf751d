using Vantorra.Game.Shrines;

namespace Vantorra.Data;

/// <summary>All shrines, in catalogue order.</summary>
public sealed class ShrineTable
{
    public IReadOnlyList<ScriptableShrine> shrines { get; init; } = Array.Empty<ScriptableShrine>();

    /// <summary>The first shrine with the id, or null.</summary>
    public ScriptableShrine? GetShrine(int id)
    {
        foreach (var s in shrines)
        {
            if (s.id == id)
                return s;
        }

        return null;
    }
}
