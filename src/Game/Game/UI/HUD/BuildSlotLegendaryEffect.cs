using System.Numerics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;

namespace Vantorra.Game.UI.HUD;

/// <summary>
/// The shine that sweeps over a legendary card: a light band whose place across the card follows <see cref="delta"/>,
/// which runs from <see cref="initDelta"/> to 1 at <see cref="changeAmount"/> per second of unscaled time and starts
/// again; with it the card's sparkles play.
/// </summary>
public class BuildSlotLegendaryEffect : Component
{
    public const float initDelta = 0.7f;
    public const float changeAmount = 0.2f;

    /// <summary>The light band over the card's frame.</summary>
    public Image? frameImage;

    /// <summary>The sparkles around the card, or none.</summary>
    public ParticleSystem? fx;

    /// <summary>Where the shine is: <see cref="initDelta"/> at the card's left edge, 1 at its right edge.</summary>
    public float delta { get; private set; } = initDelta;

    /// <summary>The width the band sweeps over, canvas units (the card's).</summary>
    public float sweepWidth = 150f;

    protected override void OnEnable()
    {
        delta = initDelta;
        place();
        fx?.Play();
    }

    protected override void OnDisable() => fx?.Stop();

    protected override void Update()
    {
        delta += changeAmount * Engine.Timing.Time.UnscaledDeltaTime;
        if (delta >= 1f)
            delta = initDelta;
        place();
    }

    private void place()
    {
        if (frameImage == null)
            return;
        float t = (delta - initDelta) / (1f - initDelta);
        RectTransform rt = frameImage.RectTransform;
        rt.AnchoredPosition = new Vector2((t - 0.5f) * sweepWidth, rt.AnchoredPosition.Y);
        // The band is brightest in the middle of its sweep and fades at the card's edges.
        frameImage.Color = frameImage.Color.WithAlpha(MathF.Sin(t * MathF.PI) * 0.55f);
    }
}
