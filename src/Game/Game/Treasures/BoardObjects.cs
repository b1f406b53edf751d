using System.Globalization;
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Enemies;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.UI;
using Vantorra.Game.UI.HUD;

namespace Vantorra.Game.Treasures;

/// <summary>
/// The "12/35" label of a board object. The texts up to twice the target are made once when the target is set, so a
/// kill or a coin in battle makes no string; a count past them is formatted on the spot.
/// </summary>
public sealed class CountLabel
{
    public const string FORMAT = "{0}/{1}";

    private string[] texts = Array.Empty<string>();
    private int target = -1;

    public string Text(int count, int targetCount)
    {
        if (targetCount != target)
        {
            target = targetCount;
            texts = new string[Math.Clamp(targetCount * 2 + 1, 1, 4097)];
            for (int i = 0; i < texts.Length; i++)
                texts[i] = string.Format(CultureInfo.InvariantCulture, FORMAT, i, targetCount);
        }

        return count >= 0 && count < texts.Length ? texts[count] : string.Format(CultureInfo.InvariantCulture, FORMAT, count, targetCount);
    }
}

/// <summary>
/// What every board object has: the counter label, the glow shown while it is full, the opening effect and the
/// treasures or items it pays out. A board object is pooled: its treasure takes it from the pool of its template,
/// places it on a cell of the right side grid, sets it up and gives it back with <c>Remove</c>.
/// </summary>
public abstract class BoardObject : Component, IPoolHooks
{
    /// <summary>Shown while the object is full and waits for its tap.</summary>
    public GameObject? activateParticle;

    /// <summary>Where the opening effect plays, from the object.</summary>
    public Vector2 openFXOffset;

    /// <summary>The pooled effect of the opening; optional.</summary>
    public Template? openFXTemplate;

    /// <summary>Full and not opened yet.</summary>
    public bool isActivating { get; protected set; }

    /// <summary>Out on the field (set up and not yet back in its pool).</summary>
    public bool isPlaced { get; protected set; }

    protected readonly CountLabel countTexts = new CountLabel();

    protected void showFull(bool on)
    {
        isActivating = on;
        activateParticle?.SetActive(on);
    }

    /// <summary>The glow once <paramref name="count"/> reaches the target (kept until the tap), and the counter label.</summary>
    protected void showCount(TextRenderer? label, int count, int targetCount)
    {
        if (!isActivating && count >= targetCount)
            showFull(true);
        if (label != null)
            label.Text = countTexts.Text(count, targetCount);
    }

    protected void playOpenFX() => EffectPlayback.Play(openFXTemplate, Transform.Position2D + openFXOffset);

    /// <summary>Back to the pool; the kinds unhook first.</summary>
    protected void release()
    {
        if (!isPlaced)
            return;
        isPlaced = false;
        showFull(false);
        Poolable.TryPool(GameObject);
    }

    void IPoolHooks.Prepare()
    {
    }

    void IPoolHooks.Clean() => OnCleaned();

    protected virtual void OnCleaned()
    {
        isPlaced = false;
        isActivating = false;
        activateParticle?.SetActive(false);
    }

    /// <summary>The ids of the held treasures (none without a treasure inventory).</summary>
    protected static List<int> heldTreasureIds()
        => InventoryManger.instanceExists && InventoryManger.instance!.tressureInventory is { } inventory ? inventory.ItemIds() : new List<int>();

    /// <summary>
    /// Drops <paramref name="dropCount"/> different treasures not held yet at the object, each drawn with the tier of
    /// the table (or from the boss-rush pool when <paramref name="bossRushPool"/>); a draw that finds none is skipped.
    /// </summary>
    protected void dropTreasures(DropTable table, int dropCount, bool bossRushPool)
    {
        ItemLibrary? library = table.library;
        if (library == null || !DropManager.instanceExists)
            return;
        List<int> excepts = heldTreasureIds();
        var drops = new List<ScriptableItem>(dropCount);
        for (int i = 0; i < dropCount; i++)
        {
            ScriptableItem? item = bossRushPool
                ? library.GetRandomBossRushTreasureItem(excepts)
                : library.GetRandomTreasureItem(table.GetRandomTier(), excepts);
            if (item == null)
                continue;
            drops.Add(item);
            excepts.Add(item.id);
        }

        foreach (ScriptableItem item in drops)
            DropManager.instance!.DropEffectItem(item, Transform.Position2D, true, true);
    }

    /// <summary>Whether the running level is won or lost (a lamp or platter then stays shut).</summary>
    protected static bool levelOver => LevelManager.instanceExists && LevelManager.instance!.isGameOver;
}

/// <summary>
/// Counts every kill; once the count reaches the target a tap pays one roll of its drop table per full target and
/// keeps the rest of the count. The box stays on the field for as long as its treasure is held.
/// </summary>
public sealed class PuzzleBox : BoardObject, IInteractableObject
{
    public TextRenderer? monsterCountLabel;

    /// <summary>The picture that punches when the box opens.</summary>
    public GameObject? visuals;

    public int targetCount { get; private set; }

    public int killCount { get; private set; }

    public DropTable? dropTable { get; private set; }

    private Action<EnemyData.EnemyTier>? killed;
    private LevelManager? hooked;
    private IconPunch? punch;

    public void Initialize(int count, DropTable dropTable)
    {
        ArgumentNullException.ThrowIfNull(dropTable);
        targetCount = count;
        this.dropTable = dropTable;
        killCount = 0;
        isPlaced = true;
        showFull(false);
        UpdateDisplay();
        unhook();
        if (LevelManager.instanceExists)
        {
            hooked = LevelManager.instance!;
            killed ??= IncrementKillUnitCount;
            hooked.incrementKillUnitCount += killed;
        }
    }

    /// <summary>Every kill counts, of any tier; the count is not capped.</summary>
    public void IncrementKillUnitCount(EnemyData.EnemyTier tier)
    {
        killCount++;
        UpdateDisplay();
    }

    public void LoadKillCount(int killCount)
    {
        this.killCount = Math.Max(0, killCount);
        UpdateDisplay();
    }

    public void UpdateDisplay() => showCount(monsterCountLabel, killCount, targetCount);

    /// <summary>Full: one roll of the table per full target at the box, the rest of the count kept.</summary>
    public void OnTouch()
    {
        if (!isActivating || dropTable == null)
            return;
        int n = targetCount <= 0 ? 0 : killCount / targetCount;
        if (n > 0 && DropManager.instanceExists)
            DropManager.instance!.DropItemAgent(dropTable, n, Transform.Position2D);
        showFull(false);
        killCount -= n * targetCount;
        UpdateDisplay();
        if (visuals != null)
        {
            punch ??= new IconPunch(visuals.Transform, new Vector3(1.5f, 1.5f, 1.5f), 0.3f, 10);
            punch.Play();
        }

        playOpenFX();
    }

    public void Remove()
    {
        unhook();
        release();
    }

    protected override void Update()
    {
        if (punch is { IsPlaying: true })
            punch.Step(Time.DeltaTime);
    }

    protected override void OnCleaned()
    {
        unhook();
        punch?.Step(float.MaxValue);
        base.OnCleaned();
    }

    private void unhook()
    {
        if (hooked != null && killed != null)
            hooked.incrementKillUnitCount -= killed;
        hooked = null;
    }
}

/// <summary>
/// Draws the run's gold above a reserve of <see cref="threshold"/> into itself, up to its target; full, a tap drops
/// treasures not held yet and the lamp is gone. The gold moves at once; the coins flying to the lamp only show it.
/// </summary>
public sealed class MagicLamp : BoardObject, IInteractableObject
{
    public TextRenderer? goldCountLabel;

    /// <summary>The gold the lamp never takes.</summary>
    public int threshold = 10;

    /// <summary>The most coins one draw shows.</summary>
    public int maxGoldEffectCount = 3;

    /// <summary>How far a coin's start may stray from the gold counter on each axis.</summary>
    public Vector2 randomOffset = new Vector2(0.5f, 0.5f);

    public int targetCount { get; private set; }

    public int dropCount { get; private set; }

    public DropTable? dropTable { get; private set; }

    /// <summary>The gold taken so far.</summary>
    public int goldCount { get; private set; }

    /// <summary>Where the coins start: the gold counter of the heads-up display, taken at set-up.</summary>
    public Vector2 dropPosition { get; private set; }

    private Action? effectCallback;
    private Currency? currency;
    private Action? goldChanged;
    private Action<int>? arrived;

    public void Initialize(int count, int dropCount, DropTable table, Action callback, bool collectGold)
    {
        ArgumentNullException.ThrowIfNull(table);
        targetCount = count;
        this.dropCount = dropCount;
        dropTable = table;
        isPlaced = true;
        showFull(false);
        goldCount = 0;
        UnSubscribe();
        effectCallback = callback;
        currency = LevelManager.instanceExists ? LevelManager.instance!.gold : null;
        dropPosition = FinderObject.instanceExists && FinderObject.instance!.playerStateUI is { } hud ? hud.goldImageWorldPoint : Transform.Position2D;
        Subscribe();
        UpdateDisplay();
        if (collectGold)
            CollectGold();
    }

    public void Subscribe()
    {
        if (currency == null)
            return;
        goldChanged ??= CollectGold;
        currency.currencyChanged -= goldChanged;
        currency.currencyChanged += goldChanged;
    }

    public void UnSubscribe()
    {
        if (currency != null && goldChanged != null)
            currency.currencyChanged -= goldChanged;
        effectCallback = null;
    }

    /// <summary>After every change of the run's gold: takes what lies above the reserve, up to the target.</summary>
    public void CollectGold()
    {
        if (currency == null || isActivating || goldCount >= targetCount || currency.value <= threshold)
            return;
        int taken = Math.Min(currency.value - threshold, targetCount - goldCount);
        goldCount = Math.Clamp(goldCount + taken, 0, targetCount);
        currency.AddValue(-taken);
        showCoins(taken);
        UpdateDisplay();
    }

    public void ArriveGold(int value) => UpdateDisplay();

    public void UpdateDisplay() => showCount(goldCountLabel, goldCount, targetCount);

    public void SetCollectGold(int value)
    {
        goldCount = Math.Clamp(value, 0, Math.Max(0, targetCount));
        UpdateDisplay();
    }

    /// <summary>Full, and the level neither won nor lost: drops the treasures, then the affector takes the lamp away.</summary>
    public void OnTouch()
    {
        if (!isActivating || levelOver || dropTable == null)
            return;
        showFull(false);
        dropTreasures(dropTable, dropCount, GameMaster.levelMode is LevelMode.BossRush or LevelMode.Survival);
        playOpenFX();
        effectCallback?.Invoke();
    }

    public void Remove()
    {
        UnSubscribe();
        currency = null;
        release();
    }

    protected override void OnCleaned()
    {
        UnSubscribe();
        currency = null;
        base.OnCleaned();
    }

    // The coins from the gold counter to the lamp: up to maxGoldEffectCount coins sharing the amount, the last one
    // carrying the rest. Their starts stray by a cosmetic draw; they carry no gold.
    private void showCoins(int taken)
    {
        if (!DropManager.instanceExists || taken <= 0)
            return;
        arrived ??= ArriveGold;
        DropManager drops = DropManager.instance!;
        int coins = taken > maxGoldEffectCount ? maxGoldEffectCount : taken;
        int each = taken > maxGoldEffectCount ? taken / maxGoldEffectCount : 1;
        int rest = taken > maxGoldEffectCount ? taken % maxGoldEffectCount : 0;
        Vector2 to = Transform.Position2D;
        for (int i = 0; i < coins; i++)
        {
            int value = i == coins - 1 ? each + rest : each;
            var random = Engine.Randomness.GameRandom.Cosmetic;
            var offset = new Vector2(random.Range(-randomOffset.X, randomOffset.X), random.Range(-randomOffset.Y, randomOffset.Y));
            drops.DropEffectGold(value, dropPosition + offset, to, false, arrived);
        }
    }
}

/// <summary>
/// Counts the defends in which no enemy reached the end, up to its target; full, a tap drops treasures not held yet
/// and the platter is gone.
/// </summary>
public sealed class SoulPlatter : BoardObject, IInteractableObject
{
    public TextRenderer? clearWaveCountLabel;

    public int targetCount { get; private set; }

    public int dropCount { get; private set; }

    public DropTable? dropTable { get; private set; }

    /// <summary>The clean defends counted.</summary>
    public int clearWaveCount { get; private set; }

    /// <summary>A defend has started since the platter was set up.</summary>
    public bool wave_ing { get; private set; }

    /// <summary>The enemies that got through in the running defend.</summary>
    public int missCount { get; private set; }

    private Action? effectCallback;
    private Action? started, ended, missed;
    private LevelManager? level;
    private Defense.WaveManager? waves;

    public void Initialize(int count, int dropCount, DropTable table, Action callback)
    {
        ArgumentNullException.ThrowIfNull(table);
        targetCount = count;
        this.dropCount = dropCount;
        dropTable = table;
        clearWaveCount = 0;
        isPlaced = true;
        showFull(false);
        wave_ing = false;
        missCount = 0;
        UnSubscribe();
        effectCallback = callback;
        Subscribe();
        UpdateDisplay();
    }

    public void Subscribe()
    {
        if (!LevelManager.instanceExists)
            return;
        level = LevelManager.instance!;
        waves = level.m_WaveManager;
        started ??= StartWave;
        ended ??= WaveEnded;
        missed ??= EnemyMissed;
        if (waves != null)
            waves.waveStart += started;
        level.waveCompleted += ended;
        level.enemyMissed += missed;
    }

    public void UnSubscribe()
    {
        if (waves != null && started != null)
            waves.waveStart -= started;
        if (level != null)
        {
            level.waveCompleted -= ended;
            level.enemyMissed -= missed;
        }

        waves = null;
        level = null;
        effectCallback = null;
    }

    public void StartWave()
    {
        wave_ing = true;
        missCount = 0;
    }

    public void EnemyMissed()
    {
        if (wave_ing)
            missCount++;
    }

    /// <summary>A defend ended: counted when the platter saw it start and nothing got through.</summary>
    public void WaveEnded()
    {
        if (!wave_ing || missCount != 0)
            return;
        clearWaveCount = Math.Min(clearWaveCount + 1, targetCount);
        UpdateDisplay();
    }

    public void UpdateDisplay() => showCount(clearWaveCountLabel, clearWaveCount, targetCount);

    public void SetClearWaveCount(int count)
    {
        clearWaveCount = Math.Clamp(count, 0, Math.Max(0, targetCount));
        UpdateDisplay();
    }

    public void OnTouch()
    {
        if (!isActivating || levelOver || dropTable == null)
            return;
        showFull(false);
        dropTreasures(dropTable, dropCount, false);
        playOpenFX();
        effectCallback?.Invoke();
    }

    public void Remove()
    {
        UnSubscribe();
        release();
    }

    protected override void OnCleaned()
    {
        UnSubscribe();
        base.OnCleaned();
    }
}

/// <summary>
/// Turns an equipment item dropped on its cell into Common equipment items: more for a rarer item. It stays on the
/// field and can be used again for as long as its treasure is held.
/// </summary>
public sealed class MonolithsGrasp : BoardObject
{
    /// <summary>Played at the monolith when it takes an item.</summary>
    public Template? effectFXTemplate;

    public IntVector2 gridPosition { get; private set; }

    public SidePlacementGrid? grid { get; private set; }

    public MonolithsGraspOption? option { get; private set; }

    private Action<ScriptableItem, Vector2>? released;
    private GameUI? ui;

    public void Initialization(SidePlacementGrid grid, IntVector2 gridPosition, MonolithsGraspOption option)
    {
        this.grid = grid ?? throw new ArgumentNullException(nameof(grid));
        this.option = option ?? throw new ArgumentNullException(nameof(option));
        this.gridPosition = gridPosition;
        isPlaced = true;
        unhook();
        ui = GameUI.instance;
        if (ui != null)
        {
            released ??= TryEffect;
            ui.onReleaseItem += released;
        }

        activateParticle?.SetActive(true);
    }

    /// <summary>
    /// A dragged item let go outside the placement areas: on the monolith's cell, an equipment item above Common is
    /// used up for its count of Common equipment items.
    /// </summary>
    public void TryEffect(ScriptableItem item, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (grid == null || option == null || item.type != ItemType.Equipment || item.tier == Tier.Common)
            return;
        if (grid.WorldToGrid(point) != gridPosition)
            return;
        int n = GetDropCount(item.tier);
        if (option.library is { } library && DropManager.instanceExists)
        {
            for (int i = 0; i < n; i++)
                DropManager.instance!.DropEffectItem(library.GetRandomEquipmentItem(Tier.Common), Transform.Position2D, true, false);
        }

        EffectPlayback.Play(effectFXTemplate, Transform.Position2D);
        ui?.SaftyCallUsedItem();
    }

    /// <summary>The Common items an item of the tier is worth: Uncommon is the first of the option's counts; 0 past them.</summary>
    public int GetDropCount(Tier tier)
    {
        int index = (int)tier - 1;
        int[] counts = option?.dropCount ?? Array.Empty<int>();
        return index >= 0 && index < counts.Length ? counts[index] : 0;
    }

    public void Remove()
    {
        unhook();
        activateParticle?.SetActive(false);
        release();
    }

    protected override void OnCleaned()
    {
        unhook();
        base.OnCleaned();
    }

    private void unhook()
    {
        if (ui != null && released != null)
            ui.onReleaseItem -= released;
        ui = null;
    }
}
