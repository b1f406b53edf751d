using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.VisualEffects;

/// <summary>
/// A pooled visual effect played at a point. Animation, particles, sound and the release (<see cref="AutoDestroy"/>)
/// come from the effect's own components when its pool activates it.
/// </summary>
/// <remarks>A copy back in its pool gets the scale and rotation it was made with, so a scale or a turn given for one
/// use (a buff's effect scaled to its unit) does not carry over to the next.</remarks>
public class FXBase : Component, IPoolHooks
{
    /// <summary>Give each play a random whole-degree rotation about z.</summary>
    public bool useRandomRotation;

    /// <summary>Moves the effect to the point (z 0); with <see cref="useRandomRotation"/> turns it to a random whole degree below 360.</summary>
    public virtual void PlayFX(Vector2 hitPosition)
    {
        Transform.Position = new Vector3(hitPosition.X, hitPosition.Y, 0);
        if (useRandomRotation)
            Transform.LocalEulerAngles = new Vector3(0, 0, GameRandom.Cosmetic.Range(0, 360));
    }

    /// <summary>Uniform local scale (buffs and skills pass the unit box's scale ratio).</summary>
    public virtual void SetScale(float scale) => Transform.LocalScale = new Vector3(scale, scale, scale);

    // The look of the copy as made, taken at its first hand-out.
    private bool madeLookTaken;
    private Vector3 madeScale;
    private Vector3 madeAngles;

    void IPoolHooks.Prepare()
    {
        if (madeLookTaken)
            return;
        madeLookTaken = true;
        madeScale = Transform.LocalScale;
        madeAngles = Transform.LocalEulerAngles;
    }

    void IPoolHooks.Clean()
    {
        if (!madeLookTaken)
            return;
        Transform.LocalScale = madeScale;
        Transform.LocalEulerAngles = madeAngles;
    }
}
