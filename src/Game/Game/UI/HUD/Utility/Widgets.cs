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

    /// <summary>A bare interface element: a rectangle with the default anchors, for a layout or the caller to place.</summary>
    public static RectTransform Element(string name, Transform parent) => new GameObject(name, parent).AddComponent<RectTransform>();

    /// <summary>An element anchored at one point of its parent (0..1 per axis), placed by its pivot.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = Element(name, parent);
        rt.Set(anchor, anchor, pivot, position, size);
        return rt;
    }

    /// <summary>An element centred on its parent.</summary>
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

    /// <summary>
    /// A plate: the art's panel frame sliced over the element and tinted (a drawn rounded box without the art), for
    /// the battle's bars, banners and buttons.
    /// </summary>
    public static Image Plate(RectTransform rt, Color color)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = PlateSprite;
        img.Type = ImageType.Sliced;
        img.Color = color;
        return img;
    }

    private static Sprite? plate;

    /// <summary>Forgets the plate sprite, which follows the art (tests).</summary>
    public static void ResetForTests() => plate = null;

    /// <summary>The sprite of <see cref="Plate"/>.</summary>
    public static Sprite PlateSprite => plate ??= Frame(ScreenArt.PANEL) ?? new Sprite(ProceduralTextures.RoundedBox("ui-panel", 48, 48, 10, Color.White, new Color(1, 1, 1, 0.6f), 2), 0, 0, 48, 48, new Vector2(0.5f), 100, new Vector4(12, 12, 12, 12));

    /// <summary>The text of an element: a label with its text and size and every other setting left at its default.</summary>
    public static Label Text(RectTransform rt, string text, float fontSize)
    {
        var l = rt.GameObject.AddComponent<Engine.UI.Label>();
        l.Text = text;
        l.FontSize = fontSize;
        return l;
    }

    /// <summary>A single line of text (no wrapping) placed like <see cref="Element(string, Transform, Vector2, Vector2, Vector2, Vector2)"/>; clicks pass through it.</summary>
    public static Label TextLine(Transform parent, string text, float fontSize, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 box, TextAlignment align = TextAlignment.Left)
    {
        var l = Text(Element("Label", parent, anchor, pivot, position, box), text, fontSize);
        l.Alignment = align;
        l.Wrap = false;
        l.RaycastTarget = false;
        return l;
    }

    /// <summary>Text that fills its parent; clicks pass through it.</summary>
    public static Label FillText(Transform parent, string text, float fontSize, TextAlignment align)
    {
        var rt = Element("Label", parent);
        rt.StretchToParent();
        var l = Text(rt, text, fontSize);
        l.Alignment = align;
        l.RaycastTarget = false;
        return l;
    }

    public static Label Label(string name, Transform parent, Vector2 center, Vector2 size, string text, float fontSize = 24)
    {
        var l = Text(Element(name, parent, center, size), text, fontSize);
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

    /// <summary>Makes the label show the key's text and follow the selected locale.</summary>
    public static Label Localize(Label label, Game.Managers.Localization.TableCode table, string key)
    {
        var text = label.GameObject.GetComponent<LocalizedText>() ?? label.GameObject.AddComponent<LocalizedText>();
        text.label = label;
        text.table = table;
        text.key = key;
        text.Refresh();
        return label;
    }

    /// <summary>Makes the button's caption show the key's text and follow the selected locale.</summary>
    public static Button Localize(Button button, Game.Managers.Localization.TableCode table, string key)
    {
        Localize(Caption(button), table, key);
        return button;
    }

    /// <summary>A small square button on a blue <see cref="Plate"/> with its text filling it, as the battle's speed arrows.</summary>
    public static Button SmallButton(Transform parent, string text, Vector2 anchor, Vector2 pivot, Vector2 at, Action click)
    {
        var rt = Element("Button " + text, parent, anchor, pivot, at, new Vector2(48, 44));
        Plate(rt, new Color(0.25f, 0.42f, 0.75f));
        FillText(rt.Transform, text, 26, TextAlignment.Center);
        var button = rt.GameObject.AddComponent<Button>();
        button.AddListener(click);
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
