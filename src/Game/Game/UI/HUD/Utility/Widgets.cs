using System.Numerics;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Text;
using Vantorra.Engine.UI;
using Vantorra.Game.UI.Looks;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.UI.HUD.Utility;

/// <summary>Small builders of the interface widgets the screens are made of (positions in 1280x720 canvas units, centre origin).</summary>
public static class Widgets
{
    public static readonly Color panelColor = new(0.1f, 0.12f, 0.2f, 0.92f);
    public static readonly Color buttonColor = new(0.22f, 0.42f, 0.78f, 1f);
    public static readonly Color textColor = new(0.95f, 0.95f, 1f, 1f);

    /// <summary>A full-screen canvas with a sorting order.</summary>
    public static Canvas Canvas(string name, int sortingOrder, Transform? parent = null)
    {
        var go = parent != null ? new GameObject(name, parent) : new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.OverrideSorting = parent != null;
        go.AddComponent<CanvasGroup>();
        return canvas;
    }

    public static RectTransform Element(string name, Transform parent, Vector2 center, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), center, size);
        return rt;
    }

    public static Image Panel(string name, Transform parent, Vector2 center, Vector2 size, Color color)
    {
        var img = Element(name, parent, center, size).GameObject.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    /// <summary>A window: the interface panel frame stretched over the box (a plain panel of <see cref="panelColor"/> without the art).</summary>
    public static Image Window(string name, Transform parent, Vector2 center, Vector2 size)
    {
        var img = Panel(name, parent, center, size, panelColor);
        if (Frame(ScreenArt.PANEL) is { } frame)
        {
            img.Sprite = frame;
            img.Type = ImageType.Sliced;
            img.Color = Color.White;
        }

        return img;
    }

    /// <summary>An icon of the art (whole picture, kept in proportion) that lets clicks through to what lies under it.</summary>
    public static Image Icon(string name, Transform parent, Vector2 center, Vector2 size, string path)
    {
        var img = Element(name, parent, center, size).GameObject.AddComponent<Image>();
        img.Sprite = Frame(path);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>The art's picture of a content path, or none (logged once) when the art lacks it.</summary>
    public static Sprite? Frame(string path) => ArtSprites.TryGet(path);

    public static Label Label(string name, Transform parent, Vector2 center, Vector2 size, string text, float fontSize = 24)
    {
        var l = Element(name, parent, center, size).GameObject.AddComponent<Engine.UI.Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Alignment = TextAlignment.Center;
        l.Color = textColor;
        return l;
    }

    /// <summary>
    /// A button in the interface button frame (a plain <see cref="buttonColor"/> box without the art) with a centred
    /// caption; the caption label is its child "Text".
    /// </summary>
    public static Button Button(string name, Transform parent, Vector2 center, Vector2 size, string text, Action onClick, float fontSize = 24)
    {
        var rt = Element(name, parent, center, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = buttonColor;
        if (Frame(ScreenArt.BUTTON) is { } frame)
        {
            img.Sprite = frame;
            img.Type = ImageType.Sliced;
            img.Color = Color.White;
        }

        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.AddListener(onClick);
        var caption = Label("Text", rt.Transform, Vector2.Zero, size, text, fontSize);
        caption.RaycastTarget = false;
        return button;
    }

    public static Label Caption(Button button) => button.GameObject.Transform.GetChild(0).GameObject.GetComponent<Engine.UI.Label>()!;

    /// <summary>The button's centre in screen pixels (where a pointer clicks it).</summary>
    public static Vector2 ScreenCenter(Button button)
    {
        var rt = button.GameObject.GetComponent<RectTransform>()!;
        var b = rt.CanvasBounds;
        var canvas = button.GameObject.GetComponentInParent<Canvas>()!;
        return canvas.CanvasToScreen(b.Center);
    }
}
