/*
 * Builds the boss rush's shop bar in code and gives the caller both the shop component and,
 * through sellRect, the rectangle of the sell panel. Bar and sell panel are two children of one
 * root that has its own canvas; the local function purchase makes the four paid buttons, which
 * differ only in name, slot, title, icon and colour. No purchase is handled here: the buttons get
 * the click action alone, and the shop and the display tool receive them through their fields. The
 * root stays inactive until those fields are filled and is then switched on.
 */
using System.Numerics;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Text;
using Vantorra.Engine.UI;
using Vantorra.Game.Audio;
using Vantorra.Game.Managers;
using Vantorra.Game.UI.HUD;
using Vantorra.Game.UI.Looks;
using W = Vantorra.Game.UI.HUD.Utility.Widgets;

namespace Vantorra.Game.UI;

public static partial class BattleScreen
{
    /// <summary>The names of the boss rush's shop buttons (the autopilot presses them by name).</summary>
    public const string SUMMON_BUTTON = "BR_Summon", XP_BUTTON = "BR_BuyXP", WEAPON_BUTTON = "BR_BuyWeapon", TREASURE_BUTTON = "BR_BuyTreasure", POOL_BUTTON = "BR_Pool";

    // The boss rush's bar: the pool button, then summon, experience, weapon and treasure, and the sell panel over them.
    private static TowerBuildShop buildBossRushShop(Transform canvas, BattleScreenSetup setup, TowerCatalog catalog, IAudioSource sounds, Action click, out RectTransform sellRect)
    {
        var rt = W.Element("Shop", canvas, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(800, 146));
        // With OverrideSorting on, this canvas decides the bar's draw order itself instead of
        // taking it from its place among the children of the parent canvas.
        var shopCanvas = rt.GameObject.AddComponent<Canvas>();
        shopCanvas.OverrideSorting = true;
        var bar = W.Element("Bar", rt.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(800, 146));
        W.Plate(bar, new Color(0.1f, 0.12f, 0.16f, 0.94f));

        // Sits centred on the bar and is a little smaller, 780 by 128 on 800 by 146, so a rim of
        // the bar shows around it while it covers the buttons.
        var sell = W.Element("Sell", rt.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(780, 128));
        W.Plate(sell, new Color(0.55f, 0.16f, 0.14f, 0.95f));
        Label sellText = W.FillText(sell.Transform, "", 28, TextAlignment.Center);
        sell.GameObject.SetActive(false);
        sellRect = sell;

        // Switched off before the components are added, so that whatever they run on activation
        // finds the fields below already set.
        rt.GameObject.SetActive(false);
        BR_TowerBuildShop shop = rt.GameObject.AddComponent<BR_TowerBuildShop>();
        shop.towerLibrary = setup.towerLibrary;
        shop.towerCatalog = catalog;
        shop.audioSource = sounds;
        shop.rerollChanceTable = setup.rerollChance;
        shop.panelLayout = bar.GameObject;
        shop.sellLayout = sell.GameObject;
        shop.sellLabel = sellText;

        // The pool: a small button at the left that shows the picked kinds.
        var poolRt = W.Element(POOL_BUTTON, bar.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(84, 128));
        W.Plate(poolRt, new Color(0.2f, 0.22f, 0.3f));
        Button pool = poolRt.GameObject.AddComponent<Button>();
        pool.AddListener(click);
        var poolIcon = W.Element("Icon", poolRt.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(56, 56));
        var poolImage = poolIcon.GameObject.AddComponent<Image>();
        poolImage.Sprite = art(ScreenArt.CARD);
        poolImage.PreserveAspect = true;
        // The icon lets raycasts through, so a tap on it lands on the plate behind, which carries
        // the button.
        poolImage.RaycastTarget = false;
        W.Localize(W.TextLine(poolRt.Transform, "", 15, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(80, 24), TextAlignment.Center), Localization.TableCode.Game, "Game_UI_BR_Pool");

        // The step of 172 leaves 8 units between buttons 164 wide: index 0 covers 104 to 268 and
        // index 3 covers 620 to 784, inside the bar's 800. A fifth button would need a wider bar.
        Button purchase(string name, int index, string titleKey, string icon, Color color, out Label cost)
        {
            var b = W.Element(name, bar.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(104 + index * 172f, 0), new Vector2(164, 128));
            W.Plate(b, color);
            Button button = b.GameObject.AddComponent<Button>();
            button.AddListener(click);
            var iconRt = W.Element("Icon", b.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(52, 52));
            var image = iconRt.GameObject.AddComponent<Image>();
            image.Sprite = art(icon);
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            W.Localize(W.TextLine(b.Transform, "", 17, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(160, 24), TextAlignment.Center), Localization.TableCode.Game, titleKey);
            cost = W.TextLine(b.Transform, "", 22, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(120, 28), TextAlignment.Center);
            cost.Color = new Color(1f, 0.84f, 0.3f);
            return button;
        }

        // Each cost label goes straight into the shop's field through the out argument, so button
        // and label of one purchase are set by the same call and cannot be paired wrongly.
        shop.summonTowerButton = purchase(SUMMON_BUTTON, 0, "Game_UI_BR_Summon", ScreenArt.MAP_BATTLE, new Color(0.25f, 0.42f, 0.75f), out shop.summonCostLabel);
        shop.incrementXPButton = purchase(XP_BUTTON, 1, "Game_UI_BR_BuyXP", ScreenArt.STAR, new Color(0.3f, 0.5f, 0.35f), out shop.xpCostLabel);
        shop.purchaseWeaponButton = purchase(WEAPON_BUTTON, 2, "Game_UI_BR_BuyWeapon", ScreenArt.MAP_MERCHANT, new Color(0.5f, 0.38f, 0.22f), out shop.weaponCostLabel);
        shop.purchaseTreasureButton = purchase(TREASURE_BUTTON, 3, "Game_UI_BR_BuyTreasure", ScreenArt.MAP_TREASURE, new Color(0.45f, 0.28f, 0.55f), out shop.treasureCostLabel);
        // Later siblings are drawn over earlier ones, so the sell panel must stay behind the bar
        // in child order to cover it.
        sell.Transform.SetAsLastSibling();

        BR_DisplayTool display = rt.GameObject.AddComponent<BR_DisplayTool>();
        display.coverButton = pool;
        display.shop = shop;
        display.iconOf = catalog.IconOf;

        // Must come after the display tool has its button, shop and icon source, since it ends the
        // inactive phase for both components.
        rt.GameObject.SetActive(true);
        return shop;
    }
}
