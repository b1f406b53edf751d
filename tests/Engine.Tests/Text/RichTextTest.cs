/*
 * Checks how marked-up text becomes a list of styled characters, how text is wrapped into lines,
 * and which characters a gathered glyph set holds. The markup tests go through `parse`, which uses
 * white as the base colour.
 */
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Text;

namespace Vantorra.Engine.Tests.Text;

public sealed class RichTextTest
{
    private static List<StyledChar> parse(string text)
    {
        var list = new List<StyledChar>();
        RichText.Parse(text, Color.White, list);
        return list;
    }

    /// <summary>
    /// A tag that is unknown or has an unreadable value stays in the text as written. A sprite
    /// leaves one U+FFFC character in its place.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000>Attack", "Attack")]
    [InlineData("a<b>b</b>c</color></b>", "abc")] // stray closing tags are dropped
    [InlineData("<size=30><sprite=5></size> 12", "\uFFFC 12")]
    [InlineData("1 < 2 and <unknown> stays", "1 < 2 and <unknown> stays")]
    [InlineData("<color=nocolor>x", "<color=nocolor>x")]
    [InlineData("한국어 <color=grey>회색</color>", "한국어 회색")]
    public void Markup_is_removed_and_unknown_tags_stay(string text, string visible)
    {
        var chars = parse(text);
        var s = string.Concat(chars.Select(c => char.ConvertFromUtf32(c.Codepoint)));
        Assert.Equal(visible, s);
    }

    /// <summary>
    /// Letters a to e sit at indices 0 to 4. Closing blue returns to the enclosing red, which is
    /// never closed and so still colours e.
    /// </summary>
    [Fact]
    public void Unclosed_and_nested_tags_style_to_their_end()
    {
        var chars = parse("a<color=#FF0000>b<color=blue>c</color>d<size=18><b>e");
        Assert.Equal(Color.White, chars[0].Color);
        Assert.False(chars[0].Tagged);
        Assert.Equal(Color.Red, chars[1].Color);
        Assert.Equal(Color.Blue, chars[2].Color);
        Assert.Equal(Color.Red, chars[3].Color);
        Assert.Equal(18f, chars[4].Size);
        Assert.True(chars[4].Bold);
        Assert.Equal(Color.Red, chars[4].Color);
    }

    /// <summary>
    /// The sprite, the space and x take indices 0 to 2; -1 marks a character without a sprite.
    /// </summary>
    [Fact]
    public void Sprites_stand_in_the_text_with_their_index()
    {
        var chars = parse("<size=30><sprite=5></size> x");
        Assert.Equal(5, chars[0].Sprite);
        Assert.Equal(30f, chars[0].Size);
        Assert.Equal(-1, chars[2].Sprite);
    }

    [Fact]
    public void Layout_wraps_at_spaces_and_breaks_long_words()
    {
        var layout = new TextLayout();
        var font = new FixedWidthFont(); // 10 px per Latin glyph at size 20
        layout.Build("aaa bbb ccc", font, 20, Color.White, 75);
        Assert.Equal(2, layout.LineCount); // "aaa bbb" is 70 px, "ccc" wraps
        Assert.Equal(70, layout.LineWidth(0), 3);
        // Three glyphs take 30 px and a fourth would need 40, so ten letters split into 3, 3, 3
        // and 1.
        layout.Build("abcdefghij", font, 20, Color.White, 35);
        Assert.Equal(4, layout.LineCount);
        // The empty line between the two breaks counts.
        layout.Build("a\n\nb", font, 20, Color.White, 0);
        Assert.Equal(3, layout.LineCount);
    }

    /// <summary>
    /// A null text is skipped. The tilde occurs in none of the texts, so it can only come from the
    /// ASCII range.
    /// </summary>
    [Fact]
    public void Glyph_sets_hold_ascii_and_every_character_of_the_texts()
    {
        var set = GlyphSet.Gather(new[] { "한국어", null, "abc é" });
        Assert.Contains((int)'한', set);
        Assert.Contains((int)'é', set);
        Assert.Contains((int)'~', set);
        // The set has to be sorted and free of duplicates, although a, b and c are both ASCII and
        // in a text.
        Assert.Equal(set.Distinct().OrderBy(x => x), set);
    }
}
