using System.Numerics;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.UI;

/// <summary>
/// A long list in a scroll view where only the rows in sight exist. Rows come from pools keyed by template name: the
/// provider asks <see cref="NewItem"/> for a row of a template and fills it for an index; rows that scroll out go back
/// to their pool. <see cref="RowCreated"/> runs once for each row object when it is first made (bind buttons there).
/// </summary>
/// <remarks>Put it on the scroll view's object; rows are laid out from the top of the content, <see cref="ItemSize"/> apart.</remarks>
public class RecyclingListView : Component
{
    private readonly Dictionary<string, Func<Transform, RectTransform>> templates = new Dictionary<string, Func<Transform, RectTransform>>();
    private readonly Dictionary<string, Stack<RectTransform>> pools = new Dictionary<string, Stack<RectTransform>>();
    private readonly Dictionary<RectTransform, string> templateOf = new Dictionary<RectTransform, string>();
    private readonly Dictionary<int, RectTransform> shown = new Dictionary<int, RectTransform>();
    private readonly List<int> scratch = new List<int>();
    private int itemCount;
    private int firstShown = 0, lastShown = -1;
    private bool dirty = true;

    public ScrollRect? ScrollRect => GameObject.GetComponent<ScrollRect>();

    /// <summary>Row height (list) or cell size (grid) in canvas units.</summary>
    public Vector2 ItemSize { get; set; } = new Vector2(100, 40);

    public float Spacing { get; set; }

    /// <summary>Makes the row for an index: call <see cref="NewItem"/> and fill what it returns.</summary>
    public Func<RecyclingListView, int, RectTransform>? Provider { get; set; }

    /// <summary>Runs once for each newly made row object, with its template name.</summary>
    public event Action<RectTransform, string>? RowCreated;

    public int ItemCount => itemCount;

    /// <summary>Rows that exist now.</summary>
    public int ShownCount => shown.Count;

    /// <summary>Number of row objects ever made (reuse keeps it small).</summary>
    public int CreatedCount { get; private set; }

    /// <summary>The row shown for an index, or null when it is out of sight.</summary>
    public RectTransform? GetShownRow(int index) => shown.TryGetValue(index, out var r) ? r : null;

    /// <summary>Registers how to make a row of a template under the content.</summary>
    public void RegisterTemplate(string name, Func<Transform, RectTransform> create) => templates[name] = create;

    /// <summary>A row of the named template: a pooled one when there is one, else a new one.</summary>
    public RectTransform NewItem(string templateName)
    {
        if (pools.TryGetValue(templateName, out var pool) && pool.Count > 0)
        {
            var row = pool.Pop();
            row.GameObject.SetActive(true);
            return row;
        }

        if (!templates.TryGetValue(templateName, out var make))
            throw new InvalidOperationException($"The list '{Name}' has no row template '{templateName}'. Register it with {nameof(RegisterTemplate)} first.");
        var content = ScrollRect?.Content ?? throw new InvalidOperationException($"The list '{Name}' needs a scroll view with content.");
        var made = make(content.Transform);
        templateOf[made] = templateName;
        CreatedCount++;
        RowCreated?.Invoke(made, templateName);
        return made;
    }

    /// <summary>Sets how many items the list has and rebuilds the rows in sight.</summary>
    public void SetItemCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        itemCount = count;
        releaseAll();
        var content = ScrollRect?.Content;
        if (content != null)
            content.SizeDelta = ContentSize(content.SizeDelta);
        dirty = true;
        refresh();
    }

    /// <summary>Fills every shown row again (after the data changed).</summary>
    public void RefreshShownItems()
    {
        releaseAll();
        dirty = true;
        refresh();
    }

    public void ScrollToTop()
    {
        ScrollRect?.ScrollToTop();
        refresh();
    }

    protected virtual Vector2 ContentSize(Vector2 current) => new Vector2(current.X, itemCount * (ItemSize.Y + Spacing) - (itemCount > 0 ? Spacing : 0));

    /// <summary>First and last index in sight for a scroll offset and viewport height.</summary>
    protected virtual (int First, int Last) VisibleRange(float scrollY, float viewHeight)
    {
        float step = ItemSize.Y + Spacing;
        int first = Math.Max(0, (int)MathF.Floor(scrollY / step));
        int last = Math.Min(itemCount - 1, (int)MathF.Floor((scrollY + viewHeight) / step));
        return (first, last);
    }

    /// <summary>Top left of an item's row in the content (y down from the top).</summary>
    protected virtual Vector2 ItemPosition(int index) => new Vector2(0, index * (ItemSize.Y + Spacing));

    protected internal override void LateUpdate() => refresh();

    private void refresh()
    {
        var sr = ScrollRect;
        if (sr?.Content == null || sr.Viewport == null || Provider == null)
            return;
        var (first, last) = itemCount == 0 ? (0, -1) : VisibleRange(sr.Content.AnchoredPosition.Y, sr.Viewport.Size.Y);
        if (!dirty && first == firstShown && last == lastShown)
            return;
        dirty = false;

        scratch.Clear();
        foreach (var kv in shown)
        {
            if (kv.Key < first || kv.Key > last)
                scratch.Add(kv.Key);
        }

        foreach (int i in scratch)
        {
            release(shown[i]);
            shown.Remove(i);
        }

        for (int i = first; i <= last; i++)
        {
            if (shown.ContainsKey(i))
                continue;
            var row = Provider(this, i);
            var pos = ItemPosition(i);
            row.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(pos.X, -pos.Y), ItemSize);
            shown[i] = row;
        }

        firstShown = first;
        lastShown = last;
    }

    private void release(RectTransform row)
    {
        row.GameObject.SetActive(false);
        if (!templateOf.TryGetValue(row, out var name))
            return;
        if (!pools.TryGetValue(name, out var pool))
            pools[name] = pool = new Stack<RectTransform>();
        pool.Push(row);
    }

    private void releaseAll()
    {
        foreach (var kv in shown)
            release(kv.Value);
        shown.Clear();
        firstShown = 0;
        lastShown = -1;
    }
}
