/*
 * Lets a single finger carry a tower or item ghost while other touches are ignored. Entering a
 * drag state sets a ghost flag and asks for a carrier; the next touch to report a drag becomes it.
 * From then on only that touch moves the ghost in OnDrag or ends the drag in OnRelease, which
 * clears the shared drag state for the next one.
 */
using Vantorra.Core.Input;
using Vantorra.Game.UI;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.Input;

/// <summary>
/// The touch scheme: one finger carries the ghost of a drag (the first that drags after the drag began); other
/// fingers neither move nor drop it.
/// </summary>
public class TouchInput : InputScheme
{
    /// <summary>
    /// True from the start of a drag state until a touch claims the ghost in OnDrag.
    /// </summary>
    protected bool updateDragPointer;
    /// <summary>
    /// Matched by reference, so a finger must report its drags and its release with the same
    /// TouchInfo object.
    /// </summary>
    protected TouchInfo? m_DragPointer;

    protected override void OnTap(PointerActionInfo pointer)
    {
        if (pointer is TouchInfo && m_GameUI != null && m_GameUI.state == GameUI.State.Normal && !pointer.startedOverUI)
            m_GameUI.OnTapObject(pointer);
    }

    protected override void OnPressed(PointerActionInfo pointer) => DialogSystem.HideTooltip();

    protected override void OnStartHold(PointerActionInfo pointer)
    {
    }

    protected override void OnStartDrag(PointerActionInfo pointer)
    {
        if (pointer is not TouchInfo || isTowerGhostSelected || m_GameUI == null || m_GameUI.state != GameUI.State.Normal)
            return;
        m_GameUI.TryPickupTower(pointer);
    }

    protected override void OnDrag(PointerActionInfo pointer)
    {
        if (pointer is not TouchInfo touch || m_GameUI == null)
            return;
        // With fingers A and B down, if B is first to report a drag after the state change, B is
        // stored here and A's reports stop at the reference check below.
        if (updateDragPointer)
        {
            m_DragPointer = touch;
            updateDragPointer = false;
        }

        if (!ReferenceEquals(touch, m_DragPointer))
            return;
        if (isTowerGhostSelected && m_GameUI.isDraggingTower)
            m_GameUI.TryMoveGhostTower(touch, false);
        else if (isItemGhostSelected && m_GameUI.state == GameUI.State.ItemWithDrag)
            m_GameUI.TryMoveGhostItem(touch, false);
    }

    protected override void OnRelease(PointerActionInfo pointer)
    {
        // While no touch has claimed the ghost, a release neither acts on it nor clears the flags.
        if (pointer is not TouchInfo touch || m_DragPointer == null || !ReferenceEquals(touch, m_DragPointer))
            return;
        if (m_GameUI != null)
        {
            if (m_GameUI.isBuilding)
                m_GameUI.TryPlaceTower(touch);
            else if (m_GameUI.isDraggingTower)
                m_GameUI.TryCombineOrSellTower(touch);
            else if (m_GameUI.state == GameUI.State.ItemWithDrag)
                m_GameUI.TryActivateItem(touch);
        }

        // Reset only after the interface has acted, whatever the outcome of its call, so the next
        // drag must choose its carrier afresh.
        isTowerGhostSelected = false;
        isItemGhostSelected = false;
        m_DragPointer = null;
        updateDragPointer = false;
    }

    protected override void OnStateChanged(GameUI.State oldState, GameUI.State newState)
    {
        // State changes with no finger down leave the flags and the carrier as they were.
        if (m_Input == null || m_Input.activeTouchCount == 0)
            return;
        switch (newState)
        {
            case GameUI.State.BuildingWithDrag:
            case GameUI.State.TowerWithDrag:
                isTowerGhostSelected = true;
                updateDragPointer = true;
                break;
            case GameUI.State.ItemWithDrag:
                isItemGhostSelected = true;
                updateDragPointer = true;
                break;
            default:
                // Leaving the drag states, for instance back to Normal, frees the finger even
                // though it may still be down.
                m_DragPointer = null;
                isTowerGhostSelected = false;
                isItemGhostSelected = false;
                updateDragPointer = false;
                break;
        }
    }
}
