using System.Numerics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Text;

namespace Vantorra.Engine.UI;

/// <summary>An element that knows its preferred size (labels, layout groups).</summary>
public interface ILayoutSource
{
    float PreferredWidth { get; }

    float PreferredHeight { get; }
}

/// <summary>Overrides what layout groups take for this element; values below 0 are unset.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>Layout groups leave this element alone.</summary>
    public bool IgnoreLayout { get; set; }

    public float PreferredWidth { get; set; } = -1;

    public float PreferredHeight { get; set; } = -1;

    public float MinWidth { get; set; } = -1;

    public float MinHeight { get; set; } = -1;
}

/// <summary>Padding inside a layout group, canvas units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom);

/// <summary>
/// Base of the row and column layouts: places the active children (skipping inactive ones and those that ignore
/// layout) one after another from the top left, with spacing and padding, optionally setting their size.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutSource
{
    public Padding Padding { get; set; }

    public float Spacing { get; set; }

    /// <summary>Where the children sit as a block when they do not fill the group.</summary>
    public TextAlignment ChildAlignment { get; set; } = TextAlignment.TopLeft;

    /// <summary>Set each child's width (height) to its preferred size.</summary>
    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    /// <summary>Stretch children across the group's cross axis.</summary>
    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    protected abstract bool IsVertical { get; }

    public float PreferredWidth => preferred(false);

    public float PreferredHeight => preferred(true);

    private float preferred(bool height)
    {
        float along = 0, across = 0;
        int n = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var rt = layoutChild(t.GetChild(i));
            if (rt == null)
                continue;
            var s = ChildPreferredSize(rt);
            float a = IsVertical ? s.Y : s.X, c = IsVertical ? s.X : s.Y;
            along += a;
            across = Math.Max(across, c);
            n++;
        }

        if (n > 1)
            along += Spacing * (n - 1);
        var p = Padding;
        if (IsVertical)
            return height ? along + p.Top + p.Bottom : across + p.Left + p.Right;
        return height ? across + p.Top + p.Bottom : along + p.Left + p.Right;
    }

    private static RectTransform? layoutChild(Scenes.Transform t)
    {
        if (!t.GameObject.ActiveSelf)
            return null;
        var le = t.GameObject.GetComponent<LayoutElement>();
        if (le != null && le.IgnoreLayout)
            return null;
        return t.GameObject.GetComponent<RectTransform>();
    }

    /// <summary>The size a child asks for: its layout element, else what it knows (a label's text), else its current size.</summary>
    public static Vector2 ChildPreferredSize(RectTransform rt)
    {
        var size = rt.Size;
        var go = rt.GameObject;
        ILayoutSource? src = null;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ILayoutSource s && comps[i].IsActiveAndEnabled && comps[i] is not ContentSizeFitter)
            {
                src = s;
                break;
            }
        }

        var fitter = go.GetComponent<ContentSizeFitter>();
        if (src != null && fitter == null && go.GetComponent<LayoutGroup>() == null)
            size = new Vector2(src.PreferredWidth, src.PreferredHeight);
        else if (src is LayoutGroup g)
            size = new Vector2(g.PreferredWidth, g.PreferredHeight);

        var le = go.GetComponent<LayoutElement>();
        if (le != null)
        {
            if (le.PreferredWidth >= 0) size.X = le.PreferredWidth;
            if (le.PreferredHeight >= 0) size.Y = le.PreferredHeight;
            if (le.MinWidth >= 0) size.X = Math.Max(size.X, le.MinWidth);
            if (le.MinHeight >= 0) size.Y = Math.Max(size.Y, le.MinHeight);
        }

        return size;
    }

    /// <summary>Places the children now (the interface does this every frame before drawing).</summary>
    public void Arrange()
    {
        var self = GameObject.GetComponent<RectTransform>();
        if (self == null)
            return;
        var box = self.Size;
        var p = Padding;
        float innerW = box.X - p.Left - p.Right, innerH = box.Y - p.Top - p.Bottom;
        float total = IsVertical ? PreferredHeight - p.Top - p.Bottom : PreferredWidth - p.Left - p.Right;
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        float start = IsVertical
            ? p.Top + (row == 0 ? 0 : row == 1 ? (innerH - total) / 2 : innerH - total)
            : p.Left + (col == 0 ? 0 : col == 1 ? (innerW - total) / 2 : innerW - total);

        float pos = start;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var rt = layoutChild(t.GetChild(i));
            if (rt == null)
                continue;
            var pref = ChildPreferredSize(rt);
            var size = rt.Size;
            if (ChildControlWidth) size.X = pref.X;
            if (ChildControlHeight) size.Y = pref.Y;
            if (IsVertical && ChildForceExpandWidth) size.X = innerW;
            if (!IsVertical && ChildForceExpandHeight) size.Y = innerH;

            float x, y; // top left of the child, from the group's top left (y down)
            if (IsVertical)
            {
                y = pos;
                x = p.Left + (col == 0 ? 0 : col == 1 ? (innerW - size.X) / 2 : innerW - size.X);
                pos += size.Y + Spacing;
            }
            else
            {
                x = pos;
                y = p.Top + (row == 0 ? 0 : row == 1 ? (innerH - size.Y) / 2 : innerH - size.Y);
                pos += size.X + Spacing;
            }

            var pv = rt.Pivot;
            rt.Set(new Vector2(0, 1), new Vector2(0, 1), pv, new Vector2(x + pv.X * size.X, -(y + (1 - pv.Y) * size.Y)), size);
        }
    }
}

/// <summary>Children in a column from the top.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>Children in a row from the left.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => false;
}

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to its content's preferred size (a layout group or a label on the same object).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    public void Fit()
    {
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt == null)
            return;
        ILayoutSource? src = GameObject.GetComponent<LayoutGroup>();
        src ??= GameObject.GetComponent<Label>();
        if (src == null)
            return;
        var size = rt.Size;
        if (HorizontalFit == FitMode.PreferredSize) size.X = src.PreferredWidth;
        if (VerticalFit == FitMode.PreferredSize) size.Y = src.PreferredHeight;
        if (size != rt.Size)
            rt.SetSize(size);
    }
}
