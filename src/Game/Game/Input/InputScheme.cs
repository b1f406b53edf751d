using Vantorra.Core.Input;
using Vantorra.Engine.Scenes;
using Vantorra.Game.UI;

namespace Vantorra.Game.Input;

/// <summary>
/// What the mouse and touch schemes share: finding <see cref="GameUI"/> and the input service, and listening to the
/// service's pointer reports and the interface's state changes while enabled.
/// </summary>
public abstract class InputScheme : Component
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
            Subscribe(m_Input);
        if (m_GameUI != null)
            m_GameUI.stateChanged += OnStateChanged;
    }

    protected override void OnDisable()
    {
        // The interface is let go of even when the input service is gone, so it holds no disabled scheme.
        if (m_GameUI != null)
            m_GameUI.stateChanged -= OnStateChanged;
        if (m_Input != null && !m_Input.IsDestroyed)
            Unsubscribe(m_Input);
    }

    /// <summary>Listens to the service's reports; a scheme that wants more adds them after these.</summary>
    protected virtual void Subscribe(InputController input)
    {
        input.pressed += OnPressed;
        input.startedHold += OnStartHold;
        input.startedDrag += OnStartDrag;
        input.dragged += OnDrag;
        input.tapped += OnTap;
        input.released += OnRelease;
    }

    /// <summary>The counterpart of <see cref="Subscribe"/>.</summary>
    protected virtual void Unsubscribe(InputController input)
    {
        input.pressed -= OnPressed;
        input.startedHold -= OnStartHold;
        input.startedDrag -= OnStartDrag;
        input.dragged -= OnDrag;
        input.tapped -= OnTap;
        input.released -= OnRelease;
    }

    protected abstract void OnPressed(PointerActionInfo pointer);

    protected abstract void OnStartHold(PointerActionInfo pointer);

    protected abstract void OnStartDrag(PointerActionInfo pointer);

    protected abstract void OnDrag(PointerActionInfo pointer);

    protected abstract void OnTap(PointerActionInfo pointer);

    protected abstract void OnRelease(PointerActionInfo pointer);

    protected abstract void OnStateChanged(GameUI.State oldState, GameUI.State newState);
}
