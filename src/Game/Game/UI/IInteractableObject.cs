namespace Vantorra.Game.UI;

/// <summary>An object beside the board that reacts to a tap (shrines, board objects); its object is tagged "InteractableObject".</summary>
public interface IInteractableObject
{
    public const string TAG = "InteractableObject";

    void OnTouch();
}
