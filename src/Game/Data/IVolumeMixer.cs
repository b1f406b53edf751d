namespace Vantorra.Data;

/// <summary>An audio mixer with named volume controls in decibels.</summary>
public interface IVolumeMixer
{
    void SetFloat(string parameterName, float decibels);
}
