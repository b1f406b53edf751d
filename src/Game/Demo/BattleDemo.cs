using System.Collections;
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Input;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.Towers;
using Vantorra.Game.UI.HUD;

namespace Vantorra.Demo;

/// <summary>
/// Plays the battle screen with a scripted mouse through the engine's synthetic input, in the real window: it
/// drags shop cards onto cells like a player would; for "tooltip" it then clicks the gold icon, for "inventory" it
/// fills the equipment inventory, opens it and clicks an item for its tooltip, and for "treasures" it opens the
/// treasure inventory with a few treasures in it; "skills" stands casting towers on the grid instead of dragging, and
/// "shrines" stands two shrines beside it, "totems" the towers of totems, fields and fireflies, and "board" the
/// objects of the board-object treasures (a full lamp, a platter at 3 of 5, a box at 150 of 200, the monolith, the
/// spiral totem and the spike trap).
/// </summary>
public class BattleDemo : Component
{
    public string script = "build";

    private SyntheticInputSource mouse = null!;

    protected override void Start()
    {
        mouse = new SyntheticInputSource { ScreenSize = GameObject.Runtime.Input.ScreenSize };
        GameObject.Runtime.Input.Source = mouse;
        StartRoutine(play());
    }

    private IEnumerator play()
    {
        while (!LevelManager.instanceExists || LevelManager.instance!.flowState != LevelFlowState.Defend || !shopOpen())
            yield return null;
        yield return new WaitForSecondsUnscaled(0.6f);
        if (script == "skills")
        {
            standCasters();
            yield break;
        }

        if (script is "towerpanel" or "enemypanel" or "damage")
        {
            standCasters();
            yield return openPanel();
            yield break;
        }

        if (script == "shrines")
        {
            standShrines();
            yield break;
        }

        if (script == "board")
        {
            standBoardObjects();
            yield break;
        }

        if (script == "totems")
        {
            standTotemCasters();
            yield break;
        }

        TowerBuildShop shop = GameObject.Runtime.Scenes.FindObjectOfType<TowerBuildShop>()!;
        // A few levels up, so the shop offers every tier, and the gold to buy them.
        LevelManager.instance!.gold.AddValue(45);
        LevelManager.instance.level.AddXP(62, false);
        shop.Reroll();
        int[,] cells = { { 1, 2 }, { 3, 2 }, { 0, 0 }, { 4, 0 }, { 2, 1 }, { 0, 2 }, { 4, 2 }, { 2, 0 }, { 4, 1 } };
        int placed = 0;
        for (int round = 0; round < 6 && placed < cells.GetLength(0); round++)
        {
            for (int i = 0; i < shop.slots.Count && placed < cells.GetLength(0); i++)
            {
                TowerBuildSlot slot = shop.slots[i];
                if (slot.isSoldOut || !slot.canAfford || slot.m_TowerData == null)
                    continue;
                Vector2 to = Camera.Main!.WorldToScreenPoint(TowerManagement.GetGrid()!.GridToWorld(new IntVector2(cells[placed, 0], cells[placed, 1])));
                yield return drag(centre(slot.GameObject.GetComponent<RectTransform>()!), to);
                placed++;
            }

            if (placed < cells.GetLength(0))
                shop.RerollButtonClicked();
        }

        if (script is "inventory" or "treasures")
        {
            yield return new WaitForSecondsUnscaled(1f);
            yield return showInventory(script == "treasures");
        }

        if (script == "tooltip")
        {
            yield return new WaitForSecondsUnscaled(3f);
            PlayerStateUI bar = GameObject.Runtime.Scenes.FindObjectOfType<PlayerStateUI>()!;
            Vector2 at = centre(bar.goldImage!.RectTransform);
            mouse.MouseDown(at);
            yield return null;
            yield return null;
            mouse.MouseUp(at);
        }
    }

    /// <summary>
    /// Two shrines beside the board as a resumed run would bring them back: the Gem shrine active (glowing, with its
    /// count) in the first cell and the Solar shrine still waiting for its run level in the second.
    /// </summary>
    private void standShrines()
    {
        var service = Vantorra.Game.Shrines.ShrineManagement.instance!;
        var table = Vantorra.Game.ContentChecks.GameContent.Shared.Tables.shrineTable;
        int idOf(Vantorra.Game.Shrines.ShrineKind kind)
        {
            foreach (var s in table.shrines)
            {
                if (s.kind == kind)
                    return s.id;
            }

            throw new InvalidOperationException($"The content has no {kind} shrine.");
        }

        var side = service.placement!;
        service.LoadSavedShrines(new List<Vantorra.Game.AutoSave.AS_ShrineInfo>
        {
            new(idOf(Vantorra.Game.Shrines.ShrineKind.Gem), 1, side.GridToWorld(new IntVector2(0, 0))) { intValue00 = 7 },
            new(idOf(Vantorra.Game.Shrines.ShrineKind.Solar), 0, side.GridToWorld(new IntVector2(1, 0))),
        });
    }

    /// <summary>The board-object treasures gained, their objects filled as far as a played level would.</summary>
    private void standBoardObjects()
    {
        var inventory = InventoryManger.instance!.tressureInventory!;
        var library = Vantorra.Game.ContentChecks.GameContent.Shared.itemLibrary;
        TreasureItem find<TOption>() where TOption : Vantorra.Game.Treasures.TreasureSpecialOption
        {
            foreach (var (_, pool) in library.Pools())
            {
                foreach (ScriptableItem item in pool)
                {
                    if (item is TreasureItem { specialOption: TOption } t)
                        return t;
                }
            }

            throw new InvalidOperationException($"The content has no treasure with a {typeof(TOption).Name}.");
        }

        LevelManager level = LevelManager.instance!;
        level.gold.AddValue(60);
        inventory.AddItem(find<Vantorra.Game.Treasures.MagicLampOption>());
        inventory.AddItem(find<Vantorra.Game.Treasures.SoulPlatterOption>());
        inventory.AddItem(find<Vantorra.Game.Treasures.PuzzleBoxOption>());
        inventory.AddItem(find<Vantorra.Game.Treasures.MonolithsGraspOption>());
        inventory.AddItem(find<Vantorra.Game.Treasures.SpiralMapOption>());
        inventory.AddItem(find<Vantorra.Game.Treasures.SpikeTrapOption>());
        var platter = (Vantorra.Game.Treasures.SoulPlatterAffector)inventory.GetTreasureAffector(find<Vantorra.Game.Treasures.SoulPlatterOption>().id)!;
        platter.soulPlatter?.SetClearWaveCount(3);
        var box = (Vantorra.Game.Treasures.PuzzleBoxAffector)inventory.GetTreasureAffector(find<Vantorra.Game.Treasures.PuzzleBoxOption>().id)!;
        box.puzzleBox?.LoadKillCount(150);
    }

    /// <summary>Towers whose skills show on the field, stood straight on the grid, their mana filled every few seconds so they cast.</summary>
    private void standCasters()
    {
        var db = Vantorra.Game.ContentChecks.GameContent.Shared.Database;
        string[] kinds =
        {
            "towers/volt-whaler", "towers/ridge-titan", "towers/gloamchain-gambler", "towers/wildfire-caller", "towers/scrap-tinker",
            "towers/lucky-bombardier", "towers/quartz-archer", "towers/halo-sweeper", "towers/horn-bruiser",
            "towers/tidebeam-sage", "towers/farsight-marksman", "towers/storm-conduit", "towers/rime-seraph", "towers/dawnblade-paragon",
            "towers/starwake-archmage",
        };
        int[,] cells = { { 0, 2 }, { 2, 2 }, { 4, 2 }, { 4, 1 }, { 4, 0 }, { 2, 0 }, { 0, 0 }, { 3, 2 }, { 1, 2 }, { 0, 1 }, { 1, 1 }, { 2, 1 }, { 3, 1 }, { 1, 0 }, { 3, 0 } };
        var management = TowerManagement.instance!;
        for (int i = 0; i < kinds.Length; i++)
        {
            var data = db.Get<Vantorra.Game.Towers.Data.TowerData>(kinds[i]);
            var tower = Poolable.TryGetPoolable<Tower>(data.tower!)!;
            tower.Initalize(management.grid, new IntVector2(cells[i, 0], cells[i, 1]));
            Vantorra.Game.UI.Looks.TowerLook.Dress(tower);
            management.OnBuildTower(tower);
        }

        StartRoutine(fillMana());
    }

    /// <summary>
    /// With the casters standing: a few items on one, then a click on that tower, on the nearest enemy, or on the damage
    /// panel's button.
    /// </summary>
    private IEnumerator openPanel()
    {
        var grid = TowerManagement.GetGrid()!;
        Tower worn = grid.GetTile(new IntVector2(2, 2)).m_Tower!;
        ItemLibrary library = Vantorra.Game.ContentChecks.GameContent.Shared.itemLibrary;
        worn.towerLevel!.EquipItem(library.epicEquipmentItems[0], true);
        worn.towerLevel.EquipItem(library.setEquipmentItems[0], true);
        worn.towerLevel.EquipItem(library.rareEquipmentItems[1], true);
        if (script == "towerpanel")
        {
            yield return new WaitForSecondsUnscaled(1f);
            yield return click(Camera.Main!.WorldToScreenPoint(worn.Transform.Position2D));
            yield break;
        }

        if (script == "damage")
        {
            yield return new WaitForSecondsUnscaled(10f);
            var dps = GameObject.Runtime.Scenes.FindObjectOfType<Vantorra.Game.UI.HUD.Panels.DisplayDpsUI>(true)!;
            yield return click(centre(dps.displayButton!.GameObject.GetComponent<RectTransform>()!));
            yield break;
        }

        var enemies = new List<Vantorra.Game.Enemies.EnemyController>();
        while (true)
        {
            enemies.Clear();
            GameObject.Runtime.Scenes.FindObjectsOfType(enemies);
            // Once enemies have walked a while, the one furthest along the top of the path.
            if (enemies.Exists(e => !e.isDead && e.enemyData != null))
            {
                yield return new WaitForSecondsUnscaled(2.5f);
                enemies.Clear();
                GameObject.Runtime.Scenes.FindObjectsOfType(enemies);
                Vantorra.Game.Enemies.EnemyController? lead = null;
                foreach (var e in enemies)
                {
                    if (!e.isDead && e.enemyData != null && (lead == null || e.position.X > lead.position.X))
                        lead = e;
                }

                if (lead != null)
                {
                    yield return click(Camera.Main!.WorldToScreenPoint(lead.position));
                    yield break;
                }
            }

            yield return null;
        }
    }

    /// <summary>The towers that put totems, fields, roots and fireflies on the field, and those that buff themselves or others.</summary>
    private void standTotemCasters()
    {
        var db = Vantorra.Game.ContentChecks.GameContent.Shared.Database;
        string[] kinds =
        {
            "towers/chime-keeper", "towers/sporecap-druid", "towers/glyph-sage", "towers/knotroot-hermit", "towers/lantern-shepherd",
            "towers/dune-bulwark", "towers/sanctum-pyreblade", "towers/nightveil-dancer", "towers/gearwind-quartermaster", "towers/focus-adept",
        };
        // The shepherd by the path's first corner, so its fireflies come out early.
        int[,] cells = { { 1, 1 }, { 3, 1 }, { 2, 2 }, { 4, 2 }, { 0, 2 }, { 4, 0 }, { 2, 0 }, { 0, 0 }, { 3, 2 }, { 1, 2 } };
        var management = TowerManagement.instance!;
        for (int i = 0; i < kinds.Length; i++)
        {
            var data = db.Get<Vantorra.Game.Towers.Data.TowerData>(kinds[i]);
            var tower = Poolable.TryGetPoolable<Tower>(data.tower!)!;
            tower.Initalize(management.grid, new IntVector2(cells[i, 0], cells[i, 1]));
            Vantorra.Game.UI.Looks.TowerLook.Dress(tower);
            management.OnBuildTower(tower);
        }

        StartRoutine(fillMana());
    }

    private IEnumerator fillMana()
    {
        int round = 0;
        var towers = new List<Tower>();
        while (true)
        {
            towers.Clear();
            GameObject.Runtime.Scenes.FindObjectsOfType(towers);
            foreach (var t in towers)
            {
                if (t.towerLevel != null && (round + t.gridPosition.x) % 2 == 0)
                    t.towerLevel.affector.SetMana(t.towerLevel.affector.stat.fullMana.IntValue, false);
            }

            round++;
            yield return new WaitForSecondsUnscaled(1.5f);
        }
    }

    private IEnumerator showInventory(bool treasures)
    {
        ItemLibrary library = Vantorra.Game.ContentChecks.GameContent.Shared.itemLibrary;
        InventoryManger inventories = InventoryManger.instance!;
        ScriptableItem[] shown = treasures
            ? new[] { library.commonTreasureItems[0], library.uncommonTreasureItems[1], library.rareTreasureItems[2], library.epicTreasureItems[0], library.rareTreasureItems[0] }
            : new[]
            {
                library.commonEquipmentItems[2], library.epicEquipmentItems[0], library.setEquipmentItems[0], library.rareEquipmentItems[1],
                library.legendaryEquipmentItems[1], library.uncommonEquipmentItems[2], library.consumableItems[0],
            };
        foreach (ScriptableItem item in shown)
        {
            InventoryManger.RaiseAddItem(item);
            yield return new WaitForSecondsUnscaled(0.1f);
        }

        InventoryButton button = treasures ? inventories.tressureButton! : inventories.equipmentButton!;
        yield return click(centre(button.GameObject.GetComponent<RectTransform>()!));
        if (treasures)
            yield break;
        yield return new WaitForSecondsUnscaled(0.4f);
        Inventory panel = inventories.equipmentInvetory!;
        // The first item goes onto the first tower built (it shows at the tower's foot), then a set piece's tooltip.
        Vector2 tower = Camera.Main!.WorldToScreenPoint(TowerManagement.GetGrid()!.GridToWorld(new IntVector2(1, 2)));
        yield return drag(centre(panel.Items[0].rectTransform), tower);
        yield return new WaitForSecondsUnscaled(0.4f);
        yield return click(centre(panel.Items[1].rectTransform));
    }

    private IEnumerator click(Vector2 at)
    {
        mouse.MouseDown(at);
        yield return null;
        yield return null;
        mouse.MouseUp(at);
        yield return null;
    }

    private bool shopOpen() => GameObject.Runtime.Scenes.FindObjectOfType<TowerBuildShop>() is { shopEnabled: true };

    private IEnumerator drag(Vector2 from, Vector2 to)
    {
        mouse.MouseDown(from);
        yield return null;
        yield return null;
        const int steps = 24;
        for (int i = 1; i <= steps; i++)
        {
            mouse.MouseMove(Vector2.Lerp(from, to, i / (float)steps));
            yield return null;
        }

        yield return null;
        yield return null;
        mouse.MouseUp(to);
        yield return new WaitForSecondsUnscaled(0.3f);
    }

    private static Vector2 centre(RectTransform rt) => rt.GameObject.GetComponentInParent<Canvas>()!.RootCanvas.CanvasToScreen(rt.CanvasBounds.Center);
}
