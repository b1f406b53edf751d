namespace Vantorra.Engine.Audio;

/// <summary>Converts between loudness in decibels and linear gain.</summary>
public static class Decibels
{
    /// <summary>The quietest level; it and anything below is silence.</summary>
    public const float SILENCE = -80f;

    /// <summary>Gain for a level: 0 dB is 1, -6 dB about 0.5, -80 dB and below 0. Levels above 0 dB are clamped to 0 dB.</summary>
    public static float ToLinear(float db)
    {
        if (float.IsNaN(db) || db <= SILENCE)
            return 0f;
        return MathF.Pow(10f, Math.Min(db, 0f) / 20f);
    }

    /// <summary>Level for a gain (0..1): 1 is 0 dB, 0 (or less) is <see cref="SILENCE"/>.</summary>
    public static float FromLinear(float linear)
    {
        if (!(linear > 0))
            return SILENCE;
        return Math.Clamp(20f * MathF.Log10(Math.Min(linear, 1f)), SILENCE, 0f);
    }
}

/// <summary>
/// Mixer buses with their volume in decibels. Every bus except "Master" feeds the master bus; a source's loudness is
/// its own volume × its bus × the master. Volumes above 0 dB are clamped to 0 dB (no boost), below -80 dB to -80.
/// </summary>
public sealed class AudioMixer
{
    public const string MASTER = "Master";
    public const string MUSIC = "Music";
    public const string EFFECTS = "Effects";

    private readonly Dictionary<string, float> db = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        [MASTER] = 0f,
        [MUSIC] = 0f,
        [EFFECTS] = 0f,
    };

    /// <summary>Bumped on every change, so sources re-apply their volume.</summary>
    public int Version { get; private set; }

    public IEnumerable<string> Buses => db.Keys;

    public void AddBus(string name)
    {
        if (db.TryAdd(name, 0f))
            Version++;
    }

    /// <summary>Sets a bus volume in dB; false (and nothing set) for an unknown bus.</summary>
    public bool SetFloat(string bus, float decibels)
    {
        if (!db.ContainsKey(bus))
            return false;
        if (float.IsNaN(decibels))
            decibels = Decibels.SILENCE;
        db[bus] = Math.Clamp(decibels, Decibels.SILENCE, 0f);
        Version++;
        return true;
    }

    public bool GetFloat(string bus, out float decibels) => db.TryGetValue(bus, out decibels);

    /// <summary>Linear gain of a bus including the master (a bus that does not exist plays through the master alone).</summary>
    public float Gain(string? bus)
    {
        float master = Decibels.ToLinear(db[MASTER]);
        if (bus == null || bus == MASTER || !db.TryGetValue(bus, out float v))
            return master;
        return master * Decibels.ToLinear(v);
    }
}
