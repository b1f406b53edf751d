using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.ContentChecks;
using Vantorra.Game.Defense;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Miscellaneous;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;
using W = Vantorra.Game.UI.HUD.Utility.Widgets;

namespace Vantorra.Demo;

/// <summary>
/// The cheat panel for testing a battle: skip time, kill everything, gold, life, experience, full mana, a treasure not
/// held yet and a legendary item. It exists only when the run state's debug flag is set (the command line's
/// "--debug"); in a normal run it removes itself at once.
/// </summary>
public class DebugPlay : Component
{
    /// <summary>How far from the world's origin "kill all" reaches.</summary>
    public const float allKillRadius = 20f;

    public WaveManager? waveManager;
    public int enemyLayerMask = 1 << PhysicsLayers.ENEMY;

    private readonly List<Targetable> targets = new List<Targetable>();
    private readonly List<Collider> colliders = new List<Collider>();

    protected override void Awake()
    {
        if (!GameMaster.debugMode)
            Destroy(GameObject);
    }

    public void OnClickedSkip() => waveManager?.SkipFiveSeconds();

    public void OnClickedAllKill()
    {
        targets.Clear();
        colliders.Clear();
        GameObject.Runtime.Physics.OverlapCircleAll(Vector2.Zero, allKillRadius, colliders, enemyLayerMask);
        for (int i = 0; i < colliders.Count; i++)
        {
            var t = colliders[i].GameObject.GetComponent<Targetable>();
            if (t != null && !t.isDead && !targets.Contains(t))
                targets.Add(t);
        }

        colliders.Clear();
        foreach (var t in targets)
            t.TakeDamage(1_000_000f, DamageType.True, null, AttackType.Effect, false);
        targets.Clear();
    }

    public void OnClickedAddGold()
    {
        if (LevelManager.instance is { } level)
            level.gold.AddValue(100);
    }

    public void OnClickedAddLife() => LevelManager.instance?.life.AddLife(5);

    public void OnClickedMinusLife() => LevelManager.instance?.life.AddLife(-5);

    public void OnClickedAddXP() => LevelManager.instance?.level.AddXP(8, true);

    public void OnClickedRestoreMana()
    {
        var grid = TowerManagement.GetGrid();
        if (grid == null)
            return;
        foreach (var tower in grid.Towers())
            tower.towerLevel?.affector.SetMana(1000, true);
    }

    public void OnClickedGetTreasure()
    {
        if (!DropManager.instanceExists)
            return;
        var library = GameContent.Shared.itemLibrary;
        List<int> held = InventoryManger.instance?.tressureInventory?.ItemIds() ?? new List<int>();
        ScriptableItem? treasure = GameMaster.levelMode is LevelMode.BossRush or LevelMode.Survival
            ? library.GetRandomBossRushTreasureItem(held)
            : library.GetRandomTreasureItem((Tier)Engine.Randomness.GameRandom.Shared.Range(0, 4), held);
        if (treasure == null)
        {
            Engine.Diagnostics.Log.Info("Debug: every treasure of that tier is held already.");
            return;
        }

        DropManager.instance!.DropEffectItem(treasure, Vector2.Zero, true, true);
    }

    public void OnClickGetLegendaryItems()
    {
        if (!DropManager.instanceExists)
            return;
        var item = GameContent.Shared.itemLibrary.GetRandomEquipmentItem(Tier.Legendary);
        DropManager.instance!.DropEffectItem(item, Vector2.Zero, true, true);
    }

    public void VictoryGame()
    {
    }

    /// <summary>
    /// Builds the panel down the screen's left edge when the debug flag is set; returns null otherwise. The buttons
    /// speak English only: the panel is a developer's tool, never shown to players.
    /// </summary>
    public static DebugPlay? Build(WaveManager? waves)
    {
        if (!GameMaster.debugMode)
            return null;
        var canvas = W.Canvas("DebugPlay", 40);
        var panel = canvas.GameObject.AddComponent<DebugPlay>();
        panel.waveManager = waves;
        var commands = new (string caption, Action click)[]
        {
            ("Skip 10 s", panel.OnClickedSkip), ("Kill all", panel.OnClickedAllKill), ("Gold +100", panel.OnClickedAddGold),
            ("Life +5", panel.OnClickedAddLife), ("Life -5", panel.OnClickedMinusLife), ("XP +8", panel.OnClickedAddXP),
            ("Full mana", panel.OnClickedRestoreMana), ("Treasure", panel.OnClickedGetTreasure), ("Legendary", panel.OnClickGetLegendaryItems),
        };
        for (int i = 0; i < commands.Length; i++)
            W.Button("Debug " + commands[i].caption, canvas.Transform, new Vector2(-585, 200 - i * 42), new Vector2(100, 36), commands[i].caption, commands[i].click, 14);
        return panel;
    }
}
