using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.Survival.Camp;

namespace Vantorra.Game.UI.HUD;

/// <summary>
/// The camp's bonfire on screen: an item dragged from the inventory and let go over it is offered to the fire; a
/// refusal shows its reason as a tooltip.
/// </summary>
public class SM_BonfireDropArea : Component, IDropHandler
{
    public const float tooltipSeconds = 2f;

    public SM_Bonfire? bonfire;

    public void OnDrop(PointerEventData eventData)
    {
        if (bonfire == null || !GameUI.instanceExists || GameUI.instance!.state != GameUI.State.ItemWithDrag)
            return;
        if (GameUI.instance.currentItemGhost?.item is not { } item)
            return;
        var world = Camera.Main?.ScreenToWorldPoint(eventData.Position) ?? eventData.Position;
        if (!bonfire.OnRelaseItem(item, world) && bonfire.refusal is { } key)
            Utility.DialogSystem.ShowHorizontalTooltip(Localization.GetLocalizedString((int)Localization.TableCode.Game, key), tooltipSeconds);
    }
}
