/*
 * Recolours particles on demand, through the assigned system or else one on the same object.
 */
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.VisualEffects;

/// <summary>Sets the start colour of a particle system.</summary>
public class ParticleColorModifier : Component
{
    public ParticleSystem? particle;

    public void ChangeColor(Color c)
    {
        // The found system is kept; a failed lookup repeats next call.
        particle ??= GameObject.GetComponent<ParticleSystem>();
        if (particle != null)
            particle.StartColor = c;
    }
}
