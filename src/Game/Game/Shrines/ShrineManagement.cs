using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Data.Lab;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.Towers.Placement;

namespace Vantorra.Game.Shrines;

/// <summary>
/// The battle scene's shrine service, on the tower service's object: at a new level it puts the lab's activated
/// shrines on the left side grid (slot 0 at cell (0, 0), slot 1 at cell (1, 0)); a continued run gets its shrines from
/// the run auto-save instead, through <see cref="loadShrines"/>. It keeps every shrine it made, in the save order.
/// </summary>
public class ShrineManagement : Singleton<ShrineManagement>
{
    /// <summary>Raised by the run auto-save when it saves; the shrine records then replace the saved list.</summary>
    public static event Action? autoSaveCallback;

    /// <summary>Raised by the run auto-save with the saved shrine records when it restores a run.</summary>
    public static event Action<List<AS_ShrineInfo>>? loadShrines;

    /// <summary>The left side grid beside the board.</summary>
    public SidePlacementGrid? placement;

    /// <summary>The shrine kinds (the data tables' shrine table by default).</summary>
    public ShrineTable? shrineTable;

    /// <summary>Makes the scene object of a shrine of the asset's kind; set by the scene's builder.</summary>
    public Func<ScriptableShrine, ShrineObject>? shrineFactory;

    /// <summary>The tower kinds the Hunter and Solar shrines draw from.</summary>
    public TowerLibrary? towerLibrary;

    /// <summary>The item pools the Gem shrine draws its treasure from.</summary>
    public ItemLibrary? itemLibrary;

    private readonly List<ShrineObject> m_Shrines = new List<ShrineObject>();
    private Action? autoSaveHandler;
    private Action<List<AS_ShrineInfo>>? loadHandler;
    private Action<AutoSaveManager>? savingHandler;
    private bool created;

    /// <summary>Every shrine made or restored in this scene, in creation order.</summary>
    public IReadOnlyList<ShrineObject> shrines => m_Shrines;

    /// <summary>Forgets the static events' listeners (tests).</summary>
    public static void ResetForTests()
    {
        autoSaveCallback = null;
        loadShrines = null;
    }

    /// <summary>The run auto-save's save moment: every shrine service writes its records.</summary>
    public static void RaiseAutoSave() => autoSaveCallback?.Invoke();

    /// <summary>The run auto-save's restore: every shrine service brings the saved shrines back.</summary>
    public static void RaiseLoadShrines(List<AS_ShrineInfo> records) => loadShrines?.Invoke(records);

    // The run auto-save asks for the shrines at each of its save moments and hands the saved records back when it
    // rebuilds a continued run; the service's own events say the same for callers without the save manager.
    protected override void OnEnable()
    {
        autoSaveHandler ??= AutoSaveShrine;
        loadHandler ??= LoadSavedShrines;
        savingHandler ??= saveInto;
        autoSaveCallback += autoSaveHandler;
        loadShrines += loadHandler;
        AutoSaveManager.shrinesSaving += savingHandler;
        AutoSaveManager.shrinesLoading += loadHandler;
    }

    protected override void OnDisable()
    {
        autoSaveCallback -= autoSaveHandler;
        loadShrines -= loadHandler;
        AutoSaveManager.shrinesSaving -= savingHandler;
        AutoSaveManager.shrinesLoading -= loadHandler;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this))
            return;
        placement ??= GetComponent<TowerManagement>()?.leftSideGrid;
        shrineTable ??= GameManager.instance?.dbReader.shrineTable;
        if (!GameMaster.continueGamePlay)
            CreateShrine();
    }

    /// <summary>Puts the shrines of the lab's activation slots on the left side grid (once per scene).</summary>
    public void CreateShrine()
    {
        var activation = GameManager.instance?.GetActivatedShrines();
        if (activation != null)
            CreateShrine(activation);
    }

    /// <summary>
    /// Puts the shrines of the activation slots on the left side grid, from slot 0 to the first empty slot: slot i
    /// stands at cell (i, 0). A slot whose shrine the table does not have stays empty; the next slot keeps its cell.
    /// Nothing happens when this scene already has its shrines.
    /// </summary>
    public void CreateShrine(ShrineActivationData activation)
    {
        ArgumentNullException.ThrowIfNull(activation);
        if (created)
            return;
        created = true;
        placement ??= GetComponent<TowerManagement>()?.leftSideGrid;
        if (shrineTable == null)
            throw new InvalidOperationException($"{nameof(ShrineManagement)} '{Name}' has no shrine table.");
        if (placement == null)
            throw new InvalidOperationException($"{nameof(ShrineManagement)} '{Name}' has no left side grid to put its shrines on.");
        var slots = activation.activatedShrines;
        for (int i = 0; i < slots.Length && i < EWData.activationShrinesCount; i++)
        {
            if (slots[i] == ShrineActivationData.EMPTY)
                break;
            ScriptableShrine? asset = shrineTable.GetShrine(slots[i]);
            if (asset == null)
            {
                Log.Warning($"Activation slot {i} holds shrine {slots[i]}, which the shrine table does not have; the slot stands empty.");
                continue;
            }

            Vector2 at = placement.GridToWorld(new IntVector2(i, 0));
            ShrineObject shrine = make(asset, at);
            shrine.Initalize(asset);
            m_Shrines.Add(shrine);
        }
    }

    /// <summary>Brings saved shrines back at their saved positions: a waiting one as a new one, the others in their saved state.</summary>
    public void LoadSavedShrines(List<AS_ShrineInfo> shrineInfo)
    {
        ArgumentNullException.ThrowIfNull(shrineInfo);
        shrineTable ??= GameManager.instance?.dbReader.shrineTable;
        created = true;
        foreach (var record in shrineInfo)
        {
            ScriptableShrine? asset = shrineTable?.GetShrine(record.id);
            if (asset == null)
            {
                Log.Warning($"The saved run holds shrine {record.id}, which the shrine table does not have; it is left out.");
                continue;
            }

            ShrineObject shrine = make(asset, record.gridPosition);
            if (record.shrineState == (int)ShrineObject.ShrineState.Wait)
                shrine.Initalize(asset);
            else
                shrine.OverwriteShrine(asset, record);
            m_Shrines.Add(shrine);
        }
    }

    /// <summary>The save records of the shrines, in creation order.</summary>
    public List<AS_ShrineInfo> GetShrineInfos()
    {
        var records = new List<AS_ShrineInfo>(m_Shrines.Count);
        foreach (var shrine in m_Shrines)
            records.Add(shrine.GetShrineInfo());
        return records;
    }

    /// <summary>
    /// The save moment: the records replace the saved shrine list through the run auto-save. Nothing is saved without
    /// the save manager, nor in the boss-rush mode, which never saves a run.
    /// </summary>
    public void AutoSaveShrine()
    {
        if (AutoSaveManager.instanceExists)
            saveInto(AutoSaveManager.instance!);
    }

    private void saveInto(AutoSaveManager manager)
    {
        if (GameMaster.levelMode == LevelMode.BossRush || !manager.enabledAutoSave)
            return;
        manager.ShrinesSave(GetShrineInfos());
    }

    private ShrineObject make(ScriptableShrine asset, Vector2 at)
    {
        var factory = shrineFactory ?? throw new InvalidOperationException($"{nameof(ShrineManagement)} '{Name}' has no {nameof(shrineFactory)} to make shrines with.");
        ShrineObject shrine = factory(asset);
        shrine.Transform.Position = new Vector3(at, 0f);
        return shrine;
    }
}
