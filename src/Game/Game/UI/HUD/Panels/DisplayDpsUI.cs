using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Engine.UI;
using Vantorra.Game.Miscellaneous;
using Vantorra.Game.UI.Looks;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.UI.HUD.Panels;

/// <summary>
/// The damage panel: the towers with the most damage per second this wave, one row each, the leader's bar full.
/// It refreshes every <see cref="updateDelay"/> seconds of game time while open.
/// </summary>
public class DisplayDpsUI : Component
{
    public Canvas? canvas;

    /// <summary>The button that opens the panel; hidden while it is open.</summary>
    public Button? displayButton;

    public float updateDelay = 0.5f;

    public ActorDpsDisplayer[] displayers = Array.Empty<ActorDpsDisplayer>();

    public bool updateDps { get; private set; }

    public float timer { get; private set; }

    public int lastIndex { get; private set; }

    private DpsFactor[] topDpsFactor = Array.Empty<DpsFactor>();
    private readonly DpsFactor dummyFactor = new DpsFactor { waveDps = 0 };

    /// <summary>The rows' records after the last refresh, best first.</summary>
    public IReadOnlyList<DpsFactor> topFactors => topDpsFactor;

    protected override void Awake() => initialise();

    private void initialise()
    {
        lastIndex = displayers.Length - 1;
        topDpsFactor = new DpsFactor[displayers.Length];
        for (int i = 0; i < topDpsFactor.Length; i++)
            topDpsFactor[i] = dummyFactor;
    }

    public void Display()
    {
        displayButton?.GameObject.SetActive(false);
        if (canvas != null)
            canvas.Enabled = true;
        GameObject.SetActive(true);
        updateDps = true;
        timer = 0f;
    }

    public void Hide()
    {
        displayButton?.GameObject.SetActive(true);
        if (canvas != null)
            canvas.Enabled = false;
        updateDps = false;
        GameObject.SetActive(false);
    }

    protected override void Update() => Step(Time.DeltaTime);

    public void Step(float deltaTime)
    {
        timer -= deltaTime;
        if (timer > 0f || !updateDps)
            return;
        UpdateDpsDisplayers();
        timer = updateDelay;
    }

    /// <summary>Keeps the top records by wave damage per second (earlier records first on a tie) and redraws the rows.</summary>
    public void UpdateDpsDisplayers()
    {
        if (topDpsFactor.Length != displayers.Length)
            initialise();
        int n = topDpsFactor.Length;
        if (n == 0)
            return;
        for (int i = 0; i < n; i++)
            topDpsFactor[i] = dummyFactor;
        int threshold = 0;
        var factors = DataGather.dpsFactors;
        for (int f = 0; f < factors.Count; f++)
        {
            DpsFactor record = factors[f];
            if (record.waveDps <= threshold)
                continue;
            int at = n - 1;
            topDpsFactor[at] = record;
            while (at > 0 && topDpsFactor[at - 1].waveDps < record.waveDps)
            {
                topDpsFactor[at] = topDpsFactor[at - 1];
                topDpsFactor[at - 1] = record;
                at--;
            }

            threshold = topDpsFactor[n - 1].waveDps;
        }

        int top = Math.Max(0, topDpsFactor[0].waveDps);
        for (int i = 0; i < n; i++)
        {
            if (topDpsFactor[i].waveDps > 0)
            {
                displayers[i].UpdateDisplay(topDpsFactor[i], top);
                displayers[i].GameObject.SetActive(true);
            }
            else
            {
                displayers[i].ResetDisplay();
                displayers[i].GameObject.SetActive(false);
            }
        }
    }
}

/// <summary>One row of the damage panel: the tower's icon and level, its damage per second and a bar against the leader.</summary>
public class ActorDpsDisplayer : Component
{
    public Image? actorIcon;
    public Image? actorLevel;
    public Image? dpsBar;
    public Label? dpsLabel;

    /// <summary>Star pictures by 0-based level.</summary>
    public Sprite?[] starSprites = Array.Empty<Sprite?>();

    // What the row shows now: the panel redraws twice a second, so the text and picture are made only on a change.
    private string? shownIcon;
    private int? shownDps;

    public void UpdateDisplay(DpsFactor record, int top)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (actorIcon != null && (shownIcon == null || shownIcon != record.towerSprite))
        {
            shownIcon = record.towerSprite;
            string? art = Vantorra.Game.UI.Looks.TowerLook.ArtPathOfIcon(record.towerSprite);
            actorIcon.Sprite = art != null ? ArtSprites.TryGet(art) : null;
            actorIcon.Enabled = actorIcon.Sprite != null;
        }
        if (actorLevel != null && record.level >= 0 && record.level < starSprites.Length)
            actorLevel.Sprite = starSprites[record.level];
        if (dpsLabel != null && shownDps != record.waveDps)
        {
            shownDps = record.waveDps;
            dpsLabel.Text = record.waveDps.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (dpsBar != null && top > 0)
            dpsBar.FillAmount = Math.Clamp(record.waveDps / (float)top, 0f, 1f);
    }

    public void ResetDisplay()
    {
        shownDps = null;
        if (dpsLabel != null)
            dpsLabel.Text = "";
        if (dpsBar != null)
            dpsBar.FillAmount = 0f;
    }
}

/// <summary>Switches between the stat board and the damage panel; a defend's end closes both.</summary>
public class DisplayTab : Component
{
    public DisplayStatUI? statUI;
    public DisplayDpsUI? dpsUI;

    private Action<Vantorra.Game.Managers.LevelFlowState>? unloadHandler;

    protected override void Start()
    {
        if (Vantorra.Game.Managers.LevelManager.instanceExists)
            Vantorra.Game.Managers.LevelManager.instance!.unloadMode += unloadHandler = TryHide;
    }

    protected override void OnDestroy()
    {
        if (unloadHandler != null && Vantorra.Game.Managers.LevelManager.instanceExists)
            Vantorra.Game.Managers.LevelManager.instance!.unloadMode -= unloadHandler;
    }

    public void DisplayDpsUI()
    {
        statUI?.HideStatBoard();
        dpsUI?.Display();
    }

    public void HideDpsUI() => dpsUI?.Hide();

    public void TryHide(Vantorra.Game.Managers.LevelFlowState state)
    {
        statUI?.HideStatBoard();
        dpsUI?.Hide();
    }
}
