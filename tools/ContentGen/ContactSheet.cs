/*
 * Lays the sprites out in rows, then paints them. The first pass only finds positions, because the
 * buffer can't be made until the total height is known; the second fills the checker, blends each
 * sprite over it and writes the PNG. Positions in spots match items by index.
 */
namespace Vantorra.Tools.ContentGen;

/// <summary>Every sprite on one picture over a mid-grey checker, for looking the set over.</summary>
public static class ContactSheet
{
    public static void Write(string path, List<(string Name, byte[] Rgba, int W, int H)> items)
    {
        const int sheet_width = 1400, pad = 4;
        int x = pad, y = pad, row = 0;
        var spots = new List<(int X, int Y)>();
        foreach (var it in items)
        {
            // Starts a new row when the item and its margin would pass the right edge: at x 1340
            // an item 60 wide needs 1404. The step down is the tallest item of the finished row.
            if (x + it.W + pad > sheet_width)
            {
                x = pad;
                y += row + pad;
                row = 0;
            }

            spots.Add((x, y));
            x += it.W + pad;
            row = Math.Max(row, it.H);
        }

        // An empty list still gives a picture, a strip of checker 8 px high.
        int height = y + row + pad;
        var px = new byte[sheet_width * height * 4];
        for (int j = 0; j < height; j++)
            for (int i = 0; i < sheet_width; i++)
            {
                // Squares are 8 px wide and alternate between 150 and 170, slightly bluer than
                // grey.
                byte v = ((i / 8 + j / 8) % 2 == 0) ? (byte)150 : (byte)170;
                int o = (j * sheet_width + i) * 4;
                px[o] = v; px[o + 1] = v; px[o + 2] = (byte)(v + 10); px[o + 3] = 255;
            }

        for (int n = 0; n < items.Count; n++)
        {
            var (_, rgba, w, h) = items[n];
            var (sx, sy) = spots[n];
            for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++)
                {
                    int s = (j * w + i) * 4, d = ((sy + j) * sheet_width + sx + i) * 4;
                    // Plain alpha blending: 0 leaves the checker and 1 replaces it. The target's
                    // own alpha stays 255, so the sheet is opaque.
                    float a = rgba[s + 3] / 255f;
                    for (int k = 0; k < 3; k++)
                        px[d + k] = (byte)(rgba[s + k] * a + px[d + k] * (1 - a));
                }
        }

        PngWriter.Write(path, sheet_width, height, px);
    }
}
