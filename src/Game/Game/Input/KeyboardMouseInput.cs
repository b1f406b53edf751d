using Vantorra.Core.Input;
using Vantorra.Engine.Scenes;
using Vantorra.Game.UI;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.Input;

/// <summary>
/// The mouse scheme: turns the input service's reports into calls of <see cref="GameUI"/>. A drag started elsewhere
/// (a shop card) is carried by the same held button, through the state change it causes.
/// </summary>
public class KeyboardMouseInput : Component
{
    protected GameUI? m_GameUI;
    protected InputController? m_Input;
    protected bool isTowerGhostSelected;
    protected bool isItemGhostSelected;

    protected override void OnEnable()
    {
        m_GameUI = GameObject.GetComponent<GameUI>() ?? GameUI.instance;
        m_Input = GameObject.GetComponent<InputController>() ?? InputController.instance;
        if (m_Input != null)
        {
            m_Input.pressed += OnPressed;
            m_Input.startedHold += OnStartHold;
            m_Input.startedDrag += OnStartDrag;
            m_Input.dragged += OnDrag;
            m_Input.tapped += OnTap;
            m_Input.released += OnRelease;
            m_Input.mouseMoved += OnMouseMoved;
        }

        if (m_GameUI != null)
            m_GameUI.stateChanged += OnStateChanged;
    }

    protected override void OnDisable()
    {
        if (m_Input == null || m_Input.IsDestroyed)
            return;
        m_Input.pressed -= OnPressed;
        m_Input.startedHold -= OnStartHold;
        m_Input.startedDrag -= OnStartDrag;
        m_Input.dragged -= OnDrag;
        m_Input.tapped -= OnTap;
        m_Input.released -= OnRelease;
        m_Input.mouseMoved -= OnMouseMoved;
        if (m_GameUI != null)
            m_GameUI.stateChanged -= OnStateChanged;
    }

    protected virtual void OnDrag(PointerActionInfo pointer)
    {
        if (m_GameUI == null)
            return;
        if (isTowerGhostSelected && m_GameUI.isDraggingTower)
            m_GameUI.TryMoveGhostTower(pointer, false);
    }

    protected virtual void OnStartDrag(PointerActionInfo pointer)
    {
        if (!isTowerGhostSelected && isLeft(pointer))
            m_GameUI?.TryPickupTower(pointer);
    }

    protected virtual void OnStartHold(PointerActionInfo pointer)
    {
        if (!isTowerGhostSelected && isLeft(pointer))
            m_GameUI?.TryPickupTower(pointer);
    }

    protected virtual void OnRelease(PointerActionInfo pointer)
    {
        if (m_GameUI != null)
        {
            if (m_GameUI.isBuilding)
                m_GameUI.TryPlaceTower(pointer);
            else if (m_GameUI.isDraggingTower)
                m_GameUI.TryCombineOrSellTower(pointer);
        }

        isTowerGhostSelected = false;
        isItemGhostSelected = false;
    }

    protected virtual void OnPressed(PointerActionInfo pointer) => DialogSystem.HideTooltip();

    protected virtual void OnTap(PointerActionInfo pointer)
    {
        if (m_GameUI != null && m_GameUI.state == GameUI.State.Normal)
            m_GameUI.OnTapObject(pointer);
    }

    protected virtual void OnMouseMoved(PointerInfo pointer)
    {
    }

    protected virtual void OnStateChanged(GameUI.State oldState, GameUI.State newState)
    {
        if (m_Input == null || !m_Input.IsMouseButtonHeld(0))
            return;
        switch (newState)
        {
            case GameUI.State.BuildingWithDrag:
            case GameUI.State.TowerWithDrag:
                isTowerGhostSelected = true;
                break;
            case GameUI.State.ItemWithDrag:
                isItemGhostSelected = true;
                break;
            default:
                isTowerGhostSelected = false;
                isItemGhostSelected = false;
                break;
        }
    }

    // Towers are picked up with the primary button only.
    private static bool isLeft(PointerActionInfo pointer) => pointer is not MouseButtonInfo b || b.mouseButtonId == 0;
}
