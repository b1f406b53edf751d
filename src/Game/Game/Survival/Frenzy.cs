using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Survival;

/// <summary>
/// The frenzy gauge: it fills from 0 towards 100, one point for every <see cref="stackCount"/> kills of enemies that
/// were not summoned. From 80 every tower on the field wears the level-0 buff, at 100 the level-1 buff. Its value is
/// static so the camp and the auto-save reach it without a reference.
/// </summary>
public sealed class Frenzy : SM_Gauge
{
    public const int MAX = 100;
    public const int LEVEL_0_FROM = 80;

    /// <summary>Kills per gauge point, copied to <see cref="stackCount"/> at creation.</summary>
    public int initStackCount = 10;

    /// <summary>The gauge's value, 0 to 100.</summary>
    public static int frenzyStack;

    /// <summary>Kills per gauge point (a camp research can raise it).</summary>
    public static int stackCount = 10;

    /// <summary>Adds gauge points (or takes them away with a negative argument): the camp's rest rows and the auto-save.</summary>
    public static event Action<int>? increaseFrenzyStack;

    /// <summary>Raises <see cref="increaseFrenzyStack"/>.</summary>
    public static void RaiseIncrease(int increment) => increaseFrenzyStack?.Invoke(increment);

    public int lastFrenzyStack { get; private set; }

    /// <summary>Kills since the last point (kept with the run, so a continued run earns its next point where the run would have).</summary>
    public static int currentKillCount { get; private set; }

    /// <summary>Takes up the kills a saved run had counted towards its next point.</summary>
    public static void RestoreKillCount(int kills) => currentKillCount = Math.Max(0, kills);

    public const string frenzyTitleKey = "Game_UI_Title_Frenzy";
    public const string frenzyDescirptionKey = "Game_UI_Desc_Frenzy";

    public override int value => frenzyStack;
    protected override string titleKey => frenzyTitleKey;
    protected override string descriptionKey => frenzyDescirptionKey;
    protected override int tooltipCount => stackCount;

    private LevelManager? level;
    private Action<EnemyData.EnemyTier>? onKill;
    private Action<int>? onIncrease;

    /// <summary>Back to the values of program start (tests).</summary>
    public static void ResetForTests()
    {
        frenzyStack = 0;
        stackCount = 10;
        currentKillCount = 0;
        increaseFrenzyStack = null;
    }

    protected override void Awake() => Initialization();

    public void Initialization()
    {
        frenzyStack = 0;
        stackCount = initStackCount;
        lastFrenzyStack = 0;
        currentKillCount = 0;
        UpdateFillbar();
    }

    protected override void Start()
    {
        base.Start();
        level = LevelManager.instance;
        if (level != null)
            level.incrementKillUnitCount += onKill = KillUnit;
    }

    protected override void OnEnable() => increaseFrenzyStack += onIncrease ??= IncreaseFrenzyStack;

    protected override void OnDisable() => increaseFrenzyStack -= onIncrease;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (level != null && onKill != null)
            level.incrementKillUnitCount -= onKill;
        level = null;
    }

    /// <summary>A counted kill; summoned enemies do not count.</summary>
    public void KillUnit(EnemyData.EnemyTier tier)
    {
        if (tier == EnemyData.EnemyTier.Summon)
            return;
        currentKillCount++;
        if (currentKillCount < stackCount)
            return;
        currentKillCount = 0;
        IncreaseFrenzyStack(1);
    }

    public void IncreaseFrenzyStack(int increment)
    {
        if (frenzyStack >= MAX && increment >= 0)
            return;
        lastFrenzyStack = frenzyStack;
        frenzyStack = Math.Clamp(frenzyStack + increment, 0, MAX);
        UpdateFillbar();
        UpdateEffect();
    }

    /// <summary>The buffs follow the level at each crossing of 80 and 100.</summary>
    public void UpdateEffect()
    {
        int v = frenzyStack, l = lastFrenzyStack;
        if (v >= MAX)
        {
            currentLevel = 1;
            if (l < MAX)
            {
                RemoveBuffAllTower();
                BuffAllTower(1);
            }
        }
        else if (v >= LEVEL_0_FROM)
        {
            currentLevel = 0;
            if (l >= MAX)
            {
                RemoveBuffAllTower();
                BuffAllTower(0);
            }
            else if (l < LEVEL_0_FROM)
                BuffAllTower(0);
        }
        else
        {
            currentLevel = -1;
            if (l >= LEVEL_0_FROM)
                RemoveBuffAllTower();
        }
    }
}
