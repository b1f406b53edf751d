using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.UI;

/// <summary>
/// A button: clicked by the pointer (when interactable) or by code with <see cref="Click"/>. Listeners run in the
/// order they were added; a listener can take an argument fixed when it is added.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private readonly List<Action> listeners = new List<Action>();

    /// <summary>Raised on each click, after the listeners.</summary>
    public event Action? Clicked;

    public void AddListener(Action listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Adds a listener called with the given argument (a slot number, a mode).</summary>
    public void AddListener<T>(Action<T> listener, T argument)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(() => listener(argument));
    }

    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count;

    /// <summary>Clicks the button from code, as the pointer would (nothing when it is not interactable).</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        for (int i = 0; i < listeners.Count; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                GameObject.Runtime.Logger.Exception(e, Name);
            }
        }

        Clicked?.Invoke();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (eventData.PointerId is PointerEventData.MOUSE_RIGHT or PointerEventData.MOUSE_MIDDLE)
            return;
        Click();
    }
}
