using System.Numerics;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.VisualEffects;

/// <summary>Lowers a tower sprite by the fixed pivot correction when enabled.</summary>
public class CorrectPivot : Component
{
    protected override void OnEnable()
        => Transform.LocalPosition = new Vector3(0, -PivotPointUtility.MovePivotPointToCenter(Transform.LocalScale.Y), 0);
}

/// <summary>The vertical correction of tower sprites.</summary>
public static class PivotPointUtility
{
    /// <summary>The correction, world units; the same for every scale.</summary>
    public static float MovePivotPointToCenter(float yScale) => 0.325f;
}
