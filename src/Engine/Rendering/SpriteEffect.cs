using Vantorra.Engine.Mathematics;

namespace Vantorra.Engine.Rendering;

/// <summary>The sprite shader's per-draw values: hit flash, glow and inner outline. All zero draws the plain picture.</summary>
public struct SpriteEffect : IEquatable<SpriteEffect>
{
    /// <summary>Colour the picture is blended towards by <see cref="HitEffectBlend"/>.</summary>
    public Color HitEffectColor;

    /// <summary>0 = the picture, 1 = a silhouette in <see cref="HitEffectColor"/>.</summary>
    public float HitEffectBlend;

    /// <summary>Extra brightness: the colour is multiplied by 1 + glow.</summary>
    public float Glow;

    /// <summary>Colour of the one-pixel line just inside the picture's edge.</summary>
    public Color InnerOutlineColor;

    /// <summary>Opacity of the inner outline (0 hides it).</summary>
    public float InnerOutlineAlpha;

    /// <summary>Brightness of the inner outline: its colour is multiplied by 1 + glow.</summary>
    public float InnerOutlineGlow;

    public static SpriteEffect None => default;

    public readonly bool IsNone => HitEffectBlend == 0 && Glow == 0 && InnerOutlineAlpha == 0;

    public readonly bool Equals(SpriteEffect o)
        => HitEffectColor == o.HitEffectColor && HitEffectBlend == o.HitEffectBlend && Glow == o.Glow
           && InnerOutlineColor == o.InnerOutlineColor && InnerOutlineAlpha == o.InnerOutlineAlpha && InnerOutlineGlow == o.InnerOutlineGlow;

    public override readonly bool Equals(object? obj) => obj is SpriteEffect e && Equals(e);

    public override readonly int GetHashCode() => HashCode.Combine(HitEffectColor, HitEffectBlend, Glow, InnerOutlineColor, InnerOutlineAlpha, InnerOutlineGlow);
}

/// <summary>
/// Ids of the sprite shader's properties, looked up once by name and then used in
/// <see cref="MaterialPropertyBlock"/> calls.
/// </summary>
public static class ShaderProperty
{
    public const int HIT_EFFECT_COLOR = 0;
    public const int HIT_EFFECT_BLEND = 1;
    public const int GLOW = 2;
    public const int INNER_OUTLINE_COLOR = 3;
    public const int INNER_OUTLINE_ALPHA = 4;
    public const int INNER_OUTLINE_GLOW = 5;

    private static readonly string[] names = { "_HitEffectColor", "_HitEffectBlend", "_Glow", "_InnerOutlineColor", "_InnerOutlineAlpha", "_InnerOutlineGlow" };

    /// <summary>The id of a property by its shader name; -1 for a property the sprite shader does not have.</summary>
    public static int PropertyToId(string name)
    {
        for (int i = 0; i < names.Length; i++)
        {
            if (names[i] == name)
                return i;
        }

        return -1;
    }

    public static string NameOf(int id) => (uint)id < (uint)names.Length ? names[id] : $"<unknown {id}>";
}

/// <summary>
/// Shader values for one renderer, so renderers sharing the sprite shader differ without copies of it. Read a
/// renderer's block with <c>GetPropertyBlock</c>, change it, and give it back with <c>SetPropertyBlock</c>.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal SpriteEffect Values;

    public void SetFloat(int id, float value)
    {
        switch (id)
        {
            case ShaderProperty.HIT_EFFECT_BLEND: Values.HitEffectBlend = value; break;
            case ShaderProperty.GLOW: Values.Glow = value; break;
            case ShaderProperty.INNER_OUTLINE_ALPHA: Values.InnerOutlineAlpha = value; break;
            case ShaderProperty.INNER_OUTLINE_GLOW: Values.InnerOutlineGlow = value; break;
            default: throw new ArgumentException($"The sprite shader has no float property {ShaderProperty.NameOf(id)}.", nameof(id));
        }
    }

    public void SetColor(int id, Color value)
    {
        switch (id)
        {
            case ShaderProperty.HIT_EFFECT_COLOR: Values.HitEffectColor = value; break;
            case ShaderProperty.INNER_OUTLINE_COLOR: Values.InnerOutlineColor = value; break;
            default: throw new ArgumentException($"The sprite shader has no colour property {ShaderProperty.NameOf(id)}.", nameof(id));
        }
    }

    public float GetFloat(int id) => id switch
    {
        ShaderProperty.HIT_EFFECT_BLEND => Values.HitEffectBlend,
        ShaderProperty.GLOW => Values.Glow,
        ShaderProperty.INNER_OUTLINE_ALPHA => Values.InnerOutlineAlpha,
        ShaderProperty.INNER_OUTLINE_GLOW => Values.InnerOutlineGlow,
        _ => throw new ArgumentException($"The sprite shader has no float property {ShaderProperty.NameOf(id)}.", nameof(id)),
    };

    public Color GetColor(int id) => id switch
    {
        ShaderProperty.HIT_EFFECT_COLOR => Values.HitEffectColor,
        ShaderProperty.INNER_OUTLINE_COLOR => Values.InnerOutlineColor,
        _ => throw new ArgumentException($"The sprite shader has no colour property {ShaderProperty.NameOf(id)}.", nameof(id)),
    };

    public void Clear() => Values = default;
}
