using Vantorra.Core.Utility;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers.Placement;

namespace Vantorra.Game.Towers;

/// <summary>
/// The battle scene's tower service: owns the main grid and the side grids, puts every placed tower to sleep when a
/// defend ends, wakes them when the next begins, pauses them when the level is lost, counts the towers built per tier,
/// and allows at most one Solar tower on the field.
/// </summary>
public class TowerManagement : Singleton<TowerManagement>
{
    /// <summary>The trait id of the Solar kinds.</summary>
    public const int SOLAR_TRAIT_ID = 14;

    public FieldTraitHelper fieldTraitHelper { get; private set; } = null!;

    public TowerPlacementGrid grid { get; private set; } = null!;

    public SidePlacementGrid? rightSideGrid { get; private set; }

    public SidePlacementGrid? leftSideGrid { get; private set; }

    /// <summary>Field-wide bonuses of treasures; its witch's-hat value lengthens summons.</summary>
    public FieldTreasureHelper fieldTreasureHelper { get; } = new FieldTreasureHelper();

    /// <summary>The act the service last saw.</summary>
    public int currentAct { get; private set; }

    /// <summary>Raised when a Solar kind is refused and a tooltip was asked for, with the text key to show.</summary>
    public event Action<string>? buildRefused;

    public static TowerPlacementGrid? GetGrid() => instanceExists ? instance!.grid : null;

    protected override void Awake()
    {
        base.Awake();
        if (instance != this)
            return;
        fieldTraitHelper = GetComponent<FieldTraitHelper>() ?? GameObject.AddComponent<FieldTraitHelper>();
        grid = GetComponentInChildren<TowerPlacementGrid>(true)
               ?? throw new InvalidOperationException($"The tower service on '{Name}' needs a {nameof(TowerPlacementGrid)} among its children.");
        var sides = new List<SidePlacementGrid>();
        GetComponentsInChildren(sides, true);
        rightSideGrid = sides.Count > 0 ? sides[0] : null;
        leftSideGrid = sides.Count > 1 ? sides[1] : null;
    }

    private LevelManager? levelManager;

    /// <summary>Follows the level's flow when a level manager exists: sleep on leaving a defend, wake on entering one, pause on a loss.</summary>
    protected override void Start()
    {
        if (!LevelManager.instanceExists)
            return;
        levelManager = LevelManager.instance!;
        levelManager.unloadMode += onUnloadMode;
        levelManager.loadMode += TryAwake;
        levelManager.levelFailed += PauseAllTowers;
        currentAct = levelManager.currentAct;
    }

    protected override void OnDestroy()
    {
        if (levelManager != null)
        {
            levelManager.unloadMode -= onUnloadMode;
            levelManager.loadMode -= TryAwake;
            levelManager.levelFailed -= PauseAllTowers;
            levelManager = null;
        }

        base.OnDestroy();
    }

    private void onUnloadMode(LevelFlowState state) => TrySleep(state, levelManager!.currentAct);

    /// <summary>Sets the act the service starts from (the level manager's current act).</summary>
    public void SetCurrentAct(int act) => currentAct = act;

    /// <summary>Whether a tower of this kind may be built now: a Solar kind only while none stands.</summary>
    public bool IsAvailableBuildTower(int traitId, bool showTooltip)
    {
        if (traitId != SOLAR_TRAIT_ID || fieldTraitHelper.IsValidBuildSolarTower())
            return true;
        if (showTooltip)
            buildRefused?.Invoke("Game_UI_SolarTooltip");
        return false;
    }

    /// <summary>Counts a built tower under its kind's tier.</summary>
    public void OnBuildTower(Tower tower)
    {
        int tier = (int)(tower.towerData?.tier ?? tower.towerGrade);
        GameMaster.buildCount[tier]++;
        towerBuilt?.Invoke(tower);
    }

    /// <summary>Raised for every tower built on the grid (level effects debuff new towers this way).</summary>
    public event Action<Tower>? towerBuilt;

    /// <summary>On leaving a state: the end of a defend puts the towers to sleep, except through an act change outside the tower mode.</summary>
    public void TrySleep(LevelFlowState state, int levelCurrentAct)
    {
        if (state != LevelFlowState.Defend)
            return;
        if (GameMaster.levelMode == LevelMode.TowerOfSilence)
        {
            SleepAllTowers();
            return;
        }

        if (levelCurrentAct == currentAct)
            SleepAllTowers();
        else
            currentAct = levelCurrentAct;
    }

    /// <summary>On entering a state: a defend wakes the towers.</summary>
    public void TryAwake(LevelFlowState state)
    {
        if (state == LevelFlowState.Defend)
            AwakeAllTowers();
    }

    public void SleepAllTowers() => forEachTower(static t => t.OnSleep());

    public void AwakeAllTowers() => forEachTower(static t => t.OnAwake());

    public void PauseAllTowers() => forEachTower(static t => t.PauseTower());

    private void forEachTower(Action<Tower> action)
    {
        foreach (var tower in grid.Towers())
            action(tower);
    }
}
