using Vantorra.Game.UI.HUD.Panels;

namespace Vantorra.Game.UI;

/// <summary>A unit whose stats the stat board can describe when it is tapped.</summary>
public interface IActorDescriptable
{
    ActorDescription GetActorDescription();
}
