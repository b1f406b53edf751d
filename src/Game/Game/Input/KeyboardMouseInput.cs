/*
 * Carries tower and item ghosts with the mouse by turning pointer reports into calls on the
 * interface. The two ghost flags are set in OnStateChanged, not where a pickup is requested, so a
 * drag begun by other code is followed in the same way. OnDrag then moves the ghost while both the
 * flag and the interface's state agree, and OnRelease places, combines, sells or activates
 * according to that state and clears the flags.
 */
using Vantorra.Core.Input;
using Vantorra.Game.UI;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.Input;

/// <summary>
/// The mouse scheme: turns the input service's reports into calls of <see cref="GameUI"/>. A drag started elsewhere
/// (a shop card) is carried by the same held button, through the state change it causes.
/// </summary>
public class KeyboardMouseInput : InputScheme
{
    protected override void Subscribe(InputController input)
    {
        base.Subscribe(input);
        input.mouseMoved += OnMouseMoved;
    }

    protected override void Unsubscribe(InputController input)
    {
        base.Unsubscribe(input);
        input.mouseMoved -= OnMouseMoved;
    }

    protected override void OnDrag(PointerActionInfo pointer)
    {
        if (m_GameUI == null)
            return;
        if (isTowerGhostSelected && m_GameUI.isDraggingTower)
            m_GameUI.TryMoveGhostTower(pointer, false);
        else if (isItemGhostSelected && m_GameUI.state == GameUI.State.ItemWithDrag)
            m_GameUI.TryMoveGhostItem(pointer, false);
    }

    protected override void OnStartDrag(PointerActionInfo pointer)
    {
        // Drag and hold can both ask for a pickup; once one has led to TowerWithDrag the flag is
        // set and the other is ignored.
        if (!isTowerGhostSelected && isLeft(pointer))
            m_GameUI?.TryPickupTower(pointer);
    }

    protected override void OnStartHold(PointerActionInfo pointer)
    {
        if (!isTowerGhostSelected && isLeft(pointer))
            m_GameUI?.TryPickupTower(pointer);
    }

    protected override void OnRelease(PointerActionInfo pointer)
    {
        if (m_GameUI != null)
        {
            // The interface's state alone picks the action here; the ghost flags are not
            // consulted.
            if (m_GameUI.isBuilding)
                m_GameUI.TryPlaceTower(pointer);
            else if (m_GameUI.isDraggingTower)
                m_GameUI.TryCombineOrSellTower(pointer);
            else if (m_GameUI.state == GameUI.State.ItemWithDrag)
                m_GameUI.TryActivateItem(pointer);
        }

        // Cleared after the calls above, so a state change raised during them cannot leave a flag
        // set.
        isTowerGhostSelected = false;
        isItemGhostSelected = false;
    }

    protected override void OnPressed(PointerActionInfo pointer) => DialogSystem.HideTooltip();

    protected override void OnTap(PointerActionInfo pointer)
    {
        if (m_GameUI != null && m_GameUI.state == GameUI.State.Normal)
            m_GameUI.OnTapObject(pointer);
    }

    protected virtual void OnMouseMoved(PointerInfo pointer)
    {
    }

    protected override void OnStateChanged(GameUI.State oldState, GameUI.State newState)
    {
        // Without the primary button held the flags keep their values: entering BuildingWithDrag
        // that way leaves the tower flag false, and OnDrag moves nothing.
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
