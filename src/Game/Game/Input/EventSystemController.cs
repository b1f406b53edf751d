using Vantorra.Core.Input;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Input;

/// <summary>
/// Sizes the drag threshold from the screen's density when the scene starts, so that a drag needs the same
/// movement (0.1 cm) on every screen: the interface's event system takes it, and so does the pointer service's touch
/// threshold unless the run is in debug mode (then the touch threshold keeps its own value).
/// </summary>
public class EventSystemController : Component
{
    public const float inchToCm = 2.54f;

    public InputController? inputController;
    public EventSystem? eventSystem;

    /// <summary>The threshold the screen's density gave, whole pixels.</summary>
    public int threshold { get; private set; }

    protected override void Awake()
    {
        eventSystem ??= GameObject.Runtime.Interface.Events;
        inputController ??= GameObject.GetComponent<InputController>();
        SetDragThreshold();
    }

    public void SetDragThreshold()
    {
        if (eventSystem == null)
            throw new InvalidOperationException($"{this} needs the interface's event system to size the drag threshold.");
        threshold = (int)(GameObject.Runtime.Input.Dpi * Vantorra.Data.EWData.dragThresholdCM / inchToCm);
        eventSystem.DragThreshold = threshold;
        if (!GameMaster.debugMode && inputController != null)
            inputController.dragThresholdTouch = threshold;
    }
}
