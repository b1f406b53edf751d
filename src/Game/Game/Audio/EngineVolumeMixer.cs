using Vantorra.Data;
using Vantorra.Engine.Audio;

namespace Vantorra.Game.Audio;

/// <summary>The settings' volume controls on the engine mixer: parameter names are bus names ("Music", "Effects").</summary>
public sealed class EngineVolumeMixer(AudioMixer mixer) : IVolumeMixer
{
    public void SetFloat(string parameterName, float decibels)
    {
        if (!mixer.SetFloat(parameterName, decibels))
            Engine.Diagnostics.Log.Warning($"The mixer has no bus '{parameterName}'; its volume was not set.");
    }
}
