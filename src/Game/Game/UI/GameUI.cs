using System.Numerics;
using Vantorra.Core.Input;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.Items;
using Vantorra.Game.UI.HUD.Utility;
using Vantorra.Game.UI.Looks;

namespace Vantorra.Game.UI;

/// <summary>
/// The battle scene's one interaction controller. Every drag and drop and every tap on the battlefield goes through
/// it: shop cards become towers or merge into level-0 towers of their kind, placed towers merge, are sold or go back
/// to their cell. It holds one state, changes it only through <see cref="SetState"/>, and owns the pause of the game
/// clock.
/// </summary>
/// <remarks>
/// <para>Every drag ends in <see cref="CancelGhostPlacement"/>, whatever happened, so the state is back at
/// <see cref="State.Normal"/> after each drop. A build asks the grid, then the build rule, then pays: a refused build
/// costs nothing.</para>
/// <para>Events are synchronous and nested: pausing during a drag raises (drag, Normal) from the cancel and then
/// (drag, Paused). Listeners take the event's arguments rather than track the previous event.</para>
/// <para>Item drags start in the equipment inventory: equipment dropped on a tower with a free slot is equipped,
/// a consumable dropped on a tower it may target is used, and every item drag ends in <see cref="CancelGhostItem"/>.</para>
/// </remarks>
public class GameUI : Singleton<GameUI>
{
    public enum State
    {
        Normal = 0,
        Paused = 1,
        GameOver = 2,
        BuildingWithDrag = 3,
        TowerWithDrag = 4,
        ItemWithDrag = 5,
    }

    /// <summary>A pointer seen from the battlefield: its world point, what the grid ray hit and whether it is over the interface.</summary>
    public struct UIPointer
    {
        public PointerInfo pointer;
        public Vector2 origin;
        public RaycastHit? raycast;
        public bool overUI;
    }

    public State state { get; private set; }

    public event Action<State, State>? stateChanged;
    public Action? buyTower;
    public event Action<Tower>? buildTower;
    public event Action<Tower>? sellTower;
    public Action? usedItem;
    public Action<ScriptableItem, Vector2>? onReleaseItem;
    public Action<IActorDescriptable?>? onDescriptableSelection;

    public RadiusVisualizerController? radiusVisualizerController;
    public HighlightController? highlightController;

    /// <summary>Layers a grid ray may hit.</summary>
    public int placementAreaMask = -1;

    /// <summary>Layers a tap ray may hit.</summary>
    public int interactableSelectionLayer = -1;

    /// <summary>Pooled effect played where a tower is put down.</summary>
    public Template? putFXTemplate;

    public GameUIAudioPlayer? audioPlayer;

    /// <summary>The kinds' templates, pictures, traits and ranges.</summary>
    public TowerCatalog towerCatalog = new TowerCatalog();

    /// <summary>The sell area: a placed tower released over it is sold.</summary>
    public RectTransform? sellRect;

    protected TowerGhost? m_CurrentTower;
    protected ItemGhost? m_CurrentItem;
    protected Tower? selectedTower;
    protected IPlacementArea? m_CurrentArea;
    protected IntVector2 m_GridPosition = new IntVector2(-1, -1);
    protected Camera? m_Camera;

    public bool isBuilding => state == State.BuildingWithDrag;

    public bool isDraggingTower => state is State.BuildingWithDrag or State.TowerWithDrag;

    /// <summary>The cell under the pointer in the current area; (-1, -1) when none.</summary>
    public IntVector2 gridPosition => m_GridPosition;

    /// <summary>The ghost of the tower being dragged, or none.</summary>
    public TowerGhost? currentGhost => m_CurrentTower;

    protected override void Awake()
    {
        base.Awake();
        if (instance != this)
            return;
        state = State.Normal;
        m_Camera = Camera.Main;
        highlightController?.Initalize();
    }

    private TowerManagement? towerService;

    protected override void Start()
    {
        if (!TowerManagement.instanceExists)
            return;
        towerService = TowerManagement.instance!;
        towerService.buildRefused += ShowRefusal;
    }

    /// <summary>A refused build's short notice: the text of the key from the Game table.</summary>
    public void ShowRefusal(string textKey)
        => DialogSystem.ShowHorizontalTooltip(Localization.GetLocalizedString((int)Localization.TableCode.Game, textKey), refusalSeconds);

    /// <summary>How long a refusal's notice stays, seconds.</summary>
    public float refusalSeconds = 1.5f;

    protected override void OnDestroy()
    {
        if (towerService != null)
        {
            towerService.buildRefused -= ShowRefusal;
            towerService = null;
        }

        base.OnDestroy();
        GameMaster.timeScale = 1f;
        GameObject.Runtime.Clock.TimeScale = 1f;
    }

    private Camera? camera => m_Camera is { IsDestroyed: false } ? m_Camera : m_Camera = Camera.Main;

    // ----- State -----

    public void SetState(State newState)
    {
        State old = state;
        if (newState == old)
            return;
        if (old is State.Paused or State.GameOver)
            UpdateTimeScale();
        if (newState == State.Paused)
        {
            if (old is State.BuildingWithDrag or State.TowerWithDrag)
                CancelGhostPlacement();
            else if (old == State.ItemWithDrag)
                CancelGhostItem();
            GameObject.Runtime.Clock.TimeScale = 0f;
        }

        state = newState;
        stateChanged?.Invoke(old, newState);
    }

    public void Pause() => SetState(State.Paused);

    public void UnPause() => SetState(State.Normal);

    public void GameOver() => SetState(State.GameOver);

    /// <summary>Engine time scale = the run's game speed.</summary>
    public void UpdateTimeScale() => GameObject.Runtime.Clock.TimeScale = GameMaster.timeScale;

    // ----- Pointers -----

    public UIPointer WrapPointer(PointerInfo pointerInfo)
    {
        Vector2 world = camera?.ScreenToWorldPoint(pointerInfo.currentPosition) ?? pointerInfo.currentPosition;
        return new UIPointer { pointer = pointerInfo, origin = world, overUI = IsOverUI(pointerInfo), raycast = null };
    }

    /// <exception cref="ArgumentException">The record is none or of another kind ("pointerInfo").</exception>
    protected bool IsOverUI(PointerInfo pointerInfo)
    {
        int id = pointerInfo switch
        {
            MouseCursorInfo => -1,
            MouseButtonInfo b => -1 - b.mouseButtonId,
            TouchInfo t => t.touchId,
            _ => throw new ArgumentException("Passed pointerInfo is not a TouchInfo or MouseCursorInfo", nameof(pointerInfo)),
        };
        return GameObject.Runtime.Interface.Events.IsPointerOverGameObject(id);
    }

    protected void PlacementAreaRaycast(ref UIPointer pointer)
    {
        pointer.raycast = null;
        if (pointer.overUI)
            return;
        if (GameObject.Runtime.Physics.Raycast(pointer.origin, Vector2.Zero, out RaycastHit hit, float.PositiveInfinity, placementAreaMask))
            pointer.raycast = hit;
    }

    private static IPlacementArea? areaOf(RaycastHit hit) => hit.Collider.GameObject.GetComponent<IPlacementArea>();

    // ----- Shop-card drag -----

    /// <summary>Starts dragging a shop card's tower (from the build shop).</summary>
    public void SetToBuildDragMode(Tower? towerToBuild)
    {
        if (towerToBuild == null)
            return;
        m_CurrentTower = takeGhost(towerToBuild);
        if (!towerCatalog.IsSolar(towerToBuild.towerData) && TowerManagement.GetGrid() is { } grid)
        {
            m_CurrentArea = grid;
            highlightController?.HighlightMergeableTowers(towerToBuild, m_CurrentArea);
        }

        SetState(State.BuildingWithDrag);
    }

    /// <exception cref="InvalidOperationException">No tower ghost is being dragged.</exception>
    public void TryMoveGhostTower(PointerInfo pointerInfo, bool hideWhenInvalid)
    {
        if (m_CurrentTower == null)
            throw new InvalidOperationException("m_CurrentTower == null / Current State = " + state);
        UIPointer pointer = WrapPointer(pointerInfo);
        if (pointer.overUI && hideWhenInvalid)
        {
            m_CurrentTower.Hide();
            return;
        }

        MoveGhostTower(pointer, false);
    }

    protected void MoveGhostTower(UIPointer pointer, bool hideWhenInvalid)
    {
        PlacementAreaRaycast(ref pointer);
        m_CurrentTower!.Show();
        m_CurrentTower.Move(pointer.origin);
        IPlacementArea? area = pointer.raycast is { } hit ? areaOf(hit) : null;
        if (area != null)
        {
            m_CurrentArea = area;
            IntVector2 cell = area.WorldToGrid(pointer.raycast!.Value.Point);
            if (cell != m_GridPosition)
            {
                m_GridPosition = cell;
                HiglightTile();
            }
        }
        else
        {
            m_GridPosition = new IntVector2(-1, -1);
            highlightController?.HideHighlight();
        }
    }

    protected void HiglightTile()
    {
        if (highlightController == null)
            return;
        if (isDraggingTower && m_CurrentArea != null && m_CurrentArea.Fits(m_GridPosition) != TowerFitStatus.OutOfBounds)
        {
            highlightController.ShowHighlight();
            highlightController.UpdateHighlight(m_CurrentArea.GridToWorld(m_GridPosition));
        }
        else
            highlightController.HideHighlight();
    }

    /// <summary>The release of a shop card: over the interface the drag ends, else the tower is bought.</summary>
    public void TryPlaceTower(PointerInfo pointerInfo)
    {
        UIPointer pointer = WrapPointer(pointerInfo);
        if (pointer.overUI)
            CancelGhostPlacement();
        else
            BuyTower(pointer);
    }

    protected bool isGhostValid => m_CurrentTower != null && m_CurrentArea != null;

    protected void BuyTower(UIPointer pointer)
    {
        if (!isGhostValid)
        {
            if (m_CurrentTower != null && isDraggingTower)
                CancelGhostPlacement();
            return;
        }

        switch (m_CurrentArea!.Fits(m_GridPosition))
        {
            case TowerFitStatus.Fits:
            {
                PlacementAreaRaycast(ref pointer);
                Tower card = m_CurrentTower!.controller!;
                TowerData? data = card.towerData;
                bool allowed = pointer.raycast != null
                               && data != null
                               && (!TowerManagement.instanceExists || TowerManagement.instance!.IsAvailableBuildTower(towerCatalog.TraitIdOf(data), true))
                               && LevelManager.instanceExists && LevelManager.instance!.gold.TryPurchase(card.cost);
                if (!allowed)
                {
                    CancelGhostPlacement();
                    return;
                }

                buyTower?.Invoke();
                audioPlayer?.BuyTower();
                PlaceGhost(pointer);
                return;
            }

            case TowerFitStatus.Overlaps:
                BuyAndCombineTower(m_GridPosition);
                return;

            default:
                CancelGhostPlacement();
                return;
        }
    }

    /// <exception cref="InvalidOperationException">Outside a tower drag, or without a ghost.</exception>
    protected void PlaceGhost(UIPointer pointer)
    {
        if (m_CurrentTower == null || !isDraggingTower)
            throw new InvalidOperationException("Not Tower Drag Mode & CurrentTower == null");
        if (m_CurrentArea == null)
            return;
        if (m_CurrentArea.Fits(m_GridPosition) == TowerFitStatus.Fits)
        {
            Tower card = m_CurrentTower.controller!;
            Tower? tower = card.towerData != null ? takeTower(card.towerData) : null;
            if (tower != null)
            {
                tower.Initalize(m_CurrentArea, m_GridPosition);
                playPutEffect(tower.Transform.Position2D);
                SaftyCallBuildTower(tower);
            }
        }

        CancelGhostPlacement();
    }

    protected void BuyAndCombineTower(IntVector2 cell)
    {
        if (!isGhostValid)
            return;
        Tower card = m_CurrentTower!.controller!;
        Tower? target = m_CurrentArea!.GetTile(cell).m_Tower;
        // The rule is asked before the gold is taken, so a refusal costs nothing.
        bool merge = target != null
                     && target.isCombined(card.towerName, 0)
                     && !towerCatalog.IsSolar(target.towerData)
                     && (card.towerData == null || !TowerManagement.instanceExists || TowerManagement.instance!.IsAvailableBuildTower(towerCatalog.TraitIdOf(card.towerData), true))
                     && LevelManager.instanceExists && LevelManager.instance!.gold.TryPurchase(card.cost);
        if (merge)
        {
            buyTower?.Invoke();
            target!.LevelUp(1);
            audioPlayer?.UpgradeTower(target.currentLevel);
        }

        CancelGhostPlacement();
    }

    // ----- Placed-tower drag -----

    /// <summary>Picks up the tower under the pointer, in <see cref="State.Normal"/> and off the interface only.</summary>
    public void TryPickupTower(PointerInfo pointerInfo)
    {
        if (state is State.BuildingWithDrag or State.TowerWithDrag or State.ItemWithDrag or State.Paused or State.GameOver)
            return;
        UIPointer pointer = WrapPointer(pointerInfo);
        // The tower is the one the press began on: a quick drag has left it by the time it counts as a drag.
        if (pointerInfo is PointerActionInfo press)
        {
            pointer.origin = camera?.ScreenToWorldPoint(press.startPosition) ?? press.startPosition;
            pointer.overUI = press.startedOverUI;
        }

        if (pointer.overUI)
            return;
        PlacementAreaRaycast(ref pointer);
        if (pointer.raycast is not { } hit || areaOf(hit) is not { } area)
            return;
        m_CurrentArea = area;
        IntVector2 cell = area.WorldToGrid(hit.Point);
        if (area.Fits(cell) != TowerFitStatus.Overlaps)
            return;
        Tower? tower = area.GetTile(cell).m_Tower;
        if (tower != null)
            SetToTowerDragMode(pointer, tower);
    }

    protected void SetToTowerDragMode(UIPointer pointer, Tower? tower)
    {
        if (tower == null)
            return;
        m_CurrentTower = takeGhost(tower);
        m_CurrentTower.Move(pointer.origin);
        selectedTower = tower;
        tower.Hide(false);
        if (m_CurrentArea != null)
            highlightController?.HighlightMergeableTowers(tower, m_CurrentArea);
        SetState(State.TowerWithDrag);
    }

    /// <summary>The release of a placed tower: sold over the sell area, back over the interface, else merged or back.</summary>
    public void TryCombineOrSellTower(PointerInfo pointerInfo)
    {
        if (m_CurrentTower == null)
            return;
        if (isOverSellArea(pointerInfo.currentPosition))
        {
            SellTower();
            return;
        }

        UIPointer pointer = WrapPointer(pointerInfo);
        if (pointer.overUI)
            CancelGhostPlacement();
        else
            CombineTower(pointer);
    }

    private bool isOverSellArea(Vector2 screen)
    {
        if (sellRect == null || !sellRect.GameObject.ActiveInHierarchy)
            return false;
        Canvas? canvas = sellRect.GameObject.GetComponentInParent<Canvas>();
        if (canvas == null)
            return false;
        return sellRect.ContainsCanvasPoint(canvas.RootCanvas.ScreenToCanvas(screen));
    }

    public void SellTower()
    {
        if (selectedTower != null && isDraggingTower)
        {
            Tower sold = selectedTower;
            if (LevelManager.instanceExists)
                LevelManager.instance!.gold.AddValue(sold.GetSellLevel());
            if (DropManager.instanceExists)
                DropManager.instance!.PlayGoldBurst(sold.Transform.Position2D);
            sold.Sell();
            sellTower?.Invoke(sold);
            selectedTower = null;
            audioPlayer?.SellTower();
        }

        CancelGhostPlacement();
    }

    protected void CombineTower(UIPointer pointer)
    {
        if (!isGhostValid)
            return;
        PlacementAreaRaycast(ref pointer);
        if (pointer.raycast != null && selectedTower != null && m_CurrentArea!.Fits(m_GridPosition) == TowerFitStatus.Overlaps
            && !(m_CurrentArea == selectedTower.placementArea && m_GridPosition == selectedTower.gridPosition))
        {
            Tower? target = m_CurrentArea.GetTile(m_GridPosition).m_Tower;
            if (target != null && target.isCombined(selectedTower.towerName, selectedTower.currentLevel))
            {
                Tower moved = selectedTower;
                target.CombineTower(moved);
                moved.Remove();
                selectedTower = null;
                audioPlayer?.UpgradeTower(target.currentLevel);
            }
        }

        CancelGhostPlacement();
    }

    // ----- Item drag -----

    /// <summary>The ghost of the item being dragged, or none.</summary>
    public ItemGhost? currentItemGhost => m_CurrentItem;

    /// <summary>Starts dragging an item of the equipment inventory; the towers a consumable may target light up.</summary>
    public void SetToItemDragMode(ItemGhost? itemGhost)
    {
        if (itemGhost == null)
            return;
        m_CurrentItem = itemGhost;
        if (itemGhost.item is ConsumableItem consumable && TowerManagement.GetGrid() is { } grid)
            highlightController?.HighlightValidTowers(consumable, grid);
        SetState(State.ItemWithDrag);
        audioPlayer?.OnDragItem();
    }

    /// <exception cref="InvalidOperationException">No item ghost is being dragged.</exception>
    public void TryMoveGhostItem(PointerInfo pointerInfo, bool hideWhenInvalid)
    {
        if (m_CurrentItem == null)
            throw new InvalidOperationException("m_CurrentItem == null");
        UIPointer pointer = WrapPointer(pointerInfo);
        if (pointer.overUI && hideWhenInvalid)
        {
            m_CurrentItem.Hide();
            return;
        }

        MoveGhostItem(pointer);
    }

    protected void MoveGhostItem(UIPointer pointer)
    {
        PlacementAreaRaycast(ref pointer);
        m_CurrentItem!.Show();
        m_CurrentItem.Move(pointer.origin);
        if (pointer.raycast is { } hit && areaOf(hit) is { } area)
        {
            m_CurrentArea = area;
            m_GridPosition = area.WorldToGrid(hit.Point);
        }
    }

    /// <summary>The release of an item: over the interface the drag ends, else the item acts on what it was dropped on.</summary>
    public void TryActivateItem(PointerInfo pointerInfo)
    {
        UIPointer pointer = WrapPointer(pointerInfo);
        if (pointer.overUI)
            CancelGhostItem();
        else
            ActivateItem(pointer);
    }

    /// <exception cref="InvalidOperationException">Outside an item drag.</exception>
    protected void ActivateItem(UIPointer pointer)
    {
        if (state != State.ItemWithDrag)
            throw new InvalidOperationException("Not Item Drag Mode");
        if (m_CurrentItem?.item is { } item && m_CurrentArea != null)
        {
            PlacementAreaRaycast(ref pointer);
            if (pointer.raycast is { } hit && areaOf(hit) is { } area)
            {
                m_CurrentArea = area;
                m_GridPosition = area.WorldToGrid(hit.Point);
                switch (item.type)
                {
                    case ItemType.Equipment:
                    case ItemType.SetEquipment:
                        EquipItem();
                        break;
                    case ItemType.Consumable:
                        ConsumeItem(pointer);
                        break;
                }

                if (state == State.ItemWithDrag)
                    CancelGhostItem();
                return;
            }

            onReleaseItem?.Invoke(item, pointer.origin);
        }
        else if (m_CurrentItem?.item is { } released)
            onReleaseItem?.Invoke(released, pointer.origin);

        if (state == State.ItemWithDrag)
            CancelGhostItem();
    }

    /// <summary>The tower on the current cell, when it is awake.</summary>
    private Tower? awakeTowerOnCell()
    {
        if (m_CurrentArea == null || m_CurrentArea.Fits(m_GridPosition) != TowerFitStatus.Overlaps)
            return null;
        Tower? tower = m_CurrentArea.GetTile(m_GridPosition).m_Tower;
        return tower != null && !tower.isSleep ? tower : null;
    }

    /// <summary>Puts the dragged equipment on the tower of the current cell when it has a free slot.</summary>
    protected virtual void EquipItem()
    {
        if (m_CurrentItem?.item is not { } item)
            return;
        Tower? tower = awakeTowerOnCell();
        if (tower?.towerLevel == null || !tower.towerLevel.canEquipItem)
            return;
        if (item is not EquipmentItem equipment)
            throw new InvalidOperationException("Equipment Item Is Null");
        if (!tower.towerLevel.EquipItem(equipment, true))
            return;
        usedItem?.Invoke();
        audioPlayer?.EquipItem();
    }

    /// <summary>Uses the dragged consumable on the tower of the current cell when it may target it.</summary>
    protected virtual void ConsumeItem(UIPointer pointer)
    {
        if (m_CurrentItem?.item is not ConsumableItem consumable)
        {
            CancelGhostItem();
            return;
        }

        Tower? tower = awakeTowerOnCell();
        if (tower == null || !consumable.IsValidTarget(tower))
            return;
        consumable.OnEffect(tower);
        usedItem?.Invoke();
    }

    /// <exception cref="InvalidOperationException">Outside an item drag.</exception>
    public void CancelGhostItem()
    {
        if (state != State.ItemWithDrag)
            throw new InvalidOperationException("Not Item Drag Mode(Cancel)");
        if (m_CurrentItem != null)
        {
            Poolable.TryPool(m_CurrentItem.GameObject);
            m_CurrentItem = null;
        }

        m_GridPosition = new IntVector2(-1, -1);
        highlightController?.HideHighlight();
        highlightController?.HideSubHighlight();
        SetState(State.Normal);
    }

    // ----- Taps -----

    public void OnTapObject(PointerInfo pointerInfo)
    {
        UIPointer pointer = WrapPointer(pointerInfo);
        if (pointer.overUI)
            return;
        if (GameObject.Runtime.Physics.Raycast(pointer.origin, Vector2.Zero, out RaycastHit hit, float.PositiveInfinity, interactableSelectionLayer))
        {
            GameObject go = hit.Collider.GameObject;
            if (go.Tag == IInteractableObject.TAG && go.GetComponent<IInteractableObject>() is { } interactable)
            {
                interactable.OnTouch();
                return;
            }

            // The first collider under the pointer may be a range circle: towers, then enemies, are asked by layer.
            onDescriptableSelection?.Invoke(HUD.Panels.DisplayStatUI.TrySelectDescriptable(pointer.origin) ?? go.GetComponent<IActorDescriptable>());
            return;
        }

        onDescriptableSelection?.Invoke(null);
    }

    // ----- Ending drags -----

    /// <exception cref="InvalidOperationException">Outside a tower drag.</exception>
    public void CancelGhostPlacement()
    {
        if (!isDraggingTower)
            throw new InvalidOperationException("Not Tower Drag Mode(Cancel)");
        if (state == State.TowerWithDrag && selectedTower != null)
        {
            selectedTower.Show();
            playPutEffect(selectedTower.Transform.Position2D);
            audioPlayer?.PutTower();
            selectedTower = null;
        }

        if (m_CurrentTower != null)
        {
            HideRadiusVisualizer();
            m_CurrentTower.RemovedController();
            Poolable.TryPool(m_CurrentTower.GameObject);
            m_CurrentTower = null;
        }

        m_GridPosition = new IntVector2(-1, -1);
        highlightController?.HideHighlight();
        highlightController?.HideSubHighlight();
        SetState(State.Normal);
    }

    // ----- Other operations -----

    /// <summary>
    /// A tower granted without payment: raises <see cref="buyTower"/>, then places it when the cell fits. The state is
    /// not touched. A kind whose tower is not authored yet builds nothing (logged).
    /// </summary>
    public void BuyTower(TowerData towerData, IntVector2 grid, IPlacementArea placementArea)
    {
        ArgumentNullException.ThrowIfNull(towerData);
        ArgumentNullException.ThrowIfNull(placementArea);
        if (!TowerCatalog.IsBuildable(towerData))
        {
            Engine.Diagnostics.Log.Warning($"{towerData} (tower id {towerData.id}) has no tower yet; nothing is built.");
            return;
        }

        buyTower?.Invoke();
        audioPlayer?.BuyTower();
        if (placementArea.Fits(grid) != TowerFitStatus.Fits)
            return;
        Tower? tower = takeTower(towerData);
        if (tower == null)
            return;
        tower.Initalize(placementArea, grid);
        playPutEffect(tower.Transform.Position2D);
        SaftyCallBuildTower(tower);
    }

    /// <summary>The tower of the ghost during a tower drag, else none.</summary>
    public Tower? GetDraggingTower() => isDraggingTower && m_CurrentTower != null ? m_CurrentTower.controller : null;

    /// <summary>The range circle on a dragged tower's ghost; a card's ghost adds the lab's and the achievements' flat range.</summary>
    public void SetupRadiusVisualizer(Tower tower, Transform ghost)
    {
        ArgumentNullException.ThrowIfNull(tower);
        float range = towerCatalog.RangeOf(tower);
        if (tower.towerLevel == null)
            range += RadiusVisualizerController.GhostRangeBonus(tower.towerData);
        radiusVisualizerController?.SetupRadiusVisualizer(range, ghost);
    }

    public void HideRadiusVisualizer() => radiusVisualizerController?.HideRadiusVisualizer();

    public void SaftyCallUsedItem() => usedItem?.Invoke();

    /// <summary>A tower now stands: its look, the build count, then <see cref="buildTower"/>.</summary>
    protected void SaftyCallBuildTower(Tower tower)
    {
        TowerLook.Dress(tower);
        // The Solar count is the Solar trait's own: it rises when the tower's body is built and falls when it goes.
        if (TowerManagement.instanceExists)
            TowerManagement.instance!.OnBuildTower(tower);

        buildTower?.Invoke(tower);
    }

    // A kind without an authored tower builds nothing (the shop never offers it).
    private Tower? takeTower(TowerData data)
        => TowerCatalog.IsBuildable(data) ? Poolable.TryGetPoolable<Tower>(towerCatalog.TemplateOf(data)) : null;

    private TowerGhost takeGhost(Tower tower)
    {
        TowerGhost? ghost = tower.towerData != null ? Poolable.TryGetPoolable<TowerGhost>(towerCatalog.GhostTemplateOf(tower.towerData)) : null;
        ghost ??= new GameObject("Ghost of " + tower.towerName).AddComponent<TowerGhost>();
        ghost.GameObject.SetActive(false);
        ghost.Initalize(tower);
        return ghost;
    }

    protected void playPutEffect(Vector2 at)
    {
        if (putFXTemplate == null)
            return;
        GameObject fx = Poolable.TryGetPoolable(putFXTemplate);
        fx.Transform.Position = new Vector3(at, -0.5f);
    }
}
