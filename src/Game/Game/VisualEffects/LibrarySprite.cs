using System.Numerics;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.VisualEffects;

/// <summary>
/// Draws a picture of the art library on its object: content writes the picture's path on a template (projectiles,
/// effects) and the renderer is made when the object is created.
/// </summary>
public class LibrarySprite : Component
{
    /// <summary>Content path of the picture in the art index ("projectiles/arrow").</summary>
    public string path = "";

    /// <summary>Draw order among renderers at the same depth; higher draws on top.</summary>
    public int sortingOrder = 30;

    /// <summary>Size factor of the picture on its object (the object's own scale is left alone).</summary>
    public float scale = 1f;

    public Color color = Color.White;

    public SpriteRenderer? spriteRenderer { get; private set; }

    protected override void Awake()
    {
        if (path.Length == 0)
            return;
        Sprite? sprite = ArtSprites.TryGet(path);
        if (sprite == null)
            return;
        GameObject holder = GameObject;
        if (scale != 1f)
        {
            holder = new GameObject("Picture", Transform);
            holder.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }

        spriteRenderer = holder.GetComponent<SpriteRenderer>() ?? holder.AddComponent<SpriteRenderer>();
        spriteRenderer.Sprite = sprite;
        spriteRenderer.Color = color;
        spriteRenderer.SortingOrder = sortingOrder;
    }
}
