using System.Globalization;
using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;

namespace Vantorra.Game.Text;

/// <summary>
/// A number that pops up over a unit, floats up and away and fades, then goes back to its pool.
/// </summary>
/// <remarks>
/// The size grows with the number of digits. The float drifts to the right when the number was placed right of its
/// point (the mirrored look) and to the left otherwise.
/// </remarks>
public class FloatingText : Component, IPoolHooks
{
    /// <summary>The world-space label; taken from the object when unset.</summary>
    public TextRenderer? label;

    /// <summary>Font size of a one-digit number.</summary>
    public float defaultSize = 1.5f;

    /// <summary>Added font size per further digit.</summary>
    public float incrementSize = 0.5f;

    /// <summary>World units of glyph height per font-size unit.</summary>
    public float worldUnitsPerSize = 0.22f;

    public Color physicalDamageColor = new Color(1f, 0.85f, 0.55f);
    public Color magicalDamageColor = new Color(0.55f, 0.75f, 1f);
    public Color trueDamageColor = new Color(1f, 1f, 1f);

    /// <summary>Colours of other amounts, by option.</summary>
    public Color[] otherColor = { new Color(0.45f, 1f, 0.5f) };

    /// <summary>Seconds of game time the number floats before it is released.</summary>
    public float floatDuration = 0.8f;

    /// <summary>World units the number rises over its float.</summary>
    public float floatHeight = 0.7f;

    /// <summary>World units the number drifts sideways over its float.</summary>
    public float floatDrift = 0.35f;

    private bool mirror;
    private float elapsed;
    private bool floating;
    private Vector3 start;
    private Color baseColor;

    // The label's colour as the template made it: a critical number shows it again on every use, after the fade of an
    // earlier use has left the label transparent.
    private Color templateColor;
    private bool templateColorTaken;

    /// <summary>Whether the number drifts right (it was placed right of its point).</summary>
    public bool Mirror => mirror;

    protected override void Awake() => label ??= GameObject.GetComponent<TextRenderer>();

    /// <summary>Shows a hit: the colour follows the damage type unless the hit was critical (the template's look).</summary>
    /// <param name="direction">True when the number was placed to the left of its point.</param>
    public void DisplayText(int amount, DamageType type, bool critical, bool direction)
    {
        var l = requireLabel();
        l.Text = NumberText.Of(amount);
        l.FontSize = (defaultSize + incrementSize * (DigitCount(amount) - 1)) * worldUnitsPerSize;
        mirror = !direction;
        if (critical)
        {
            l.Color = templateColor;
        }
        else
        {
            l.Color = type switch
            {
                DamageType.True => trueDamageColor,
                DamageType.Magical => magicalDamageColor,
                DamageType.Physical => physicalDamageColor,
                _ => Color.White,
            };
        }

        beginFloat();
    }

    /// <summary>Shows another amount (restored health and the like) in the colour of the option.</summary>
    public void DisplayText(int amount, int colorOption)
    {
        var l = requireLabel();
        l.Text = NumberText.Of(amount);
        l.Color = otherColor[colorOption];
        beginFloat();
    }

    /// <summary>Releases the number to its pool; the end of its float calls this.</summary>
    public void DisableText()
    {
        floating = false;
        Poolable.TryPool(GameObject);
    }

    /// <summary>The number of decimal digits of the amount's magnitude (1 for 0).</summary>
    public static int DigitCount(int amount)
    {
        long v = Math.Abs((long)amount);
        int digits = 1;
        while (v >= 10)
        {
            v /= 10;
            digits++;
        }

        return digits;
    }

    protected override void Update()
    {
        if (!floating)
            return;
        elapsed += Time.DeltaTime;
        float t = Math.Clamp(elapsed / floatDuration, 0f, 1f);
        float rise = 1f - (1f - t) * (1f - t);
        float side = mirror ? floatDrift : -floatDrift;
        Transform.Position = start + new Vector3(side * t, floatHeight * rise, 0);
        float alpha = t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f;
        label!.Color = baseColor.WithAlpha(baseColor.A * alpha);
        if (elapsed >= floatDuration)
            DisableText();
    }

    protected override void OnDisable() => floating = false;

    void IPoolHooks.Prepare()
    {
    }

    /// <summary>A number back in its pool stops and shows its template's colour again (the fade leaves it transparent).</summary>
    void IPoolHooks.Clean()
    {
        floating = false;
        elapsed = 0;
        if (templateColorTaken && label != null)
            label.Color = templateColor;
    }

    private void beginFloat()
    {
        start = Transform.Position;
        baseColor = label!.Color;
        elapsed = 0;
        floating = true;
    }

    private TextRenderer requireLabel()
    {
        label ??= GameObject.GetComponent<TextRenderer>()
                  ?? throw new InvalidOperationException($"The floating text '{Name}' has no {nameof(TextRenderer)}.");
        if (!templateColorTaken)
        {
            templateColor = label.Color;
            templateColorTaken = true;
        }

        return label;
    }
}
