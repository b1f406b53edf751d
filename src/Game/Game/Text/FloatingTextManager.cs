using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;

namespace Vantorra.Game.Text;

/// <summary>The scene service of floating numbers: damage of hits and other amounts such as restored health.</summary>
public class FloatingTextManager : Singleton<FloatingTextManager>
{
    /// <summary>Normal damage numbers.</summary>
    public Template? defaultTemplate;

    /// <summary>Critical damage numbers.</summary>
    public Template? criticalTemplate;

    /// <summary>Other amounts.</summary>
    public Template? etcTemplate;

    /// <summary>Largest horizontal and vertical scatter around the given point, world units.</summary>
    public Vector2 randomRange;

    /// <summary>
    /// Shows the damage of a hit near the point: to its right or left at random, scattered within
    /// <see cref="randomRange"/>. Draws, in order: the side, the horizontal and the vertical scatter.
    /// </summary>
    public void FloatingDamageText(Vector2 position, int amount, DamageType type, bool critical)
    {
        var text = take(critical ? criticalTemplate : defaultTemplate);
        if (text == null)
            return;
        var random = GameRandom.Cosmetic;
        bool right = random.Range(0, 2) == 1;
        float dx = random.Range(0f, randomRange.X);
        float dy = random.Range(-randomRange.Y, randomRange.Y);
        text.Transform.Position = new Vector3(right ? position.X + dx : position.X - dx, position.Y + dy, 0);
        text.DisplayText(amount, type, critical, !right);
    }

    /// <summary>Shows another amount near the point, always to its right, in the colour of the option.</summary>
    public void FloatingETCText(Vector2 position, int amount, int option)
    {
        var text = take(etcTemplate);
        if (text == null)
            return;
        var random = GameRandom.Cosmetic;
        float dx = random.Range(0f, randomRange.X);
        float dy = random.Range(-randomRange.Y, randomRange.Y);
        text.Transform.Position = new Vector3(position.X + dx, position.Y + dy, 0);
        text.DisplayText(amount, option);
    }

    private static FloatingText? take(Template? template)
        => template == null ? null : Poolable.TryGetPoolable<FloatingText>(template);
}
