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

    // ----- The board's widgets (none in a board without a screen) -----

    /// <summary>The node buttons and the lines to them, index for index, made once by the screen.</summary>
    public readonly List<MapNode> nodeButtons = new();

    public readonly List<DottedLineUI> lines = new();
    public PlayerMarker? playerMarker;
    public MapBoardTooltip? boardTooltip;

    /// <summary>The distance label (the steps left after this one).</summary>
    public Engine.UI.Label? distanceLabel;

    public Audio.IAudioSource? audioSource;

    /// <summary>The sound played when the board is shown.</summary>
    public string? displaySFX;

    public float lineFadeInDuration = 0.25f;
    public float nodeFadeInDuration = 0.25f;

    /// <summary>How far the lines have grown, 0 to 1.</summary>
    public float lineProgress { get; private set; }

    /// <summary>The board has finished appearing: lines grown, nodes whole.</summary>
    public bool appeared { get; private set; }

    private Routine? appearing;
    private LevelManager? level;
    private Action<LevelFlowState>? onLoad, onStart, onUnload, onCompleted;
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
        onCompleted = LoadCompleted;
        level.loadCompleted += onCompleted;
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
        level.loadCompleted -= onCompleted;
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
        layWidgets(map, progress);
        boardChanged?.Invoke();
    }

    // The marker back at its start, a button per choice (see-through until it fades in) and a line to each, not yet grown.
    private void layWidgets(Map map, int progress)
    {
        stopAppearing();
        lineProgress = 0f;
        appeared = false;
        if (playerMarker != null)
        {
            playerMarker.GameObject.SetActive(true);
            playerMarker.Initalize();
        }

        Vector2 from = playerMarker != null ? playerMarker.origin : markerOrigin;
        for (int i = 0; i < nodeButtons.Count; i++)
        {
            bool shown = i < nodes.Count;
            MapNode node = nodeButtons[i];
            node.GameObject.SetActive(shown);
            if (shown)
            {
                node.Initalize(i, nodes[i].type);
                node.rectTransform.AnchoredPosition = nodes[i].position;
                node.SetAlpha(0f);
                node.m_Button.Interactable = false; // alive once it has faded in
            }
        }

        for (int i = 0; i < lines.Count; i++)
        {
            bool shown = i < nodes.Count;
            DottedLineUI line = lines[i];
            line.GameObject.SetActive(shown);
            line.Transform.LocalScale = new Vector3(0f, 0f, 1f);
            if (shown)
                line.ConnectNode(from, nodes[i].position);
            else
                line.ClearLine();
        }

        boardTooltip?.UpdateTooltip(map, progress);
        if (distanceLabel != null)
            distanceLabel.Text = distanceText;
    }

    /// <summary>The board is loaded behind the cover: its sound plays.</summary>
    public void LoadCompleted(LevelFlowState state)
    {
        if (state == LevelFlowState.MapBoard && displaySFX != null)
            audioSource?.PlayOneShot(displaySFX);
    }

    public void TryDisplayMap(LevelFlowState state)
    {
        if (state != LevelFlowState.MapBoard)
            return;
        boardChanged?.Invoke();
        stopAppearing();
        for (int i = 0; i < nodeButtons.Count; i++)
            nodeButtons[i].SetAlpha(0f);
        appearing = StartRoutine(appear());
    }

    // The lines grow from the marker, then the nodes fade in and come alive.
    private IEnumerator appear()
    {
        float elapsed = 0f;
        while (elapsed < lineFadeInDuration)
        {
            setLineScale(Math.Clamp(elapsed / lineFadeInDuration, 0f, 1f));
            yield return null;
            elapsed += Engine.Timing.Time.DeltaTime;
        }

        setLineScale(1f);
        elapsed = 0f;
        while (elapsed < nodeFadeInDuration)
        {
            setNodeAlpha(Math.Clamp(elapsed / nodeFadeInDuration, 0f, 1f));
            yield return null;
            elapsed += Engine.Timing.Time.DeltaTime;
        }

        setNodeAlpha(1f);
        appeared = true;
        appearing = null;
        for (int i = 0; i < nodes.Count && i < nodeButtons.Count; i++)
        {
            if (!nodes[i].vanished && selectedIndex < 0)
                nodeButtons[i].m_Button.Interactable = true;
        }
    }

    private void setLineScale(float scale)
    {
        lineProgress = scale;
        for (int i = 0; i < nodes.Count && i < lines.Count; i++)
        {
            if (!nodes[i].vanished)
                lines[i].Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    private void setNodeAlpha(float alpha)
    {
        for (int i = 0; i < nodes.Count && i < nodeButtons.Count; i++)
            nodeButtons[i].SetAlpha(alpha);
    }

    private void stopAppearing()
    {
        appearing?.Stop();
        appearing = null;
    }

    public void UnloadMap(LevelFlowState state)
    {
        if (state != LevelFlowState.MapBoard)
            return;
        isShown = false;
        nodes.Clear();
        stopAppearing();
        for (int i = 0; i < nodeButtons.Count; i++)
            nodeButtons[i].GameObject.SetActive(false);
        for (int i = 0; i < lines.Count; i++)
        {
            lines[i].ClearLine();
            lines[i].GameObject.SetActive(false);
        }

        playerMarker?.GameObject.SetActive(false);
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
            if (i == id)
                continue;
            nodes[i] = nodes[i] with { vanished = true };
            if (i < nodeButtons.Count)
                nodeButtons[i].Vanish();
            if (i < lines.Count)
                lines[i].ClearLine();
        }

        if (id < nodeButtons.Count)
            nodeButtons[id].m_Button.Interactable = false;
        playerMarker?.SetMoveTarget(nodes[id].position);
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
