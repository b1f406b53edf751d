using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;

// A namespace named MapBoard would hide the MapBoard class, so the namespace takes the plural.
namespace Vantorra.Game.UI.HUD.MapBoards;

/// <summary>
/// The screen between two nodes of a run: in the flow state MapBoard it offers the choices of the current step on an
/// arc above the player marker, with the steps left and the nodes of each kind still ahead. A chosen node is handed
/// to <see cref="LevelManager.SelectNode"/> 0.25 s after the tap. The widgets follow <see cref="nodes"/>.
/// </summary>
public class MapBoard : Component
{
    public const float selectDelay = 0.25f;

    /// <summary>Degrees covered by the arc.</summary>
    public float fov = 150f;

    /// <summary>Board units from the marker to the nodes.</summary>
    public float nodesApartDistance = 220f;

    /// <summary>The marker's anchored position on the board.</summary>
    public Vector2 markerOrigin = new(0f, -200f);

    public int initCreateCount = 5;

    public string distanceFormat = "... {0}";

    /// <summary>One choice of the current step on the board.</summary>
    public readonly record struct BoardNode(Map.MapNodeType type, Vector2 position, bool vanished);

    public readonly List<BoardNode> nodes = new();

    public Map? currentMap { get; private set; }
    public bool isShown { get; private set; }
    public Map.MapNodeType selectedType { get; private set; } = Map.MapNodeType.Invalid;
    public int selectedIndex { get; private set; } = -1;
    public string distanceText { get; private set; } = "";

    /// <summary>Remaining-node labels: wave, elite, event, merchant, treasure, rest.</summary>
    public readonly string[] tooltipTexts = new string[6];

    public event Action? boardChanged;

    private LevelManager? level;
    private Action<LevelFlowState>? onLoad, onStart, onUnload;
    private Action? onAct;

    protected override void Start()
    {
        level = LevelManager.instance;
        if (level == null)
            return;
        currentMap = level.hasMapData ? level.currentMap : null;
        onLoad = TryGenerateMap;
        onStart = TryDisplayMap;
        onUnload = UnloadMap;
        onAct = ActChanged;
        level.loadMode += onLoad;
        level.onStartMode += onStart;
        level.unloadMode += onUnload;
        level.actChanged += onAct;
    }

    protected override void OnDestroy()
    {
        if (level == null)
            return;
        level.loadMode -= onLoad;
        level.onStartMode -= onStart;
        level.unloadMode -= onUnload;
        level.actChanged -= onAct;
    }

    public void ActChanged() => currentMap = level?.currentMap;

    public void TryGenerateMap(LevelFlowState state)
    {
        if (state != LevelFlowState.MapBoard || level == null)
            return;
        currentMap = level.currentMap;
        Generate(currentMap, level.currentProgress);
    }

    /// <summary>Lays out the choices of step <paramref name="progress"/> and the labels.</summary>
    public void Generate(Map map, int progress)
    {
        ArgumentNullException.ThrowIfNull(map);
        isShown = true;
        selectedType = Map.MapNodeType.Invalid;
        selectedIndex = -1;
        nodes.Clear();
        var types = map.GetTypes(progress);
        int n = Math.Min(types.Count, initCreateCount);
        var positions = NodePositions(n, markerOrigin, nodesApartDistance, fov);
        for (int i = 0; i < n; i++)
            nodes.Add(new BoardNode(types[i], positions[i], false));
        UpdateTooltip(map, progress, tooltipTexts);
        distanceText = string.Format(CultureInfo.InvariantCulture, distanceFormat, map.mapCount - progress - 1);
        boardChanged?.Invoke();
    }

    public void TryDisplayMap(LevelFlowState state)
    {
        if (state == LevelFlowState.MapBoard)
            boardChanged?.Invoke();
    }

    public void UnloadMap(LevelFlowState state)
    {
        if (state != LevelFlowState.MapBoard)
            return;
        isShown = false;
        nodes.Clear();
        boardChanged?.Invoke();
    }

    /// <summary>A tap on node <paramref name="id"/>: the others vanish and the choice is handed over 0.25 s later.</summary>
    public void OnNodeSelected(int id)
    {
        if (!isShown || selectedIndex >= 0 || id < 0 || id >= nodes.Count || nodes[id].vanished)
            return;
        selectedType = nodes[id].type;
        selectedIndex = id;
        for (int i = 0; i < nodes.Count; i++)
        {
            if (i != id)
                nodes[i] = nodes[i] with { vanished = true };
        }

        boardChanged?.Invoke();
        StartRoutine(handOver());
    }

    private IEnumerator handOver()
    {
        yield return new WaitForSeconds(selectDelay);
        level?.SelectNode(selectedType);
    }

    /// <summary>
    /// The nodes' anchored positions: one straight above the marker; more on a circle about (0, marker y), evenly
    /// <paramref name="fov"/>/(n-1) degrees apart, the first at the right end and the last at the left.
    /// </summary>
    public static Vector2[] NodePositions(int n, Vector2 marker, float distance, float fov)
    {
        var result = new Vector2[Math.Max(0, n)];
        if (n <= 0)
            return result;
        var front = marker + new Vector2(0f, distance);
        if (n == 1)
        {
            result[0] = front;
            return result;
        }

        var pivot = new Vector2(0f, marker.Y);
        result[0] = pivot + rotate(front - pivot, -fov / 2f);
        for (int i = 1; i < n; i++)
            result[i] = pivot + rotate(result[i - 1] - pivot, fov / (n - 1));
        return result;
    }

    private static Vector2 rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>
    /// The remaining-node labels after step <paramref name="progress"/>: "(n)" per kind over the later steps, "(-)" for
    /// none; every label "(-)" from the second-to-last step on. Bosses are not counted.
    /// </summary>
    public static void UpdateTooltip(Map map, int progress, string[] labels)
    {
        int q = progress + 1;
        Map.MapNodeType[] kinds = { Map.MapNodeType.Wave, Map.MapNodeType.Elite, Map.MapNodeType.Event, Map.MapNodeType.Shop, Map.MapNodeType.Tressure, Map.MapNodeType.Rest };
        Span<int> counts = stackalloc int[kinds.Length];
        if (q < map.mapCount - 1)
        {
            for (int step = q; step < map.mapCount; step++)
            {
                foreach (var t in map.GetTypes(step))
                {
                    int k = Array.IndexOf(kinds, t);
                    if (k >= 0)
                        counts[k]++;
                }
            }
        }

        for (int k = 0; k < kinds.Length && k < labels.Length; k++)
            labels[k] = counts[k] == 0 ? "(-)" : "(" + counts[k].ToString(CultureInfo.InvariantCulture) + ")";
    }
}
