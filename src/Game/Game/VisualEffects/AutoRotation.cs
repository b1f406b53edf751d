using System.Numerics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;

namespace Vantorra.Game.VisualEffects;

/// <summary>Spins its object about an axis at a fixed rate of game time.</summary>
public class AutoRotation : Component
{
    public bool resetOnEnable;

    public Vector3 axis = Vector3.UnitZ;

    /// <summary>Degrees per second.</summary>
    public float rotateValue;

    /// <summary>The accumulated rotation, degrees per axis.</summary>
    public Vector3 rotation;

    protected override void OnEnable()
    {
        if (!resetOnEnable)
            return;
        Transform.LocalEulerAngles = Vector3.Zero;
        rotation = Vector3.Zero;
    }

    protected override void Update()
    {
        rotation += axis * rotateValue * Time.DeltaTime;
        Transform.LocalEulerAngles = rotation;
    }
}
