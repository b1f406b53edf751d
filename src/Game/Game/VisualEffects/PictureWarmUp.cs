using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Game.VisualEffects;

/// <summary>
/// Hands a scene's pictures to the window's backend at the scene's load, so that no frame of play waits for a
/// picture's first upload: every sheet of the art, and whatever the scene's sprites, images, lines, trails and
/// particles show (pictures drawn by code, on objects that are still hidden or parked in a pool, included).
/// </summary>
public static class PictureWarmUp
{
    public static void Preload(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var graphics = runtime.Graphics;
        // Without a window there is nowhere to upload to: the art is not even read.
        if (!graphics.TakesPreloads)
            return;
        var pictures = ArtSprites.AllPictures();
        var scenes = runtime.Scenes;
        foreach (var r in all<SpriteRenderer>(scenes))
            add(pictures, r.Sprite?.Texture);
        foreach (var i in all<Engine.UI.Image>(scenes))
            add(pictures, i.Sprite?.Texture);
        foreach (var l in all<LineRenderer>(scenes))
            add(pictures, l.Texture);
        foreach (var t in all<TrailRenderer>(scenes))
            add(pictures, t.Texture);
        foreach (var p in all<ParticleSystem>(scenes))
            add(pictures, p.Texture);
        graphics.Preload(pictures);
    }

    private static List<T> all<T>(Engine.Scenes.SceneManager scenes) where T : class
    {
        var found = new List<T>();
        scenes.FindObjectsOfType(found, includeInactive: true);
        return found;
    }

    private static void add(List<Texture> pictures, Texture? picture)
    {
        if (picture != null)
            pictures.Add(picture);
    }
}
