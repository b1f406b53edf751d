using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Diagnostics;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Nodes;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Totems;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;

namespace Vantorra.Game.Treasures;

/// <summary>
/// The cells of the right side grid that board objects stand on: the first free one for a new object, the saved one
/// for a restored object, and the placing of a pooled object on a cell.
/// </summary>
public static class BoardCells
{
    /// <summary>The right side grid of the battle scene; none in a scene without the tower service or the grid.</summary>
    public static SidePlacementGrid? grid => TowerManagement.instanceExists ? TowerManagement.instance!.rightSideGrid : null;

    /// <summary>
    /// The cell a saved record names, when it lies on the grid and is free. A cell outside the grid or already taken
    /// (an old or damaged save) is logged and left out, so the object is not placed and the rest of the run resumes.
    /// </summary>
    public static bool TryTakeSaved(SidePlacementGrid grid, Vector2 saved, string what, out IntVector2 cell)
    {
        ArgumentNullException.ThrowIfNull(grid);
        cell = new IntVector2((int)MathF.Round(saved.X), (int)MathF.Round(saved.Y));
        IntVector2 d = grid.GetDimensions();
        if (!float.IsFinite(saved.X) || !float.IsFinite(saved.Y) || cell.x < 0 || cell.y < 0 || cell.x >= d.x || cell.y >= d.y)
        {
            Log.Warning($"The saved {what} stands on cell ({saved.X}, {saved.Y}), outside the {d.x}x{d.y} side grid; it is not placed.");
            return false;
        }

        if (grid.IsOccupied(cell.x, cell.y))
        {
            Log.Warning($"The saved {what} stands on cell ({cell.x}, {cell.y}), which another board object holds; it is not placed.");
            return false;
        }

        return true;
    }

    /// <summary>Takes a copy of the template from its pool and puts it at the cell's centre (scale 1), the cell marked occupied.</summary>
    /// <exception cref="InvalidOperationException">The template's root has no <typeparamref name="T"/> (a content fault caught at load).</exception>
    public static T Place<T>(Template template, SidePlacementGrid grid, IntVector2 cell) where T : Engine.Scenes.Component
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(grid);
        T obj = Poolable.TryGetPoolable<T>(template)
                ?? throw new InvalidOperationException($"The template \"{template.ContentPath}\" has no {typeof(T).Name} on its root.");
        grid.Occupy(cell);
        obj.Transform.Position = new Vector3(grid.GridToWorld(cell), 0f);
        obj.Transform.LocalScale = Vector3.One;
        return obj;
    }

    /// <summary>Frees the cell (nothing for a cell off the grid).</summary>
    public static void Free(SidePlacementGrid? grid, IntVector2 cell)
    {
        if (grid == null)
            return;
        IntVector2 d = grid.GetDimensions();
        if (cell.x >= 0 && cell.y >= 0 && cell.x < d.x && cell.y < d.y)
            grid.Clear(cell);
    }

    /// <summary>Checks that the option names a template whose root carries the board object, and a drop table when asked.</summary>
    internal static void Check<T>(ContentValidation validation, DataAsset option, Template? template, string field)
    {
        if (template == null)
            validation.Error(option, "the board object needs its template", "$." + field);
        else
            validation.RequireRootComponent<T>(option, template, "$." + field);
    }
}

// ===== The puzzle box: kills, paid as drop-table rolls =====

/// <summary>A puzzle box on the right side grid that counts kills and pays rolls of its drop table when tapped full.</summary>
public sealed class PuzzleBoxOption : TreasureSpecialOption
{
    public Template? puzzleBoxTemplate { get; init; }

    public int targetCount { get; init; } = 200;

    public DropTable? dropTable { get; init; }

    public override TreasureAffector Initalize(int id) => new PuzzleBoxAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        BoardCells.Check<PuzzleBox>(validation, this, puzzleBoxTemplate, nameof(puzzleBoxTemplate));
        if (targetCount < 1)
            validation.Error(this, $"targetCount is {targetCount}; the box opens after 1 or more kills", "$.targetCount");
        if (dropTable == null)
            validation.Error(this, "the box needs the drop table it pays from", "$.dropTable");
    }
}

public sealed class PuzzleBoxAffector : TreasureAffector
{
    public PuzzleBoxAffector(int id, PuzzleBoxOption option)
        : base(id, option)
    {
    }

    public PuzzleBoxOption puzzleBoxOption => (PuzzleBoxOption)ability;

    /// <summary>The placed box; none while the right side grid had no room for it.</summary>
    public PuzzleBox? puzzleBox { get; private set; }

    public IntVector2 currentTile { get; private set; }

    public override void OnEffect() => Active();

    /// <summary>The box on the first free cell of the right side grid; none when the grid is full.</summary>
    public void Active()
    {
        if (BoardCells.grid is not { } grid || !grid.GetAvailableGrid(out IntVector2 cell))
            return;
        currentTile = cell;
        SpawnPuzzleBox(grid);
    }

    public void SpawnPuzzleBox(SidePlacementGrid grid)
    {
        puzzleBox = BoardCells.Place<PuzzleBox>(puzzleBoxOption.puzzleBoxTemplate!, grid, currentTile);
        puzzleBox.Initialize(puzzleBoxOption.targetCount, puzzleBoxOption.dropTable!);
    }

    /// <summary>The kill count and the cell while a box stands; the id alone while it has none.</summary>
    public override AS_TreasureInfo GetAutoSaveTreasureInfo()
    {
        var info = base.GetAutoSaveTreasureInfo();
        if (puzzleBox == null)
            return info;
        info.intValues = new List<int> { puzzleBox.killCount };
        info.vectorValues = new List<Vector2> { new Vector2(currentTile.x, currentTile.y) };
        return info;
    }

    /// <summary>The box back on its saved cell with its saved count; a record without them places none.</summary>
    public override void OverwriteTreasureState(AS_TreasureInfo treasureInfo)
    {
        ArgumentNullException.ThrowIfNull(treasureInfo);
        if (treasureInfo.intValues is not { Count: > 0 } ints || treasureInfo.vectorValues is not { Count: > 0 } cells)
            return;
        if (BoardCells.grid is not { } grid || !BoardCells.TryTakeSaved(grid, cells[0], "puzzle box", out IntVector2 cell))
            return;
        currentTile = cell;
        SpawnPuzzleBox(grid);
        puzzleBox!.LoadKillCount(ints[0]);
    }

    public override void Removed()
    {
        if (puzzleBox == null)
            return;
        BoardCells.Free(BoardCells.grid, currentTile);
        puzzleBox.Remove();
        puzzleBox = null;
    }
}

// ===== The spiral map: a totem on a random cell of the main grid =====

/// <summary>A totem at the centre of a random cell of the main grid, for as long as the treasure is held.</summary>
public sealed class SpiralMapOption : TreasureSpecialOption
{
    /// <summary>A pooled persistent totem.</summary>
    public Template? spiralTotemTemplate { get; init; }

    public override TreasureAffector Initalize(int id) => new SpiralMapAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        BoardCells.Check<Totem>(validation, this, spiralTotemTemplate, nameof(spiralTotemTemplate));
    }
}

public sealed class SpiralMapAffector : TreasureAffector
{
    public SpiralMapAffector(int id, SpiralMapOption option)
        : base(id, option)
    {
    }

    private SpiralMapOption m_Option => (SpiralMapOption)ability;

    /// <summary>The placed totem; none before it is placed or when a restore record had no position.</summary>
    public Totem? m_Totem { get; private set; }

    /// <summary>The totem's world position.</summary>
    public Vector2 randomTilePosition { get; private set; }

    public override void OnEffect() => CreateTotem();

    /// <summary>A cell of the main grid drawn x first, then y; it may hold a tower, the totem stands there all the same.</summary>
    public void CreateTotem()
    {
        TowerPlacementGrid? grid = TowerManagement.GetGrid();
        if (grid == null)
            return;
        IntVector2 d = grid.GetDimensions();
        var random = Engine.Randomness.GameRandom.Shared;
        int x = random.Range(0, Math.Max(1, d.x));
        int y = random.Range(0, Math.Max(1, d.y));
        randomTilePosition = grid.GridToWorld(new IntVector2(x, y));
        CreateTotem(randomTilePosition);
    }

    /// <summary>Puts a totem from the pool at the position; it stays until the treasure is lost.</summary>
    public void CreateTotem(Vector2 position)
    {
        randomTilePosition = position;
        Totem totem = Poolable.TryGetPoolable<Totem>(m_Option.spiralTotemTemplate!)
                      ?? throw new InvalidOperationException($"The template \"{m_Option.spiralTotemTemplate!.ContentPath}\" has no Totem on its root.");
        totem.Transform.Position = new Vector3(position, 0f);
        // Marked as out on the field (no caster), so losing the treasure can take it back; a persistent template never
        // expires by itself.
        totem.InitalizeTotem(null);
        m_Totem = totem;
    }

    /// <summary>The totem's world position; the id alone while no totem stands.</summary>
    public override AS_TreasureInfo GetAutoSaveTreasureInfo()
    {
        var info = base.GetAutoSaveTreasureInfo();
        if (m_Totem != null)
            info.vectorValues = new List<Vector2> { randomTilePosition };
        return info;
    }

    public override void OverwriteTreasureState(AS_TreasureInfo treasureInfo)
    {
        ArgumentNullException.ThrowIfNull(treasureInfo);
        if (treasureInfo.vectorValues is not { Count: > 0 } positions)
            return;
        Vector2 at = positions[0];
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y))
        {
            Log.Warning($"The saved spiral totem stands at ({at.X}, {at.Y}), which is no position; it is not placed.");
            return;
        }

        CreateTotem(at);
    }

    /// <summary>Takes the totem back; nothing when none stands.</summary>
    public override void Removed()
    {
        m_Totem?.Remove();
        m_Totem = null;
    }
}

// ===== The spike trap: a damager some nodes down the path =====

/// <summary>A damaging trap on the enemies' path, <see cref="spawnNodeCount"/> nodes after its start.</summary>
public sealed class SpikeTrapOption : TreasureSpecialOption
{
    /// <summary>A pooled damager that hits what enters it.</summary>
    public Template? trapTemplate { get; init; }

    /// <summary>Given to every enemy the trap hits; optional.</summary>
    public ScriptableBuff? trapBuff { get; init; }

    public DamageInfo? damageInfo { get; init; }

    public int spawnNodeCount { get; init; }

    public override TreasureAffector Initalize(int id) => new SpikeTrapAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        BoardCells.Check<Damager>(validation, this, trapTemplate, nameof(trapTemplate));
        if (damageInfo == null)
            validation.Error(this, "the trap needs its damage", "$.damageInfo");
    }
}

public sealed class SpikeTrapAffector : TreasureAffector
{
    /// <summary>Places the trap: on gain and on a continued run alike, at the same node.</summary>
    public SpikeTrapAffector(int id, SpikeTrapOption option)
        : base(id, option)
    {
        startNode = FinderObject.instanceExists ? FinderObject.instance!.startNode : null;
        DamageInfo info = option.damageInfo ?? new DamageInfo();
        spikeDamage = info.GetCalculatedDamage();
        if (startNode == null || option.trapTemplate == null)
            return;
        trapNode = NodeAfter(startNode, option.spawnNodeCount);
        spike = Poolable.TryGetPoolable<Damager>(option.trapTemplate);
        if (spike == null)
            return;
        spike.Initalize(spikeDamage, false, info.damageType, AttackType.Effect, null);
        spike.mainBuff = option.trapBuff;
        spike.Transform.Position = new Vector3(trapNode.Transform.Position2D, 0f);
    }

    /// <summary>The first node of the enemies' path; none in a scene without a path.</summary>
    public Node? startNode { get; }

    /// <summary>The node the trap stands on.</summary>
    public Node? trapNode { get; }

    public float spikeDamage { get; }

    /// <summary>The placed damager; none without a path or a damager.</summary>
    public Damager? spike { get; private set; }

    /// <summary>The node <paramref name="count"/> steps after the start, or the last node of a shorter path (the start for 0 or less).</summary>
    public static Node NodeAfter(Node start, int count)
    {
        ArgumentNullException.ThrowIfNull(start);
        Node node = start;
        for (int i = 0; i < count; i++)
        {
            if (node.nextNode == null)
                break;
            node = node.nextNode;
        }

        return node;
    }

    public override void Removed()
    {
        if (spike == null)
            return;
        Poolable.TryPool(spike.GameObject);
        spike = null;
    }
}

// ===== The board objects of the lamp, the platter and the monolith =====

/// <summary>The placing, opening, saving and restoring shared by the lamp and the platter.</summary>
public abstract class OpeningBoardObjectAffector<TObject> : TreasureAffector where TObject : BoardObject
{
    protected OpeningBoardObjectAffector(int id, TreasureSpecialOption option)
        : base(id, option)
    {
    }

    /// <summary>The placed object; none before the gain, when the grid was full, or once opened.</summary>
    protected TObject? placed { get; set; }

    public IntVector2 currentTile { get; protected set; }

    /// <summary>The object was opened (and is gone for good).</summary>
    public bool opend { get; protected set; }

    protected abstract string what { get; }

    private Action? openedHandler;

    /// <summary><see cref="opened"/> as the object's callback, made once and shared by every placement.</summary>
    protected Action openedCallback => openedHandler ??= opened;

    protected abstract void place(SidePlacementGrid grid, bool collectNow);

    protected abstract int savedCount { get; }

    protected abstract void restoreCount(int count);

    protected abstract void removeObject(TObject obj);

    public override void OnEffect() => Active();

    /// <summary>The object on the first free cell of the right side grid; none when the grid is full.</summary>
    public void Active()
    {
        if (BoardCells.grid is not { } grid || !grid.GetAvailableGrid(out IntVector2 cell))
            return;
        currentTile = cell;
        place(grid, !GameMaster.continueGamePlay);
    }

    /// <summary>The opening: the cell freed, the object back in its pool, the treasure remembers it opened.</summary>
    protected void opened()
    {
        if (placed != null)
        {
            BoardCells.Free(BoardCells.grid, currentTile);
            removeObject(placed);
            placed = null;
        }

        opend = true;
    }

    public override AS_TreasureInfo GetAutoSaveTreasureInfo()
    {
        var info = base.GetAutoSaveTreasureInfo();
        info.boolValues = new List<bool> { opend };
        if (placed != null)
        {
            info.intValues = new List<int> { savedCount };
            info.vectorValues = new List<Vector2> { new Vector2(currentTile.x, currentTile.y) };
        }

        return info;
    }

    /// <summary>
    /// The object back at its saved cell with its count, without drawing gold. An opened one stays gone and leaves its
    /// cell free; a record without flags places nothing.
    /// </summary>
    public override void OverwriteTreasureState(AS_TreasureInfo treasureInfo)
    {
        ArgumentNullException.ThrowIfNull(treasureInfo);
        if (treasureInfo.boolValues is not { Count: > 0 } flags)
            return;
        if (flags[0])
        {
            opend = true;
            return;
        }

        if (treasureInfo.vectorValues is not { Count: > 0 } cells || BoardCells.grid is not { } grid
            || !BoardCells.TryTakeSaved(grid, cells[0], what, out IntVector2 cell))
            return;
        currentTile = cell;
        place(grid, false);
        if (treasureInfo.intValues is { Count: > 0 } ints)
            restoreCount(ints[0]);
    }

    public override void Removed()
    {
        if (placed == null)
            return;
        BoardCells.Free(BoardCells.grid, currentTile);
        removeObject(placed);
        placed = null;
    }
}

/// <summary>A lamp that draws the run's gold above a reserve and, full and tapped, drops treasures not held yet.</summary>
public sealed class MagicLampOption : TreasureSpecialOption
{
    public Template? magicLampTemplate { get; init; }

    public DropTable? dropTable { get; init; }

    public int targetCount { get; init; } = 35;

    public int dropCount { get; init; } = 3;

    public override TreasureAffector Initalize(int id) => new MagicLampAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        BoardCells.Check<MagicLamp>(validation, this, magicLampTemplate, nameof(magicLampTemplate));
        if (dropTable?.library == null)
            validation.Error(this, "the lamp needs a drop table with an item library for its treasure tiers", "$.dropTable");
        if (targetCount < 1 || dropCount < 0)
            validation.Error(this, "the lamp fills with 1 gold or more and drops 0 treasures or more", "$");
    }
}

public sealed class MagicLampAffector : OpeningBoardObjectAffector<MagicLamp>
{
    public MagicLampAffector(int id, MagicLampOption option)
        : base(id, option)
    {
    }

    private MagicLampOption m_Option => (MagicLampOption)ability;

    public MagicLamp? lamp => placed;

    protected override string what => "magic lamp";

    protected override int savedCount => placed?.goldCount ?? 0;

    public void SpawnLamp(SidePlacementGrid grid) => place(grid, !GameMaster.continueGamePlay);

    protected override void place(SidePlacementGrid grid, bool collectNow)
    {
        MagicLamp obj = BoardCells.Place<MagicLamp>(m_Option.magicLampTemplate!, grid, currentTile);
        placed = obj;
        obj.Initialize(m_Option.targetCount, m_Option.dropCount, m_Option.dropTable!, openedCallback, collectNow);
    }

    protected override void restoreCount(int count) => placed?.SetCollectGold(count);

    protected override void removeObject(MagicLamp obj) => obj.Remove();
}

/// <summary>A platter that counts defends in which no enemy got through and, full and tapped, drops treasures not held yet.</summary>
public sealed class SoulPlatterOption : TreasureSpecialOption
{
    public Template? soulPlatterTemplate { get; init; }

    public DropTable? dropTable { get; init; }

    public int targetCount { get; init; } = 5;

    public int dropCount { get; init; } = 2;

    public override TreasureAffector Initalize(int id) => new SoulPlatterAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        BoardCells.Check<SoulPlatter>(validation, this, soulPlatterTemplate, nameof(soulPlatterTemplate));
        if (dropTable?.library == null)
            validation.Error(this, "the platter needs a drop table with an item library for its treasure tiers", "$.dropTable");
        if (targetCount < 1 || dropCount < 0)
            validation.Error(this, "the platter fills with 1 defend or more and drops 0 treasures or more", "$");
    }
}

public sealed class SoulPlatterAffector : OpeningBoardObjectAffector<SoulPlatter>
{
    public SoulPlatterAffector(int id, SoulPlatterOption option)
        : base(id, option)
    {
    }

    public SoulPlatterOption soulPlatterOption => (SoulPlatterOption)ability;

    public SoulPlatter? soulPlatter => placed;

    protected override string what => "soul platter";

    protected override int savedCount => placed?.clearWaveCount ?? 0;

    public void SpawnSoulPlatter(SidePlacementGrid grid) => place(grid, true);

    protected override void place(SidePlacementGrid grid, bool collectNow)
    {
        SoulPlatter obj = BoardCells.Place<SoulPlatter>(soulPlatterOption.soulPlatterTemplate!, grid, currentTile);
        placed = obj;
        obj.Initialize(soulPlatterOption.targetCount, soulPlatterOption.dropCount, soulPlatterOption.dropTable!, openedCallback);
    }

    protected override void restoreCount(int count) => placed?.SetClearWaveCount(count);

    protected override void removeObject(SoulPlatter obj) => obj.Remove();
}

/// <summary>A monolith that turns an equipment item dropped on it into Common equipment items.</summary>
public sealed class MonolithsGraspOption : TreasureSpecialOption
{
    public Template? monolithsGraspTemplate { get; init; }

    /// <summary>The Common items per dropped item, by the item's tier from Uncommon up (Uncommon first).</summary>
    public int[] dropCount { get; init; } = Array.Empty<int>();

    /// <summary>The catalogue the Common items are drawn from.</summary>
    public ItemLibrary? library { get; init; }

    public override TreasureAffector Initalize(int id) => new MonolithsGraspAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        BoardCells.Check<MonolithsGrasp>(validation, this, monolithsGraspTemplate, nameof(monolithsGraspTemplate));
        if (library == null)
            validation.Error(this, "the monolith needs the item library it draws Common equipment from", "$.library");
        for (int i = 0; i < dropCount.Length; i++)
        {
            if (dropCount[i] < 0)
                validation.Error(this, $"dropCount[{i}] is {dropCount[i]}; an item is worth 0 or more Common items", $"$.dropCount[{i}]");
        }
    }
}

public sealed class MonolithsGraspAffector : TreasureAffector
{
    public MonolithsGraspAffector(int id, MonolithsGraspOption option)
        : base(id, option)
    {
    }

    private MonolithsGraspOption m_Option => (MonolithsGraspOption)ability;

    public MonolithsGrasp? monolithsGrasp { get; private set; }

    public IntVector2 currentTile { get; private set; }

    public override void OnEffect() => Active();

    public void Active()
    {
        if (BoardCells.grid is not { } grid || !grid.GetAvailableGrid(out IntVector2 cell))
            return;
        currentTile = cell;
        SpawnMonolithsGrasp(grid);
    }

    public void SpawnMonolithsGrasp(SidePlacementGrid grid)
    {
        monolithsGrasp = BoardCells.Place<MonolithsGrasp>(m_Option.monolithsGraspTemplate!, grid, currentTile);
        monolithsGrasp.Initialization(grid, currentTile, m_Option);
    }

    public override AS_TreasureInfo GetAutoSaveTreasureInfo()
    {
        var info = base.GetAutoSaveTreasureInfo();
        if (monolithsGrasp != null)
            info.vectorValues = new List<Vector2> { new Vector2(currentTile.x, currentTile.y) };
        return info;
    }

    public override void OverwriteTreasureState(AS_TreasureInfo treasureInfo)
    {
        ArgumentNullException.ThrowIfNull(treasureInfo);
        if (treasureInfo.vectorValues is not { Count: > 0 } cells || BoardCells.grid is not { } grid
            || !BoardCells.TryTakeSaved(grid, cells[0], "monolith", out IntVector2 cell))
            return;
        currentTile = cell;
        SpawnMonolithsGrasp(grid);
    }

    public override void Removed()
    {
        if (monolithsGrasp == null)
            return;
        BoardCells.Free(BoardCells.grid, currentTile);
        monolithsGrasp.Remove();
        monolithsGrasp = null;
    }
}
