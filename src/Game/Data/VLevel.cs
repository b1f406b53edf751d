using Vantorra.Core.Utility;

namespace Vantorra.Data;

/// <summary>The identity of one playable level; <c>VLevel(Invalid, -1, -1, -1)</c> stands for none.</summary>
public struct VLevel : IEquatable<VLevel>
{
    public LevelMode mode;

    /// <summary>The base-mode difficulty or the tower-mode floor band.</summary>
    public int difficulty;

    /// <summary>Challenge level; 0 for none.</summary>
    public int challengeLevel;

    /// <summary>Quest difficulty points of this level.</summary>
    public int questPoint;

    public VLevel(LevelMode mode, int difficulty, int challengeLevel, int questPoint)
    {
        this.mode = mode;
        this.difficulty = difficulty;
        this.challengeLevel = challengeLevel;
        this.questPoint = questPoint;
    }

    public readonly bool Equals(VLevel other)
        => mode == other.mode && difficulty == other.difficulty && challengeLevel == other.challengeLevel && questPoint == other.questPoint;

    public override readonly bool Equals(object? obj) => obj is VLevel other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(mode, difficulty, challengeLevel, questPoint);

    public static bool operator ==(VLevel a, VLevel b) => a.Equals(b);

    public static bool operator !=(VLevel a, VLevel b) => !a.Equals(b);

    public override readonly string ToString() => $"VLevel({mode}, {difficulty}, {challengeLevel}, {questPoint})";
}
