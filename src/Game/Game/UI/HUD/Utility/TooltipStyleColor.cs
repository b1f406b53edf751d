namespace Vantorra.Game.UI.HUD.Utility;

/// <summary>
/// The colour-tag table of tooltip texts: each tag written in a text ("[4]") becomes the opening colour markup of its
/// colour. No closing markup is added: a tag colours the text up to the next tag or an explicit closing tag.
/// </summary>
public class TooltipStyleColor
{
    public readonly struct StyleColor
    {
        public StyleColor(string tag, string hexColor)
        {
            this.tag = tag;
            this.hexColor = hexColor;
        }

        public string tag { get; }

        /// <summary>"#RRGGBB".</summary>
        public string hexColor { get; }
    }

    public StyleColor[] fontColors = Array.Empty<StyleColor>();

    /// <summary>The game's table: [1] gold, [2] green, [3] blue, [4] orange, [5] red, [6] grey.</summary>
    public static TooltipStyleColor Default() => new TooltipStyleColor
    {
        fontColors = new[]
        {
            new StyleColor("[1]", "#FFD432"), new StyleColor("[2]", "#4EE779"), new StyleColor("[3]", "#4CB7FF"),
            new StyleColor("[4]", "#FF9E3D"), new StyleColor("[5]", "#FF5A5A"), new StyleColor("[6]", "#9A9A9A"),
        },
    };

    /// <summary>Replaces every tag by its colour markup, entry by entry in table order.</summary>
    public string ApplyStyle(string content)
    {
        ArgumentNullException.ThrowIfNull(content);
        foreach (var entry in fontColors)
        {
            if (entry.tag.Length > 0)
                content = content.Replace(entry.tag, "<color=" + entry.hexColor + ">", StringComparison.Ordinal);
        }

        return content;
    }
}
