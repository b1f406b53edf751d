using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Actors;
using Vantorra.Game.Miscellaneous;
using Vantorra.Game.Towers;

namespace Vantorra.Game.UI.HUD.Panels;

/// <summary>
/// The stat board: a tap on a tower or an enemy (in the Normal state) shows its panel, which follows the unit's live
/// stats until the unit goes away. A tower's range circle is drawn while its panel is open.
/// </summary>
/// <remarks>
/// It closes on an empty tap, when a tower or card drag starts, when the shown tower is removed or changes level, and
/// when a defend is unloaded. A killed enemy's board stays open with the enemy's base values.
/// </remarks>
public class DisplayStatUI : Component
{
    public StatTooltipUI? statTooltipUI;
    public RadiusVisualizerController? radiusVisualizerController;
    public TowerInfoUI? towerInfoDisplayer;
    public EnemyInfoUI? enemyInfoDisplayer;
    public int towerMask = PhysicsLayers.TOWER_MASK;
    public int enemyMask = PhysicsLayers.ENEMY_MASK;
    public Canvas? canvas;

    public ActorDescription? currentDescription { get; private set; }

    public IActorDescriptable? currentDescriptable { get; private set; }

    /// <summary>Whether the board is open (it stays open on a dead enemy's values).</summary>
    public bool isShown { get; private set; }

    private GameUI? m_GameUI;
    private Action? statHandler;
    private Action? equipHandler;
    private Action? levelHandler;
    private Action<Tower>? removedHandler;
    private Action<Targetable, bool>? diedHandler;
    private Action<Targetable>? enemyGoneHandler;
    private Action<IActorDescriptable?>? tabHandler;
    private Action<GameUI.State, GameUI.State>? stateHandler;
    private ActorDescription? subscribed;

    protected override void Start()
    {
        statHandler = UpdateStatBoard;
        equipHandler = UpdateEquipmentBoard;
        levelHandler = HideStatBoard;
        removedHandler = _ => HideStatBoard();
        diedHandler = (t, _) => EnemyDied();
        enemyGoneHandler = _ => HideStatBoard();
        if (GameUI.instanceExists)
        {
            m_GameUI = GameUI.instance;
            m_GameUI!.onDescriptableSelection += tabHandler = OnTab;
            m_GameUI.stateChanged += stateHandler = StateChanged;
        }

        hideAll();
    }

    protected override void OnDestroy()
    {
        unSubscribeEvent();
        if (m_GameUI != null)
        {
            m_GameUI.onDescriptableSelection -= tabHandler;
            m_GameUI.stateChanged -= stateHandler;
        }
    }

    /// <summary>
    /// The unit under a world point: a tower first, then an enemy; none when neither is there.
    /// </summary>
    public static IActorDescriptable? TrySelectDescriptable(Vector2 worldPoint, int towerMask = PhysicsLayers.TOWER_MASK, int enemyMask = PhysicsLayers.ENEMY_MASK)
    {
        var physics = Vantorra.Engine.Runtime.Current.Physics;
        if (physics.Raycast(worldPoint, Vector2.Zero, out RaycastHit hit, float.PositiveInfinity, towerMask) && hit.Collider.GameObject.GetComponent<IActorDescriptable>() is { } tower)
            return tower;
        if (physics.Raycast(worldPoint, Vector2.Zero, out hit, float.PositiveInfinity, enemyMask) && hit.Collider.GameObject.GetComponent<IActorDescriptable>() is { } enemy)
            return enemy;
        return null;
    }

    public void OnTab(IActorDescriptable? descriptable)
    {
        if (m_GameUI != null && m_GameUI.state != GameUI.State.Normal)
            return;
        if (descriptable == null)
        {
            HideStatBoard();
            return;
        }

        if (ReferenceEquals(descriptable, currentDescriptable))
            return;
        unSubscribeEvent();
        currentDescriptable = descriptable;
        ShowStatBoard();
    }

    public void StateChanged(GameUI.State old, GameUI.State now)
    {
        if (now is GameUI.State.BuildingWithDrag or GameUI.State.TowerWithDrag)
            HideStatBoard();
    }

    public void ShowStatBoard()
    {
        if (currentDescriptable == null)
            return;
        var description = currentDescriptable.GetActorDescription();
        currentDescription = description;
        subscribe(description);
        bool tower = description.actorType == ActorType.Tower;
        towerInfoDisplayer?.CanvasEnabled(tower);
        enemyInfoDisplayer?.CanvasEnabled(!tower);
        if (tower && description.transform != null)
        {
            radiusVisualizerController?.SetupRadiusVisualizer(description.transform);
            circleHost = description.transform;
        }
        else
        {
            releaseCircle();
        }
        if (canvas != null)
            canvas.Enabled = true;
        GameObject.SetActive(true);
        isShown = true;
        UpdateStatBoard();
        if (tower)
            UpdateEquipmentBoard();
        statTooltipUI?.ShowStat(description);
    }

    public void HideStatBoard()
    {
        unSubscribeEvent();
        currentDescriptable = null;
        currentDescription = null;
        hideAll();
    }

    public void UpdateStatBoard()
    {
        var d = currentDescription;
        if (d == null)
            return;
        if (d.actorType == ActorType.Enemy)
        {
            enemyInfoDisplayer?.UpdateDisplay(d);
            return;
        }

        towerInfoDisplayer?.UpdateDisplay(d);
        radiusVisualizerController?.UpdateSize(d.actorStat.range.Value);
    }

    public void UpdateEquipmentBoard()
    {
        if (currentDescription is { actorType: ActorType.Tower } d)
            towerInfoDisplayer?.UpdateEquipmentDisplay(d);
    }

    /// <summary>The shown enemy died: its base values stay on the open board, and it is let go.</summary>
    public void EnemyDied()
    {
        if (currentDescription is { } d)
            enemyInfoDisplayer?.EnemyDied(d.actorStat);
        unSubscribeEvent();
        currentDescriptable = null;
    }

    private void hideAll()
    {
        isShown = false;
        if (canvas != null)
            canvas.Enabled = false;
        towerInfoDisplayer?.CanvasEnabled(false);
        enemyInfoDisplayer?.CanvasEnabled(false);
        releaseCircle();
        statTooltipUI?.HideStat();
    }

    // The circle is shared with the dragged tower's ghost: the board hides it only while it still hangs on the
    // board's tower (a drag that started has moved it onto its ghost).
    private Transform? circleHost;

    private void releaseCircle()
    {
        var circle = radiusVisualizerController?.circle;
        if (circleHost != null && circle != null && ReferenceEquals(circle.Transform.Parent, circleHost))
            radiusVisualizerController!.HideRadiusVisualizer();
        circleHost = null;
    }

    private void subscribe(ActorDescription d)
    {
        subscribed = d;
        d.actorStat.statChanged += statHandler;
        if (d.actorType == ActorType.Enemy)
        {
            if (d.transform?.GameObject.GetComponent<Targetable>() is { } enemy)
            {
                enemy.died += diedHandler;
                // One that leaves without dying (the path's end) goes back to its pool: the board lets it go.
                enemy.removed += enemyGoneHandler;
            }

            return;
        }

        if (d.equiableEntity != null)
        {
            d.equiableEntity.onEquipItem += equipHandler;
            // A take-back (the sand of time) empties slots too.
            d.equiableEntity.onRollbackItem += equipHandler;
        }
        if (d.transform?.GameObject.GetComponent<Tower>() is { } tower)
        {
            tower.towerRemoved += removedHandler;
            tower.levelChanged += levelHandler;
        }
    }

    private void unSubscribeEvent()
    {
        var d = subscribed;
        if (d == null)
            return;
        subscribed = null;
        d.actorStat.statChanged -= statHandler;
        if (d.transform?.GameObject.GetComponent<Targetable>() is { } enemy)
        {
            enemy.died -= diedHandler;
            enemy.removed -= enemyGoneHandler;
        }
        if (d.equiableEntity != null)
        {
            d.equiableEntity.onEquipItem -= equipHandler;
            d.equiableEntity.onRollbackItem -= equipHandler;
        }
        if (d.transform?.GameObject.GetComponent<Tower>() is { } tower)
        {
            tower.towerRemoved -= removedHandler;
            tower.levelChanged -= levelHandler;
        }
    }
}
