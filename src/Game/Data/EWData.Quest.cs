using Vantorra.Core.Utility;
using Vantorra.Engine.Randomness;

namespace Vantorra.Data;

public static partial class EWData
{
    /// <summary>The levels a quest can ask for, by rising quest point.</summary>
    public static readonly IReadOnlyList<VLevel> questLevelList = new[]
    {
        new VLevel(LevelMode.Base, 2, 0, 0),
        new VLevel(LevelMode.TowerOfSilence, 2, 0, 10),
        new VLevel(LevelMode.TowerOfSilence, 3, 0, 15),
        new VLevel(LevelMode.Base, 3, 0, 20),
        new VLevel(LevelMode.Base, 3, 1, 22),
        new VLevel(LevelMode.Base, 3, 2, 24),
        new VLevel(LevelMode.Base, 3, 3, 26),
        new VLevel(LevelMode.Base, 3, 4, 28),
        new VLevel(LevelMode.Base, 3, 5, 30),
        new VLevel(LevelMode.TowerOfSilence, 4, 0, 30),
        new VLevel(LevelMode.TowerOfSilence, 4, 1, 32),
        new VLevel(LevelMode.TowerOfSilence, 4, 2, 34),
        new VLevel(LevelMode.TowerOfSilence, 4, 3, 36),
        new VLevel(LevelMode.TowerOfSilence, 4, 4, 38),
        new VLevel(LevelMode.TowerOfSilence, 4, 5, 40),
        new VLevel(LevelMode.Base, 4, 0, 45),
        new VLevel(LevelMode.TowerOfSilence, 5, 0, 45),
        new VLevel(LevelMode.Base, 4, 1, 47),
    };

    /// <summary>The quest difficulty points of a level; -1 for a mode or difficulty that quests do not use.</summary>
    public static int ChangeToQuestDifficultyPoint(LevelMode mode, int difficulty, int challenge)
    {
        switch (mode)
        {
            case LevelMode.Base:
                return difficulty switch
                {
                    2 => 0,
                    3 => 20 + 2 * challenge,
                    4 => 45 + 2 * challenge,
                    _ => -1,
                };
            case LevelMode.TowerOfSilence:
                return difficulty switch
                {
                    2 => 10,
                    3 => 15,
                    4 => 30 + 2 * challenge,
                    5 => 45 + 2 * challenge,
                    _ => -1,
                };
            default:
                return -1;
        }
    }

    /// <summary>
    /// A quest level near the player's clear points, drawn uniformly (one draw of the shared generator) among the
    /// levels whose points lie in the band; <c>VLevel(Invalid, -1, -1, -1)</c> when none does.
    /// </summary>
    public static VLevel GetQuestRandomLevel(int clearPoint)
    {
        int low = clearPoint / 10 * 10 - 10;
        if (clearPoint >= 20)
            low += clearPoint % 10;
        if (low < 0)
            low = 0;
        int high = Math.Min(clearPoint, maxDifficultyPoint);

        var candidates = new List<VLevel>();
        foreach (var level in questLevelList)
        {
            if (level.questPoint < low)
                continue;
            if (level.questPoint > high)
                break;
            candidates.Add(level);
        }

        if (candidates.Count == 0)
            return new VLevel(LevelMode.Invalid, -1, -1, -1);
        return candidates[GameRandom.Shared.Range(0, candidates.Count)];
    }
}
