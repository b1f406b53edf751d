namespace Vantorra.Data;

/// <summary>The level-clear store: clears and best scores per mode and level, challenge clears and the survival season record.</summary>
public sealed class LevelClearDataStore : DataStoreBase
{
    /// <summary>One record per (mode, level) ever looked up.</summary>
    public List<LevelClearData> clearData = new List<LevelClearData>();

    /// <summary>One record per (mode, level, challenge level) ever looked up.</summary>
    public List<ChallengeLevelClearData>? challengeClearData = new List<ChallengeLevelClearData>();

    /// <summary>The survival mode's season record.</summary>
    public SM_LevelClearData sm_ClearData = new SM_LevelClearData();

    public bool IsContainData(int mode, int level) => GetLevelClearData(mode, level) != null;

    public LevelClearData? GetLevelClearData(int mode, int level)
    {
        foreach (var d in clearData)
        {
            if (d.mode == mode && d.level == level)
                return d;
        }

        return null;
    }

    /// <summary>Whether a challenge record exists; a missing list becomes an empty one.</summary>
    public bool IsContainChallengeData(int mode, int level, int challengeLevel)
    {
        challengeClearData ??= new List<ChallengeLevelClearData>();
        return GetLevelClearChallengeData(mode, level, challengeLevel) != null;
    }

    public ChallengeLevelClearData? GetLevelClearChallengeData(int mode, int level, int challengeLevel)
    {
        if (challengeClearData == null)
            return null;
        foreach (var d in challengeClearData)
        {
            if (d.mode == mode && d.level == level && d.challengeLevel == challengeLevel)
                return d;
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

/// <summary>The clear of one level of one mode.</summary>
public sealed class LevelClearData
{
    /// <summary>A <see cref="Game.Manager.LevelMode"/>.</summary>
    public int mode;

    /// <summary>The base difficulty, the tower floor band or the boss-rush stage.</summary>
    public int level;

    public bool isClear;
    public int bestScore;

    public LevelClearData()
    {
    }

    public LevelClearData(int mode, int level)
    {
        this.mode = mode;
        this.level = level;
    }
}

/// <summary>The clear of one level at one challenge level.</summary>
public sealed class ChallengeLevelClearData
{
    public int mode;
    public int level;
    public int challengeLevel;
    public bool isClear;
    public int bestScore;

    public ChallengeLevelClearData()
    {
    }

    public ChallengeLevelClearData(int mode, int level, int challengeLevel)
    {
        this.mode = mode;
        this.level = level;
        this.challengeLevel = challengeLevel;
    }
}

/// <summary>The survival mode's season record.</summary>
public sealed class SM_LevelClearData
{
    /// <summary>The best number of days survived in <see cref="playedSeason"/>.</summary>
    public int survivedDays;

    public int playedSeason;
    public List<SM_SurvivedTowerInfo> towers = new List<SM_SurvivedTowerInfo>();
    public List<int> treasures = new List<int>();
}

/// <summary>A tower of the recorded survival run.</summary>
public sealed class SM_SurvivedTowerInfo
{
    public int towerId;
    public int towerLevel;

    public SM_SurvivedTowerInfo()
    {
    }

    public SM_SurvivedTowerInfo(int id, int level)
    {
        towerId = id;
        towerLevel = level;
    }
}
