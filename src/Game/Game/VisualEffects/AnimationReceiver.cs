using Vantorra.Engine.Scenes;

namespace Vantorra.Game.VisualEffects;

/// <summary>Receives the start and end events of an animation and hands them to whoever subscribed.</summary>
public class AnimationReceiver : Component
{
    public Action? onAnimationStart;

    public Action? onAnimationEnd;

    /// <summary>Called by the animation's start event.</summary>
    public void OnAnimationStart() => onAnimationStart?.Invoke();

    /// <summary>Called by the animation's end event.</summary>
    public void OnAnimationEnd() => onAnimationEnd?.Invoke();
}
