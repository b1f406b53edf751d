using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Audio;

/// <summary>One clip of a weighted list and its weight.</summary>
public sealed class WeightedAudioClip
{
    public string? clip { get; init; }
    public int weight { get; init; } = 1;
}

/// <summary>Clips drawn by weight.</summary>
public sealed class WeightedAudioList
{
    public IReadOnlyList<WeightedAudioClip> weightedItems { get; init; } = Array.Empty<WeightedAudioClip>();

    private int m_WeightSum = -1;

    /// <summary>The summed weights, computed on first use.</summary>
    public int weightSum
    {
        get
        {
            if (m_WeightSum < 0)
            {
                int sum = 0;
                for (int i = 0; i < weightedItems.Count; i++)
                    sum += weightedItems[i].weight;
                m_WeightSum = sum;
            }

            return m_WeightSum;
        }
    }

    /// <summary>A clip drawn by weight from the cosmetic generator; none when the list is empty.</summary>
    /// <exception cref="ArgumentException">The weights do not sum to a positive value.</exception>
    public string? WeightedSelection()
    {
        if (weightedItems.Count == 0)
            return null;
        if (weightSum <= 0)
            throw new ArgumentException("WeightSum should be a positive value", nameof(weightSum));
        int r = GameRandom.Cosmetic.Range(0, weightSum);
        for (int i = 0; i < weightedItems.Count; i++)
        {
            if (r < weightedItems[i].weight)
                return weightedItems[i].clip;
            r -= weightedItems[i].weight;
        }

        throw new ArgumentException("Weighted selection exceeded indexable range. Is your weightSum correct?", nameof(weightSum));
    }
}

/// <summary>Plays a clip drawn by weight from a list: footsteps, hits, coins, with variation.</summary>
public class RandomAudioSource : Component
{
    public WeightedAudioList clips = new();
    public bool playOnEnabled;

    /// <summary>The source it plays on; set before the object is created.</summary>
    public IAudioSource? m_Source;

    protected override void OnEnable()
    {
        if (playOnEnabled)
            PlayRandomClip();
    }

    public virtual void PlayRandomClip() => PlayRandomClip(m_Source);

    public virtual void PlayRandomClip(IAudioSource? source)
    {
        string? clip = drawClip(source);
        if (clip == null)
            return;
        source!.clip = clip;
        source.Play();
    }

    public virtual void PlayOneShotRandomClip() => PlayOneShotRandomClip(m_Source);

    public virtual void PlayOneShotRandomClip(IAudioSource? source)
    {
        string? clip = drawClip(source);
        if (clip != null)
            source!.PlayOneShot(clip);
    }

    public virtual void PlayOneShotClip(string clip)
    {
        if (m_Source == null)
        {
            Log.Error("[RANDOM AUDIO SOURCE] Missing audio source");
            return;
        }

        m_Source.clip = clip;
        m_Source.Stop();
        m_Source.Play();
    }

    /// <summary>
    /// A clip drawn for the source, or null (with the error logged) when there is no source or no clip. Nothing is
    /// drawn without a source.
    /// </summary>
    private string? drawClip(IAudioSource? source)
    {
        if (source == null)
        {
            Log.Error("[RANDOM AUDIO SOURCE] Missing audio source");
            return null;
        }

        string? clip = clips.WeightedSelection();
        if (clip == null)
            Log.Error("[RANDOM AUDIO SOURCE] Missing audio clips");
        return clip;
    }
}
