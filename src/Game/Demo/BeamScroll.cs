/*
 * Moves the texture along the object's line a little each frame, scaled by frame time.
 */
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;

namespace Vantorra.Demo;

/// <summary>Scrolls its line's texture.</summary>
public sealed class BeamScroll : Component
{
    /// <summary>
    /// A frame of 0.02 lowers the offset by 0.06; it is never wrapped here.
    /// </summary>
    protected override void Update()
    {
        // Fetched anew each frame, so a missing line just skips that frame.
        var l = GameObject.GetComponent<LineRenderer>();
        if (l != null)
            l.TextureOffset -= GameObject.Runtime.Clock.FrameDeltaTime * 3f;
    }
}
