using Vantorra.Game.Towers;

namespace Vantorra.Game.Survival;

/// <summary>
/// The hunger gauge: it empties from 100 towards 0, one point for every <see cref="skillCount"/> skill casts of the
/// field's towers. From 20 down every tower on the field wears the level-0 buff, at 0 the level-1 buff; a tower built
/// meanwhile gets the buff of the level at once. Its value is static so the camp and the auto-save reach it.
/// </summary>
public sealed class Hunger : SM_Gauge
{
    public const int MAX = 100;
    public const int LEVEL_0_FROM = 20;

    /// <summary>Tower skill casts per gauge point, copied to <see cref="skillCount"/> at creation.</summary>
    public int initSkillCount = 15;

    /// <summary>The gauge's value, 0 to 100.</summary>
    public static int hungerStack = MAX;

    /// <summary>Casts per gauge point (a camp research can raise it).</summary>
    public static int skillCount = 15;

    /// <summary>Adds gauge points (food; negative: takes them away): the camp's rest rows and the auto-save.</summary>
    public static event Action<int>? increaseHungerStack;

    /// <summary>Raises <see cref="increaseHungerStack"/>.</summary>
    public static void RaiseIncrease(int increment) => increaseHungerStack?.Invoke(increment);

    /// <summary>Asks the gauge to count the casts of every tower standing on the grid now (a restored run's towers).</summary>
    public static event Action? adoptFieldTowers;

    public static void RaiseAdoptFieldTowers() => adoptFieldTowers?.Invoke();

    public int lastHungerStack { get; private set; } = MAX;

    /// <summary>Casts since the last point (kept with the run, as the frenzy's kills are).</summary>
    public static int currentCastCount { get; private set; }

    /// <summary>Takes up the casts a saved run had counted towards its next point.</summary>
    public static void RestoreCastCount(int casts) => currentCastCount = Math.Max(0, casts);

    public const string hungerTitleKey = "Game_UI_Title_Hunger";
    public const string hungerDescirptionKey = "Game_UI_Desc_Hunger";

    public override int value => hungerStack;
    protected override string titleKey => hungerTitleKey;
    protected override string descriptionKey => hungerDescirptionKey;
    protected override int tooltipCount => skillCount;

    /// <summary>The towers whose casts are counted now.</summary>
    public int countedTowers => counted.Count;

    private readonly List<Tower> counted = new List<Tower>();
    private TowerManagement? towers;
    private Action<Tower>? onBuild;
    private Action<Tower>? onRemoved;
    private Action? onCast;
    private Action<int>? onIncrease;
    private Action? onAdopt;

    public static void ResetForTests()
    {
        hungerStack = MAX;
        skillCount = 15;
        currentCastCount = 0;
        increaseHungerStack = null;
        adoptFieldTowers = null;
    }

    protected override void Awake() => Initialization();

    public void Initialization()
    {
        hungerStack = MAX;
        skillCount = initSkillCount;
        lastHungerStack = MAX;
        currentCastCount = 0;
        UpdateFillbar();
    }

    protected override void Start()
    {
        base.Start();
        onRemoved = RemoveTower;
        onCast = OnCastSkill;
        // Every tower the player builds (the interaction raises this right before its own build event).
        towers = TowerManagement.instance;
        if (towers != null)
            towers.towerBuilt += onBuild = BuildTower;
    }

    protected override void OnEnable()
    {
        increaseHungerStack += onIncrease ??= IncreaseStack;
        adoptFieldTowers += onAdopt ??= AdoptFieldTowers;
    }

    protected override void OnDisable()
    {
        increaseHungerStack -= onIncrease;
        adoptFieldTowers -= onAdopt;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (towers != null && onBuild != null)
            towers.towerBuilt -= onBuild;
        towers = null;
        for (int i = counted.Count - 1; i >= 0; i--)
            RemoveTower(counted[i]);
    }

    /// <summary>A new tower: its casts count from now on, and it wears the buff of the level at once.</summary>
    public void BuildTower(Tower t)
    {
        count(t);
        if (currentLevel >= 0 && t.towerLevel?.affector is { } body)
            BuffTower(body.buffableEntity, currentLevel);
    }

    /// <summary>
    /// The towers a continued run put back stand without a build event: their casts count as they did before the
    /// run was stopped (their buffs come with the restored value).
    /// </summary>
    public void AdoptFieldTowers() => SweepTowers(count);

    private void count(Tower t)
    {
        if (t.towerLevel?.affector is not { } body || counted.Contains(t))
            return;
        counted.Add(t);
        body.castEnd += onCast;
        t.towerRemoved += onRemoved;
    }

    /// <summary>A tower leaves the field: its casts no longer count.</summary>
    public void RemoveTower(Tower t)
    {
        if (!counted.Remove(t))
            return;
        t.towerRemoved -= onRemoved;
        if (t.towerLevel?.affector is { } body)
            body.castEnd -= onCast;
    }

    public void OnCastSkill()
    {
        currentCastCount++;
        if (currentCastCount < skillCount)
            return;
        currentCastCount = 0;
        IncreaseStack(-1);
    }

    public void IncreaseStack(int increment)
    {
        if (hungerStack <= 0 && increment <= 0)
            return;
        lastHungerStack = hungerStack;
        hungerStack = Math.Clamp(hungerStack + increment, 0, MAX);
        UpdateFillbar();
        UpdateEffect();
    }

    /// <summary>The buffs follow the level at each crossing of 20 and 0.</summary>
    public void UpdateEffect()
    {
        int v = hungerStack, l = lastHungerStack;
        if (v <= 0)
        {
            currentLevel = 1;
            if (l > 0)
            {
                RemoveBuffAllTower();
                BuffAllTower(1);
            }
        }
        else if (v <= LEVEL_0_FROM)
        {
            currentLevel = 0;
            if (l <= 0)
            {
                RemoveBuffAllTower();
                BuffAllTower(0);
            }
            else if (l > LEVEL_0_FROM)
                BuffAllTower(0);
        }
        else
        {
            currentLevel = -1;
            if (l <= LEVEL_0_FROM)
                RemoveBuffAllTower();
        }
    }
}
