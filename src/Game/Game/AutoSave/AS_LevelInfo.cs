using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Game.Maps;

namespace Vantorra.Game.AutoSave;

/// <summary>The auto-save record of the run: its mode, resources, random state, maps, progress, counters and gauges.</summary>
public sealed class AS_LevelInfo
{
    public LevelMode levelMode = LevelMode.Base;
    public int life;

    /// <summary>Base-mode difficulty or tower-mode floor band; 0 in the other modes.</summary>
    public int difficulty;

    public int challengeLevel;
    public int gold;
    public int playerLevel;

    /// <summary>Experience within the player level.</summary>
    public int xp;

    public int soul;

    /// <summary>The run's random-generator state when saved.</summary>
    public AS_RandomSeed randomSeed = new AS_RandomSeed();

    /// <summary>The generated act maps, in act order.</summary>
    public List<Map>? maps;

    public int act;
    public int progress;
    public int allProgress;
    public int progressStack;
    public int waveDifficulty;

    /// <summary>Positions drawn up front for the curse-of-oblivion totems.</summary>
    public Vector2[]? levelEffect_COO_Positions;

    /// <summary>Act index of the latest totem placement; -1 when none was placed.</summary>
    public int spawn_COO_Count = -1;

    /// <summary>Dark-mist gauge (0 while a mist runs).</summary>
    public int levelEffect_DarkMistCount;

    public int levelEffect_TricolorCompass_PointerDirection;
    public int levelEffect_TricolorCompass_Sign = -1;
    public int actionPoints;
    public int hungryStack;
    public int frenzyStack;

    /// <summary>The frenzy's kills and the hunger's casts towards their next point (0 in files written before they were kept).</summary>
    public int frenzyKillCount;

    public int hungerCastCount;

    /// <summary>The survival bombard's seconds to its next volley; -1 while it is not active.</summary>
    public float levelEffect_BombardTimer = -1f;
    public bool createdTraceOfDeath;
    public Vector2 traceOfDeathPosition;

    /// <summary>The level's play time in seconds.</summary>
    public float playTime;

    public int missUnitCount;
    public int killWaveCount;
    public int killEliteCount;
    public int killBossCount;
    public int clearActCount;
    public int clearNodeCount;

    /// <summary>In the file only; the run auto-save leaves it 0.</summary>
    public int clearScore;

    /// <summary>In the file only; the run auto-save leaves it 0.</summary>
    public int clearLife;

    /// <summary>Towers built per <see cref="Tier"/>.</summary>
    public int[]? buildCount;

    public int victoryBonusReward;
    public float victoryBonusRewardPercent;
    public bool questPlay;
}

/// <summary>The four words of the run's random-generator state.</summary>
public sealed class AS_RandomSeed
{
    public int s0;
    public int s1;
    public int s2;
    public int s3;
}
