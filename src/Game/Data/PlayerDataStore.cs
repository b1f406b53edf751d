using Vantorra.Core.Utility;

namespace Vantorra.Data;

/// <summary>
/// The player store: elixirs, guide flags, reward timers, the quest, volumes and language, and the repair flag.
/// Field order is the file's member order; some names are kept as the files have them (<c>survivalModeTargeTime</c>).
/// </summary>
public sealed class PlayerDataStore : DataStoreBase
{
    /// <summary>The earliest possible time: a new player may use every timer at once.</summary>
    public const string DEFAULT_TARGET_TIME = "0001/01/01 00:00:00";

    public int blueElixir;
    public int redElixir;
    public int goldenElixir;
    public bool tutorialClear;
    public bool manastonePlayed;
    public bool treasureChestPlayed;

    /// <summary>Openings of the free chest since its last boosted opening.</summary>
    public int boostCount;

    public string manastoneTargetTime = DEFAULT_TARGET_TIME;
    public string treasureChestTargetTime = DEFAULT_TARGET_TIME;
    public string bossRushTargetTime = DEFAULT_TARGET_TIME;
    public string survivalModeTargeTime = DEFAULT_TARGET_TIME;
    public string questTargetTime = DEFAULT_TARGET_TIME;
    public VLevel questLevel = new VLevel(LevelMode.Invalid, -1, -1, -1);
    public Elixir questReward = new Elixir();

    /// <summary>The current quest has been won and its reward not yet taken.</summary>
    public bool completedQuest;

    /// <summary>Tower ids banned in the current quest.</summary>
    public List<int> questBannedHeroes = new List<int>();

    /// <summary>0 to 1 (stored as given).</summary>
    public float musicVolume = 0.5f;

    /// <summary>0 to 1 (stored as given).</summary>
    public float sfxVolume = 0.5f;

    /// <summary>The chosen language (en 0, ko 1).</summary>
    public int language;

    /// <summary>The first-start language choice is done.</summary>
    public bool languageChanged;

    /// <summary>The one-time data repair has run.</summary>
    public bool hotFixed172;

    public override void PreSave()
    {
    }

    public override void PostLoad()
    {
    }
}
