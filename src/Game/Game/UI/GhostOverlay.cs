using System.Numerics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;

namespace Vantorra.Game.UI;

/// <summary>
/// Draws the dragged tower's ghost over the battle screen's interface, so that it stays on top of the shop and its
/// sell panel while it is carried there. It copies the ghost's pictures onto a canvas above the screen's own each
/// frame, and hides the ghost's world pictures meanwhile (they would show through twice); they come back when the
/// drag ends.
/// </summary>
public class GhostOverlay : Component
{
    /// <summary>The most pictures a ghost is made of (plinth and weapon).</summary>
    public const int MAX_PARTS = 4;

    public Canvas canvas = null!;

    private readonly Image[] images = new Image[MAX_PARTS];
    private readonly RectTransform[] rects = new RectTransform[MAX_PARTS];
    private readonly List<SpriteRenderer> parts = new List<SpriteRenderer>();
    private TowerGhost? shown;

    /// <summary>The overlay on a canvas of its own, drawn at <paramref name="sortingOrder"/>.</summary>
    public static GhostOverlay Build(int sortingOrder)
    {
        var go = new GameObject("Ghost overlay", active: false);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var overlay = go.AddComponent<GhostOverlay>();
        overlay.canvas = canvas;
        for (int i = 0; i < MAX_PARTS; i++)
        {
            var rt = new GameObject("Part " + i, go.Transform).AddComponent<RectTransform>();
            rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            var img = rt.GameObject.AddComponent<Image>();
            img.RaycastTarget = false;
            img.Visible = false;
            overlay.images[i] = img;
            overlay.rects[i] = rt;
        }

        go.SetActive(true);
        return overlay;
    }

    /// <summary>The ghost whose pictures the overlay draws now, or none.</summary>
    public TowerGhost? drawnGhost => shown;

    protected override void LateUpdate()
    {
        TowerGhost? ghost = GameUI.instanceExists ? GameUI.instance!.currentGhost : null;
        if (ghost is { IsDestroyed: false } && !ghost.GameObject.ActiveInHierarchy)
            ghost = null;
        if (!ReferenceEquals(ghost, shown))
        {
            release();
            if (ghost != null)
                take(ghost);
        }

        if (shown == null)
            return;
        Camera? cam = Camera.Main;
        if (cam == null)
            return;
        float ppu = cam.PixelsPerUnit;
        for (int i = 0; i < parts.Count; i++)
        {
            SpriteRenderer part = parts[i];
            Sprite? sprite = part.Sprite;
            images[i].Visible = sprite != null;
            if (sprite == null)
                continue;
            images[i].Sprite = sprite;
            images[i].Color = part.Color;
            Vector3 scale = part.Transform.LossyScale;
            rects[i].Pivot = sprite.Pivot;
            rects[i].SizeDelta = sprite.WorldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * ppu;
            rects[i].AnchoredPosition = canvas.WorldToCanvas(part.Transform.Position2D);
        }
    }

    protected override void OnDisable() => release();

    private void take(TowerGhost ghost)
    {
        shown = ghost;
        ghost.GameObject.GetComponentsInChildren(parts);
        if (parts.Count > MAX_PARTS)
            parts.RemoveRange(MAX_PARTS, parts.Count - MAX_PARTS);
        for (int i = 0; i < parts.Count; i++)
            parts[i].Visible = false;
    }

    private void release()
    {
        for (int i = 0; i < parts.Count; i++)
        {
            if (!parts[i].IsDestroyed)
                parts[i].Visible = true;
        }

        parts.Clear();
        for (int i = 0; i < MAX_PARTS; i++)
            images[i].Visible = false;
        shown = null;
    }
}
