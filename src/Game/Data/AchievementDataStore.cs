namespace Vantorra.Data;

/// <summary>The achievement store: one state per achievement ever looked up.</summary>
public sealed class AchievementDataStore : DataStoreBase
{
    public List<AchievementState> states = new List<AchievementState>();

    public bool IsContainedAchievementState(int id) => GetAchievementState(id) != null;

    public AchievementState? GetAchievementState(int id)
    {
        foreach (var s in states)
        {
            if (s.id == id)
                return s;
        }

        return null;
    }

    public override void PreSave()
    {
    }

    public override void PostLoad()
    {
    }
}

/// <summary>The progress of one achievement.</summary>
public sealed class AchievementState
{
    public int id;
    public float progress;

    /// <summary>Index of the highest reached level; -1 for none.</summary>
    public int achievedLevel = -1;

    /// <summary>Index of the highest level whose reward was claimed; -1 for none.</summary>
    public int earnedRewardLevel = -1;

    public int rewardVersion;

    public AchievementState()
    {
    }

    public AchievementState(int id)
    {
        this.id = id;
    }
}
