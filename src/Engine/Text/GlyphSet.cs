namespace Vantorra.Engine.Text;

/// <summary>The code points a font must hold to draw the given texts: printable ASCII plus every character they use.</summary>
public static class GlyphSet
{
    /// <summary>Sorted, distinct code points: printable ASCII (32-126), '…' and the characters of the texts (markup included, which is ASCII).</summary>
    public static int[] Gather(IEnumerable<string?> texts)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++)
            set.Add(c);
        set.Add(0x2026);
        foreach (var text in texts)
        {
            if (string.IsNullOrEmpty(text))
                continue;
            for (int i = 0; i < text.Length; i++)
            {
                int cp;
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    cp = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }
                else
                    cp = text[i];
                if (cp >= 32)
                    set.Add(cp);
            }
        }

        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }
}
