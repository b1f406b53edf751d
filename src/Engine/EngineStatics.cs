namespace Vantorra.Engine;

/// <summary>The engine's own static state, put back to program start between tests.</summary>
/// <remarks>
/// Kept as they are: the running <see cref="Runtime"/> (each one clears itself when disposed), object and clip
/// numbering (only ever compared for identity) and the caches of type descriptions and scratch lists, which hold
/// nothing a test can see.
/// </remarks>
public static class EngineStatics
{
    /// <summary>Forgets the camera hooks and restarts the particle systems' cosmetic seeds.</summary>
    public static void ResetForTests()
    {
        Rendering.Camera.ResetStatics();
        Rendering.ParticleSystem.ResetStatics();
    }
}
