namespace Vantorra.Game.UI;

/// <summary>An object beside the board that reacts to a tap (shrines, board objects); its object is tagged "InteractableObject".</summary>
public interface IInteractableObject
{
    public const string TAG = "InteractableObject";

    void OnTouch();
}

/// <summary>A unit whose stats the stat board can describe when it is tapped.</summary>
public interface IActorDescriptable
{
}
