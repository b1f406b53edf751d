using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;

namespace Vantorra.Game.UI.HUD.Utility;

/// <summary>
/// The static façade of the scene's shared dialogs: the modal notice, the shared tooltip and its item form, and short
/// self-hiding toasts. Every operation reaches the scene's one instance; a scene without one shows nothing.
/// </summary>
public class DialogSystem : Singleton<DialogSystem>
{
    public Tooltip? tooltip;
    public Notice? notice;
    public Transform? horizontalTooltipContainer;

    /// <summary>Pooled template of the short toast.</summary>
    public Template? horizontalTooltipTemplate;

    /// <summary>The achievement toast; none in a scene that shows no toasts.</summary>
    public AchievementNotify? achievementNotify;

    /// <summary>Makes a fresh popup under the given parent for each call; none in a scene without popups.</summary>
    public Func<Transform, Popup>? popup01Template;

    protected Action? noticeCallback;
    protected bool displayingDelgateTooltip;
    protected Canvas? delgateTooltip;

    /// <summary>The tag table of the tooltip window.</summary>
    public static TooltipStyleColor? tooltipStyle => instance?.tooltip?.style;

    private Action<Game.Achievements.Achievement, int>? unlocked;

    protected override void OnEnable()
    {
        unlocked ??= NotifyAchievement;
        Game.Achievements.AchievementManager.achievementUnlocked += unlocked;
    }

    protected override void OnDisable() => Game.Achievements.AchievementManager.achievementUnlocked -= unlocked;

    protected override void OnDestroy()
    {
        Game.Achievements.AchievementManager.achievementUnlocked -= unlocked;
        base.OnDestroy();
    }

    /// <summary>Queues the toast of a reached achievement level.</summary>
    public static void NotifyAchievement(Game.Achievements.Achievement achievement, int achieveLevel)
        => instance?.achievementNotify?.EnqueueNotify(achievement, achieveLevel);

    /// <summary>A fresh popup showing a gift's texts and picture; <paramref name="callback"/> runs when it begins to hide.</summary>
    public static Popup? ShowPopup(Gift gift, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(gift);
        var popup = makePopup(callback);
        popup?.ShowPopup(gift);
        return popup;
    }

    /// <summary>A fresh popup with the given picture and texts; <paramref name="callback"/> runs when it begins to hide.</summary>
    public static Popup? ShowPopup(Engine.Rendering.Sprite? elixirSprite, string header, string contents, string subContents, Action? callback)
    {
        var popup = makePopup(callback);
        popup?.ShowPopup(elixirSprite, header, contents, subContents);
        return popup;
    }

    private static Popup? makePopup(Action? callback)
    {
        var d = instance;
        if (d?.popup01Template == null)
            return null;
        var popup = d.popup01Template(d.Transform);
        popup.destroyOnHide = true;

        if (callback != null)
            popup.hideStart += callback;
        return popup;
    }

    /// <summary>Shows the notice; <paramref name="callback"/> (replacing an earlier one, none clears it) runs when it is confirmed.</summary>
    public static void ShowNotice(string header, string content, bool hideBackground, Action? callback, float delay)
    {
        var d = instance;
        if (d?.notice == null)
            return;
        d.noticeCallback = callback;
        d.notice.GameObject.SetActive(true);
        d.notice.ShowNotice(header, content, hideBackground, delay);
    }

    /// <summary>The notice's confirmation: hides it, then runs the stored callback.</summary>
    public static void HideNotice()
    {
        var d = instance;
        if (d?.notice == null)
            return;
        d.notice.HideNotice();
        d.noticeCallback?.Invoke();
    }

    /// <summary>Shows the plain tooltip at a screen point; the pivot is the window's own.</summary>
    public static void ShowTooltip(Vector2 position, string header, string description, Vector2 pivot)
    {
        var d = instance;
        if (d?.tooltip == null)
            return;
        d.tooltip.rectTransform.Pivot = pivot;
        d.tooltip.SetTooltipText(d.toCanvas(position), header, description);
        d.tooltip.GameObject.SetActive(true);
    }

    /// <summary>The item form: header contents[0], body contents[1] and every later non-empty entry after a blank line.</summary>
    public static void ShowItemTooltip(Vector2 position, Tier tier, bool setEquipment, string[] contents, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(contents);
        if (contents.Length < 2)
            throw new ArgumentException("An item tooltip needs a header and a body.", nameof(contents));
        var d = instance;
        if (d?.tooltip == null)
            return;
        string body = contents[1];
        for (int i = 2; i < contents.Length; i++)
        {
            if (!string.IsNullOrEmpty(contents[i]))
                body += "\n\n" + contents[i];
        }

        d.tooltip.rectTransform.Pivot = pivot;
        d.tooltip.SetItemText(d.toCanvas(position), tier, setEquipment, contents[0], body);
        d.tooltip.GameObject.SetActive(true);
    }

    /// <summary>The item form for an item: its name over <see cref="GetItemTooltip"/>.</summary>
    public static void ShowItemTooltip(Vector2 position, Items.ScriptableItem item, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(item);
        var d = instance;
        if (d?.tooltip == null)
            return;
        d.tooltip.rectTransform.Pivot = pivot;
        d.tooltip.SetItemText(d.toCanvas(position), item.tier, item.type == Items.ItemType.SetEquipment, item.GetItemName(), GetItemTooltip(item));
        d.tooltip.GameObject.SetActive(true);
    }

    /// <summary>The item tooltip beside an interface element (a slot): at the element's centre, in screen pixels.</summary>
    public void ShowItemTooltip(RectTransform at, Items.ScriptableItem item, Vector2 pivot)
    {
        Canvas? canvas = at.GameObject.GetComponentInParent<Canvas>();
        Vector2 centre = at.CanvasBounds.Center;
        ShowItemTooltip(canvas == null ? centre : canvas.RootCanvas.CanvasToScreen(centre), item, pivot);
    }

    /// <summary>
    /// An item's tooltip body: its ability text; then its unique-ability text when it has one; then, for set
    /// equipment, the set lines and the set's ability, each after a blank line.
    /// </summary>
    public static string GetItemTooltip(Items.ScriptableItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        string text = item.GetAbilityDescription();
        string unique = item.GetUniqueAbilityDescription();
        if (unique.Length > 0)
            text += "\n\n" + unique;
        if (item.type == Items.ItemType.SetEquipment && item is Items.EquipmentItem equipment)
            text += "\n\n" + equipment.GetSetTooltip() + "\n\n" + equipment.GetSetAbilityTooltip();
        return text;
    }

    public static void HideTooltip()
    {
        var d = instance;
        if (d == null)
            return;
        d.tooltip?.GameObject.SetActive(false);
        if (d.displayingDelgateTooltip && d.delgateTooltip != null)
            d.delgateTooltip.GameObject.SetActive(false);
    }

    /// <summary>Shows a caller-owned tooltip canvas that the next <see cref="HideTooltip"/> hides as well.</summary>
    public static void ShowDelgateTooltip(Canvas canvas)
    {
        var d = instance;
        if (d == null)
            return;
        d.delgateTooltip = canvas;
        canvas.GameObject.SetActive(true);
        d.displayingDelgateTooltip = true;
    }

    /// <summary>A short toast that hides itself after <paramref name="duration"/> seconds of game time.</summary>
    public static void ShowHorizontalTooltip(string contents, float duration)
    {
        var d = instance;
        if (d?.horizontalTooltipTemplate == null)
            return;
        var toast = Poolable.TryGetPoolable<HorizontalTooltip>(d.horizontalTooltipTemplate);
        if (toast == null)
            return;
        toast.Transform.SetParent(d.horizontalTooltipContainer ?? d.Transform);
        toast.Transform.LocalScale = Vector3.One;
        toast.Transform.LocalPosition = Vector3.Zero;
        toast.ShowTooltip(contents, duration);
    }

    // Screen pixels to the tooltip canvas's units.
    private Vector2 toCanvas(Vector2 screen)
    {
        Canvas? canvas = tooltip?.GameObject.GetComponentInParent<Canvas>();
        return canvas == null ? screen : canvas.RootCanvas.ScreenToCanvas(screen);
    }
}
