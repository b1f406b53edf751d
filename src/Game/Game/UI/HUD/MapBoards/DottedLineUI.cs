using System.Numerics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;

namespace Vantorra.Game.UI.HUD.MapBoards;

/// <summary>
/// A dotted line of the map board from the marker to a node, through three points: its start, the middle and its
/// end, leaving <see cref="spaceDistance"/> free at both ends. The dots are fixed images laid along the points; the
/// line grows from its start by its transform's scale.
/// </summary>
public class DottedLineUI : Component
{
    /// <summary>The gap left free at both ends of the line, board units.</summary>
    public float spaceDistance = 40f;

    /// <summary>Board units between two dots.</summary>
    public float dotSpacing = 14f;

    /// <summary>The dots, made with the line; a long line shows as many as fit.</summary>
    public Image[] dots = Array.Empty<Image>();

    private readonly Vector2[] points = new Vector2[3];

    public RectTransform rectTransform => GameObject.GetComponent<RectTransform>()!;

    /// <summary>The line's points relative to its anchored position; none once cleared.</summary>
    public int pointCount { get; private set; }

    public Vector2 GetPosition(int index) => (uint)index < (uint)pointCount ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>How many dots are drawn.</summary>
    public int shownDots { get; private set; }

    public void ConnectNode(Vector2 from, Vector2 to)
    {
        ClearLine();
        Vector2 d = from - to;
        Vector2 s = d.LengthSquared() < 0.00001f * 0.00001f ? Vector2.Zero : Vector2.Normalize(d) * spaceDistance;
        Vector2 start = from - s;
        rectTransform.AnchoredPosition = start;
        points[0] = Vector2.Zero;
        points[1] = (from + to) / 2f - start;
        points[2] = to + s - start;
        pointCount = 3;
        layDots();
    }

    public void ClearLine()
    {
        rectTransform.AnchoredPosition = Vector2.Zero;
        pointCount = 0;
        shownDots = 0;
        for (int i = 0; i < dots.Length; i++)
            dots[i].Visible = false;
    }

    private void layDots()
    {
        float along = 0f;
        int n = 0;
        for (int seg = 0; seg + 1 < pointCount; seg++)
        {
            Vector2 a = points[seg], b = points[seg + 1];
            float length = Vector2.Distance(a, b);
            while (along <= length && n < dots.Length)
            {
                Vector2 at = length > 0f ? Vector2.Lerp(a, b, along / length) : a;
                dots[n].RectTransform.AnchoredPosition = at;
                dots[n].Visible = true;
                n++;
                along += dotSpacing;
            }

            along -= length;
        }

        shownDots = n;
        for (int i = n; i < dots.Length; i++)
            dots[i].Visible = false;
    }
}
