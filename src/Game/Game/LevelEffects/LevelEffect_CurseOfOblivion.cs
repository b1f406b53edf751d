using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Managers;
using Vantorra.Game.Totems;
using Vantorra.Game.Towers;

namespace Vantorra.Game.LevelEffects;

/// <summary>
/// The curse of oblivion: a run draws up to ten distinct grid cells; a totem rises on the first at the start and one
/// more with every act, each buffing the tower standing on its cell. The cells and the count go into the run record
/// so a resumed run shows the same totems.
/// </summary>
public sealed class LevelEffect_CurseOfOblivion : LevelEffect
{
    /// <summary>The totem (carries a <see cref="NodeTotem"/>).</summary>
    public Template? totemTemplate;

    public int totalSpawnCount = 10;

    public int actIndex { get; private set; }

    public Vector2[] randomSpawnPos { get; private set; } = Array.Empty<Vector2>();

    public readonly List<NodeTotem> totems = new List<NodeTotem>();

    private LevelManager? level;
    private Action? onActChanged;

    protected override void OnEffect()
    {
        var grid = TowerManagement.GetGrid();
        var cells = new List<int>();
        if (grid != null)
        {
            var size = grid.GetDimensions();
            for (int i = 0; i < size.x * size.y; i++)
                cells.Add(i);
            cells.ShuffleSelf();
        }

        int n = Math.Min(totalSpawnCount, cells.Count);
        var positions = new Vector2[n];
        for (int i = 0; i < n; i++)
            positions[i] = grid!.GridToWorld(grid.LinearToGrid(cells[i]));
        begin(positions, 0);
        if (GameMaster.levelMode == LevelMode.TowerOfSilence)
        {
            actIndex++;
            Spawn();
        }

        save();
    }

    protected override void LoadLevelEffect()
    {
        var record = savedRecord();
        if (record?.levelEffect_COO_Positions == null || record.spawn_COO_Count < 0)
        {
            OnEffect();
            return;
        }

        begin(record.levelEffect_COO_Positions, record.spawn_COO_Count);
    }

    // Places the totems 0 to count and listens for the acts.
    private void begin(Vector2[] positions, int count)
    {
        randomSpawnPos = positions;
        totems.Clear();
        for (actIndex = 0; actIndex <= count; actIndex++)
            Spawn();
        actIndex = count;
        if (level == null && LevelManager.instanceExists)
        {
            level = LevelManager.instance!;
            level.actChanged += onActChanged = ActChanged;
        }
    }

    private void Spawn()
    {
        if (actIndex < 0 || actIndex >= randomSpawnPos.Length || totemTemplate == null)
            return;
        var totem = Poolable.TryGetPoolable<NodeTotem>(totemTemplate)
                    ?? throw new InvalidOperationException($"The curse's totem {totemTemplate} carries no {nameof(NodeTotem)}.");
        totem.InitalizeTotem(null);
        totem.Transform.Position = new Vector3(randomSpawnPos[actIndex], 0f);
        totems.Add(totem);
    }

    private void ActChanged()
    {
        actIndex++;
        Spawn();
        save();
    }

    private void save()
    {
        var record = savedRecord();
        if (record == null)
            return;
        record.levelEffect_COO_Positions = randomSpawnPos;
        record.spawn_COO_Count = actIndex;
    }

    protected override void OnDestroy()
    {
        if (level != null && !level.IsDestroyed)
            level.actChanged -= onActChanged;
        level = null;
        base.OnDestroy();
    }
}
