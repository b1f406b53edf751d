using System.Numerics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;

namespace Vantorra.Game.UI.HUD;

/// <summary>
/// A reusable punch of an icon's local scale: out by the punch, back past one by half of it, and home to one, over
/// the duration (the curve of the engine's scale punch at 10 moves a second). Started again by every coin or soul
/// that lands, it is stepped by its owner's frame.
/// </summary>
/// <remarks>PERF: a tween per landing made a tween and three closures per death; this one object is made once.</remarks>
public sealed class IconPunch
{
    private readonly Transform transform;
    private readonly Vector3[] offsets;
    private readonly float duration;
    private float elapsed;

    public IconPunch(Transform transform, Vector3 punch, float duration, int vibrato = 10)
    {
        this.transform = transform ?? throw new ArgumentNullException(nameof(transform));
        if (!(duration > 0f))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A punch needs a positive duration in seconds.");
        this.duration = duration;
        int segments = Math.Max(2, (int)MathF.Round(Math.Max(vibrato, 0) * duration));
        offsets = new Vector3[segments + 1];
        for (int i = 1; i < segments; i++)
        {
            float amount = (float)(segments - i) / (segments - 1);
            offsets[i] = punch * ((i & 1) == 1 ? amount : -amount);
        }
    }

    /// <summary>Whether the punch is playing.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Starts the punch from scale one (a punch still playing starts over).</summary>
    public void Play()
    {
        elapsed = 0f;
        IsPlaying = true;
        transform.LocalScale = Vector3.One;
    }

    /// <summary>Moves the punch on by the seconds; at its end the scale is one again.</summary>
    public void Step(float seconds)
    {
        if (!IsPlaying)
            return;
        elapsed += seconds;
        float f = elapsed / duration;
        if (f >= 1f)
        {
            IsPlaying = false;
            transform.LocalScale = Vector3.One;
            return;
        }

        int segments = offsets.Length - 1;
        float at = f * segments;
        int i = Math.Clamp((int)at, 0, segments - 1);
        float blend = Easing.Evaluate(Ease.InOutSine, at - i);
        transform.LocalScale = Vector3.One + Vector3.Lerp(offsets[i], offsets[i + 1], blend);
    }
}
